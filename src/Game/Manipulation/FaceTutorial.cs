using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// The axis guide shown while a cubelet is held in tutorial mode: a rod along one turning axis and four
/// arrows (two rings of two) showing both senses of the turn, straight for linear drags, curved otherwise.
/// </summary>
public sealed class FaceTutorial : Component
{
    public ArrowController? topArrow;
    public ArrowController? topArrowReverse;
    public ArrowController? bottomArrow;
    public ArrowController? bottomArrowReverse;
    public Transform? rod;
    public Renderer? rodMeshRenderer;
    public WiggleAnim? wiggleAnim;
    public float fadeDuration = 0.1f;

    internal MaterialFader? ghostMaterial;
    internal Vector3 templateRodInitScale = Vector3.One;

    /// <summary>The four arrows, those that are set; a list kept between calls, since the guide is re-shaped on every press.</summary>
    public IReadOnlyList<ArrowController> Arrows => CollectArrows();

    // The concrete list, so that a foreach over it does not box its enumerator.
    private List<ArrowController> CollectArrows()
    {
        arrows.Clear();
        foreach (ArrowController? a in (ReadOnlySpan<ArrowController?>)[topArrow, topArrowReverse, bottomArrow, bottomArrowReverse])
        {
            if (a != null)
            {
                arrows.Add(a);
            }
        }
        return arrows;
    }

    private readonly List<ArrowController> arrows = new(4);
    private Action? onFadedOut;

    public MaterialFader? Fader => ghostMaterial;

    /// <summary>Shares the rod's material with the arrows, sets up one fader for all five and records the rod's scale.</summary>
    public void SetMaterialAndStaticParams()
    {
        var renderers = new List<Renderer?> { rodMeshRenderer };
        foreach (ArrowController a in CollectArrows())
        {
            if (a.meshRenderer != null && rodMeshRenderer != null)
            {
                a.meshRenderer.Material = rodMeshRenderer.Material;
            }
            renderers.Add(a.meshRenderer);
        }
        ghostMaterial = new MaterialFader(renderers, true);
        if (rod != null)
        {
            templateRodInitScale = rod.LocalScale;
        }
    }

    public void SetArrowType(bool useLinear, int cubeSize)
    {
        if (!useLinear)
        {
            wiggleAnim?.RestartWiggle();
        }
        else
        {
            // A guide reused for straight arrows must not keep the swing of its curved life.
            wiggleAnim?.StopWiggle();
        }
        foreach (ArrowController a in CollectArrows())
        {
            a.cubeLength = cubeSize;
            a.wobbleAnim?.SetActive(useLinear);
            a.useLinearArrows = useLinear;
        }
    }

    public void SetStraightDir(Vector3 dir)
    {
        foreach (ArrowController a in CollectArrows())
        {
            a.straightDir = dir;
        }
    }

    /// <summary>Looks along <paramref name="orientationRight"/> with the guide's up along the axis.</summary>
    public void SetOrientation(Vector3 orientation, Vector3 orientationRight) =>
        Transform.Rotation = Geometry.LookRotation(orientationRight, Geometry.Normalize(orientation));

    public void ReShape(float length)
    {
        if (rod != null)
        {
            rod.LocalScale = new Vector3(templateRodInitScale.X, 0.8f * length, templateRodInitScale.Z);
        }
        var top = new Vector3(0f, 0.7f * length, 0f);
        SetOrigin(topArrow, top);
        SetOrigin(topArrowReverse, top);
        SetOrigin(bottomArrow, -top);
        SetOrigin(bottomArrowReverse, -top);
        float wobbleFreq = length <= 3f ? 0.5f : 1f;
        foreach (ArrowController a in CollectArrows())
        {
            a.radius = 0.5f * length;
            a.ReShape(0.25f * length, wobbleFreq);
        }
    }

    private static void SetOrigin(ArrowController? arrow, Vector3 origin)
    {
        if (arrow != null)
        {
            arrow.axisOrigin = origin;
        }
    }

    public void FadeIn() => ghostMaterial?.FadeIn(fadeDuration, 0f);

    public void FadeOut() => ghostMaterial?.FadeOut(fadeDuration, 0f);

    protected override void Update() => ghostMaterial?.Update(onFadedOut ??= OnFadedOut);

    private void OnFadedOut()
    {
        wiggleAnim?.StopWiggle();
        SceneObject.SetActive(false);
    }
}
