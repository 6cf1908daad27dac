using System.Collections;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Menus;

/// <summary>
/// A tab bar: one header per page, an indicator under the selected header, and a slide between pages (the old one
/// slides half its width away and fades out, the new one comes in from the other side). The headers' font is
/// worked out once the layout is done: the title's size less 5, lowered until every label fits. The mouse wheel
/// over the bar or its pages goes to the next or previous tab.
/// </summary>
public sealed class TabNav : Component, IScrollHandler
{
    public const string NoTabsWarning = "No tabs linked to TabNav";
    public const string TabTimeoutWarning = "Settings Tab Calculation exceeding {0}s";
    public const string TabTimeMessage = "Settings Tab Calculation was {0}s";

    /// <summary>Seconds of unscaled time the indicator waits for the headers' layout.</summary>
    public const float LayoutWaitLimit = 1f;

    /// <summary>A header and the page it shows.</summary>
    public sealed class TabLink(TabItem header, SettingsPage page)
    {
        public TabItem header = header;
        public SettingsPage page = page;
    }

    public Text? title;
    public TabLink[] tabLinks = [];
    public RectTransform? indicator;
    public Sound? changeContent;
    public TabItem? currentSelectedHeader;
    public SettingsPage? currentVisiblePage;
    public Tween? currentTween;
    public float previousXindic;

    private readonly List<Action> headerHandlers = [];
    private float placedFor = float.NaN;
    private bool settingUp;

    /// <summary>Whether the start-up routine has placed everything.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The link of the tab shown now, or -1.</summary>
    public int CurrentIndex => currentSelectedHeader?.tabIndex ?? -1;

    protected override void Start()
    {
        if (tabLinks.Length == 0)
        {
            Log.Warning(NoTabsWarning);
            return;
        }
        currentSelectedHeader = tabLinks[0].header;
        currentVisiblePage = tabLinks[0].page;
        StartSetup();
    }

    // Hidden before it finished (the window is shown for one frame at start), the routine begins again when shown.
    protected override void OnEnable()
    {
        if (currentSelectedHeader != null)
        {
            StartSetup();
        }
    }

    private void StartSetup()
    {
        if (!IsReady && !settingUp)
        {
            settingUp = true;
            StartRoutine(Setup());
        }
    }

    protected override void OnDisable() => settingUp = false;

    protected override void OnDestroy()
    {
        for (int i = 0; i < headerHandlers.Count && i < tabLinks.Length; i++)
        {
            tabLinks[i].header.OnTabSelected -= headerHandlers[i];
        }
        headerHandlers.Clear();
    }

    protected override void Update()
    {
        // A resized window moves the headers: the indicator follows when nothing animates it.
        if (IsReady && currentSelectedHeader != null && (currentTween == null || !currentTween.IsActive))
        {
            float x = currentSelectedHeader.RectTransform.ScreenBounds.Center.X;
            if (x != placedFor)
            {
                PlaceIndicator();
            }
        }
    }

    private IEnumerator Setup()
    {
        yield return Wait.EndOfFrame;
        FitHeaderFont();
        for (int i = 0; i < tabLinks.Length; i++)
        {
            TabLink link = tabLinks[i];
            if (headerHandlers.Count == i)
            {
                Action handler = () => SelectPage(link.header, link.page);
                headerHandlers.Add(handler);
                link.header.OnTabSelected += handler;
            }
            link.header.tabIndex = i;
            link.header.SetSelected(link.header == currentSelectedHeader, instant: true);
            link.page.SceneObject.SetActive(link.page == currentVisiblePage);
        }
        yield return Wait.EndOfFrame;
        Canvas.ForceUpdateCanvases();
        RectTransform? above = currentSelectedHeader!.RectTransform;
        for (int i = 0; i < 3 && above?.Parent != null; i++)
        {
            above = above.Parent;
        }
        if (above != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(above);
        }
        yield return Wait.EndOfFrame;
        PlaceIndicator();
        float start = Clock.UnscaledTime;
        bool exceeded = false;
        while (MathF.Abs(currentSelectedHeader.RectTransform.ScreenBounds.Center.X) < 1e-3f)
        {
            if (Clock.UnscaledTime - start > LayoutWaitLimit)
            {
                exceeded = true;
                break;
            }
            yield return Wait.NextFrame;
        }
        if (exceeded)
        {
            Log.Warning(TextFormat.Format(TabTimeoutWarning, LayoutWaitLimit));
        }
        else
        {
            Log.Info(TextFormat.Format(TabTimeMessage, Clock.UnscaledTime - start));
        }
        PlaceIndicator();
        IsReady = true;
        settingUp = false;
    }

    /// <summary>The title's size less 5, or less when a header's label does not fit at that size by itself.</summary>
    private void FitHeaderFont()
    {
        float size = (title?.FontSize ?? 35f) - 5f;
        foreach (TabLink link in tabLinks)
        {
            if (link.header.label is not Text label)
            {
                continue;
            }
            label.BestFit = true;
            label.MaxSize = size;
            label.FontSize = size;
            label.ForceMeshUpdate();
            size = MathF.Min(size, label.ResolvedFontSize);
        }
        foreach (TabLink link in tabLinks)
        {
            if (link.header.label is Text label)
            {
                label.BestFit = false;
                label.FontSize = size;
            }
        }
    }

    /// <summary>Shows the tab of a link (from the keyboard, a script or the wheel).</summary>
    public void SelectIndex(int index)
    {
        if (index >= 0 && index < tabLinks.Length)
        {
            SelectPage(tabLinks[index].header, tabLinks[index].page);
        }
    }

    public void SelectPage(TabItem header, SettingsPage page)
    {
        if (currentSelectedHeader == null || currentVisiblePage == null || header.tabIndex == currentSelectedHeader.tabIndex)
        {
            return;
        }
        // A slide still running ends where it was going before the next one starts.
        foreach (TabLink link in tabLinks)
        {
            link.page.currentSequence?.Kill(complete: true);
            link.page.currentSequence = null;
        }
        TabItem oldHeader = currentSelectedHeader;
        SettingsPage oldPage = currentVisiblePage;
        oldHeader.SetSelected(false);
        header.SetSelected(true);
        float w = oldPage.content?.Rect.Width ?? 0f;
        float offset = header.tabIndex > oldHeader.tabIndex ? -w / 2f : w / 2f;

        oldPage.currentSequence = Slide(oldPage, 0f, offset, 1f, 0f).OnComplete(() =>
        {
            oldPage.SceneObject.SetActive(false);
            SetX(oldPage, 0f);
            Group(oldPage).Alpha = 1f;
        });
        page.SceneObject.SetActive(true);
        page.currentSequence = Slide(page, -offset, 0f, 0f, 1f);

        currentSelectedHeader = header;
        currentVisiblePage = page;
        MoveIndicator();
        AudioSystem.Play(changeContent);
    }

    public bool OnScroll(PointerEventData eventData)
    {
        if (!IsReady || eventData.ScrollDelta.Y == 0f)
        {
            return false;
        }
        // The wheel turned toward the user goes on to the next page.
        SelectIndex(CurrentIndex + (eventData.ScrollDelta.Y < 0f ? 1 : -1));
        return true;
    }

    private Sequence Slide(SettingsPage page, float fromX, float toX, float fromAlpha, float toAlpha)
    {
        CanvasGroup group = Group(page);
        SetX(page, fromX);
        group.Alpha = fromAlpha;
        return Tweens.Sequence()
            .Append(Tweens.Progress(0.4f, k =>
            {
                float e = Easing.Evaluate(Ease.InOutCubic, k);
                SetX(page, fromX + (toX - fromX) * e);
                group.Alpha = fromAlpha + (toAlpha - fromAlpha) * e;
            }))
            .SetLink(this);
    }

    private static void SetX(SettingsPage page, float x)
    {
        if (page.content != null)
        {
            page.content.AnchoredPosition = page.content.AnchoredPosition with { X = x };
        }
    }

    private static CanvasGroup Group(SettingsPage page) =>
        page.GetComponent<CanvasGroup>() ?? page.SceneObject.AddComponent<CanvasGroup>();

    /// <summary>The indicator's x under the current header, in the indicator's parent space (anchored at its middle).</summary>
    private float IndicatorTarget()
    {
        if (indicator?.Parent is not RectTransform parent || currentSelectedHeader == null)
        {
            return 0f;
        }
        Vector2 centre = currentSelectedHeader.RectTransform.ScreenBounds.Center;
        parent.ScreenToLocalPoint(centre, out Vector2 local);
        return local.X - parent.Rect.Center.X;
    }

    private void PlaceIndicator()
    {
        if (indicator == null || currentSelectedHeader == null)
        {
            return;
        }
        currentTween?.Kill();
        currentTween = null;
        previousXindic = IndicatorTarget();
        indicator.AnchoredPosition = indicator.AnchoredPosition with { X = previousXindic };
        placedFor = currentSelectedHeader.RectTransform.ScreenBounds.Center.X;
    }

    private void MoveIndicator()
    {
        if (indicator == null)
        {
            return;
        }
        currentTween?.Kill();
        RectTransform rect = indicator;
        float from = rect.AnchoredPosition.X;
        float to = IndicatorTarget();
        previousXindic = to;
        currentTween = Tweens.Progress(0.2f, k =>
            rect.AnchoredPosition = rect.AnchoredPosition with { X = from + (to - from) * Easing.Evaluate(Ease.InOutCubic, k) })
            .SetLink(this);
        placedFor = currentSelectedHeader?.RectTransform.ScreenBounds.Center.X ?? float.NaN;
    }
}
