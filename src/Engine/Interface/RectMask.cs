using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Clips this element's children to its rectangle (a scroll view's viewport): the backend scissors them, and
/// pointer rays outside it do not reach them. The clip is the screen-aligned box of the rectangle; nested masks
/// clip to their common part. Children wholly outside are not drawn at all.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? _rect;

    /// <summary>The clip box in screen pixels.</summary>
    public Rect ScreenClip => (_rect ??= GetComponent<RectTransform>())?.ScreenBounds ?? default;

    protected internal override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        _rect.Mask = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect.Mask == this)
        {
            _rect.Mask = null;
        }
    }
}
