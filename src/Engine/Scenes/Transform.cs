/*
 * Keeps a tree of poses in which only the local position, rotation and scale are the source of
 * truth. Changes travel down: a setter stores the local value and MarkDirty flags the whole
 * subtree. Reads travel up: a world getter calls UpdateWorld, which first brings the parent chain
 * up to date and then caches its own result. A parent link and the matching entry in the parent's
 * child list must change together, as SetParent does before it lets the scene object refresh its
 * scene and active state.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Shared by leaves, so reading children never creates a list; GetChild on a leaf throws, as no
    /// index fits an empty array.
    /// </summary>
    private static readonly Transform[] NoChildren = [];

    // Most transforms are leaves: the list is made with the first child.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Starts true so that the first world read computes the pose. A clean transform has clean
    /// ancestors, because UpdateWorld refreshes them first.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children is null ? NoChildren : _children;

    public int ChildCount => _children?.Count ?? 0;

    public Transform GetChild(int index) => _children is null ? NoChildren[index] : _children[index];

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // Angles are worked out from the quaternion on each read, so they can differ from the ones
        // that were set while giving the same rotation.
        get => Geometry.ToEuler(_localRotation);
        set => LocalRotation = Geometry.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        // Converts into the parent's space before storing: under an unrotated, unscaled parent at
        // (10,0,0), setting (12,0,0) stores a local (2,0,0).
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Geometry.ToEuler(Rotation);
        set => Rotation = Geometry.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Directions.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Directions.Up, Rotation);

    public Vector3 Forward => Vector3.Transform(Directions.Forward, Rotation);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // An unchanged parent leaves sibling order and version alone too, and raises no
        // OnParentChanged.
        if (parent == _parent)
        {
            return;
        }
        // Starts at the new parent itself, so parenting to oneself is refused as well. A cycle
        // would make the upward walks and MarkDirty run forever.
        for (Transform? p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
            }
        }
        // Only a pose-keeping move needs the old world pose.
        Vector3 worldPos = worldPositionStays ? Position : default;
        // The world pose must be read before the relink, since these getters go through _parent.
        Quaternion worldRot = worldPositionStays ? Rotation : default;
        Vector3 worldScale = worldPositionStays ? LossyScale : default;
        _parent?._children!.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            (parent._children ??= []).Add(this);
        }
        if (worldPositionStays)
        {
            // Writes the fields rather than the properties, so the subtree is marked once, below.
            // World rotation is parent times local, hence the parent's inverse on the left.
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: world scale 6 under a parent scale of 2 gives 3. A flattened
            // parent axis gives 0 instead of a division by zero.
            _localScale = new Vector3(
                ps.X != 0 ? worldScale.X / ps.X : 0,
                ps.Y != 0 ? worldScale.Y / ps.Y : 0,
                ps.Z != 0 ? worldScale.Z / ps.Z : 0);
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        // Comes before OnParentChanged, which can refresh components: whatever runs from there
        // must not see the old cached pose.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Order decides which match Find and the depth-first component searches meet first. It doesn't
    /// affect poses, so nothing is marked dirty.
    /// </summary>
    public void SetAsFirstSibling()
    {
        if (_parent != null)
        {
            _parent._children!.Remove(this);
            _parent._children.Insert(0, this);
        }
    }

    public void SetAsLastSibling()
    {
        if (_parent != null)
        {
            _parent._children!.Remove(this);
            _parent._children.Add(this);
        }
    }

    /// <summary>
    /// A root gives 0, the same as a first child.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children!.IndexOf(this) ?? 0;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>
    /// Uses rotation only, so unlike TransformPoint it ignores position and scale and keeps the
    /// vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Rotate by an angle about an axis given in local (selfSpace) or world space.</summary>
    public void Rotate(Vector3 axis, float degrees, bool selfSpace = true)
    {
        Quaternion q = Geometry.AngleAxis(degrees, axis);
        if (selfSpace)
        {
            // The right-hand factor applies first, so this turns about the transform's own axes;
            // the other branch puts q on the left to turn about world axes.
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Geometry.AngleAxis(degrees, axis);
        // Turns the offset from the point: from (3,0,0) about (1,0,0), 180 degrees around Y takes
        // the offset (2,0,0) to (-2,0,0), giving (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3 up) => Rotation = Geometry.LookRotation(target - Position, up);

    public void LookAt(Vector3 target) => LookAt(target, Directions.Up);

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order.
    /// </summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < ChildCount; i++)
        {
            Transform c = GetChild(i);
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Also true for the transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Only unlinks: the cached world pose and version stay, and the scene object isn't told.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children!.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        // Doesn't stop at a transform that is already dirty, since descendants' versions must rise
        // on every change; one setter therefore costs a walk of the subtree.
        Version++;
        _worldDirty = true;
        if (_children == null)
        {
            return;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        // Row vectors take the leftmost matrix first: scale, rotate, then move. With scale 2 and
        // position (1,0,0), an unrotated point (1,0,0) lands at (3,0,0).
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Quaternions multiply the other way round from the matrices, parent on the left.
            // Normalizing keeps rounding errors from building up down a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
