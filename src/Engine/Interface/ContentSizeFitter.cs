namespace TwistMatch.Engine.Interface;

/// <summary>
/// Sizes its element to the preferred size of the layout element beside it (a grid's rows, a text's lines) on the
/// axes asked for, so a scroll view's content grows with its items.
/// </summary>
public sealed class ContentSizeFitter : Scenes.Component
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    private RectTransform? _rect;

    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    /// <summary>Applies the preferred size now.</summary>
    public void SetLayout()
    {
        if (_rect == null || GetComponent<ILayoutElement>() is not ILayoutElement element)
        {
            return;
        }
        if (HorizontalFit == FitMode.PreferredSize)
        {
            _rect.SetSizeWithCurrentAnchors(0, element.PreferredWidth);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            _rect.SetSizeWithCurrentAnchors(1, element.PreferredHeight);
        }
    }

    protected internal override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        _rect.Fitter = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect.Fitter == this)
        {
            _rect.Fitter = null;
        }
    }
}
