using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The content of a popup window: placed and sized on an anchor rectangle the screen's layout chooses
/// (<see cref="SetAnchorRectTransform"/>), with a portrait and a landscape version of the content to switch
/// between. When the scene gives it an anchor per orientation, it re-lays itself whenever the window is resized
/// (and so whenever the orientation changes) and when it is shown again.
/// </summary>
public sealed class PopupContentController : Component
{
    public SceneObject? contentLandscape;
    public SceneObject? contentPortrait;

    /// <summary>The anchors chosen by orientation on a resize; either may be left out (the other serves both).</summary>
    public RectTransform? anchorPortrait;
    public RectTransform? anchorLandscape;

    /// <summary>The content rectangle: this object's own unless scene data names another.</summary>
    public RectTransform? _rectTransform;

    public Vector3 _rectScale = Vector3.One;

    /// <summary>Raised with the anchor after each placement.</summary>
    public event Action<RectTransform>? onRectTransformChange;

    /// <summary>The anchor the content was last placed on.</summary>
    public RectTransform? CurrentAnchor { get; private set; }

    /// <summary>Places the content on the anchor: centred on it, its size, whatever the content's own anchors were.</summary>
    public void SetAnchorRectTransform(RectTransform anchor)
    {
        _rectTransform ??= GetComponent<RectTransform>();
        if (_rectTransform == null)
        {
            Log.Error("SetAnchorRectTransform failed for PopupContentController " + Name + " ");
            return;
        }
        RectTransform content = _rectTransform;
        Span<Vector2> corners = stackalloc Vector2[4];
        anchor.GetWorldCorners(corners);
        RectTransform? parent = content.Parent;
        Vector2 p0 = corners[0];
        Vector2 p2 = corners[2];
        Rect parentRect = default;
        if (parent != null)
        {
            // A parent flattened to nothing has no local space to express the corners in: they stay in pixels.
            parent.ScreenToLocalPoint(corners[0], out p0);
            parent.ScreenToLocalPoint(corners[2], out p2);
            parentRect = parent.Rect;
        }
        var half = new Vector2(0.5f);
        content.AnchorMin = half;
        content.AnchorMax = half;
        content.Pivot = half;
        // Anchors in the middle of the parent: the anchored position counts from the parent rectangle's centre.
        content.AnchoredPosition = (p0 + p2) * 0.5f - parentRect.Center;
        content.SizeDelta = new Vector2(p2.X - p0.X, p2.Y - p0.Y);
        CurrentAnchor = anchor;
        onRectTransformChange?.Invoke(anchor);
    }

    /// <summary>Shows the portrait version only when portrait, the landscape one only when not.</summary>
    public void SetContentOrientation(bool portrait)
    {
        if (contentLandscape == null || contentPortrait == null)
        {
            Log.Error($"Popup content {Name} is not set for orientation (no portrait or no landscape page).");
            return;
        }
        contentLandscape.SetActive(!portrait);
        contentPortrait.SetActive(portrait);
    }

    /// <summary>The content's local scale (nothing happens without a rectangle).</summary>
    public void SetScale(Vector3 scale)
    {
        if ((_rectTransform ??= GetComponent<RectTransform>()) is RectTransform rt)
        {
            rt.LocalScale = scale;
        }
    }

    /// <summary>The content's local scale; zero without a rectangle.</summary>
    public Vector3 GetScale() => (_rectTransform ??= GetComponent<RectTransform>())?.LocalScale ?? Vector3.Zero;

    public Vector3 GetNominalScale() => _rectScale;

    /// <summary>Puts the content on the anchor of the current orientation, and shows that version when it has both.</summary>
    public void ApplyOrientation()
    {
        bool portrait = Screen.IsPortrait;
        RectTransform? anchor = portrait ? anchorPortrait ?? anchorLandscape : anchorLandscape ?? anchorPortrait;
        if (anchor != null)
        {
            SetAnchorRectTransform(anchor);
        }
        if (contentLandscape != null && contentPortrait != null)
        {
            SetContentOrientation(portrait);
        }
    }

    protected override void Awake() => _rectTransform ??= GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        Screen.Resized += OnResized;
        if (anchorPortrait != null || anchorLandscape != null)
        {
            ApplyOrientation();
        }
    }

    protected override void OnDisable() => Screen.Resized -= OnResized;

    private void OnResized()
    {
        if (anchorPortrait == null && anchorLandscape == null)
        {
            return;
        }
        // The canvases' scalers hear the same event, maybe after this: bring the layout up to date first,
        // or the anchors' corners would be those of the old window.
        Canvas.ForceUpdateCanvases();
        ApplyOrientation();
    }
}
