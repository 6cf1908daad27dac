using TwistMatch.Engine.Services;
using System.Collections;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Routines;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Sits on the game camera: keeps the whole shape in view in portrait and landscape, re-fits on every
/// screen size or orientation change, animates the field of view and shakes the camera.
/// </summary>
public sealed class CameraHandler : Component
{
    /// <summary>Field-of-view animations and shakes advance by this clock.</summary>
    public TimeSource clock = Clock.Frame;

    public float animationDuration = 0.2f;

    /// <summary>Raised when a field-of-view animation ends.</summary>
    public event Action? animationDone;

    /// <summary>Raised after a re-fit caused by a change of screen size or orientation.</summary>
    public static event Action<ScreenOrientation>? OnOrientationChanging;

    /// <summary>Raised with the target field of view when an animation starts.</summary>
    public static event Action<float>? OnFovChanging;

    internal Camera? cam;
    internal CubeData? cubeData;
    internal int lastScreenWidth;
    internal int lastScreenHeight;
    internal ScreenOrientation lastOrientation;
    internal float initialFOV = 60f;
    internal Routine? currentRoutine;
    // The shake under way, and finished ones kept for the next: every match shakes the camera.
    private ShakeRun? shake;
    private readonly Stack<ShakeRun> spareShakes = new();
    internal Vector3 originalLocalPos;

    private bool screenTaken;
    private Bounds? fitBounds;
    private bool fitCanClip;
    private float fitMargin = 1.05f;

    /// <summary>The field of view the camera had before its first frame.</summary>
    public float InitialFOV => initialFOV;

    public bool IsShaking => shake is { Running: true };

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam != null)
        {
            initialFOV = cam.FieldOfView;
        }
    }

    protected override void Start()
    {
        TakeScreen();
        if (cam != null)
        {
            initialFOV = cam.FieldOfView;
        }
    }

    protected override void OnDisable()
    {
        // Routines die with the object; do not leave the camera off its rest position.
        if (shake != null)
        {
            shake.Cancel();
            shake = null;
            Transform.LocalPosition = originalLocalPos;
        }
        currentRoutine = null;
    }

    protected override void Update()
    {
        if (!screenTaken)
        {
            TakeScreen();
            return;
        }
        if (Screen.Width == lastScreenWidth && Screen.Height == lastScreenHeight && Screen.Orientation == lastOrientation)
        {
            return;
        }
        TakeScreen();
        if (cubeData != null)
        {
            FitObjectInView(cubeData.Bounds, cubeData.CanClip, FitMargin(cubeData.CanClip, cubeData.Size));
        }
        else if (fitBounds is Bounds b)
        {
            FitObjectInView(b, fitCanClip, fitMargin);
        }
        OnOrientationChanging?.Invoke(lastOrientation);
    }

    private void TakeScreen()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        lastOrientation = Screen.Orientation;
        screenTaken = true;
    }

    /// <summary>Margin around the shape: clipped shapes need room for their corners, the rest a little air.</summary>
    public static float FitMargin(bool canClip, int size) => canClip ? (size % 2 == 0 ? 1.3f : 1.1f) : 1.05f;

    public const float MinZoom = 0.6f;
    public const float MaxZoom = 2.5f;

    private float zoom = 1f;

    /// <summary>The player's zoom: the fitted distance is multiplied by it (below 1 is closer).</summary>
    public float ZoomFactor => zoom;

    /// <summary>Moves the camera closer (positive steps) or away, within limits, and re-fits the view.</summary>
    public void Zoom(float steps)
    {
        float next = Math.Clamp(zoom * MathF.Pow(0.9f, steps), MinZoom, MaxZoom);
        if (next == zoom)
        {
            return;
        }
        zoom = next;
        if (cubeData != null)
        {
            FitObjectInView(cubeData.Bounds, cubeData.CanClip, FitMargin(cubeData.CanClip, cubeData.Size));
        }
        else if (fitBounds is Bounds b)
        {
            FitObjectInView(b, fitCanClip, fitMargin);
        }
    }

    /// <summary>Takes the shape to keep in view: its bounds are measured and the camera fitted.</summary>
    public void SetCubeDataTarget(CubeData cubeDataRef)
    {
        cubeData = cubeDataRef;
        cubeDataRef.UpdateBounds();
        FitObjectInView(cubeDataRef.Bounds, cubeDataRef.CanClip, FitMargin(cubeDataRef.CanClip, cubeDataRef.Size));
    }

    /// <summary>Frames a box without a shape and remembers it, so that screen changes re-fit the same box.</summary>
    public void SetFitTarget(Bounds bounds, bool canClip, int size)
    {
        fitBounds = bounds;
        fitCanClip = canClip;
        fitMargin = FitMargin(canClip, size);
        FitObjectInView(bounds, canClip, fitMargin);
    }

    /// <summary>
    /// The part of the screen the shape is fitted into, in fractions of the screen from the bottom-left (the
    /// interface keeps the rest); the whole screen by default.
    /// </summary>
    public Engine.Interface.Rect ViewArea { get; private set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Fits the shape into a part of the screen from now on; an area too small to hold it means the whole screen.</summary>
    public void SetViewArea(Engine.Interface.Rect area)
    {
        if (!(area.Width >= 0.25f && area.Height >= 0.25f && area.XMin >= 0f && area.YMin >= 0f && area.XMax <= 1.0001f && area.YMax <= 1.0001f))
        {
            area = new Engine.Interface.Rect(0f, 0f, 1f, 1f);
        }
        if (area == ViewArea)
        {
            return;
        }
        ViewArea = area;
        if (cubeData != null)
        {
            FitObjectInView(cubeData.Bounds, cubeData.CanClip, FitMargin(cubeData.CanClip, cubeData.Size));
        }
        else if (fitBounds is Bounds b)
        {
            FitObjectInView(b, fitCanClip, fitMargin);
        }
    }

    /// <summary>Places the camera on its own view axis so that the box fits the view area, centred in it.</summary>
    public void FitObjectInView(Bounds bounds, bool canClip, float margin)
    {
        if (cubeData == null && fitBounds == null)
        {
            Log.Error("No cube data linked to camera handler for fitting!");
            return;
        }
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        float v = initialFOV * Geometry.Deg2Rad;
        float tanHalf = MathF.Tan(v * 0.5f);
        // The view area's width and height in screen heights: the narrower side limits the fit.
        Engine.Interface.Rect area = ViewArea;
        float areaWidth = aspect * area.Width;
        float areaHeight = area.Height;
        bool portrait = areaWidth < areaHeight;
        float half = MathF.Atan(tanHalf * MathF.Min(areaWidth, areaHeight));
        float reference = canClip
            ? (portrait ? bounds.Extents.X : bounds.Extents.Y) * margin
            : bounds.Extents.Length() * margin;
        float distance = reference / MathF.Sin(half) * zoom;
        Transform t = Transform;
        t.Position = bounds.Center - t.Forward * distance;
        t.LookAt(bounds.Center);
        // Off-centre area: the camera slides sideways (keeping its direction) so the shape sits in its middle.
        float cx = (area.X + area.Width * 0.5f) * 2f - 1f;
        float cy = (area.Y + area.Height * 0.5f) * 2f - 1f;
        if (cx != 0f || cy != 0f)
        {
            t.Position -= t.Right * (cx * distance * tanHalf * aspect) + t.Up * (cy * distance * tanHalf);
        }
        if (IsShaking)
        {
            // A shake restores its recorded position when it ends; that must be the new fit.
            originalLocalPos = t.LocalPosition;
        }
    }

    public void AnimateToFOV(float targetFOV)
    {
        if (cam == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        StopRoutine(currentRoutine);
        OnFovChanging?.Invoke(targetFOV);
        currentRoutine = StartRoutine(FovRoutine(cam.FieldOfView, targetFOV));
    }

    public void AnimateBackToInitialFOV() => AnimateToFOV(initialFOV);

    private IEnumerator FovRoutine(float from, float to)
    {
        float elapsed = 0f;
        while (elapsed < animationDuration)
        {
            cam!.FieldOfView = Geometry.LerpUnclamped(from, to, Geometry.Clamp01(elapsed / animationDuration));
            yield return null;
            elapsed += clock.DeltaTime;
        }
        cam!.FieldOfView = to;
        currentRoutine = null;
        animationDone?.Invoke();
    }

    /// <summary>Shakes the local position with Perlin noise; overlapping shakes all return to the first start.</summary>
    private int lastShakeFrame = -1;
    private (float, float, float) lastShake;

    public void ShakeCamera(float duration, float amplitude, float frequency)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            return;
        }
        // A clear-all asks for the same shake once per facelet in one frame: one restart is the same shake.
        if (IsShaking && lastShakeFrame == Clock.FrameCount && lastShake == (duration, amplitude, frequency))
        {
            return;
        }
        lastShakeFrame = Clock.FrameCount;
        lastShake = (duration, amplitude, frequency);
        if (IsShaking)
        {
            // As a stopped routine would: the old shake does nothing more.
            shake!.Cancel();
        }
        else
        {
            originalLocalPos = Transform.LocalPosition;
        }
        if (!spareShakes.TryPop(out ShakeRun? run))
        {
            run = new ShakeRun(this);
        }
        shake = run.Begin(duration, amplitude, frequency);
        RunRoutine(run);
    }

    private void ShakeStep(float amplitude, float frequency)
    {
        float t = clock.Time * frequency;
        float p = Noise.Perlin(t, 0f);
        float q = Noise.Perlin(0f, t);
        Transform.LocalPosition = new Vector3(
            originalLocalPos.X + amplitude * 2f * (p - 0.5f),
            originalLocalPos.Y + amplitude * 2f * (q - 0.5f),
            originalLocalPos.Z);
    }

    /// <summary>
    /// One shake as a reusable routine body: every frame until the duration has passed the position takes the
    /// noise offset, then it goes back to the recorded rest position. A cancelled run ends at its next step
    /// without touching the camera; a run is kept for the next shake once its routine is done with it.
    /// </summary>
    private sealed class ShakeRun(CameraHandler owner) : IEnumerator
    {
        private float _duration;
        private float _amplitude;
        private float _frequency;
        private float _elapsed;
        private bool _started;
        private bool _cancelled;
        private bool _ended = true;

        public ShakeRun Begin(float duration, float amplitude, float frequency)
        {
            _duration = duration;
            _amplitude = amplitude;
            _frequency = frequency;
            _elapsed = 0f;
            _started = false;
            _cancelled = false;
            _ended = false;
            return this;
        }

        public void Cancel() => _cancelled = true;

        /// <summary>Neither ended, nor cancelled, nor stopped with its routine.</summary>
        public bool Running => !_ended && !_cancelled;

        public object? Current => null;

        public bool MoveNext()
        {
            if (_ended)
            {
                return false;
            }
            if (_cancelled)
            {
                End();
                return false;
            }
            if (_started)
            {
                _elapsed += owner.clock.DeltaTime;
            }
            _started = true;
            if (_elapsed < _duration)
            {
                owner.ShakeStep(_amplitude, _frequency);
                return true;
            }
            owner.Transform.LocalPosition = owner.originalLocalPos;
            owner.shake = null;
            End();
            return false;
        }

        private void End()
        {
            if (!_ended)
            {
                _ended = true;
                owner.spareShakes.Push(this);
            }
        }

        /// <summary>Its routine was stopped (the object switched off): the handler puts the camera back itself.</summary>
        public void Dispose() => End();

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}
