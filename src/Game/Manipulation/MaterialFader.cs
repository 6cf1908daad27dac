using TwistMatch.Engine.Services;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Animates the transparency ("_Alpha") and glow ("_EmissionFade") of a set of renderers through one shared
/// property block, and sets their tint ("_Tint") and rim colour ("_FresnelColor"). The owner calls
/// <see cref="Update"/> once per frame.
/// </summary>
public sealed class MaterialFader
{
    public const string tintProperty = "_Tint";
    public const string alphaProperty = "_Alpha";
    public const string emissionProperty = "_EmissionFade";
    public const string fresenelProperty = "_FresnelColor";

    private static readonly int TintId = ShaderProperty.ToId(tintProperty);
    private static readonly int AlphaId = ShaderProperty.ToId(alphaProperty);
    private static readonly int EmissionId = ShaderProperty.ToId(emissionProperty);
    private static readonly int FresnelId = ShaderProperty.ToId(fresenelProperty);

    /// <summary>The clock the fades advance by (the frame clock unless the owner binds another).</summary>
    public TimeSource clock = Clock.Frame;

    public float fadeDuration = 0.2f;
    public float emissionFadeDuration = 0.2f;

    internal readonly float originalAlpha;
    internal readonly bool supportEmission;
    internal readonly List<Renderer> renderers;
    internal readonly PropertyBlock propBlock = new();

    internal float fadeTimer;
    internal float targetAlpha = 1f;
    internal float startAlpha;
    internal bool fading;
    internal bool fadeCallback;
    internal float emissionStart = 1f;
    internal float emissionTarget;
    internal float emissionFadeTimer;
    internal bool emissionFading;
    internal bool isAnimationPaused;

    private float currentAlpha;
    private float currentEmission;
    private readonly Action<float> applyAlpha;
    private readonly Action<float> applyEmission;

    public MaterialFader(Renderer renderer, bool emissionFade)
        : this([renderer], emissionFade)
    {
    }

    /// <summary>Takes the renderers and starts invisible; the full alpha is the material's own "_Alpha".</summary>
    public MaterialFader(IEnumerable<Renderer?> renderers, bool emissionFade)
    {
        applyAlpha = SetAlphaOnly;
        applyEmission = SetEmissionOnly;
        this.renderers = [.. renderers.OfType<Renderer>()];
        supportEmission = emissionFade;
        originalAlpha = 1f;
        if (this.renderers.Count > 0)
        {
            Renderer first = this.renderers[0];
            first.GetPropertyBlock(propBlock);
            // A material without the property counts as fully opaque rather than never visible.
            if (first.Material != null && first.Material.Properties.HasProperty(AlphaId))
            {
                originalAlpha = first.Material.Properties.GetFloat(AlphaId);
            }
        }
        SetAlpha(0f);
    }

    /// <summary>Back to the state just after construction (no fade running, invisible), for a reused owner.</summary>
    public void Restart()
    {
        fadeTimer = 0f;
        targetAlpha = 1f;
        startAlpha = 0f;
        fading = false;
        fadeCallback = false;
        emissionStart = 1f;
        emissionTarget = 0f;
        emissionFadeTimer = 0f;
        emissionFading = false;
        isAnimationPaused = false;
        SetAlpha(0f);
    }

    public float Alpha => currentAlpha;

    public float Emission => currentEmission;

    public bool IsFading => fading || emissionFading;

    /// <summary>True while a fade towards invisible is running.</summary>
    public bool IsFadingOut => IsFading && targetAlpha == 0f && fadeCallback;

    public void SetAlpha(float alpha)
    {
        currentAlpha = alpha;
        propBlock.SetFloat(AlphaId, alpha);
        if (supportEmission)
        {
            currentEmission = alpha;
            propBlock.SetFloat(EmissionId, alpha);
        }
        Push();
    }

    public void SetColor(Color color)
    {
        propBlock.SetColor(TintId, color);
        Push();
    }

    public void SetColorWithFresnel(Color color)
    {
        propBlock.SetColor(TintId, color);
        propBlock.SetColor(FresnelId, color);
        Push();
    }

    /// <summary>Freezes the animation; freezing also hides the renderers.</summary>
    public void SetPauseForce(bool pauseForce)
    {
        isAnimationPaused = pauseForce;
        if (pauseForce)
        {
            SetAlpha(0f);
        }
    }

    public void FadeIn() => FadeIn(fadeDuration, 0.1f);

    public void FadeOut() => FadeOut(fadeDuration, 0.1f);

    /// <summary>From invisible to the material's alpha; with glow, the glow leads and the alpha follows after the delay.</summary>
    public void FadeIn(float duration, float emissionPopDelay)
    {
        if (IsFading && targetAlpha == originalAlpha && !fadeCallback)
        {
            return;
        }
        startAlpha = 0f;
        targetAlpha = originalAlpha;
        fadeDuration = duration;
        fadeTimer = 0f;
        fading = true;
        fadeCallback = false;
        SetAlphaOnly(0f);
        if (supportEmission)
        {
            emissionStart = 0f;
            emissionTarget = originalAlpha;
            emissionFadeDuration = duration;
            emissionFadeTimer = 0f;
            emissionFading = true;
            SetEmissionOnly(0f);
            fadeTimer = -emissionPopDelay;
        }
    }

    /// <summary>From the present alpha to invisible, then the callback of <see cref="Update"/> fires once.</summary>
    public void FadeOut(float duration, float emissionPopDelay)
    {
        if (IsFadingOut)
        {
            return;
        }
        startAlpha = currentAlpha;
        targetAlpha = 0f;
        fadeDuration = duration;
        fadeTimer = 0f;
        fading = true;
        fadeCallback = true;
        if (supportEmission)
        {
            emissionStart = currentEmission;
            emissionTarget = 0f;
            emissionFadeDuration = duration;
            emissionFadeTimer = -emissionPopDelay;
            emissionFading = true;
        }
    }

    /// <summary>Advances the fades by the frame time; <paramref name="onFadeOver"/> fires when a fade-out ends.</summary>
    public void Update(Action? onFadeOver)
    {
        if (isAnimationPaused)
        {
            return;
        }
        float dt = clock.DeltaTime;
        // Without glow the alpha fade ends the fade-out; with glow the glow does.
        if (fading && Advance(ref fadeTimer, fadeDuration, startAlpha, targetAlpha, dt, applyAlpha))
        {
            fading = false;
            if (!supportEmission)
            {
                FireCallback(onFadeOver);
            }
        }
        if (emissionFading && Advance(ref emissionFadeTimer, emissionFadeDuration, emissionStart, emissionTarget, dt, applyEmission))
        {
            emissionFading = false;
            FireCallback(onFadeOver);
        }
    }

    /// <summary>Moves one fade on; true when it has just reached its target.</summary>
    private static bool Advance(ref float timer, float duration, float from, float to, float dt, Action<float> apply)
    {
        timer += dt;
        if (timer < 0f)
        {
            return false;
        }
        float k = Progress(timer, duration);
        apply(Geometry.LerpUnclamped(from, to, k));
        return k >= 1f;
    }

    private void FireCallback(Action? onFadeOver)
    {
        if (fadeCallback)
        {
            fadeCallback = false;
            onFadeOver?.Invoke();
        }
    }

    private static float Progress(float timer, float duration) => duration <= 0f ? 1f : Geometry.Clamp01(timer / duration);

    private void SetAlphaOnly(float alpha)
    {
        currentAlpha = alpha;
        propBlock.SetFloat(AlphaId, alpha);
        Push();
    }

    private void SetEmissionOnly(float emission)
    {
        currentEmission = emission;
        propBlock.SetFloat(EmissionId, emission);
        Push();
    }

    private void Push()
    {
        foreach (Renderer r in renderers)
        {
            if (!r.IsDestroyed)
            {
                r.SetPropertyBlock(propBlock);
            }
        }
    }
}
