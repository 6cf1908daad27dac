using System.Collections;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The portrait settings' vertical scroller: each page is as tall as the view, and the end of a drag snaps to the
/// next page once the drag went a tenth of a page past the last one, else back. A wheel notch goes one page on,
/// and a keyboard focus that moves onto another page brings that page into view. Stacks its pages from the top
/// of the scroll content itself.
/// </summary>
public sealed class ScrollNav : Component, IEndDragHandler, IScrollHandler
{
    /// <summary>Seconds a snap takes.</summary>
    public const float SnapDuration = 0.4f;

    public ScrollRect? scrollRect;
    public SettingsPage[] pages = [];
    public Tween? currentTween;
    public bool firstTimeLoading = true;
    public int lastPageSnapped;

    private float laidOutHeight = -1f;

    // Only a change of the focus moves the pages: a page turned to by hand stays with the focus elsewhere.
    private SceneObject? lastSelected;

    /// <summary>The view's height in content units, as the pages were last given.</summary>
    public float PageHeight => laidOutHeight;

    private bool started;
    private bool setUp;
    private bool settingUp;

    protected override void Start()
    {
        started = true;
        StartSetup();
    }

    // Hidden before it finished (the window is shown for one frame at start), the routine begins again when shown.
    protected override void OnEnable()
    {
        if (started)
        {
            StartSetup();
        }
    }

    protected override void OnDisable()
    {
        if (settingUp && scrollRect != null)
        {
            scrollRect.Inertia = true;
        }
        settingUp = false;
    }

    private void StartSetup()
    {
        if (scrollRect != null && !setUp && !settingUp)
        {
            // The wheel turns pages here, not pixels.
            scrollRect.ScrollSensitivity = 0f;
            settingUp = true;
            StartRoutine(Setup(scrollRect));
        }
    }

    private IEnumerator Setup(ScrollRect scroll)
    {
        scroll.Inertia = false;
        yield return Wait.EndOfFrame;
        LayOutPages();
        yield return Wait.NextFrame;
        yield return Wait.EndOfFrame;
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1f;
        yield return Wait.EndOfFrame;
        scroll.Inertia = true;
        scroll.VerticalNormalizedPosition = 1f;
        setUp = true;
        settingUp = false;
    }

    protected override void Update()
    {
        if (scrollRect == null)
        {
            return;
        }
        if (ViewHeight() != laidOutHeight && laidOutHeight >= 0f)
        {
            // A resized window: the pages take the new height and the page in view stays in view.
            LayOutPages();
            ScrollTo(lastPageSnapped, instant: true);
        }
        if (firstTimeLoading)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
            return;
        }
        FollowSelection();
    }

    /// <summary>Called by the menu as the window opens (off) and once it is open (on).</summary>
    public void SetScrollLogic(bool activate)
    {
        if (scrollRect == null)
        {
            return;
        }
        if (firstTimeLoading)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
            if (activate)
            {
                firstTimeLoading = false;
            }
            return;
        }
        scrollRect.Enabled = activate;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || scrollRect == null)
        {
            return;
        }
        int n = pages.Length - 1;
        if (n < 2)
        {
            return;
        }
        float position = scrollRect.VerticalNormalizedPosition;
        float d = (1f - position) / (1f / n) - lastPageSnapped;
        int index = lastPageSnapped + (d >= 0.1f ? 1 : d <= -0.1f ? -1 : 0);
        ScrollTo(Math.Clamp(index, 0, n), instant: false);
    }

    public bool OnScroll(PointerEventData eventData)
    {
        if (scrollRect == null || !scrollRect.Enabled || firstTimeLoading || eventData.ScrollDelta.Y == 0f)
        {
            return false;
        }
        // The wheel turned toward the user shows the next page down.
        int index = Math.Clamp(lastPageSnapped + (eventData.ScrollDelta.Y < 0f ? 1 : -1), 0, Math.Max(0, pages.Length - 1));
        ScrollTo(index, instant: false);
        return true;
    }

    /// <summary>Brings a page into view: over <see cref="SnapDuration"/> with in-out-cubic easing, or at once.</summary>
    public void ScrollTo(int index, bool instant)
    {
        if (scrollRect == null)
        {
            return;
        }
        int n = pages.Length - 1;
        index = Math.Clamp(index, 0, Math.Max(0, n));
        float target = n <= 0 ? 1f : 1f - index / (float)n;
        scrollRect.StopMovement();
        currentTween?.Kill();
        currentTween = null;
        lastPageSnapped = index;
        lastSelected = EventSystem.Current?.CurrentSelected;
        if (instant)
        {
            scrollRect.VerticalNormalizedPosition = target;
            return;
        }
        ScrollRect scroll = scrollRect;
        float from = scroll.VerticalNormalizedPosition;
        currentTween = Tweens.Progress(SnapDuration, k =>
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = from + (target - from) * Easing.Evaluate(Ease.InOutCubic, k);
        }).SetLink(this);
    }

    /// <summary>Each page as tall as the view, stacked from the top of the content.</summary>
    public void LayOutPages()
    {
        if (scrollRect?.Content is not RectTransform content)
        {
            return;
        }
        float h = ViewHeight();
        laidOutHeight = h;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, h * pages.Length);
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i].content is RectTransform r)
            {
                r.AnchorMin = new Vector2(0f, 1f);
                r.AnchorMax = Vector2.One;
                r.Pivot = new Vector2(0.5f, 1f);
                r.AnchoredPosition = new Vector2(0f, -h * i);
                r.SizeDelta = new Vector2(0f, h);
            }
        }
    }

    private float ViewHeight() => scrollRect == null ? 0f : scrollRect.ViewBounds.Height;

    private void FollowSelection()
    {
        SceneObject? selected = EventSystem.Current?.CurrentSelected;
        if (selected == lastSelected)
        {
            return;
        }
        lastSelected = selected;
        if (selected == null)
        {
            return;
        }
        for (int i = 0; i < pages.Length; i++)
        {
            if (i != lastPageSnapped && IsUnder(selected, pages[i].SceneObject))
            {
                ScrollTo(i, instant: false);
                return;
            }
        }
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
