using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// A short jagged flash from a facelet to its colour's objective bar (a point taken away). The path is redrawn
/// every <see cref="updateRate"/> seconds of game time with fresh jags; a facelet facing away from the bar arcs
/// round the shape instead of cutting through it. When its life is over it tells the game state it is done
/// (the "Lightning" pending action) and goes (back to its template, when rented from one); it tells it exactly
/// once per flash, however it goes.
/// </summary>
public sealed class LightningLine : Component
{
    public const string PendingActionName = "Lightning";

    public AudioSource? sfxSource;
    public Vector3 startPoint;
    public Vector3 endPoint;
    public int segmentCount = 10;
    public float jaggedness = 0.2f;
    public float updateRate = 0.05f;

    /// <summary>The slowest redraw of the jags while flashing is reduced.</summary>
    public const float ReducedUpdateRate = 0.25f;

    // A flash, not a lasting beam: the end of a game waits for the line, so it must not linger.
    public float durationSec = 0.5f;

    public float arcHeight = 1f;
    public float bendStrength = 1.5f;
    public float swingStrength = 0.8f;

    /// <summary>The look of a line that takes something away (see <see cref="SetGradient"/>).</summary>
    public ColorGradient redGradient = new((0f, new Color(1f, 0.25f, 0.15f, 1f)), (1f, new Color(1f, 0.05f, 0.05f, 0.9f)));

    /// <summary>The look of a line that gives something (see <see cref="SetGradient"/>).</summary>
    public ColorGradient greenGradient = new((0f, new Color(0.4f, 1f, 0.45f, 1f)), (1f, new Color(0.1f, 0.9f, 0.3f, 0.9f)));

    public Facelet? faceletOrigin;
    public Vector3 faceletDirection;
    public int colorTargetID = 1;
    public float forbiddenRadius = 1f;

    /// <summary>The wide coloured glow of the flash.</summary>
    public LineRenderer? line;

    /// <summary>The thin bright middle of the flash, drawn over <see cref="line"/>; optional.</summary>
    public LineRenderer? coreLine;

    /// <summary>Distance in front of the camera of the bar's end of the line.</summary>
    public float targetDistanceFromCamera = 2f;

    /// <summary>Widths as a share of the distance to the camera, so the flash looks as thick at both ends.</summary>
    public float glowWidthPerDistance = 0.03f;
    public float coreWidthPerDistance = 0.007f;

    public float timer;
    public float lifeCycle;
    public bool uiChanging;

    /// <summary>The random jags; the shared source unless a test fixes it.</summary>
    public IRandomSource? random;

    private Vector3[] _points = [];
    private bool _unregistered;

    /// <summary>The points as last generated (segmentCount + 1 of them).</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Whether the line has told the game state it is done.</summary>
    public bool HasUnregistered => _unregistered;

    /// <summary>
    /// Starts a flash: sets where it starts (a facelet) and ends (the objective bar of a colour), and its colour;
    /// its life begins now, also for a line reused from its template.
    /// </summary>
    public void SetFaceletOriginToTarget(Facelet facelet, int targetColorId, float avoidRadius, Color color)
    {
        timer = 0f;
        lifeCycle = 0f;
        uiChanging = false;
        _unregistered = false;
        // Added light: a pale colour would add up to white, so the glow takes the colour's own hue at full strength.
        Color glow = FlashSafety.Soften(GlowLook.GlowTint(color), Color.Clear);
        if (line != null)
        {
            line.Gradient = null;
            line.StartColor = glow;
            line.EndColor = glow;
        }
        if (coreLine != null)
        {
            Color hot = FlashSafety.Soften(Color.Lerp(GlowLook.GlowTint(color), Color.White, 0.65f), Color.Clear);
            coreLine.Gradient = null;
            coreLine.StartColor = hot;
            coreLine.EndColor = hot;
        }
        faceletOrigin = facelet;
        colorTargetID = targetColorId;
        forbiddenRadius = float.IsFinite(avoidRadius) ? MathF.Abs(avoidRadius) : 1f;
        endPoint = BarPoint();
        RefreshStart();
        GenerateLine();
    }

    /// <summary>Colours the glow with the losing (red) or the gaining (green) look instead of one colour.</summary>
    public void SetGradient(bool losing)
    {
        if (line != null)
        {
            line.Gradient = losing ? redGradient : greenGradient;
        }
    }

    // Listening for the whole life of the object, not from enable to disable: a line rented again and again
    // would make new delegates and multicast copies at every flash. A line switched off ignores the events.
    protected override void Awake()
    {
        CameraHandler.OnOrientationChanging += OnOrientationChanging;
        CameraHandler.OnFovChanging += OnFovChanging;
        Screen.Resized += OnInterfaceChanged;
    }

    protected override void OnDestroy()
    {
        CameraHandler.OnOrientationChanging -= OnOrientationChanging;
        CameraHandler.OnFovChanging -= OnFovChanging;
        Screen.Resized -= OnInterfaceChanged;
        Unregister();
    }

    private void OnOrientationChanging(ScreenOrientation orientation) => OnInterfaceChanged();

    private void OnFovChanging(float fov) => OnInterfaceChanged();

    private void OnInterfaceChanged()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        uiChanging = true;
        GenerateLine();
    }

    protected override void Update()
    {
        float dt = Clock.Game.DeltaTime;
        timer += dt;
        lifeCycle += dt;
        // Fresh jags many times a second flicker: far fewer for players who asked for less flashing.
        if (timer >= (FlashSafety.ReduceFlashing ? MathF.Max(updateRate, ReducedUpdateRate) : updateRate))
        {
            RefreshStart();
            GenerateLine();
            timer = 0f;
        }
        if (lifeCycle >= durationSec)
        {
            Unregister();
            if (line != null && line.SceneObject != SceneObject)
            {
                SceneObject.Destroy(line.SceneObject);
            }
            // A rented line goes back to its template for the next flash.
            SceneObject.Release(SceneObject);
        }
    }

    private void Unregister()
    {
        if (_unregistered)
        {
            return;
        }
        _unregistered = true;
        GameStateManager.Instance?.UnRegisterPendingAction(PendingActionName);
    }

    /// <summary>The start just outside the origin facelet's face, and the way that face looks, in world space.</summary>
    private void RefreshStart()
    {
        if (faceletOrigin == null || faceletOrigin.IsDestroyed)
        {
            return;
        }
        Vector3 local = faceletOrigin.Transform.LocalPosition;
        Vector3 n = Geometry.Normalize(local);
        Transform space = faceletOrigin.Transform.Parent ?? faceletOrigin.Transform;
        faceletDirection = Geometry.Normalize(space.TransformDirection(n));
        startPoint = space.TransformPoint(n + local);
    }

    /// <summary>The objective bar's point in front of the camera; the top centre of the screen without objectives.</summary>
    private Vector3 BarPoint()
    {
        Vector2 screen = ObjectivesController.Instance?.GetProgressBarScreenPos(colorTargetID) ?? GuidedParticle.DefaultScreenTarget();
        if (Camera.Main is not Camera cam)
        {
            return endPoint;
        }
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, targetDistanceFromCamera));
    }

    /// <summary>Redraws the path with fresh jags.</summary>
    public void GenerateLine()
    {
        if (uiChanging)
        {
            endPoint = BarPoint();
        }
        int segments = Math.Max(1, segmentCount);
        if (_points.Length != segments + 1)
        {
            _points = new Vector3[segments + 1];
        }
        IRandomSource rng = random ?? RandomSource.Shared;
        BuildPath(startPoint, endPoint, faceletDirection, forbiddenRadius, arcHeight, bendStrength, swingStrength, jaggedness, rng, _points);
        Push(line, glowWidthPerDistance);
        Push(coreLine, coreWidthPerDistance);
    }

    private void Push(LineRenderer? target, float widthPerDistance)
    {
        if (target == null)
        {
            return;
        }
        target.SetPositions(_points);
        if (Camera.Main is Camera cam)
        {
            Vector3 eye = cam.Transform.Position;
            target.StartWidth = widthPerDistance * Vector3.Distance(eye, _points[0]);
            target.EndWidth = widthPerDistance * Vector3.Distance(eye, _points[^1]);
        }
    }

    /// <summary>
    /// The flash's points from <paramref name="s"/> to <paramref name="e"/> for a face looking along
    /// <paramref name="faceDirection"/>: straight when the face looks towards the end, else a curve swung out
    /// round the shape; each point but the two ends is jittered, most in the middle.
    /// </summary>
    internal static void BuildPath(Vector3 s, Vector3 e, Vector3 faceDirection, float radius, float arcHeight, float bendStrength,
        float swingStrength, float jaggedness, IRandomSource rng, Span<Vector3> into)
    {
        int segments = into.Length - 1;
        if (segments < 1)
        {
            return;
        }
        Vector3 f = Geometry.Normalize(e - s);
        Vector3 b = Geometry.Normalize(faceDirection);
        float l = Vector3.Dot(b, f);
        float m = Geometry.Clamp(-l, 0f, 1f);
        Vector3 across = Geometry.Normalize(Vector3.Cross(b, f));
        if (across == Vector3.Zero)
        {
            // Facing straight away (or no face given): any way round will do.
            across = AnyPerpendicular(b == Vector3.Zero ? f : b);
        }
        Vector3 swing = b == Vector3.Zero ? across : Geometry.Normalize(Slerp(b, across, m * swingStrength));
        Vector3 k = s + swing * (radius * arcHeight * (m * (bendStrength - 1f) + 1f));
        bool curved = l < 0f;
        for (int i = 0; i <= segments; i++)
        {
            float v = i / (float)segments;
            float w = 1f - MathF.Abs(0.5f - v) * 2f;
            float u = 1f - v;
            Vector3 point = curved ? u * u * s + 2f * v * u * k + v * v * e : s + (e - s) * v;
            into[i] = point + InsideUnitBall(rng) * (jaggedness * w);
        }
    }

    /// <summary>Spherical interpolation between two unit directions.</summary>
    internal static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float dot = Geometry.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 rel = Geometry.Normalize(b - a * dot);
        if (rel == Vector3.Zero)
        {
            return Vector3.Lerp(a, b, t);
        }
        return a * MathF.Cos(theta) + rel * MathF.Sin(theta);
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        Vector3 p = Geometry.Normalize(Vector3.Cross(v, Directions.Up));
        return p != Vector3.Zero ? p : Geometry.Normalize(Vector3.Cross(v, Directions.Right));
    }

    private static Vector3 InsideUnitBall(IRandomSource rng)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
        return Vector3.Zero;
    }

    /// <summary>A lightning object: the line with its sound source, a wide coloured glow and a thin bright middle, both added light.</summary>
    public static ObjectTemplate CreateTemplate() => new("LightningLine", parent =>
    {
        var obj = new SceneObject("LightningLine", parent);
        AudioSource source = obj.AddComponent<AudioSource>();
        LineRenderer glow = obj.AddComponent<LineRenderer>();
        glow.Blend = BlendMode.Additive;
        var coreObj = new SceneObject("Core", obj.Transform);
        LineRenderer core = coreObj.AddComponent<LineRenderer>();
        core.Blend = BlendMode.Additive;
        core.RenderQueue = 1;
        LightningLine lightning = obj.AddComponent<LightningLine>();
        lightning.sfxSource = source;
        lightning.line = glow;
        lightning.coreLine = core;
        return obj;
    });
}
