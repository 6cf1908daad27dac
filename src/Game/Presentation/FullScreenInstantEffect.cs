using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The one-shot ripple: a ring that sweeps out from the middle of the screen bending the picture, its
/// "_Progress" tweened from 0 to 2 on real time; the pass is on only while it runs. With flashing reduced the
/// ring bends the picture far less ("_Strength").
/// </summary>
public sealed class FullScreenInstantEffect : Component
{
    public static readonly int StrengthId = ShaderProperty.ToId("_Strength");

    public FullScreenPass? _fullScreenEffect;
    public Material? _material;
    public Material? _runtimeMaterial;
    public float duration = 1f;
    public string shaderPropertyName = "_Progress";
    public Tween? distortionTween;
    public bool isRunning;

    public float Progress => _runtimeMaterial?.Properties.GetFloat(shaderPropertyName) ?? 0f;

    protected override void Awake()
    {
        _runtimeMaterial = _material?.Clone() ?? new Material(FullScreenPass.RippleShader, "ScreenRipple (runtime)");
        _runtimeMaterial.Properties.SetFloat(shaderPropertyName, 0f);
        Hook();
    }

    // Also at the start: a ripple added to a live scene gets its pass linked after it woke.
    protected override void Start() => Hook();

    private void Hook()
    {
        if (_fullScreenEffect != null && _fullScreenEffect.passMaterial != _runtimeMaterial)
        {
            _fullScreenEffect.passMaterial = _runtimeMaterial;
            _fullScreenEffect.Enabled = isRunning;
        }
    }

    /// <summary>Plays the ripple unless one is running.</summary>
    public void TriggerEffect()
    {
        if (!isRunning)
        {
            PlayDistortionBlast();
        }
    }

    public void PlayDistortionBlast()
    {
        isRunning = true;
        if (_fullScreenEffect != null)
        {
            _fullScreenEffect.Enabled = true;
        }
        Material m = _runtimeMaterial ??= new Material(FullScreenPass.RippleShader);
        m.Properties.SetFloat(StrengthId, FlashSafety.Soften(1f));
        m.Properties.SetFloat(shaderPropertyName, 0f);
        // One kept tween, replayed at every bonus, instead of a new tween and closures each time.
        if (distortionTween is { IsKilled: false } kept)
        {
            kept.SetDuration(duration).Replay();
            return;
        }
        distortionTween = Tweens.Progress(duration, _sweep ??= k => _runtimeMaterial?.Properties.SetFloat(shaderPropertyName, 2f * k))
            .SetEase(Ease.InQuint).SetUnscaled().SetLink(this).SetAutoKill(false)
            .OnComplete(_swept ??= () =>
            {
                if (_fullScreenEffect != null)
                {
                    _fullScreenEffect.Enabled = false;
                }
                isRunning = false;
            });
    }

    private Action<float>? _sweep;
    private Action? _swept;
}
