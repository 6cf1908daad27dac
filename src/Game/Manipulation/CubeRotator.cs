using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Turns the whole shape: freely while dragged, then gliding to the nearest face, edge or corner view
/// rolled upright; or on request towards facelets. A plain object; its owner calls <see cref="Update"/>.
/// </summary>
public sealed class CubeRotator
{
    public const string CornerTag = "corner";
    public const string EdgeTag = "edge";
    public const string FaceTag = "face";

    private static readonly float InvSqrt3 = 1f / MathF.Sqrt(3f);

    /// <summary>The eight corner views, (±1, ±1, ±1)/√3 with x varying slowest.</summary>
    public static readonly Vector3[] cornerDirs =
    [
        new(InvSqrt3, InvSqrt3, InvSqrt3), new(InvSqrt3, InvSqrt3, -InvSqrt3),
        new(InvSqrt3, -InvSqrt3, InvSqrt3), new(InvSqrt3, -InvSqrt3, -InvSqrt3),
        new(-InvSqrt3, InvSqrt3, InvSqrt3), new(-InvSqrt3, InvSqrt3, -InvSqrt3),
        new(-InvSqrt3, -InvSqrt3, InvSqrt3), new(-InvSqrt3, -InvSqrt3, -InvSqrt3),
    ];

    /// <summary>The twelve edge views.</summary>
    public static readonly Vector3[] edgeDirs =
    [
        Geometry.Normalize(new(1, 1, 0)), Geometry.Normalize(new(1, -1, 0)), Geometry.Normalize(new(-1, 1, 0)), Geometry.Normalize(new(-1, -1, 0)),
        Geometry.Normalize(new(1, 0, 1)), Geometry.Normalize(new(1, 0, -1)), Geometry.Normalize(new(-1, 0, 1)), Geometry.Normalize(new(-1, 0, -1)),
        Geometry.Normalize(new(0, 1, 1)), Geometry.Normalize(new(0, 1, -1)), Geometry.Normalize(new(0, -1, 1)), Geometry.Normalize(new(0, -1, -1)),
    ];

    /// <summary>The six face views, in the fixed direction order.</summary>
    public static readonly Vector3[] faceDirs =
        [Directions.Right, Directions.Left, Directions.Up, Directions.Down, Directions.Forward, Directions.Back];

    /// <summary>Screen directions a corner view lines a face normal up with.</summary>
    public static readonly Vector3[] targetCorners = [Directions.Up, Directions.Down];

    public float rotationSpeed = 300f;
    public float snapSpeed = 300f;

    internal bool isRotating;
    internal bool isSnappingCorners = true;
    internal bool isSnappingEdges = true;
    internal bool isSnappingFaces = true;
    internal bool isSnapping;
    internal bool isTargeting;
    internal Quaternion targetRotation = Quaternion.Identity;
    internal readonly List<(Vector3 Dir, string Tag)> snapDirs = [];

    internal AudioSource? sfxSource;
    internal Sound? sfxShapeSnap;
    internal Sound? sfxShapeWoosh;

    internal CubeData? cubeDataManipulated;
    private Transform? root;

    public CubeRotator()
    {
        SetSnapMode(true, true, true);
    }

    /// <summary>The camera whose view the shape turns to; the main camera when not set.</summary>
    public Camera? ViewCamera { get; set; }

    public bool IsRotating => isRotating;

    public bool IsSnapping => isSnapping;

    public bool IsTargeting => isTargeting;

    public Quaternion TargetRotation => targetRotation;

    /// <summary>The transform being turned (the shape's root).</summary>
    public Transform? Root => root;

    /// <summary>From the shape towards the camera.</summary>
    public Vector3 ViewDirection
    {
        get
        {
            Camera? cam = ViewCamera ?? Camera.Main;
            return cam == null ? Directions.Back : -cam.Transform.Forward;
        }
    }

    public static float PerInchToPerPixel(float perInch)
    {
        float dpi = Screen.Dpi > 0f ? Screen.Dpi : 96f;
        return perInch / dpi;
    }

    public void SetSpeed(float pRotationSpeedPerInch) => rotationSpeed = PerInchToPerPixel(pRotationSpeedPerInch);

    public void SetSnapSpeed(float pRotationSpeed) => snapSpeed = pRotationSpeed;

    public void SetSnapMode(bool pCorners, bool pEdges, bool pFaces)
    {
        isSnappingCorners = pCorners;
        isSnappingEdges = pEdges;
        isSnappingFaces = pFaces;
        snapDirs.Clear();
        if (pCorners)
        {
            snapDirs.AddRange(cornerDirs.Select(d => (d, CornerTag)));
        }
        if (pEdges)
        {
            snapDirs.AddRange(edgeDirs.Select(d => (d, EdgeTag)));
        }
        if (pFaces)
        {
            snapDirs.AddRange(faceDirs.Select(d => (d, FaceTag)));
        }
    }

    public void SetSfx(AudioSource? source, Sound? snap, Sound? woosh)
    {
        sfxSource = source;
        sfxShapeSnap = snap;
        sfxShapeWoosh = woosh;
    }

    public void FocusCube(CubeData focusedCube)
    {
        cubeDataManipulated = focusedCube;
        FocusRoot(focusedCube.Parent.Transform);
    }

    /// <summary>Turns this transform from now on.</summary>
    public void FocusRoot(Transform? shapeRoot)
    {
        root = shapeRoot;
        isRotating = isSnapping = isTargeting = false;
    }

    private bool AnySnap => isSnappingCorners || isSnappingEdges || isSnappingFaces;

    /// <summary>The finger moved by <paramref name="delta"/> pixels since the last event.</summary>
    public void HandleDrag(Vector2 delta)
    {
        isTargeting = false;
        isSnapping = false;
        isRotating = true;
        if (root == null)
        {
            return;
        }
        root.Rotate(Directions.Right, delta.Y * rotationSpeed, selfSpace: false);
        root.Rotate(Directions.Up, -delta.X * rotationSpeed, selfSpace: false);
    }

    public void HandleRelease()
    {
        if (isTargeting)
        {
            return;
        }
        if (!AnySnap || root == null)
        {
            isRotating = false;
            return;
        }
        targetRotation = NearestView(root.Rotation, ViewDirection);
        isSnapping = true;
    }

    /// <summary>The view the release rule picks for a rotation: the candidate most facing the camera.</summary>
    public Quaternion NearestView(Quaternion rotation, Vector3 view)
    {
        if (!AnySnap)
        {
            return rotation;
        }
        (Vector3 dir, string tag) = Best(rotation, view);
        return SnapView(rotation, dir, tag, view);
    }

    private (Vector3 Dir, string Tag) Best(Quaternion rotation, Vector3 towards)
    {
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < snapDirs.Count; i++)
        {
            float d = Vector3.Dot(Vector3.Transform(snapDirs[i].Dir, rotation), towards);
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }
        return snapDirs[best];
    }

    private static Quaternion SnapView(Quaternion rotation, Vector3 dir, string tag, Vector3 view) => tag switch
    {
        CornerTag => SnapToClosestCorner(rotation, view, dir),
        EdgeTag => SnapToClosestEdge(rotation, dir, view),
        _ => SnapToClosestFace(rotation, dir, view),
    };

    /// <summary>Per-frame glide towards the target; the last half degree is jumped and the snap sound plays.</summary>
    public void Update() => Update(Clock.DeltaTime);

    public void Update(float deltaTime)
    {
        if (!(isSnapping || isTargeting) || root == null)
        {
            return;
        }
        float step = snapSpeed * deltaTime * (isTargeting ? 1.5f : 1f);
        root.Rotation = Geometry.RotateTowards(root.Rotation, targetRotation, step);
        if (Geometry.Angle(root.Rotation, targetRotation) < 0.5f)
        {
            root.Rotation = targetRotation;
            isSnapping = false;
            isTargeting = false;
            isRotating = false;
            AudioSystem.ExternalAudioSourcePlay(sfxSource, sfxShapeSnap);
        }
    }

    /// <summary>Turns so that a world direction faces the camera (the common tail of the requested turns).</summary>
    public void SnapTo(Vector3 worldTarget)
    {
        if (root == null)
        {
            return;
        }
        Vector3 view = ViewDirection;
        Quaternion rotation = root.Rotation;
        if (AnySnap)
        {
            (Vector3 dir, string tag) = Best(rotation, Geometry.Normalize(worldTarget));
            targetRotation = SnapView(rotation, dir, tag, view);
        }
        else
        {
            targetRotation = Geometry.FromToRotation(worldTarget, view) * rotation;
        }
        isRotating = true;
        isTargeting = true;
    }

    // A facelet's "position" for aiming: its world position plus its cubelet's.
    private static Vector3 AimPosition(Facelet f) =>
        f.Transform.Position + (f.parentCubelet?.Transform.Position ?? Vector3.Zero);

    /// <summary>Turns towards one facelet.</summary>
    public void SnapTo(Facelet target)
    {
        SnapToDirection(Geometry.Normalize(AimPosition(target)));
    }

    /// <summary>Turns towards a group of facelets.</summary>
    public void SnapTo(IReadOnlyList<Facelet> targetGroup)
    {
        SnapToDirection(GroupDirection(targetGroup));
    }

    /// <summary>Turns towards the visible groups, weighted by how much they face the camera, else the most visible one.</summary>
    public void SnapTo(IReadOnlyList<IReadOnlyList<Facelet>> targetGroups)
    {
        Vector3 view = ViewDirection;
        Vector3 weighted = Vector3.Zero;
        float totalWeight = 0f;
        Vector3 mostVisible = Vector3.Zero;
        float bestDot = float.NegativeInfinity;
        // Indexed loops: a foreach over the interfaces would box an enumerator at every match.
        for (int g = 0; g < targetGroups.Count; g++)
        {
            Vector3 d = GroupDirection(targetGroups[g]);
            float dot = Vector3.Dot(d, view);
            if (dot >= 0.3f)
            {
                weighted += d * dot;
                totalWeight += dot;
            }
            if (dot > bestDot)
            {
                bestDot = dot;
                mostVisible = d;
            }
        }
        SnapToDirection(totalWeight > 0f ? Geometry.Normalize(weighted / totalWeight) : mostVisible);
    }

    private static Vector3 GroupDirection(IReadOnlyList<Facelet> group)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < group.Count; i++)
        {
            sum += AimPosition(group[i]);
        }
        return Geometry.Normalize(sum);
    }

    private void SnapToDirection(Vector3 worldTarget)
    {
        // Nothing to aim at (an empty group, or a target at the centre): stay put.
        if (worldTarget == Vector3.Zero)
        {
            return;
        }
        SnapTo(worldTarget);
        WooshIfFar();
    }

    /// <summary>
    /// Keyboard orbit: a quarter turn about the screen's vertical (x) or horizontal (y) axis from where the
    /// shape is heading, then the nearest view; the shape glides there.
    /// </summary>
    public void Orbit(int horizontal, int vertical)
    {
        if (root == null || (horizontal == 0 && vertical == 0))
        {
            return;
        }
        Quaternion from = isSnapping || isTargeting ? targetRotation : root.Rotation;
        Quaternion turn = Geometry.AngleAxis(-90f * horizontal, Directions.Up) * Geometry.AngleAxis(90f * vertical, Directions.Right);
        targetRotation = NearestView(turn * from, ViewDirection);
        // A requested turn: a release elsewhere does not retarget it, a drag cancels it.
        isRotating = true;
        isSnapping = false;
        isTargeting = true;
        WooshIfFar();
    }

    private void WooshIfFar()
    {
        if (root != null && Geometry.Angle(root.Rotation, targetRotation) > 0.5f)
        {
            AudioSystem.ExternalAudioSourcePlay(sfxSource, sfxShapeWoosh);
        }
    }

    /// <summary>Face view: the face towards the camera, then rolled so the face above it points up the screen.</summary>
    public static Quaternion SnapToClosestFace(Quaternion rotation, Vector3 face, Vector3 view)
    {
        Quaternion q = Geometry.FromToRotation(Vector3.Transform(face, rotation), view);
        Quaternion r = q * rotation;
        Vector3 top = Vector3.Zero;
        float bestY = float.NegativeInfinity;
        foreach (Vector3 f in faceDirs)
        {
            if (MathF.Abs(Vector3.Dot(f, face)) >= 0.01f)
            {
                continue;
            }
            float y = Vector3.Transform(f, r).Y;
            if (y > bestY)
            {
                bestY = y;
                top = f;
            }
        }
        Vector3 u = Geometry.Normalize(Geometry.ProjectOnPlane(Vector3.Transform(top, r), view));
        Vector3 p = Geometry.Normalize(Geometry.ProjectOnPlane(Directions.Up, view));
        Quaternion roll = Geometry.AngleAxis(Geometry.SignedAngle(u, p, view), view);
        return roll * q * rotation;
    }

    /// <summary>Edge view: the edge towards the camera, rolled so one of its faces lines up with screen up or right.</summary>
    public static Quaternion SnapToClosestEdge(Quaternion rotation, Vector3 edge, Vector3 view)
    {
        Quaternion q = Geometry.FromToRotation(Vector3.Transform(edge, rotation), view);
        Quaternion turned = q * rotation;
        Vector3 pUp = Geometry.Normalize(Geometry.ProjectOnPlane(Directions.Up, view));
        Vector3 pRight = Geometry.Normalize(Geometry.ProjectOnPlane(Directions.Right, view));
        Quaternion roll = Quaternion.Identity;
        float best = float.MaxValue;
        foreach (Vector3 n in AdjacentNormals(edge, requireNonZero: true, stackalloc Vector3[3]))
        {
            Vector3 w = Geometry.Normalize(Geometry.ProjectOnPlane(Vector3.Transform(n, turned), view));
            foreach (Vector3 screenDir in (ReadOnlySpan<Vector3>)[pUp, pRight])
            {
                float a = Geometry.Angle(screenDir, w);
                if (a < best)
                {
                    best = a;
                    roll = Geometry.AngleAxis(Geometry.SignedAngle(w, screenDir, view), view);
                }
            }
        }
        return roll * q * rotation;
    }

    /// <summary>Corner view: the corner towards the camera, rolled so that a face normal points straight up or down the screen.</summary>
    public static Quaternion SnapToClosestCorner(Quaternion cubeInitalRotation, Vector3 viewDir, Vector3 cornerDir)
    {
        Quaternion q = Geometry.FromToRotation(Vector3.Transform(cornerDir, cubeInitalRotation), viewDir);
        Quaternion turned = q * cubeInitalRotation;
        Quaternion result = turned;
        float best = float.MaxValue;
        foreach (Vector3 n in AdjacentNormals(cornerDir, requireNonZero: false, stackalloc Vector3[3]))
        {
            Vector3 w = Geometry.Normalize(Geometry.ProjectOnPlane(Vector3.Transform(n, turned), viewDir));
            foreach (Vector3 target in targetCorners)
            {
                Vector3 t = Geometry.Normalize(Geometry.ProjectOnPlane(target, viewDir));
                if (w == Vector3.Zero || t == Vector3.Zero)
                {
                    continue;
                }
                Quaternion candidate = Geometry.AngleAxis(Geometry.SignedAngle(w, t, viewDir), viewDir) * turned;
                float a = Geometry.Angle(candidate, cubeInitalRotation);
                if (a < best)
                {
                    best = a;
                    result = candidate;
                }
            }
        }
        return result;
    }

    // Written into the caller's span (up to three): a snap must not allocate.
    private static ReadOnlySpan<Vector3> AdjacentNormals(Vector3 dir, bool requireNonZero, Span<Vector3> into)
    {
        int n = 0;
        if (!requireNonZero || MathF.Abs(dir.X) > 0.01f)
        {
            into[n++] = new Vector3(dir.X < 0f ? -1f : 1f, 0f, 0f);
        }
        if (!requireNonZero || MathF.Abs(dir.Y) > 0.01f)
        {
            into[n++] = new Vector3(0f, dir.Y < 0f ? -1f : 1f, 0f);
        }
        if (!requireNonZero || MathF.Abs(dir.Z) > 0.01f)
        {
            into[n++] = new Vector3(0f, 0f, dir.Z < 0f ? -1f : 1f);
        }
        return into[..n];
    }
}
