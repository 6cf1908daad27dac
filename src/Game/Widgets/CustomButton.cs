using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// The round in-game button drawn by its shader: a ring that turns all the time, faster while pressed and slowly
/// while disabled, and glyph modes for the power-up, pause and speed-up buttons. A press fires
/// <see cref="onClick"/> and <see cref="onDown"/>, scales the button up and plays its sound; the release scales it
/// back and fires <see cref="onUp"/> and <see cref="onUnClick"/>. A disabled button ignores the pointer entirely.
/// The button writes into its own copy of its graphic's material ("_Angle", "_EdgeColor", "_BackgroundColor",
/// "_PlayMode", "_PlusMode", "_EmptyMode", "_ArrowMode", "_NoLogo").
/// </summary>
public sealed class CustomButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string NoMaterialWarning = "CustomButton: No material found on the Graphic component.";

    private static readonly int AngleId = ShaderProperty.ToId("_Angle");
    private static readonly int EdgeColorId = ShaderProperty.ToId("_EdgeColor");
    private static readonly int BackgroundColorId = ShaderProperty.ToId("_BackgroundColor");
    private static readonly int PlayModeId = ShaderProperty.ToId("_PlayMode");
    private static readonly int PlusModeId = ShaderProperty.ToId("_PlusMode");
    private static readonly int EmptyModeId = ShaderProperty.ToId("_EmptyMode");
    private static readonly int ArrowModeId = ShaderProperty.ToId("_ArrowMode");
    private static readonly int NoLogoId = ShaderProperty.ToId("_NoLogo");
    private static readonly Color DisabledBackground = new(1f, 1f, 1f, 1f);
    private static readonly Color DisabledEdge = new(0.5f, 0.5f, 0.5f, 1f);

    public float speedFactor = 1f;
    public float speedNominal = 0.05f;
    public float speedPressed = 0.15f;
    public float speedDisabled = 0.02f;

    public IParticleBurst? particleGenerator;
    public Text? textDisplay;
    public Sound? btDownSound;

    public Color backgroundColorCache = Color.White;
    public Color edgeColorCache = Color.White;

    public bool isEnabled = true;
    public bool isLocked;

    private Graphic? graphic;
    private ScalerAnimUI? scaler;
    private RectTransform? rectTransform;
    private IParticleBurst? emitter;
    private Material? material;
    private float angle;
    private float rotationSpeed;

    /// <summary>Fired when the pointer goes down (the scene's bound operation).</summary>
    public event Action? onClick;

    /// <summary>Fired when the pointer comes up (the scene's bound operation).</summary>
    public event Action? onUnClick;

    /// <summary>Fired when the pointer goes down (for code such as the HUD).</summary>
    public event Action? onDown;

    /// <summary>Fired when the pointer comes up (for code such as the HUD).</summary>
    public event Action? onUp;

    /// <summary>The button's own material copy, or null when its graphic had none.</summary>
    public Material? MaterialInstance => material;

    /// <summary>The ring's phase, 0 to 1.</summary>
    public float Angle => angle;

    /// <summary>The ring's speed now, in phase units per second.</summary>
    public float RotationSpeed => rotationSpeed;

    public bool IsEnabled => isEnabled;

    /// <summary>Runs the creation step again (after the graphic or its material was replaced).</summary>
    public void ForceInit() => Init();

    public void ToggleEnable(bool enabled)
    {
        if (isLocked)
        {
            return;
        }
        float speed;
        if (enabled)
        {
            SetBackgroundColor(backgroundColorCache);
            SetEdgeColor(edgeColorCache);
            speed = speedNominal;
        }
        else
        {
            SetBackgroundColor(DisabledBackground);
            SetEdgeColor(DisabledEdge);
            speed = speedDisabled;
        }
        isEnabled = enabled;
        rotationSpeed = speed * speedFactor;
        if (scaler != null)
        {
            scaler.Enabled = enabled;
        }
    }

    /// <summary>Locking disables the button; unlocking leaves it disabled until the next <see cref="ToggleEnable"/>(true).</summary>
    public void LockButton(bool locked)
    {
        if (locked)
        {
            ToggleEnable(false);
            isLocked = true;
        }
        else
        {
            isLocked = false;
            ToggleEnable(isEnabled);
        }
    }

    public void SetEdgeColor(Color color) => SetColor(EdgeColorId, color);

    public void SetBackgroundColor(Color color) => SetColor(BackgroundColorId, color);

    public void SetPowerButtonExpanded(bool isExpanded) => SetFloat(PlusModeId, isExpanded ? 0f : 1f);

    public void SetPowerButtonContent(bool hasContent) => SetFloat(EmptyModeId, hasContent ? 0f : 1f);

    public void SetPauseButtonPlayMode(bool resume) => SetFloat(PlayModeId, resume ? 1f : 0f);

    public void SetPowerUseWaitingMode(bool waiting) => SetFloat(NoLogoId, waiting ? 0f : 1f);

    /// <summary>The speed-up label: "x2" and a ring twice as fast as pressed; at a factor of 1 the arrow instead.</summary>
    public void SetTextDisplay(float speedUpFactor)
    {
        if (textDisplay == null)
        {
            return;
        }
        textDisplay.SetText("x{0}", speedUpFactor);
        rotationSpeed = speedPressed * speedFactor * speedUpFactor;
        if (Approximately(1f, speedUpFactor))
        {
            textDisplay.SetText("");
            SetFloat(ArrowModeId, 1f);
        }
        else
        {
            SetFloat(ArrowModeId, 0f);
        }
    }

    public void TriggerParticles() => emitter?.Emit(20);

    /// <summary>Where the button's centre meets the plane z = 0 seen from the main camera; zero when it does not.</summary>
    public Vector3 GetWorldPositionTarget()
    {
        Camera? camera = Camera.Main;
        RectTransform? rt = rectTransform ?? GetComponent<RectTransform>();
        if (camera == null || rt == null)
        {
            return Vector3.Zero;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        // An overlay canvas's world space is the screen's pixels: the centre is already a screen point.
        Vector2 screen = (corners[0] + corners[2]) * 0.5f;
        Ray ray = camera.ScreenPointToRay(screen);
        float along = ray.Direction.Z;
        if (Approximately(0f, along))
        {
            return Vector3.Zero;
        }
        float t = -ray.Origin.Z / along;
        return t > 0f ? ray.Origin + ray.Direction * t : Vector3.Zero;
    }

    public bool OnPointerDown(PointerEventData eventData)
    {
        if (!isEnabled)
        {
            // Still taken: a press on a disabled button must not reach what lies under it.
            return true;
        }
        emitter?.Emit(20);
        rotationSpeed = speedPressed * speedFactor;
        onClick?.Invoke();
        scaler?.ScaleUp();
        onDown?.Invoke();
        AudioSystem.Play(btDownSound);
        return true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isEnabled)
        {
            return;
        }
        rotationSpeed = speedNominal * speedFactor;
        scaler?.ScaleDown();
        onUp?.Invoke();
        onUnClick?.Invoke();
    }

    protected override void Awake() => Init();

    protected override void Start() => emitter?.SetColor(backgroundColorCache);

    protected override void Update()
    {
        if (material == null)
        {
            return;
        }
        angle = (angle + rotationSpeed * Clock.DeltaTime) % 1f;
        if (angle < 0f)
        {
            angle += 1f;
        }
        material.Properties.SetFloat(AngleId, angle);
        MarkForRedraw();
    }

    private void Init()
    {
        graphic = GetComponent<Graphic>();
        scaler = GetComponent<ScalerAnimUI>();
        rectTransform = GetComponent<RectTransform>();
        emitter = particleGenerator;
        material = graphic?.MakeMaterialInstance();
        if (material != null)
        {
            if (material.Properties.HasProperty(EdgeColorId))
            {
                edgeColorCache = material.Properties.GetColor(EdgeColorId);
                emitter?.SetColor(backgroundColorCache);
            }
            if (material.Properties.HasProperty(BackgroundColorId))
            {
                backgroundColorCache = material.Properties.GetColor(BackgroundColorId);
            }
        }
        else
        {
            Log.Warning(NoMaterialWarning);
        }
        rotationSpeed = speedNominal * speedFactor;
        MarkForRedraw();
    }

    private void SetColor(int id, Color color)
    {
        if (material != null)
        {
            material.Properties.SetColor(id, color);
            MarkForRedraw();
        }
    }

    private void SetFloat(int id, float value)
    {
        if (material != null)
        {
            material.Properties.SetFloat(id, value);
            MarkForRedraw();
        }
    }

    // The draw list is built every frame from the material's current values, so a property written into the
    // button's own copy shows at once. Only a modifier beside the graphic (added at any time) copies it again,
    // and only then is the graphic told: re-running the modifiers every frame would cost a lookup for nothing.
    private void MarkForRedraw()
    {
        if (graphic != null && graphic.GetComponent<IMaterialModifier>() != null)
        {
            graphic.SetMaterialDirty();
        }
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
