using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// One colour's objective bar. Every reported value eases the fill toward its share of <see cref="MaxValue"/> in
/// <see cref="AnimationSpeed"/> seconds whatever the size of the change; a rise loops the filling-up sound and
/// holds the pending action "ProgressBarAnim" until the fill has arrived (so the end of a game waits for it); a
/// fall flashes the bar red and plays the filling-down sound. The percentage text follows the fill.
/// </summary>
public sealed class CustomGameProgress : Component
{
    public const string NoMaterialWarning = "CustomProgress: No material found on the Graphic component.";
    public const string PendingAction = "ProgressBarAnim";

    public static readonly int FillProperty = ShaderProperty.ToId("_Fill");
    public const string FillColorPropertyName = "_FillColor";
    public const string AnglePropertyName = "_Angle";
    public const string BorderColorPropertyName = "_BorderColor";
    private static readonly int FillColorId = ShaderProperty.ToId(FillColorPropertyName);
    private static readonly int AngleId = ShaderProperty.ToId(AnglePropertyName);
    private static readonly int BorderColorId = ShaderProperty.ToId(BorderColorPropertyName);

    public float MaxValue = 100f;
    public float targetValue;
    public float targetFill;
    public float currentFill;
    public float AnimationSpeed = 1.5f;
    public float dynamicFillSpeed = 1f;
    public float RotationSpeedNominal = 0.01f;
    public float RotationSpeedCritical = 0.5f;
    public float rotationSpeed;
    public float angle;
    public int colorID;
    public float blinkDuration = 1f;
    public Color blinkColor = Color.Red;
    public Color initalTextColor = Color.White;
    public Color initalBorderColor = Color.White;

    public Text? percentText;

    /// <summary>Shows the colour-blind symbol of <see cref="colorID"/> beside the percentage, when given.</summary>
    public Image? symbolImage;

    /// <summary>What is shown and hidden with the symbol (its backing too); the image itself when unset.</summary>
    public SceneObject? symbolGroup;
    public Graphic? graphic;
    public AudioSource? audioSource;
    public Sound? sfxFillingUp;
    public Sound? sfxFillingDown;
    public IParticleBurst? particleGenerator;
    public int particles = 12;
    public ScalerAnimUI? scalerAnimWhole;
    public ScalerAnimUI? scalerAnimText;

    private Material? materialInstance;
    private bool isRegisterdStateGame;
    private bool isMakingGoodSound;
    private Tween? flash;
    private int shownPercent = int.MinValue;

    public Material? MaterialInstance => materialInstance;

    /// <summary>Whether the bar holds the pending action "ProgressBarAnim".</summary>
    public bool IsHoldingPendingAction => isRegisterdStateGame;

    public bool IsFillingUpSoundOn => isMakingGoodSound;

    /// <summary>Whether the loss flash is running.</summary>
    public bool IsFlashing => flash is { IsPlaying: true, IsComplete: false };

    /// <summary>The share in per cent as the bar writes it: rounded to the nearest, halves to the even neighbour.</summary>
    public static int Percent(float fill) => (int)MathF.Round(fill * 100f, MidpointRounding.ToEven);

    public float GetPercentageFilled() => targetFill;

    /// <summary>Shows or hides the symbol of the bar's colour (colour-blind mode).</summary>
    public void ShowSymbol(bool shown) => ColorSymbolSprites.Show(symbolImage, symbolGroup, colorID, shown);

    public void SetColor(Color color)
    {
        materialInstance?.Properties.SetColor(FillColorId, color);
        particleGenerator?.SetColor(color);
        MarkForRedraw();
    }

    public void SetTargetValue(float value)
    {
        float old = targetValue;
        // A bar without a material never animates, so it could never let the end of the game go.
        if (MaxValue > old && !isRegisterdStateGame && materialInstance != null)
        {
            GameStateManager.Instance?.RegisterPendingAction(PendingAction);
            isRegisterdStateGame = true;
        }
        if (value < old)
        {
            BlinkRed();
            StopFillingUpLoop();
            AudioSystem.ExternalAudioSourcePlay(audioSource, sfxFillingDown);
        }
        else if (!isMakingGoodSound && old < MaxValue && audioSource != null)
        {
            audioSource.Stop();
            audioSource.Loop = true;
            AudioSystem.ExternalAudioSourcePlay(audioSource, sfxFillingUp);
            isMakingGoodSound = sfxFillingUp != null;
        }
        targetValue = Math.Clamp(value, 0f, MathF.Max(0f, MaxValue));
        targetFill = MaxValue > 0f ? Math.Clamp(targetValue / MaxValue, 0f, 1f) : 0f;
        float gap = MathF.Abs(targetFill - currentFill);
        dynamicFillSpeed = gap > 0f && AnimationSpeed > 0f ? gap / AnimationSpeed : 0f;
        scalerAnimText?.ScaleUp();
        particleGenerator?.Emit(particles);
    }

    /// <summary>The loss flash: the text and the border to <see cref="blinkColor"/> and back, on real time.</summary>
    public void BlinkRed()
    {
        flash ??= BuildFlash();
        flash.Restart();
    }

    /// <summary>The bar's centre in screen pixels from the bottom-left corner (where particles and lightning aim).</summary>
    public Vector2 GetScreenPositionTarget()
    {
        RectTransform? rt = GetComponent<RectTransform>();
        if (rt == null)
        {
            return Vector2.Zero;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>Where the bar's centre, seen from the main camera, meets the plane z = 0; zero when it does not.</summary>
    public Vector3 GetWorldPositionTarget()
    {
        if (Camera.Main is not Camera camera)
        {
            return Vector3.Zero;
        }
        Ray ray = camera.ScreenPointToRay(GetScreenPositionTarget());
        float along = ray.Direction.Z;
        if (Approximately(0f, along))
        {
            return Vector3.Zero;
        }
        float t = -ray.Origin.Z / along;
        return t > 0f ? ray.Origin + ray.Direction * t : Vector3.Zero;
    }

    protected override void Awake()
    {
        graphic ??= GetComponent<Graphic>();
        materialInstance = graphic?.MakeMaterialInstance();
        if (materialInstance == null)
        {
            Log.Warning(NoMaterialWarning);
        }
        else if (materialInstance.Properties.HasProperty(BorderColorId))
        {
            initalBorderColor = materialInstance.Properties.GetColor(BorderColorId);
        }
        rotationSpeed = SpeedFor(currentFill);
        currentFill = MaxValue > 0f ? Math.Clamp(targetValue / MaxValue, 0f, 1f) : 0f;
        targetFill = currentFill;
        materialInstance?.Properties.SetFloat(FillProperty, currentFill);
        BackDownAfterPulse(scalerAnimWhole);
        BackDownAfterPulse(scalerAnimText);
        ShowPercent();
        if (percentText != null)
        {
            initalTextColor = percentText.Color;
        }
        flash = BuildFlash();
    }

    protected override void OnDisable() => ReleasePendingAction();

    protected override void OnDestroy()
    {
        ReleasePendingAction();
        flash?.Kill();
    }

    protected override void Update()
    {
        if (materialInstance == null || MaxValue <= 0f)
        {
            return;
        }
        float dt = Clock.DeltaTime;
        angle = (angle + rotationSpeed * dt) % 1f;
        if (angle < 0f)
        {
            angle += 1f;
        }
        materialInstance.Properties.SetFloat(AngleId, angle);
        if (Approximately(currentFill, targetFill))
        {
            currentFill = targetFill;
            if (isRegisterdStateGame)
            {
                ReleasePendingAction();
                StopFillingUpLoop();
            }
        }
        else
        {
            float step = dynamicFillSpeed * dt;
            currentFill = MathF.Abs(targetFill - currentFill) <= step ? targetFill : currentFill + MathF.Sign(targetFill - currentFill) * step;
            materialInstance.Properties.SetFloat(FillProperty, currentFill);
            rotationSpeed = SpeedFor(currentFill);
            ShowPercent();
        }
        MarkForRedraw();
    }

    // The callback runs after every move, the way back down included: only a raised scaler goes back, or the two
    // would start each other again for ever.
    private static void BackDownAfterPulse(ScalerAnimUI? scaler)
    {
        if (scaler != null)
        {
            scaler.afterCallback = () =>
            {
                if (scaler.CurrentScale != scaler.originalScale)
                {
                    scaler.ScaleDown();
                }
            };
        }
    }

    private float SpeedFor(float fill) => RotationSpeedNominal + (RotationSpeedCritical - RotationSpeedNominal) * fill;

    private void ShowPercent()
    {
        int p = Percent(currentFill);
        if (percentText == null || p == shownPercent)
        {
            return;
        }
        shownPercent = p;
        percentText.SetText("{0}%", p);
    }

    private void ReleasePendingAction()
    {
        if (isRegisterdStateGame)
        {
            GameStateManager.Instance?.UnRegisterPendingAction(PendingAction);
            isRegisterdStateGame = false;
        }
    }

    private void StopFillingUpLoop()
    {
        if (!isMakingGoodSound)
        {
            return;
        }
        isMakingGoodSound = false;
        if (audioSource != null)
        {
            audioSource.Loop = false;
            audioSource.Stop();
        }
    }

    // One eased half-up, half-down run; its two steps share the easing of the whole, as one sequence would.
    private Tween BuildFlash()
    {
        flash?.Kill();
        Color border = initalBorderColor;
        Color textStart = initalTextColor;
        return Tweens.Progress(MathF.Max(0.01f, blinkDuration), k =>
            {
                Color text = FlashSafety.Soften(k < 0.5f ? Color.Lerp(textStart, blinkColor, k * 2f) : Color.Lerp(blinkColor, textStart, k * 2f - 1f), textStart);
                Color edge = FlashSafety.Soften(k < 0.5f ? Color.Lerp(border, blinkColor, k * 2f) : Color.Lerp(blinkColor, border, k * 2f - 1f), border);
                if (percentText != null)
                {
                    percentText.Color = text;
                }
                materialInstance?.Properties.SetColor(BorderColorId, edge);
                MarkForRedraw();
            })
            .SetEase(Ease.OutQuad).SetClock(Clock.Real).SetAutoKill(false).SetAutoPlay(false).SetLink(this);
    }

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
