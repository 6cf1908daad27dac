/*
 * Turns a few angle and radius settings into bone poses, then into a tube mesh that follows them.
 * Awake finds the components and records the rest pose; ReShape does the rest and can be called
 * again after any setting changes. It sets the scales, lets one of the two layouts place the bones
 * through PlaceBone, and has RebuildMesh skin the result. PlaceBone leaves world-space points and
 * up vectors in two shared lists, which RebuildMesh reads, so they must be cleared before each
 * layout.
 */
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// One guide arrow: a chain of bones laid out as a straight line or an arc around the guide's axis, with a
/// tube mesh rebuilt through the bones every time the arrow is re-shaped.
/// </summary>
public sealed class ArrowController : Component
{
    // Maps the bone axes of the arrow chain onto the directions used for laying it out.
    private static readonly Quaternion BoneCorrection = Geometry.Euler(0f, -90f, -90f);

    public Renderer? meshRenderer;
    public List<Transform> bones = [];
    public Vector3 rotationAxis = Directions.Up;
    public Vector3 axisOrigin = Vector3.Zero;
    public Vector3 straightDir = Directions.Right;
    public float radius = 5f;
    public float startAngleDegreesStraight;
    public float startAngleDegrees;
    public float totalAngleDegrees = 90f;
    public Transform? armature;
    public Vector3 scale = new(100f, 100f, 100f);
    public float firstBoneFix;
    public bool useLinearArrows;
    public WobbleAnim? wobbleAnim;
    public int cubeLength = 1;
    public ArrowMeshBuilder.ArrowShape shape = ArrowMeshBuilder.DefaultShape;

    /// <summary>
    /// Rest pose by bone index, parallel to the bone list as it stood in Awake; bones added later
    /// have no entry and are not reset.
    /// </summary>
    internal readonly List<Vector3> initialBoneLocalPositions = [];
    internal readonly List<Quaternion> initialBoneLocalRotations = [];

    private readonly List<Vector3> bonePoints = [];
    private readonly List<Vector3> boneUps = [];
    // Kept between re-shapes: a guide is re-shaped on every press.
    private readonly List<Vector3> meshPoints = [];
    private readonly List<Vector3> meshUps = [];
    /// <summary>
    /// Grows but never shrinks, so only the first n entries belong to the current layout.
    /// </summary>
    private Vector3[] places = [];
    private Mesh? mesh;

    protected override void Awake()
    {
        meshRenderer ??= GetComponent<Renderer>();
        wobbleAnim ??= GetComponent<WobbleAnim>();
        RecordBones();
    }

    private void RecordBones()
    {
        initialBoneLocalPositions.Clear();
        initialBoneLocalRotations.Clear();
        foreach (Transform bone in bones)
        {
            initialBoneLocalPositions.Add(bone.LocalPosition);
            initialBoneLocalRotations.Add(bone.LocalRotation);
        }
    }

    /// <summary>Lays the bones out again for the present settings and rebuilds the mesh through them.</summary>
    public void ReShape(float scaleMultiplier, float wobbleFreq)
    {
        for (int i = 0; i < bones.Count && i < initialBoneLocalPositions.Count; i++)
        {
            bones[i].LocalPosition = initialBoneLocalPositions[i];
            bones[i].LocalRotation = initialBoneLocalRotations[i];
        }
        // Replaces the scale, so repeated calls do not accumulate. Scales are set before the
        // layout because bones are placed in world space and a later change would move them.
        Transform.LocalScale = new Vector3(scaleMultiplier);
        if (wobbleAnim != null)
        {
            wobbleAnim.frequency = wobbleFreq;
        }
        if (armature != null)
        {
            armature.LocalScale = scale;
        }
        bonePoints.Clear();
        boneUps.Clear();
        if (useLinearArrows)
        {
            LayOutStraight();
        }
        else
        {
            LayOutArc();
        }
        RebuildMesh();
    }

    private void LayOutStraight()
    {
        int n = bones.Count;
        // A single bone would divide by zero below. With no points collected, the mesh stays as it
        // was.
        if (n < 2)
        {
            return;
        }
        // Only an exact 0 points right; any other angle points left.
        Vector3 d = startAngleDegreesStraight == 0f ? Directions.Right : Directions.Left;
        Vector3 u = axisOrigin.Y < 0f ? Directions.Down : Directions.Up;
        Vector3 normal = Geometry.Normalize(Vector3.Cross(u, d));
        // The length of the arc with the same angle and radius: 90 degrees at radius 5 gives about
        // 7.85. The angle's sign is dropped here.
        float length = MathF.Abs(totalAngleDegrees) * Geometry.Deg2Rad * radius;
        for (int i = 0; i < n; i++)
        {
            // Centred on the foot of the normal: five bones over 7.85 sit at about -3.93, -1.96,
            // 0, 1.96 and 3.93 along d.
            Vector3 p = axisOrigin + normal * radius - d * (length / 2f) + d * (i * length / (n - 1));
            PlaceBone(i, p, d, normal);
        }
        if (wobbleAnim != null)
        {
            wobbleAnim.moveDirection = d;
        }
    }

    private void LayOutArc()
    {
        int n = bones.Count;
        if (n == 0)
        {
            return;
        }
        // Worked out in the frame of the arrow's parent (the guide), then placed in world space.
        var a = new Vector3(0f, rotationAxis.Y, 0f);
        Vector3 reference = MathF.Abs(Vector3.Dot(Geometry.Normalize(a), Directions.Forward)) >= 0.99f ? Directions.Right : Directions.Forward;
        Vector3 v = Geometry.Normalize(Vector3.Cross(a, reference));
        // The first and last bones sit on the ends of the sweep, so 90 degrees over five bones
        // steps by 22.5.
        float step = totalAngleDegrees / Math.Max(n - 1, 1);
        if (places.Length < n)
        {
            places = new Vector3[n];
        }
        for (int i = 0; i < n; i++)
        {
            // Despite its name, firstBoneFix turns the whole arc, not just the first bone.
            float angle = startAngleDegrees + i * step + firstBoneFix;
            places[i] = axisOrigin + Vector3.Transform(v, Geometry.AngleAxis(angle, a)) * radius;
        }
        for (int i = 0; i < n; i++)
        {
            // Each bone aims at the next, which is why all places are worked out first. The last
            // repeats the direction of the segment before it, and a lone bone takes the tangent.
            Vector3 forward = i < n - 1 ? places[i + 1] - places[i] : n > 1 ? places[i] - places[i - 1] : Vector3.Cross(a, v);
            Vector3 up = places[i] - axisOrigin;
            PlaceBone(i, places[i], forward, up);
        }
    }

    private void PlaceBone(int i, Vector3 localPoint, Vector3 localForward, Vector3 localUp)
    {
        // The parent's frame, not the arrow's own, so the arrow's scale does not shift the points.
        Transform? frame = Transform.Parent;
        Vector3 worldPoint = frame?.TransformPoint(localPoint) ?? localPoint;
        Vector3 worldForward = frame?.TransformDirection(localForward) ?? localForward;
        Vector3 worldUp = frame?.TransformDirection(localUp) ?? localUp;
        Transform bone = bones[i];
        bone.Position = worldPoint;
        bone.Rotation = Geometry.LookRotation(worldForward, worldUp) * BoneCorrection;
        bonePoints.Add(worldPoint);
        boneUps.Add(worldUp);
    }

    private void RebuildMesh()
    {
        if (meshRenderer == null || bonePoints.Count < 2)
        {
            return;
        }
        Transform space = meshRenderer.Transform;
        meshPoints.Clear();
        meshUps.Clear();
        for (int i = 0; i < bonePoints.Count; i++)
        {
            // Back into the renderer's space, so that its transform puts the tube on the bones
            // again.
            meshPoints.Add(space.InverseTransformPoint(bonePoints[i]));
            meshUps.Add(Geometry.Normalize(space.InverseTransformDirection(boneUps[i])));
        }
        // Passing the previous mesh back lets the builder refill it; the first call passes null
        // and gets a new one.
        mesh = ArrowMeshBuilder.BuildArrow(meshPoints, meshUps, shape, mesh);
        meshRenderer.Mesh = mesh;
    }
}
