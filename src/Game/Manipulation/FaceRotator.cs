using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Turns one slice of the focused shape: picks the slice from the touched facelet and the drag, makes it
/// follow the finger (linear or circular drag), previews the matches near legal angles, snaps on release and
/// commits the turn to the logical model. Also plays program moves (auto-resolve). A plain object: its owner
/// forwards the touches and calls <see cref="Update()"/> once per frame.
/// </summary>
public sealed class FaceRotator
{
    public const string RotatingGroupName = "RotatingGroup";
    public const float vibrationAngleStep = 10f;
    public const float soundAngleStep = 3f;

    /// <summary>Pixels the finger must travel before a turn starts.</summary>
    public const float StartDistance = 5f;

    /// <summary>Delay between a commit and its medium vibration.</summary>
    public const float FinishVibrationDelay = 0.08f;

    private static readonly float[] AllAngles = [-360f, -180f, -90f, 0f, 90f, 180f, 360f];

    /// <summary>After a snapped turn that changed the shape has been committed.</summary>
    public event Action? OnRotationFinished;

    /// <summary>A touch was accepted: the two world axes a slice through the touched cubelet can turn about.</summary>
    public event Action<Vector3, Vector3>? OnUserSelect2Axis;

    /// <summary>The drag chose its world axis and the turn started.</summary>
    public event Action<Vector3>? OnUserSelect1Axis;

    /// <summary>The finger lifted.</summary>
    public event Action? OnUserSelect0Axis;

    public bool forceNoVibration;

    /// <summary>Whether each committed turn is logged (a preview turning by itself every second would flood the log).</summary>
    public bool logMoves = true;

    // A program move's slice, gathered again for every move without new lists.
    private readonly List<Cubelet> _autoSlice = [];
    private readonly HashSet<Vector3Int> _autoSeen = [];

    // The last turn's group object, emptied and kept for the next turn instead of a new object per turn.
    private SceneObject? _spareGroup;
    private const string SpareGroupName = "RotatingGroup (idle)";
    public bool circularDragMode;
    public float snapSpeed = 200f;
    public float rotationSpeed = 0.6f;
    public float thresholdAnglePreview = 10f;

    internal bool autoResolver;
    internal bool isAutoResolving;
    internal bool isUserMoving;
    internal SceneObject? rotatingGroup;
    internal readonly List<Transform> rotatingCubelets = [];
    internal bool isRotating;
    internal bool isLocked;
    internal Quaternion targetRotation = Quaternion.Identity;
    internal float rotationAngle;
    internal Vector3 rotationAxis;
    internal float smallestSymmetricAngle;
    internal List<float> validAngles = [];
    internal bool previewingMatches;
    internal readonly List<Facelet> faceletsPreviewed = [];
    internal readonly List<Facelet> faceletsSelectedOneSlice = [];
    internal readonly List<Facelet> faceletsSelectedTwoSlices = [];
    internal readonly Dictionary<int, List<List<Facelet>>> cachedPreviews = [];
    // Storage behind the cached previews: the n-th angle previewed in a gesture fills the n-th store.
    private readonly List<MatchGroups> previewStores = [];
    private readonly OrderedDictionary<FaceletKey, Facelet> previewFuture = [];
    private readonly Dictionary<Facelet, FaceletKey> previewMoved = [];
    internal float currentRotationAngle;
    internal bool isSnapping;
    internal CubeData? cubeDataManipulated;
    internal Cubelet? selectedCubelet;
    internal Facelet? selectedFacelet;
    internal readonly List<Cubelet> selectedCubeletFace = [];
    internal Transform? initalCubletParent;
    internal int rotatingSliceCoord;
    internal float lastHapticAngle;
    internal AudioSource? sfxSource;
    internal Sound? sfxFaceStep;
    internal Sound? sfxFaceSnap;
    internal Vector2 previousUserDragScreen;
    internal Vector3 previousUserDragWorld;
    internal Vector3 intialUserDragWorld;

    private bool knifeEdge;
    private bool knifeEdgeWarned;
    private float pendingVibration = -1f;
    // Where the turning cubelets sat before the turn, to put them back if the model refuses it.
    private readonly List<(Vector3 Position, Quaternion Rotation)> restPoses = [];

    /// <summary>The camera the touches are seen through; the main camera when not set.</summary>
    public Camera? ViewCamera { get; set; }

    public bool IsRotating => isRotating;

    public bool IsSnapping => isSnapping;

    public bool IsUserMoving => isUserMoving;

    public bool IsLocked => isLocked;

    public bool IsAutoResolving => isAutoResolving;

    /// <summary>Accumulated drag angle of the live turn.</summary>
    public float CurrentRotationAngle => currentRotationAngle;

    /// <summary>The angle the present (or last) turn snaps to.</summary>
    public float RotationAngle => rotationAngle;

    /// <summary>The present (or last) turn's axis in the shape's frame.</summary>
    public Vector3 RotationAxis => rotationAxis;

    public int RotatingSliceCoord => rotatingSliceCoord;

    public IReadOnlyList<float> ValidAngles => validAngles;

    public IReadOnlyList<Facelet> FaceletsPreviewed => faceletsPreviewed;

    public bool PreviewingMatches => previewingMatches;

    private Camera? Cam => ViewCamera ?? Camera.Main;

    // --- Settings and focus ---------------------------------------------------------------------------

    public void SetSpeed(float pRotationSpeedPerInch) => rotationSpeed = CubeRotator.PerInchToPerPixel(pRotationSpeedPerInch);

    public void SetSnapSpeed(float pRotationSpeed) => snapSpeed = pRotationSpeed;

    public void SetCircularDragEnable(bool pCircularDrag) => circularDragMode = pCircularDrag;

    public void SetSfx(AudioSource? source, Sound? step, Sound? snap)
    {
        sfxSource = source;
        sfxFaceStep = step;
        sfxFaceSnap = snap;
    }

    public void FocusCube(CubeData focusedCube)
    {
        cubeDataManipulated = focusedCube;
        initalCubletParent = focusedCube.Parent.Transform;
    }

    public void SetFaceRotationLock(bool locked)
    {
        isLocked = locked;
        if (!locked && autoResolver)
        {
            isAutoResolving = false;
        }
    }

    public void AutoResolveMode(bool mode)
    {
        autoResolver = mode;
        if (!mode)
        {
            isAutoResolving = false;
        }
    }

    public bool GetAutoResolveMode() => autoResolver;

    public static bool AreVectorsEqual(Vector3 a, Vector3 b, float tolerance) => (a - b).LengthSquared() < tolerance * tolerance;

    public static bool AreFloatsEqual(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    // --- Slice geometry -------------------------------------------------------------------------------

    /// <summary>The shape root's positive axis that <paramref name="v"/> runs along (forward when neither right nor up).</summary>
    public Vector3 GetSnappedAxis(Vector3 v)
    {
        Transform root = initalCubletParent!;
        if (MathF.Abs(Vector3.Dot(v, root.Right)) > 0.99f)
        {
            return root.Right;
        }
        if (MathF.Abs(Vector3.Dot(v, root.Up)) > 0.99f)
        {
            return root.Up;
        }
        return root.Forward;
    }

    private static float Component(Vector3 axis, Vector3 localPos)
    {
        if (Vector3.Dot(axis, Directions.Right) > 0.99f)
        {
            return localPos.X;
        }
        return Vector3.Dot(axis, Directions.Up) > 0.99f ? localPos.Y : localPos.Z;
    }

    public static int GetLayerCoord(Vector3 axis, Vector3 localPos) => Geometry.RoundToInt(Component(axis, localPos));

    public static bool IsInLayer(Vector3 axis, Vector3 localPos, int target, float threshold) =>
        MathF.Abs(Geometry.RoundToInt(Component(axis, localPos)) - target) < threshold;

    /// <summary>The cubelets, in shape order, in the layer of the touched one along a local axis.</summary>
    public List<Cubelet> GetCubeletsOnSameFace(Vector3 axis, Cubelet touchedCubelet)
    {
        var result = new List<Cubelet>();
        FillCubeletsOnSameFace(axis, touchedCubelet, result);
        return result;
    }

    private void FillCubeletsOnSameFace(Vector3 axis, Cubelet touchedCubelet, List<Cubelet> result)
    {
        result.Clear();
        if (cubeDataManipulated == null)
        {
            return;
        }
        int target = GetLayerCoord(axis, touchedCubelet.Transform.LocalPosition);
        IReadOnlyList<Cubelet> all = cubeDataManipulated.Cubelets;
        for (int i = 0; i < all.Count; i++)
        {
            Cubelet c = all[i];
            if (IsInLayer(axis, c.Transform.LocalPosition, target, 0.1f))
            {
                result.Add(c);
            }
        }
    }

    // Refilled on every press.
    private readonly List<Cubelet> sameFace = [];
    private readonly List<Vector3> pressAxes = new(2);

    private static bool IsOrthogonal(Vector3Int normal, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(Geometry.Normalize(normal), Geometry.Normalize(axis))) < 0.01f;

    /// <summary>Non-zero angles smaller than the slice's symmetry are not legal: 90 keeps all, 180 the half turns, 360 none.</summary>
    public static List<float> GetFilteredRotationAngles(float smallest)
    {
        var result = new List<float>(AllAngles.Length);
        FillFilteredRotationAngles(smallest, result);
        return result;
    }

    private static void FillFilteredRotationAngles(float smallest, List<float> result)
    {
        result.Clear();
        foreach (float a in AllAngles)
        {
            if (a == 0f || MathF.Abs(a) >= MathF.Abs(smallest))
            {
                result.Add(a);
            }
        }
    }

    /// <summary>The legal angle nearest the current one within <paramref name="precision"/>; 0 for none (±360 count as 0).</summary>
    public static float GetClosestValidAngle(IReadOnlyList<float> angles, float current, float precision)
    {
        float best = 0f;
        float bestDistance = 400f;
        // Indexed: a foreach over the interface would box its enumerator on every call.
        for (int i = 0; i < angles.Count; i++)
        {
            float a = angles[i];
            float d = MathF.Abs(Geometry.DeltaAngle(current, a));
            if (d < precision && d < bestDistance)
            {
                bestDistance = d;
                best = a;
            }
        }
        return MathF.Abs(best) == 360f ? 0f : best;
    }

    /// <summary>The first option with the smallest angular distance (±360 included).</summary>
    public static float FindClosestAngle(float current, IReadOnlyList<float> options)
    {
        float best = 0f;
        float bestDistance = float.MaxValue;
        // Indexed: a foreach over the interface would box its enumerator on every call.
        for (int i = 0; i < options.Count; i++)
        {
            float a = options[i];
            float d = MathF.Abs(Geometry.DeltaAngle(current, a));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = a;
            }
        }
        return best;
    }

    /// <summary>Each Euler angle to the nearest quarter turn; unchanged for whole turns.</summary>
    public static Quaternion RoundRotation(Quaternion rotation, float angle)
    {
        if (Geometry.Approximately(angle % 360f, 0f))
        {
            return rotation;
        }
        Vector3 e = Geometry.ToEuler(rotation);
        return Geometry.Euler(SnapQuarter(e.X), SnapQuarter(e.Y), SnapQuarter(e.Z));
    }

    private static float SnapQuarter(float degrees)
    {
        float r = Geometry.Round(Geometry.Repeat(degrees, 360f) / 90f) * 90f;
        return r > 180f ? r - 360f : r;
    }

    // --- Touches --------------------------------------------------------------------------------------

    public void HandleStart(SceneObject? cubelet, Vector3 faceNormal) => HandleStart(cubelet?.GetComponent<Cubelet>(), faceNormal);

    /// <summary>Finger down on a cubelet; <paramref name="faceNormal"/> is the world normal of the touched face.</summary>
    public void HandleStart(Cubelet? cubelet, Vector3 faceNormal)
    {
        if (isLocked || isRotating || autoResolver || cubelet == null || initalCubletParent == null)
        {
            return;
        }
        knifeEdgeWarned = false;
        Transform root = initalCubletParent;
        selectedCubelet = cubelet;
        Vector3 snappedNormal = GetSnappedAxis(faceNormal);
        // On the stack, and the axes in a kept list: this runs on every press.
        ReadOnlySpan<Vector3> candidates = [root.Forward, root.Up, root.Right];

        ClearTwoSlices();
        List<Vector3> axes = pressAxes;
        axes.Clear();
        foreach (Vector3 axis in candidates)
        {
            if (Geometry.VecEquals(axis, snappedNormal))
            {
                continue;
            }
            axes.Add(axis);
            Vector3 local = root.InverseTransformDirection(axis);
            FillCubeletsOnSameFace(local, cubelet, sameFace);
            foreach (Cubelet c in sameFace)
            {
                foreach (Facelet f in c.validFaces)
                {
                    if (IsOrthogonal(f.logicalPosition, local))
                    {
                        f.SetSelectedTwoSlices(true);
                        faceletsSelectedTwoSlices.Add(f);
                    }
                }
            }
        }

        // The normal is a direction: only the root's rotation applies.
        Vector3Int localNormal = Vector3Int.Round(root.InverseTransformDirection(faceNormal));
        Facelet? found = null;
        foreach (Facelet f in cubelet.validFaces)
        {
            if (f.logicalPosition == localNormal)
            {
                found = f;
            }
        }
        if (found == null)
        {
            Log.Error("HandleStart fail to find face from normal " + $"localNormal:{localNormal}");
            return;
        }
        selectedFacelet = found;
        found.SetSelected(true);
        if (axes.Count == 2)
        {
            OnUserSelect2Axis?.Invoke(axes[0], axes[1]);
        }
        isUserMoving = true;
    }

    /// <summary>
    /// Finger moved. <paramref name="start"/> is where it went down (fixed for the gesture), <paramref name="current"/>
    /// where it is now, both in screen pixels.
    /// </summary>
    public void HandleDrag(SceneObject? cubelet, Vector2 start, Vector2 current, Vector3 faceNormal)
    {
        _ = cubelet;
        if (isLocked || isSnapping || autoResolver)
        {
            return;
        }
        if (!isRotating)
        {
            lastHapticAngle = 0f;
            if (!StartUserRotation(start, current, faceNormal))
            {
                isUserMoving = false;
                return;
            }
            Vector3 pivot = rotatingGroup!.Transform.Position;
            previousUserDragScreen = start;
            intialUserDragWorld = ProjectToRotationPlane(start, pivot);
            previousUserDragWorld = intialUserDragWorld;
            currentRotationAngle = 0f;
            smallestSymmetricAngle = CubeData.FindMinSymmetricAngle(selectedCubeletFace, rotationAxis);
            FillFilteredRotationAngles(smallestSymmetricAngle, validAngles);
            if (Geometry.Approximately(smallestSymmetricAngle % 360f, 0f))
            {
                Log.Warning($"IsNoRotation ! smallestSymmetricAngle : {smallestSymmetricAngle}");
                isUserMoving = false;
                return;
            }
        }
        if (rotatingGroup == null)
        {
            return;
        }
        currentRotationAngle += ComputeRotationDeltaImproved(current, rotatingGroup.Transform.Position);

        float d = MathF.Abs(currentRotationAngle - lastHapticAngle);
        if (d >= vibrationAngleStep)
        {
            VibrationHandler.VibrateShort();
            lastHapticAngle = currentRotationAngle;
        }
        if (d >= soundAngleStep)
        {
            AudioSystem.ExternalAudioSourcePlay(sfxSource, sfxFaceStep);
        }

        if (previewingMatches)
        {
            ClearPreviewMatches(currentRotationAngle, false);
        }
        else
        {
            CheckPreviewMatches(currentRotationAngle);
        }
    }

    /// <summary>Chooses the slice and axis from the first drag of 5 pixels or more and builds the turning group.</summary>
    internal bool StartUserRotation(Vector2 start, Vector2 current, Vector3 faceNormal)
    {
        if (selectedCubelet == null || initalCubletParent == null || Vector2.Distance(start, current) < StartDistance)
        {
            return false;
        }
        Camera? cam = Cam;
        if (cam == null)
        {
            return false;
        }
        Transform root = initalCubletParent;
        Vector3 normal = Geometry.Normalize(faceNormal);
        Vector3 planePoint = selectedCubelet.Transform.Position;
        Ray r0 = cam.ScreenPointToRay(start);
        Ray r1 = cam.ScreenPointToRay(current);
        if (!Geometry.RayPlane(r0, planePoint, normal, out float t0) || !Geometry.RayPlane(r1, planePoint, normal, out float t1))
        {
            // A grazing view of the face: try again on the next drag event rather than leave a half-made turn.
            return false;
        }
        isRotating = true;
        ClearTwoSlices();

        Vector3 drag = Geometry.Normalize(Geometry.ProjectOnPlane(Geometry.Normalize(r1.GetPoint(t1) - r0.GetPoint(t0)), normal));
        Vector3 f = root.Forward, u = root.Up, rt = root.Right;
        float df = MathF.Abs(Vector3.Dot(normal, f)), du = MathF.Abs(Vector3.Dot(normal, u)), dr = MathF.Abs(Vector3.Dot(normal, rt));
        Vector3 a, b;
        if (df > du && df > dr)
        {
            (a, b) = (u, rt);
        }
        else if (df < du && du > dr)
        {
            (a, b) = (f, rt);
        }
        else
        {
            (a, b) = (f, u);
        }
        float db = Vector3.Dot(drag, b), da = Vector3.Dot(drag, a);
        Vector3 dragAxis = MathF.Abs(db) > MathF.Abs(da) ? b * SignOf(db) : a * SignOf(da);
        Vector3 worldAxis = GetSnappedAxis(Geometry.Normalize(Vector3.Cross(dragAxis, normal)));
        rotationAxis = Vector3Int.Round(root.InverseTransformDirection(worldAxis));
        rotatingSliceCoord = Geometry.RoundToInt(Vector3.Dot(rotationAxis, selectedCubelet.logicalPosition));

        // Filled in place: a turn starts at every gesture.
        List<Cubelet> slice = selectedCubeletFace;
        FillCubeletsOnSameFace(rotationAxis, selectedCubelet, slice);
        faceletsSelectedOneSlice.Clear();
        foreach (Cubelet c in slice)
        {
            foreach (Facelet fc in c.validFaces)
            {
                if (IsOrthogonal(fc.logicalPosition, rotationAxis))
                {
                    fc.SetSelectedOneSlice(true);
                    faceletsSelectedOneSlice.Add(fc);
                }
            }
        }
        BuildRotatingGroup(slice);
        OnUserSelect1Axis?.Invoke(worldAxis);
        return true;
    }

    private static float SignOf(float v) => v < 0f ? -1f : 1f;

    private void BuildRotatingGroup(IReadOnlyList<Cubelet> slice)
    {
        Transform root = initalCubletParent!;
        Vector3 centre = Vector3.Zero;
        // Indexed: a foreach over the interface would box its enumerator on every turn.
        for (int i = 0; i < slice.Count; i++)
        {
            centre += slice[i].Transform.LocalPosition;
        }
        if (slice.Count > 0)
        {
            centre /= slice.Count;
        }
        if (_spareGroup is { IsDestroyed: false } spare && spare.Transform.Parent == root)
        {
            rotatingGroup = spare;
            rotatingGroup.Name = RotatingGroupName;
        }
        else
        {
            rotatingGroup = new SceneObject(RotatingGroupName, root);
        }
        _spareGroup = null;
        rotatingGroup.Transform.LocalPosition = centre;
        rotatingGroup.Transform.LocalRotation = Quaternion.Identity;
        rotatingCubelets.Clear();
        restPoses.Clear();
        for (int i = 0; i < slice.Count; i++)
        {
            Cubelet c = slice[i];
            restPoses.Add((c.Transform.LocalPosition, c.Transform.LocalRotation));
            c.Transform.SetParent(rotatingGroup.Transform, true);
            rotatingCubelets.Add(c.Transform);
        }
    }

    /// <summary>
    /// A ray through the screen point meets the plane through the pivot across the world rotation axis; the
    /// unit direction from the pivot to the hit, or zero (with the knife-edge flag) when the ray misses.
    /// </summary>
    internal Vector3 ProjectToRotationPlane(Vector2 screenPoint, Vector3 pivot)
    {
        knifeEdge = false;
        Camera? cam = Cam;
        Vector3 w = WorldAxis();
        if (cam == null || !Geometry.RayPlane(cam.ScreenPointToRay(screenPoint), pivot, w, out float t))
        {
            knifeEdge = true;
            return Vector3.Zero;
        }
        Vector3 hit = cam.ScreenPointToRay(screenPoint).GetPoint(t);
        return Geometry.Normalize(Geometry.ProjectOnPlane(hit - pivot, w));
    }

    private Vector3 WorldAxis() =>
        Geometry.Normalize(initalCubletParent?.TransformDirection(rotationAxis) ?? rotationAxis);

    /// <summary>Whether the turn is driven by the finger's angle round the slice centre.</summary>
    public bool UsesCircularDrag()
    {
        if (circularDragMode)
        {
            return true;
        }
        Camera? cam = Cam;
        if (cam == null)
        {
            return false;
        }
        Vector3 w = WorldAxis();
        Vector3 fwd = cam.Transform.Forward;
        return Geometry.VecEquals(w, fwd, 1e-6f) || Geometry.VecEquals(w, -fwd, 1e-6f);
    }

    internal float ComputeRotationDeltaImproved(Vector2 current, Vector3 pivot)
    {
        Vector3 w = WorldAxis();
        if (UsesCircularDrag())
        {
            Vector3 p = ProjectToRotationPlane(current, pivot);
            if (!knifeEdge)
            {
                float delta = Geometry.SignedAngle(previousUserDragWorld, p, w);
                previousUserDragWorld = p;
                // Kept in step so that a fall-back to the linear rule only sees the latest movement.
                previousUserDragScreen = current;
                return delta;
            }
            // Once per drag: a turn axis lying across the view misses on every movement, and the fall-back works.
            if (!knifeEdgeWarned)
            {
                knifeEdgeWarned = true;
                Log.Warning("knifeEdge for circularDragMode");
            }
        }
        Camera? cam = Cam;
        if (cam == null)
        {
            return 0f;
        }
        Vector3 s0 = cam.WorldToScreenPoint(pivot);
        Vector3 s1 = cam.WorldToScreenPoint(pivot + w);
        var axis2 = new Vector2(s1.X - s0.X, s1.Y - s0.Y);
        float len = axis2.Length();
        axis2 = len > 1e-5f ? axis2 / len : Vector2.Zero;
        Vector2 move = current - previousUserDragScreen;
        previousUserDragScreen = current;
        return rotationSpeed * (axis2.X * move.Y - axis2.Y * move.X);
    }

    // --- Match preview --------------------------------------------------------------------------------

    internal void CheckPreviewMatches(float current)
    {
        if (cubeDataManipulated == null)
        {
            return;
        }
        float angle = GetClosestValidAngle(validAngles, current, thresholdAnglePreview);
        if (angle == 0f)
        {
            return;
        }
        previewingMatches = true;
        int key = (int)(angle * 10f);
        if (!cachedPreviews.TryGetValue(key, out List<List<Facelet>>? groups))
        {
            // The future arrangement and the groups go to kept storage, one per angle of the gesture.
            CubeAnalyzer.FillFutureLogicalFaceletLookup(cubeDataManipulated.Facelets, selectedCubeletFace,
                initalCubletParent?.SceneObject, rotationAxis, angle, previewFuture, previewMoved);
            if (cachedPreviews.Count == previewStores.Count)
            {
                previewStores.Add(new MatchGroups());
            }
            MatchGroups store = previewStores[cachedPreviews.Count];
            try
            {
                groups = cubeDataManipulated.FindMatchingGroups(previewFuture, store);
            }
            catch (KeyNotFoundException e)
            {
                Log.Warning($"Match preview skipped: {e.Message}");
                store.Clear();
                groups = store.Groups;
            }
            cachedPreviews[key] = groups;
        }
        if (groups.Count == 0)
        {
            return;
        }
        faceletsPreviewed.Clear();
        foreach (List<Facelet> group in groups)
        {
            foreach (Facelet f in group)
            {
                f.SetPreviewMatch(true);
                faceletsPreviewed.Add(f);
            }
        }
    }

    internal void ClearPreviewMatches(float current, bool force)
    {
        if (!force && GetClosestValidAngle(validAngles, current, thresholdAnglePreview) != 0f)
        {
            return;
        }
        previewingMatches = false;
        foreach (Facelet f in faceletsPreviewed)
        {
            f.SetPreviewMatch(false);
        }
    }

    // --- Release, snap and commit ---------------------------------------------------------------------

    /// <summary>Finger lifted: a live turn snaps to the nearest legal angle, otherwise the highlights go.</summary>
    public void HandleRelease()
    {
        if (autoResolver)
        {
            return;
        }
        isUserMoving = false;
        OnUserSelect0Axis?.Invoke();
        if (!isRotating)
        {
            ClearOneSlice();
            ClearTwoSlices();
        }
        ClearSelected();
        if (isRotating && !isSnapping)
        {
            rotationAngle = FindClosestAngle(currentRotationAngle, validAngles);
            targetRotation = Geometry.AngleAxis(rotationAngle, rotationAxis);
            ClearPreviewMatches(currentRotationAngle, true);
            cachedPreviews.Clear();
            isSnapping = true;
        }
    }

    /// <summary>Desktop cancel (Esc, right click): the live turn goes back to where it started and commits nothing.</summary>
    public void CancelUserTurn()
    {
        if (autoResolver || isSnapping)
        {
            return;
        }
        bool live = isRotating;
        currentRotationAngle = 0f;
        HandleRelease();
        if (!live)
        {
            // No later drag of this gesture may start a turn.
            selectedCubelet = null;
        }
    }

    /// <summary>Per-frame step: follow the drag, or snap and then commit.</summary>
    public void Update() => Update(Clock.DeltaTime);

    public void Update(float deltaTime)
    {
        if (pendingVibration >= 0f)
        {
            pendingVibration -= deltaTime;
            if (pendingVibration <= 0f)
            {
                pendingVibration = -1f;
                VibrationHandler.VibrateMedium();
            }
        }
        if (!isRotating || rotatingGroup == null)
        {
            return;
        }
        Transform group = rotatingGroup.Transform;
        if (isSnapping)
        {
            group.LocalRotation = Geometry.RotateTowards(group.LocalRotation, targetRotation, snapSpeed * deltaTime);
            if (Geometry.Angle(group.LocalRotation, targetRotation) < 0.1f)
            {
                isSnapping = false;
                FinishRotation();
            }
            return;
        }
        if (rotationAxis == Vector3.Zero)
        {
            Log.Error("rotationAxis is zero! Cannot rotate.");
            return;
        }
        currentRotationAngle = Geometry.Clamp(currentRotationAngle, -9999f, 9999f);
        group.LocalRotation = Geometry.AngleAxis(currentRotationAngle, rotationAxis);
    }

    internal void FinishRotation()
    {
        Transform root = initalCubletParent!;
        CubeData? cube = cubeDataManipulated;
        // End exactly on the target so that whole turns leave no residue.
        rotatingGroup!.Transform.LocalRotation = targetRotation;
        foreach (Transform t in rotatingCubelets)
        {
            t.SetParent(root, true);
            if (cube != null)
            {
                t.LocalPosition = NearestValidPosition(cube.ValidLocalPositions, t.LocalPosition);
            }
            t.LocalRotation = RoundRotation(t.LocalRotation, rotationAngle);
            t.LocalScale = Vector3.One;
        }

        int a = Math.Abs((int)rotationAngle);
        bool changed = a != 0 && a != 360;
        if (changed && cube != null)
        {
            try
            {
                cube.UpdateCurrentLogicalPositions(rotationAxis, rotationAngle, rotatingSliceCoord);
                if (logMoves)
                {
                    Log.Info(MoveLine());
                }
            }
            catch (KeyNotFoundException e)
            {
                // The model has no such move: put the cubelets back so the picture keeps matching the model.
                Log.Error($"Turn not applied, slice put back: {e.Message}");
                for (int i = 0; i < rotatingCubelets.Count && i < restPoses.Count; i++)
                {
                    rotatingCubelets[i].LocalPosition = restPoses[i].Position;
                    rotatingCubelets[i].LocalRotation = restPoses[i].Rotation;
                }
                changed = false;
            }
        }

        ClearSelected();
        ClearOneSlice();
        ClearTwoSlices();
        if (rotatingGroup.Transform.ChildCount == 0)
        {
            rotatingGroup.Name = SpareGroupName;
            _spareGroup = rotatingGroup;
        }
        else
        {
            SceneObject.DestroyImmediate(rotatingGroup);
        }
        rotatingGroup = null;
        rotatingCubelets.Clear();
        restPoses.Clear();
        isRotating = false;
        if (changed)
        {
            OnRotationFinished?.Invoke();
        }
        selectedCubelet = null;
        if (!forceNoVibration)
        {
            pendingVibration = FinishVibrationDelay;
        }
        AudioSystem.ExternalAudioSourcePlay(sfxSource, sfxFaceSnap);
    }

    // The log line of each distinct move, made the first time: every commit logs one.
    private readonly List<(Vector3 Axis, float Angle, int Slice, string Text)> moveLines = [];

    private string MoveLine()
    {
        for (int i = 0; i < moveLines.Count; i++)
        {
            (Vector3 axis, float angle, int slice, string text) = moveLines[i];
            if (axis == rotationAxis && angle == rotationAngle && slice == rotatingSliceCoord)
            {
                return text;
            }
        }
        string line = $"Committed move axis ({rotationAxis.X}, {rotationAxis.Y}, {rotationAxis.Z}) angle {rotationAngle} slice {rotatingSliceCoord}";
        moveLines.Add((rotationAxis, rotationAngle, rotatingSliceCoord, line));
        return line;
    }

    private static Vector3 NearestValidPosition(IReadOnlyList<Vector3> positions, Vector3 p)
    {
        Vector3 best = p;
        float bestDistance = float.MaxValue;
        // Indexed: a foreach over the interface would box its enumerator on every call.
        for (int i = 0; i < positions.Count; i++)
        {
            Vector3 v = positions[i];
            float d = Vector3.DistanceSquared(v, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = v;
            }
        }
        return best;
    }

    private void ClearSelected()
    {
        selectedFacelet?.SetSelected(false);
        selectedFacelet = null;
    }

    private void ClearOneSlice()
    {
        foreach (Facelet f in faceletsSelectedOneSlice)
        {
            f.SetSelectedOneSlice(false);
        }
        faceletsSelectedOneSlice.Clear();
    }

    private void ClearTwoSlices()
    {
        foreach (Facelet f in faceletsSelectedTwoSlices)
        {
            f.SetSelectedTwoSlices(false);
        }
        faceletsSelectedTwoSlices.Clear();
    }

    // --- Program moves --------------------------------------------------------------------------------

    /// <summary>Reserves the rotator for a coming program move so that no touch can start a turn first.</summary>
    public bool FreezeForAutoResolve()
    {
        if (isSnapping || isRotating || isAutoResolving)
        {
            return false;
        }
        isSnapping = true;
        isRotating = true;
        isUserMoving = true;
        return true;
    }

    /// <summary>Plays a move: the slice turns by the move's negated angle and commits like a user turn.</summary>
    public void DoAutoResolve(CubeData.Move bestMove)
    {
        if (cubeDataManipulated == null || initalCubletParent == null)
        {
            return;
        }
        if (rotatingGroup != null)
        {
            Log.Warning("A turn is already under way; the program move is ignored");
            return;
        }
        rotationAxis = bestMove.Axis;
        rotationAngle = -bestMove.Angle;
        targetRotation = Geometry.AngleAxis(-bestMove.Angle, bestMove.Axis);
        rotatingSliceCoord = bestMove.SliceCoordinate;

        List<Cubelet> slice = _autoSlice;
        HashSet<Vector3Int> seen = _autoSeen;
        slice.Clear();
        seen.Clear();
        IReadOnlyDictionary<FaceletKey, Facelet> map = cubeDataManipulated.CurrentFaceletMap;
        if (bestMove.OldToNewLogicalMap is OrderedDictionary<FaceletKey, FaceletKey> moved)
        {
            // The concrete map's own enumerator: no boxed one per move.
            foreach (KeyValuePair<FaceletKey, FaceletKey> pair in moved)
            {
                AddToSlice(map, pair.Key);
            }
        }
        else
        {
            foreach (FaceletKey key in bestMove.OldToNewLogicalMap.Keys)
            {
                AddToSlice(map, key);
            }
        }
        selectedCubeletFace.Clear();
        selectedCubeletFace.AddRange(slice);
        BuildRotatingGroup(slice);
        isSnapping = true;
        isRotating = true;
        isAutoResolving = true;
    }

    private void AddToSlice(IReadOnlyDictionary<FaceletKey, Facelet> map, FaceletKey key)
    {
        if (map.TryGetValue(key, out Facelet? f) && f.parentCubelet != null && _autoSeen.Add(f.parentCubelet.logicalPosition))
        {
            _autoSlice.Add(f.parentCubelet);
        }
    }
}
