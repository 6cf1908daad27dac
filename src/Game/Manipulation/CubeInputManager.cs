/*
 * Turns press, pointer-move, mouse-button and arrow-key input into calls on two rotators it owns,
 * one for slices and one for the whole shape, and advances both from its own Update. A press is
 * ray-tested once in OnClickPress, and the result decides which rotator OnPosition feeds until the
 * release in EndPress. Right drags, cancelling and orbit keys are polled each frame in
 * DesktopExtras instead. Both paths share the drag and touch flags, which keep two gestures from
 * running at once. The slice rotator's axis-selection events come back here to show, narrow down
 * or hide a pair of cached guides. FocusCube has to be called before a press can pick a cubelet or
 * a guide can appear.
 */
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Routes the player's gestures on the game screen: a press on a cubelet turns a slice, any other drag turns
/// the whole shape. Relays the game's requests (focus, face a target, locks, program moves) and shows the axis
/// guides in tutorial mode. On desktops a right drag always turns the whole shape, the arrow keys orbit it,
/// and Esc or a right click cancels a slice turn.
/// </summary>
public sealed class CubeInputManager : Component
{
    public const string GameplayMap = "Gameplay";
    public const string CubeletTag = "Cubelet";

    public AudioSource? sfxSource;
    public Sound? sfxShapeSnap;
    public Sound? sfxShapeWoosh;
    public Sound? sfxFaceStep;
    public Sound? sfxFaceSnap;
    public Sound? sfxCubeletSelected;

    /// <summary>Raised after every committed slice turn.</summary>
    public event Action? OnRotationFinishedFromFace;

    public float cubeSnapSpeed = 300f;
    public float faceSnapSpeed = 300f;
    public float cubeRotPerInch = 20f;
    public float faceRotPerInch = 20f;
    public bool cubeRotSnapEdge = true;
    public bool cubeRotSnapCorner = true;
    public bool cubeRotSnapFace = true;
    public bool faceRotCircularMode;
    /// <summary>
    /// Read when a new pair of guides is about to be shown; switching it off does not hide guides
    /// already on screen.
    /// </summary>
    public bool tutorialMode = true;

    /// <summary>Guide template; the built-in one is used when the scene gives none.</summary>
    public ObjectTemplate? tutorialTemplate;
    public Facelet? debugTarget;

    internal InputActionMap? playerInput;
    internal InputAction? clickPressAction;
    internal InputAction? positionAction;
    internal bool isDragging;
    internal FaceTutorial? currentTutorial1;
    internal FaceTutorial? currentTutorial2;
    /// <summary>
    /// Keyed by the turn axis in the shape's own space, rounded to whole numbers, so a guide is
    /// reused however the shape is turned. Opposite axes have different keys and so separate
    /// guides.
    /// </summary>
    internal readonly Dictionary<Vector3Int, FaceTutorial> cachedTutorials = [];
    internal readonly CubeRotator cubeRotator = new();
    internal readonly FaceRotator faceRotator = new();
    internal CubeData? cubeData;
    internal bool isTouchingCubelet;
    internal SceneObject? touchedCubelet;
    /// <summary>
    /// For a slice gesture this stays at the press point; for a whole-shape drag OnPosition moves
    /// it along to the last pointer position.
    /// </summary>
    internal Vector2 touchStartPos;
    internal Vector3 touchedCubeletNormal;

    private bool _inputEnabled = true;
    private bool subscribed;
    /// <summary>
    /// Set when a slice turn is cancelled while the press is still held. It blocks further slice
    /// drags until EndPress or a new press clears it.
    /// </summary>
    private bool gestureCancelled;
    private bool rightDragging;
    private Vector2 rightDragPos;
    private Camera? viewCamera;

    public CubeRotator CubeRotator => cubeRotator;

    public FaceRotator FaceRotator => faceRotator;

    public CubeData? FocusedCube => cubeData;

    /// <summary>The camera gestures are seen through; the main camera when not set.</summary>
    public Camera? ViewCamera
    {
        get => viewCamera ?? Camera.Main;
        set
        {
            viewCamera = value;
            // The rotators get the value as set, null included, and not the main-camera fallback
            // that the getter here applies.
            cubeRotator.ViewCamera = value;
            faceRotator.ViewCamera = value;
        }
    }

    /// <summary>Setting a new value switches the whole gameplay action set on or off.</summary>
    public bool InputEnabled
    {
        get => _inputEnabled;
        set
        {
            if (_inputEnabled == value)
            {
                return;
            }
            _inputEnabled = value;
            if (value)
            {
                playerInput?.Enable();
            }
            else
            {
                // Only the action map stops here; a gesture still under way is wound up by the
                // next Update.
                playerInput?.Disable();
            }
        }
    }

    /// <summary>The pointer position of this frame, in screen pixels.</summary>
    public Vector2 currentPos => InputSystem.Current.PrimaryPosition;

    public bool IsTouchingCubelet => isTouchingCubelet;

    /// <summary>
    /// True from the press itself, before any movement, and for slice touches as well as
    /// whole-shape drags.
    /// </summary>
    public bool IsDragging => isDragging || rightDragging;

    protected override void Awake()
    {
        playerInput = InputSystem.FindMap(GameplayMap);
        clickPressAction = playerInput?.FindAction("ClickPress");
        positionAction = playerInput?.FindAction("Position");
        if (clickPressAction == null || positionAction == null)
        {
            // Logged rather than thrown: OnEnable checks each action for null, so the right drag,
            // the arrow keys and requests from the game still work.
            Log.Error("Gameplay input actions \"ClickPress\" and \"Position\" not found: the shape cannot be touched");
        }
        sfxSource ??= GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        faceRotator.SetSfx(sfxSource, sfxFaceStep, sfxFaceSnap);
        cubeRotator.SetSfx(sfxSource, sfxShapeSnap, sfxShapeWoosh);
        ApplySettings();
    }

    /// <summary>Hands the present speeds, snap modes and drag mode to the two rotators.</summary>
    public void ApplySettings()
    {
        // The rotators receive plain values, so a later change to these fields reaches them only
        // through another call. HelpShow2Axis reads faceRotCircularMode directly, so without that
        // call the guides and the drag could follow different modes.
        faceRotator.SetSpeed(faceRotPerInch);
        cubeRotator.SetSpeed(cubeRotPerInch);
        faceRotator.SetSnapSpeed(faceSnapSpeed);
        cubeRotator.SetSnapSpeed(cubeSnapSpeed);
        faceRotator.SetCircularDragEnable(faceRotCircularMode);
        cubeRotator.SetSnapMode(cubeRotSnapCorner, cubeRotSnapEdge, cubeRotSnapFace);
    }

    protected override void OnEnable()
    {
        // Guards against subscribing twice, which would run every handler twice per event.
        // OnDisable has to mirror each subscription made below.
        if (subscribed)
        {
            return;
        }
        subscribed = true;
        if (clickPressAction != null)
        {
            // Press and release share one handler, which tells them apart by the context's Started
            // and Canceled.
            clickPressAction.StartedEvent += OnClickPress;
            clickPressAction.CanceledEvent += OnClickPress;
        }
        if (positionAction != null)
        {
            positionAction.PerformedEvent += OnPosition;
        }
        faceRotator.OnRotationFinished += RaiseRotationFinished;
        faceRotator.OnUserSelect2Axis += HelpShow2Axis;
        faceRotator.OnUserSelect1Axis += HelpShowAxis;
        faceRotator.OnUserSelect0Axis += HelpHide;
    }

    protected override void OnDisable()
    {
        if (!subscribed)
        {
            return;
        }
        subscribed = false;
        if (clickPressAction != null)
        {
            clickPressAction.StartedEvent -= OnClickPress;
            clickPressAction.CanceledEvent -= OnClickPress;
        }
        if (positionAction != null)
        {
            positionAction.PerformedEvent -= OnPosition;
        }
        faceRotator.OnRotationFinished -= RaiseRotationFinished;
        faceRotator.OnUserSelect2Axis -= HelpShow2Axis;
        faceRotator.OnUserSelect1Axis -= HelpShowAxis;
        faceRotator.OnUserSelect0Axis -= HelpHide;
    }

    private void RaiseRotationFinished() => OnRotationFinishedFromFace?.Invoke();

    // --- Requests from the game -----------------------------------------------------------------------

    public void FocusCube(CubeData focusedCube)
    {
        // Kept here for the press test and the guides, and passed to both rotators so that all
        // three work on the same shape.
        cubeData = focusedCube;
        faceRotator.FocusCube(focusedCube);
        cubeRotator.FocusCube(focusedCube);
    }

    public void FaceTo(Facelet target) => cubeRotator.SnapTo(target);

    public void FaceTo(IReadOnlyList<Facelet> target) => cubeRotator.SnapTo(target);

    public void FaceTo(IReadOnlyList<IReadOnlyList<Facelet>> target) => cubeRotator.SnapTo(target);

    public void SetFaceRotationLock(bool isLocked) => faceRotator.SetFaceRotationLock(isLocked);

    public void ActivateAutoResolve(bool activation) => faceRotator.AutoResolveMode(activation);

    public bool FreezeForAutoResolve() => faceRotator.FreezeForAutoResolve();

    public void ApplyAutoMove(CubeData.Move move) => faceRotator.DoAutoResolve(move);

    public bool GetAutoResolveMode() => faceRotator.GetAutoResolveMode();

    public void DebugSnapTarget()
    {
        if (debugTarget != null)
        {
            cubeRotator.SnapTo(debugTarget);
        }
    }

    // --- Gestures -------------------------------------------------------------------------------------

    private void OnClickPress(InputContext ctx)
    {
        if (!InputEnabled)
        {
            // isTouchingCubelet is left set on purpose of the next Update, which uses it to
            // release the slice.
            isDragging = false;
            return;
        }
        if (ctx.Started)
        {
            // A press the interface took (a button, a slider) is not a touch on the shape underneath.
            if (isTouchingCubelet || rightDragging || EventSystem.InterfaceTookPress)
            {
                return;
            }
            gestureCancelled = false;
            touchStartPos = currentPos;
            touchedCubelet = null;
            touchedCubeletNormal = Vector3.Zero;
            Camera? cam = ViewCamera;
            // Without a camera, a focused shape or a hit on a cubelet, the touched cubelet stays
            // null and the press becomes a whole-shape drag. The cubelet is looked up from the hit
            // object through its parents, as the hit may be on a child.
            if (cam != null && cubeData != null
                && Physics.Raycast(cam.ScreenPointToRay(touchStartPos), out RaycastHit hit, tag: CubeletTag)
                && hit.SceneObject.GetComponentInParent<Cubelet>() is { } cubelet)
            {
                touchedCubelet = cubelet.SceneObject;
                touchedCubeletNormal = hit.Normal;
            }
            isTouchingCubelet = touchedCubelet != null;
            if (isTouchingCubelet)
            {
                faceRotator.HandleStart(touchedCubelet, touchedCubeletNormal);
                AudioSystem.ExternalAudioSourcePlay(sfxSource, sfxCubeletSelected);
            }
            isDragging = true;
        }
        else if (ctx.Canceled)
        {
            EndPress();
        }
    }

    private void EndPress()
    {
        // Also reached after a cancelled slice turn, because cancelling leaves isTouchingCubelet
        // set. The flags are cleared last, since they decide which rotator is released.
        if (isTouchingCubelet)
        {
            faceRotator.HandleRelease();
        }
        // A left press made during a right drag is ignored, but its release still arrives here;
        // the right-drag check keeps it from ending that drag.
        if (cubeRotator.IsRotating && !rightDragging)
        {
            cubeRotator.HandleRelease();
        }
        isDragging = false;
        isTouchingCubelet = false;
        gestureCancelled = false;
    }

    private void OnPosition(InputContext ctx)
    {
        if (!isDragging)
        {
            return;
        }
        if (!InputEnabled)
        {
            isDragging = false;
            return;
        }
        Vector2 p = ctx.ReadVector2();
        if (isTouchingCubelet)
        {
            if (!gestureCancelled)
            {
                // The slice rotator gets the fixed press point and the present position, so it
                // sees the whole drag each time.
                faceRotator.HandleDrag(touchedCubelet, touchStartPos, p, touchedCubeletNormal);
            }
        }
        else
        {
            // The shape rotator gets steps instead: a press at x = 100 moved to 110 and then 125
            // sends 10 and then 15. Without moving the start point the second step would be 25 and
            // count the first one again.
            cubeRotator.HandleDrag(p - touchStartPos);
            touchStartPos = p;
        }
    }

    protected override void Update()
    {
        if (!InputEnabled)
        {
            if (isTouchingCubelet)
            {
                faceRotator.HandleRelease();
                isTouchingCubelet = false;
            }
            // A shape that is already snapping or turning to a target is left to finish; only a
            // turn still held by the player is released.
            if (cubeRotator.IsRotating && !cubeRotator.IsSnapping && !cubeRotator.IsTargeting)
            {
                cubeRotator.HandleRelease();
            }
            rightDragging = false;
            isDragging = false;
        }
        else
        {
            DesktopExtras();
        }
        // Both rotators advance even while input is off, so snaps and turns requested by the game
        // keep running.
        cubeRotator.Update();
        faceRotator.Update();
    }

    private void DesktopExtras()
    {
        bool sliceDrag = isTouchingCubelet && !gestureCancelled;
        // Tested before the right-drag start, so a right click that cancels a slice does not also
        // begin turning the shape. As isDragging stays true, no right drag can start until the
        // press is released.
        if (sliceDrag && (InputSystem.GetKeyDown(Key.Escape) || InputSystem.GetMouseButtonDown(1)))
        {
            faceRotator.CancelUserTurn();
            gestureCancelled = true;
            return;
        }
        if (rightDragging)
        {
            if (InputSystem.GetMouseButton(1))
            {
                Vector2 p = InputSystem.MousePosition;
                if (p != rightDragPos)
                {
                    cubeRotator.HandleDrag(p - rightDragPos);
                    rightDragPos = p;
                }
            }
            else
            {
                rightDragging = false;
                cubeRotator.HandleRelease();
            }
            return;
        }
        if (!isDragging && InputSystem.GetMouseButtonDown(1))
        {
            rightDragging = true;
            // Only the position is recorded on the first frame; movement is measured from here on
            // later frames, so the shape does not jump.
            rightDragPos = InputSystem.MousePosition;
            return;
        }
        if (!isDragging)
        {
            // Opposite keys pressed in the same frame cancel out: Right alone gives 1, Left alone
            // -1, both 0. Key-down is tested, so holding a key gives one step.
            int h = (InputSystem.GetKeyDown(Key.Right) ? 1 : 0) - (InputSystem.GetKeyDown(Key.Left) ? 1 : 0);
            int v = (InputSystem.GetKeyDown(Key.Up) ? 1 : 0) - (InputSystem.GetKeyDown(Key.Down) ? 1 : 0);
            if (h != 0 || v != 0)
            {
                cubeRotator.Orbit(h, v);
            }
        }
    }

    // --- Axis guides ----------------------------------------------------------------------------------

    internal void HelpShow2Axis(Vector3 first, Vector3 second)
    {
        if (!tutorialMode || cubeData == null)
        {
            return;
        }
        tutorialTemplate ??= ArrowTemplates.CreateFaceTutorialTemplate();
        Transform root = cubeData.Parent.Transform;
        // Perpendicular to both candidate axes: (1,0,0) and (0,1,0) give (0,0,1). Both guides use
        // it for their straight direction and orientation.
        Vector3 cross = Vector3.Cross(first, second);
        Camera? cam = ViewCamera;
        Vector3 fwd = cam?.Transform.Forward ?? Directions.Forward;
        // True when either axis runs along the view direction, towards or away from the camera;
        // both guides then use the non-straight arrows, as they do in circular mode.
        bool facesCamera = Geometry.VecEquals(first, fwd, 1e-6f) || Geometry.VecEquals(first, -fwd, 1e-6f)
            || Geometry.VecEquals(second, fwd, 1e-6f) || Geometry.VecEquals(second, -fwd, 1e-6f);
        bool straight = !facesCamera && !faceRotCircularMode;
        currentTutorial1 = ShowGuide(first, root, straight, cross);
        currentTutorial2 = ShowGuide(second, root, straight, cross);
    }

    private FaceTutorial ShowGuide(Vector3 axis, Transform root, bool straight, Vector3 cross)
    {
        // Rounding absorbs small rotation errors: a local axis of (0.9999, 0.0001, 0) becomes the
        // key (1, 0, 0). This relies on axes lying along the shape's own axes.
        Vector3Int key = Vector3Int.Round(root.InverseTransformDirection(axis));
        // A cached guide may have been destroyed since it was stored, so that case builds a new
        // one and overwrites the entry.
        if (!cachedTutorials.TryGetValue(key, out FaceTutorial? guide) || guide.IsDestroyed)
        {
            SceneObject obj = SceneObject.Instantiate(tutorialTemplate!);
            guide = obj.GetComponent<FaceTutorial>() ?? obj.AddComponent<FaceTutorial>();
            guide.SetMaterialAndStaticParams();
            cachedTutorials[key] = guide;
        }
        guide.SceneObject.SetActive(true);
        Transform t = guide.Transform;
        // Detached first, so the local position, rotation and scale set below are world values,
        // whatever the shape's present turn. It is attached to the shape again only once its pose
        // is set.
        t.SetParent(null, true);
        // Centred on the shape (the origin for generated shapes).
        t.LocalPosition = root.Position;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        int size = cubeData!.Size;
        guide.SetArrowType(straight, size);
        guide.SetStraightDir(cross);
        guide.ReShape(size);
        guide.SetOrientation(axis, cross);
        t.SetParent(root, true);
        guide.FadeIn();
        return guide;
    }

    internal void HelpShowAxis(Vector3 axis)
    {
        // Nothing to narrow down until HelpShow2Axis has shown a pair, for example when tutorial
        // mode was off.
        if (currentTutorial1 == null || currentTutorial2 == null)
        {
            return;
        }
        // The guide whose up matches the chosen axis stays and the other one fades. If neither
        // matches, both stay.
        if (Geometry.VecEquals(currentTutorial1.Transform.Up, axis))
        {
            currentTutorial2.FadeOut();
        }
        if (Geometry.VecEquals(currentTutorial2.Transform.Up, axis))
        {
            currentTutorial1.FadeOut();
        }
    }

    internal void HelpHide()
    {
        // The guides are faded, not destroyed: they stay in the cache, and ShowGuide brings them
        // back for the same axes.
        currentTutorial1?.FadeOut();
        currentTutorial2?.FadeOut();
    }
}
