using TwistMatch.Engine.Interface;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The first layout of the menu: one card per world (a plain button each), in a row in landscape and a column in
/// portrait. Pressing a card raises <see cref="OnCardSelected"/> with its page. It shows and hides itself the way
/// the menu's other layouts do: scale and fade in with an overshoot, out the other way.
/// </summary>
public sealed class WorldPicker : Component
{
    public const string NotFoundError = "Card Data not found to reload level tree from cache after game!";

    /// <summary>A card: its button, the page it opens, and the rectangle to place.</summary>
    public sealed record Card(CustomUIButton Button, LevelTree.PageTreeType Page, RectTransform Rect);

    public readonly List<Card> cards = [];
    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;

    /// <summary>Gap between cards, in canvas units.</summary>
    public float spacing = 28f;

    public event Action<LevelTree.PageTreeType>? OnCardSelected;

    private readonly ClickHooks hooks = new();

    public CustomUIButton? FirstButton => cards.Find(c => c.Button.SceneObject.ActiveSelf)?.Button;

    public void AddCard(CustomUIButton button, LevelTree.PageTreeType page)
    {
        cards.Add(new Card(button, page, button.GetComponent<RectTransform>()!));
        if (IsActiveAndEnabled)
        {
            Hook(button, page);
        }
    }

    /// <summary>The page of the first card that opens it; else the first card's page, with an error.</summary>
    public LevelTree.PageTreeType GetCardDataFromCache(LevelTree.PageTreeType pageType)
    {
        if (cards.Exists(c => c.Page == pageType))
        {
            return pageType;
        }
        Log.Error(NotFoundError);
        return cards.Count > 0 ? cards[0].Page : pageType;
    }

    /// <summary>Lays the cards out: side by side in landscape, stacked in portrait, sharing the space evenly.</summary>
    public void SetAnchorRectTransform(bool isPortrait)
    {
        List<Card> shown = cards.FindAll(c => c.Button.SceneObject.ActiveSelf);
        int n = shown.Count;
        for (int i = 0; i < n; i++)
        {
            RectTransform r = shown[i].Rect;
            float a = i / (float)n;
            float b = (i + 1) / (float)n;
            float half = spacing * 0.5f;
            r.Layout = isPortrait
                ? RectLayout.Span(new Vector2(0f, 1f - b), new Vector2(1f, 1f - a), top: half, bottom: half)
                : RectLayout.Span(new Vector2(a, 0f), new Vector2(b, 1f), left: half, right: half);
        }
    }

    public void AnimateFadeIn(bool instant)
    {
        SceneObject.SetActive(true);
        LayoutFade.In(this, rectTransform ??= GetComponent<RectTransform>(), canvasGroup ??= GetComponent<CanvasGroup>(), instant);
    }

    public void AnimateFadeOut(bool instant) =>
        LayoutFade.Out(this, rectTransform ??= GetComponent<RectTransform>(), canvasGroup ??= GetComponent<CanvasGroup>(), instant);

    protected override void OnEnable()
    {
        foreach (Card c in cards)
        {
            Hook(c.Button, c.Page);
        }
    }

    protected override void OnDisable() => hooks.UnhookAll();

    private void Hook(CustomUIButton button, LevelTree.PageTreeType page) => hooks.Hook(button, () => OnCardSelected?.Invoke(page));
}
