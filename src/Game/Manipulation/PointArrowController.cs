using TwistMatch.Engine.Services;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>A hint arrow hovering over one facelet and pointing into it, in the facelet's colour.</summary>
public sealed class PointArrowController : Component
{
    /// <summary>The forced-hide timer runs on real time: it must end even while the game is paused.</summary>
    public TimeSource clock = Clock.Real;

    public const float distance = 0.8f;
    public const float HintAlpha = 0.56f;

    public Renderer? arrowMeshRenderer;
    public WobbleAnim? wobbleAnim;
    public float fadeDurationIn = 0.2f;
    public float fadeDurationOut = 0.2f;
    public float forceHideDuration = 0.4f;

    internal bool forceHideColor;
    internal bool forceHideReset;
    internal float forceHideTimer;
    internal MaterialFader? ghostMat;
    internal Color lastColor = new(1f, 1f, 1f, 1f);

    private static readonly Color Hidden = new(0f, 0f, 0f, 1f);
    private bool releaseWhenFaded;
    // Made once: a method group passed each frame would be a new delegate each frame.
    private Action? onFadeOver;

    public MaterialFader? Fader => ghostMat;

    public Facelet? Target { get; private set; }

    protected override void Awake()
    {
        arrowMeshRenderer ??= GetComponent<Renderer>();
        wobbleAnim ??= GetComponent<WobbleAnim>();
    }

    /// <summary>Places the arrow (a child of the facelet's cubelet) over the facelet and fades it in.</summary>
    public void PointArrow(Facelet faceletTarget)
    {
        Target = faceletTarget;
        releaseWhenFaded = false;
        forceHideColor = false;
        forceHideReset = false;
        forceHideTimer = 0f;
        if (arrowMeshRenderer != null)
        {
            // A reused arrow starts its fader afresh rather than making another.
            if (ghostMat != null && ghostMat.renderers.Count == 1 && ghostMat.renderers[0] == arrowMeshRenderer)
            {
                ghostMat.Restart();
            }
            else
            {
                ghostMat = new MaterialFader(arrowMeshRenderer, true);
            }
        }
        Vector3 local = faceletTarget.Transform.LocalPosition;
        Vector3 n = Geometry.Normalize(local);
        Vector3 reference = MathF.Abs(Vector3.Dot(-n, Directions.Forward)) > 0.99f ? Directions.Right : Directions.Forward;
        Vector3 s = Geometry.Normalize(Vector3.Cross(n, reference));
        Transform.LocalPosition = local + n * distance;
        Transform.LocalRotation = Geometry.LookRotation(Vector3.Cross(s, n), -n);
        if (wobbleAnim != null)
        {
            wobbleAnim.moveDirection = n;
            wobbleAnim.amplitude = 0.08f;
            wobbleAnim.frequency = 0.5f;
            wobbleAnim.SetRestPosition(Transform.LocalPosition);
            wobbleAnim.SetActive(true);
        }
        lastColor = faceletTarget.Color.WithAlpha(HintAlpha);
        ghostMat?.SetColorWithFresnel(lastColor);
        ghostMat?.FadeIn(fadeDurationIn, 0.1f);
    }

    /// <summary>Turns the arrow black (invisible under the glow blend) over the hide duration, or at once.</summary>
    public void HideForPause(bool instant)
    {
        wobbleAnim?.SetActive(false);
        StartColorChange(false, instant);
    }

    public void UnHideForPause(bool instant)
    {
        wobbleAnim?.SetActive(true);
        StartColorChange(true, instant);
    }

    private void StartColorChange(bool reset, bool instant)
    {
        forceHideColor = true;
        forceHideReset = reset;
        forceHideTimer = instant ? forceHideDuration : 0f;
        ApplyHideColor();
    }

    /// <summary>Fades out, then releases the arrow: a rented one goes back to its template, any other is destroyed.</summary>
    public void FadeOutAndRelease()
    {
        releaseWhenFaded = true;
        if (ghostMat == null)
        {
            OnFadeOver();
            return;
        }
        ghostMat.FadeOut(fadeDurationOut, 0.1f);
    }

    protected override void Update()
    {
        if (forceHideColor)
        {
            // Pauses stop game time, not this fade.
            forceHideTimer += clock.DeltaTime;
            ApplyHideColor();
        }
        ghostMat?.Update(onFadeOver ??= OnFadeOver);
    }

    private void ApplyHideColor()
    {
        float k = forceHideDuration <= 0f ? 1f : Geometry.Clamp01(forceHideTimer / forceHideDuration);
        Color c = forceHideReset ? Color.LerpUnclamped(Hidden, lastColor, k) : Color.LerpUnclamped(lastColor, Hidden, k);
        ghostMat?.SetColorWithFresnel(c);
        if (k >= 1f)
        {
            forceHideColor = false;
        }
    }

    private void OnFadeOver()
    {
        if (releaseWhenFaded)
        {
            releaseWhenFaded = false;
            SceneObject.Release(SceneObject);
        }
    }
}
