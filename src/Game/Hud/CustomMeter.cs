using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The time or moves meter: the value between a caption above and one below (or a clock with
/// <see cref="FormatTime"/>), a fill that eases toward the remaining share and takes its colour from
/// <see cref="customColorGradient"/>, a pattern that turns faster as the meter empties, and a warning blink with a
/// ticking sound when little is left. Levels without a limit show <see cref="infiniteSymbol"/> instead of a number.
/// </summary>
public sealed class CustomMeter : Component
{
    public const string NoMaterialWarning = "CustomProgress: No material found on the Graphic component.";

    public static readonly int FillProperty = ShaderProperty.ToId("_Fill");
    private static readonly int FillColorId = ShaderProperty.ToId("_FillColor");
    private static readonly int BorderColorId = ShaderProperty.ToId("_BorderColor");
    private static readonly int AngleId = ShaderProperty.ToId("_Angle");

    public float MaxValue = 100f;
    public float targetValue = 100f;
    public float currentFill = 1f;
    public float AnimationSpeed = 1.5f;
    public bool FormatTime;
    public string prefixText = "TIME";
    public string suffixText = "LEFT";
    public Color textColor = Color.White;
    public Color textColorBlinking = Color.Red;
    public Color borderColorBlinking = Color.Red;
    public float blinkFadeDuration = 0.2f;
    public float blinkHoldDuration = 0.3f;
    public float blinkHoldAtA = 0.3f;
    public bool conditionForBlinkingPercentage;
    public float blinkingValueLimitPercentage = 0.15f;
    public float blinkingValueLimit = 3f;
    public float RotationSpeedNominal = 0.01f;
    public float RotationSpeedCritical = 0.1f;
    public float rotationSpeed = 1f;
    public float angle;
    public ColorGradient customColorGradient = new((0f, new Color(1f, 0.3f, 0.25f, 1f)), (0.5f, new Color(1f, 0.78f, 0.3f, 1f)), (1f, new Color(0.36f, 0.86f, 1f, 1f)));

    public Text? valueText;
    public SceneObject? infiniteSymbol;
    public ScalerAnimUI? scalerAnimController;
    public Graphic? graphic;
    public AudioSource? audioSource;
    public Sound? tickingSound;

    private Material? materialInstance;
    private bool isInfinite;
    private bool isPoweringUp;
    private bool isBeeping;
    private float blinkClock;
    private int shownValue = int.MinValue;
    private bool shownTime;

    public bool IsInfinite => isInfinite;

    public bool IsPoweringUp => isPoweringUp;

    /// <summary>Whether the ticking sound is on (the meter warns).</summary>
    public bool IsBeeping => isBeeping;

    public Material? MaterialInstance => materialInstance;

    /// <summary>The value as the meter writes it: whole units, or a clock of minutes and seconds (hours from 3600 on).</summary>
    public static string FormatValue(float value, bool formatTime)
    {
        int v = (int)value;
        if (!formatTime)
        {
            return TextFormat.Format("{0}", v);
        }
        if (v >= 3600)
        {
            return TextFormat.Format("{0:D2}:{1:D2}:{2:D2}", v / 3600, v / 60 % 60, v % 60);
        }
        return TextFormat.Format("{0:D2}:{1:D2}", v / 60, v % 60);
    }

    /// <summary>Where the warning cycle is at time t: fade up over F, hold lit over H, fade down over F, dark over A.</summary>
    public static float BlinkPhase(float t, float fade, float hold, float holdAtA)
    {
        float cycle = 2f * fade + hold + holdAtA;
        if (cycle <= 0f)
        {
            return 1f;
        }
        t %= cycle;
        if (t < 0f)
        {
            t += cycle;
        }
        if (t < fade)
        {
            return t / fade;
        }
        if (t < fade + hold)
        {
            return 1f;
        }
        if (t < 2f * fade + hold)
        {
            return 1f - (t - fade - hold) / fade;
        }
        return 0f;
    }

    public void SetTargetValue(float value)
    {
        if (isInfinite)
        {
            return;
        }
        targetValue = Math.Clamp(value, 0f, MathF.Max(0f, MaxValue));
    }

    /// <summary>A bonus: the maximum grows to the new value if needed, the warning colours clear and the fill catches up fast.</summary>
    public void SetTargetValueWithIncrease(float value)
    {
        if (isInfinite)
        {
            return;
        }
        if (value > MaxValue)
        {
            MaxValue = value;
        }
        targetValue = Math.Clamp(value, 0f, MathF.Max(0f, MaxValue));
        materialInstance?.Properties.SetColor(BorderColorId, textColor);
        if (valueText != null)
        {
            valueText.Color = textColor;
        }
        isPoweringUp = true;
    }

    public void TriggerScaleAnim() => scalerAnimController?.TriggerScaleUpDown();

    public void SetInfinite(bool infinite)
    {
        isInfinite = infinite;
        infiniteSymbol?.SetActive(infinite);
        valueText?.SceneObject.SetActive(!infinite);
        if (infinite)
        {
            // Without a limit nothing runs out: a full ring in its normal colours, whatever was shown before.
            SetTicking(false);
            currentFill = 1f;
            if (materialInstance != null)
            {
                materialInstance.Properties.SetFloat(FillProperty, 1f);
                materialInstance.Properties.SetColor(FillColorId, customColorGradient.Evaluate(1f));
                materialInstance.Properties.SetColor(BorderColorId, textColor);
                MarkForRedraw();
            }
        }
    }

    protected override void Awake()
    {
        graphic ??= GetComponent<Graphic>();
        materialInstance = graphic?.MakeMaterialInstance();
        if (materialInstance == null)
        {
            Log.Warning(NoMaterialWarning);
        }
        rotationSpeed = SpeedFor(currentFill);
        currentFill = MaxValue > 0f ? Math.Clamp(targetValue / MaxValue, 0f, 1f) : 0f;
        materialInstance?.Properties.SetFloat(FillProperty, currentFill);
        materialInstance?.Properties.SetColor(BorderColorId, textColor);
        materialInstance?.Properties.SetColor(FillColorId, customColorGradient.Evaluate(currentFill));
        infiniteSymbol?.SetActive(false);
    }

    protected override void OnDisable() => SetTicking(false);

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
        if (isInfinite)
        {
            // Nothing runs out: no value, no warning, no fill to move.
            MarkForRedraw();
            return;
        }

        UpdateText();

        blinkClock += dt;
        bool warn = conditionForBlinkingPercentage
            ? currentFill <= blinkingValueLimitPercentage
            : targetValue <= blinkingValueLimit && !isPoweringUp;
        if (warn)
        {
            float k;
            if (currentFill <= 0.01f)
            {
                SetTicking(false);
                k = 1f;
            }
            else
            {
                SetTicking(true);
                k = FlashSafety.Soften(BlinkPhase(blinkClock, blinkFadeDuration, blinkHoldDuration, blinkHoldAtA));
            }
            if (valueText != null)
            {
                valueText.Color = Color.Lerp(textColor, textColorBlinking, k);
            }
            materialInstance.Properties.SetColor(BorderColorId, Color.Lerp(textColor, borderColorBlinking, k));
        }
        else
        {
            SetTicking(false);
        }

        float f = Math.Clamp(targetValue / MaxValue, 0f, 1f);
        if (Approximately(currentFill, f))
        {
            currentFill = f;
            isPoweringUp = false;
        }
        else
        {
            float step = AnimationSpeed * dt * (isPoweringUp ? 5f : 1f);
            currentFill = MathF.Abs(f - currentFill) <= step ? f : currentFill + MathF.Sign(f - currentFill) * step;
            materialInstance.Properties.SetFloat(FillProperty, currentFill);
            rotationSpeed = SpeedFor(currentFill);
            materialInstance.Properties.SetColor(FillColorId, customColorGradient.Evaluate(currentFill));
        }
        MarkForRedraw();
    }

    private float SpeedFor(float fill) => RotationSpeedCritical + (RotationSpeedNominal - RotationSpeedCritical) * fill;

    // The caption lines are rebuilt only when the whole value changes: this runs every frame.
    private void UpdateText()
    {
        int v = (int)targetValue;
        if (valueText == null || (v == shownValue && FormatTime == shownTime))
        {
            return;
        }
        shownValue = v;
        shownTime = FormatTime;
        // Written into a buffer the text copies: the timer changes every second and must not allocate.
        Span<char> buffer = stackalloc char[160];
        if (TryWriteCaption(buffer, v, out int written))
        {
            valueText.SetText(buffer[..written]);
        }
        else
        {
            valueText.Content = prefixText + "\n" + FormatValue(targetValue, FormatTime) + "\n" + suffixText;
        }
    }

    // Appended piece by piece with the numbers' own formatting: an interpolated write is generic and boxes its
    // numbers until the runtime has optimised it, which for a once-a-second label takes half a minute.
    private bool TryWriteCaption(Span<char> into, int v, out int written)
    {
        written = 0;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        int at = 0;
        bool ok = Append(into, ref at, prefixText) && Append(into, ref at, "\n");
        if (!FormatTime)
        {
            ok = ok && Number(into, ref at, v, default);
        }
        else
        {
            if (v >= 3600)
            {
                ok = ok && Number(into, ref at, v / 3600, "D2") && Append(into, ref at, ":");
            }
            ok = ok && Number(into, ref at, v >= 3600 ? v / 60 % 60 : v / 60, "D2") && Append(into, ref at, ":")
                && Number(into, ref at, v % 60, "D2");
        }
        ok = ok && Append(into, ref at, "\n") && Append(into, ref at, suffixText);
        written = at;
        return ok;

        bool Number(Span<char> to, ref int pos, int value, ReadOnlySpan<char> format)
        {
            if (!value.TryFormat(to[pos..], out int n, format, ci))
            {
                return false;
            }
            pos += n;
            return true;
        }
    }

    private static bool Append(Span<char> into, ref int at, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(into[at..]))
        {
            return false;
        }
        at += text.Length;
        return true;
    }

    private void SetTicking(bool on)
    {
        if (on == isBeeping)
        {
            return;
        }
        isBeeping = on;
        if (audioSource == null)
        {
            return;
        }
        if (on)
        {
            audioSource.Loop = true;
            AudioSystem.ExternalAudioSourcePlay(audioSource, tickingSound);
        }
        else
        {
            audioSource.Stop();
        }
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
