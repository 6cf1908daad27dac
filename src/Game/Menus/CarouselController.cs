using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;
using CardData = TwistMatch.Game.Menus.CarouselCard.CardData;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The first layout of the menu: a row of world cards with the current one in the middle and its neighbours
/// half-visible at the sides, and a row of dots under it. Four card objects serve any number of worlds: left,
/// centre, right, and one that comes in at the end the row moves towards. A side card or an arrow button scrolls
/// the row, as do the arrow keys and the mouse wheel; the centre card (a press, or Enter) opens its world.
/// </summary>
public sealed class CarouselController : Component, IMoveHandler, IScrollHandler
{
    public const string NotFoundError = "Card Data not found to reload level tree from cache after game!";

    public const float animationCardDurationPortrait = 0.4f;
    public const float animationCardDurationLandscape = 0.25f;

    /// <summary>Below this free width beside the side cards (landscape), the arrow buttons are moved out of sight.</summary>
    public const float MinArrowSpace = 170f;

    public RectTransform? contentRoot;
    public ObjectTemplate? cardTemplate;
    public CustomUIButton? btRight;
    public CustomUIButton? btLeft;
    public CarouselNavbar? navbar;
    public int startingIndex;
    public CardData[] cardContentFixed = [];
    public Sound? swipeCards;
    public List<CardData> data = [];
    public int centerIndex = 1;
    public RectTransform? rectTransform;
    public CarouselCard? leftCardInstance;
    public CarouselCard? centerCardInstance;
    public CarouselCard? rightCardInstance;
    public CarouselCard? incomingCardInstance;
    public CanvasGroup? canvasGroup;
    public Tween? currentTween;
    public Vector3 leftOutPos = new(-800f, 0f, 0f);
    public Vector3 leftPos = new(-400f, 0f, 0f);
    public Vector3 centerPos = Vector3.Zero;
    public Vector3 rightPos = new(400f, 0f, 0f);
    public Vector3 rightOutPos = new(800f, 0f, 0f);
    public Vector3 OfScreenPos = new(800f, 800f, 0f);
    public Vector3 sideScale = new(0.8f, 0.8f, 0.8f);
    public Vector3 centerScale = Vector3.One;
    public float animationCardDuration = 0.25f;
    public float animationWholeFadeDuration = LayoutFade.Duration;

    /// <summary>Where the arrow keys go down to from a card (the menu's buttons); none when unset.</summary>
    public Selectable? selectOnDown;

    /// <summary>Raised with the centre card's data when it is pressed.</summary>
    public event Action<CardData>? OnCardSelected;

    private bool _built;

    /// <summary>The centre card's button: where the keyboard starts on this layout.</summary>
    public CustomUIButton? FirstButton => centerCardInstance is { cardData: not null } c && c.SceneObject.ActiveSelf ? c.button : null;

    /// <summary>The four cards, for the layout and the tests.</summary>
    public IEnumerable<CarouselCard> Cards
    {
        get
        {
            foreach (CarouselCard? c in new[] { leftCardInstance, centerCardInstance, rightCardInstance, incomingCardInstance })
            {
                if (c != null)
                {
                    yield return c;
                }
            }
        }
    }

    public RectTransform Rect => rectTransform ??= GetComponent<RectTransform>()!;

    protected override void Start() => Build();

    /// <summary>Copies the configured cards, builds the dots and the four card objects, and lays them out.</summary>
    public void Build()
    {
        if (_built)
        {
            return;
        }
        _built = true;
        if (startingIndex >= 0 && startingIndex < cardContentFixed.Length)
        {
            centerIndex = startingIndex;
        }
        data = [.. cardContentFixed];
        centerIndex = data.Count == 0 ? 0 : Math.Clamp(centerIndex, 0, data.Count - 1);
        navbar?.SetupList(centerIndex, data.Count);
        Transform parent = (contentRoot ?? Rect).Transform;
        leftCardInstance = MakeCard(parent, "Card left");
        centerCardInstance = MakeCard(parent, "Card centre");
        rightCardInstance = MakeCard(parent, "Card right");
        incomingCardInstance = MakeCard(parent, "Card incoming");
        if (btLeft != null)
        {
            btLeft.onClick += ScrollInLeftCard;
        }
        if (btRight != null)
        {
            btRight.onClick += ScrollInRightCard;
        }
        SetupCards();
        SetAnchorRectTransform(MainUIController.IsPortraitOrientation(Screen.Orientation));
    }

    private CarouselCard MakeCard(Transform parent, string name)
    {
        SceneObject obj = cardTemplate?.Instantiate(parent) ?? new SceneObject(name, parent);
        RectTransform r = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        CarouselCard card = obj.GetComponent<CarouselCard>() ?? obj.AddComponent<CarouselCard>();
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        if (card.button != null)
        {
            card.button.Navigation = new Navigation(Navigation.NavigationMode.Explicit, SelectOnDown: selectOnDown);
        }
        card.onTouched += _ => CardTouched(card);
        return card;
    }

    private void CardTouched(CarouselCard card)
    {
        if (card == centerCardInstance && card.cardData is CardData d)
        {
            OnCardSelected?.Invoke(d);
        }
        else if (card == leftCardInstance)
        {
            ScrollInLeftCard();
        }
        else if (card == rightCardInstance)
        {
            ScrollInRightCard();
        }
    }

    /// <summary>Left, centre, right and incoming cards take the worlds around the centre index, each on its slot.</summary>
    private void SetupCards()
    {
        Place(leftCardInstance, centerIndex - 1, leftPos, sideScale);
        Place(centerCardInstance, centerIndex, centerPos, centerScale);
        Place(rightCardInstance, centerIndex + 1, rightPos, sideScale);
        Place(incomingCardInstance, centerIndex + 2, rightOutPos, sideScale);
        incomingCardInstance?.MakeInvisible();
        centerCardInstance?.Rect.SetAsLastSibling();
        centerCardInstance?.SetViewerSelected(true, true);
        UpdateArrows();
    }

    /// <summary>An arrow with nothing more on its side looks and acts disabled.</summary>
    private void UpdateArrows()
    {
        if (btLeft != null)
        {
            btLeft.Interactable = centerIndex > 0;
        }
        if (btRight != null)
        {
            btRight.Interactable = centerIndex < data.Count - 1;
        }
    }

    private void Place(CarouselCard? card, int index, Vector3 slot, Vector3 scale)
    {
        if (card == null)
        {
            return;
        }
        if (index < 0 || index >= data.Count)
        {
            card.cardData = null;
            card.SceneObject.SetActive(false);
            return;
        }
        card.SceneObject.SetActive(true);
        card.StopAnimation();
        card.SetupContent(data[index]);
        card.Rect.AnchoredPosition = Flat(slot);
        card.Rect.LocalScale = scale;
        card.MakeVisible();
    }

    /// <summary>Brings the card on the right to the centre (nothing when the centre is the last card).</summary>
    public void ScrollInRightCard() => Scroll(+1);

    /// <summary>Brings the card on the left to the centre (nothing when the centre is the first card).</summary>
    public void ScrollInLeftCard() => Scroll(-1);

    private void Scroll(int dir)
    {
        if (!_built || leftCardInstance == null || centerCardInstance == null || rightCardInstance == null || incomingCardInstance == null)
        {
            return;
        }
        if (dir > 0 ? centerIndex >= data.Count - 1 : centerIndex <= 0)
        {
            return;
        }
        bool keyboardOnCards = KeyboardOnCards();
        CarouselCard incoming = incomingCardInstance;
        CarouselCard toCentre = dir > 0 ? rightCardInstance : leftCardInstance;
        CarouselCard away = dir > 0 ? leftCardInstance : rightCardInstance;
        CarouselCard oldCentre = centerCardInstance;
        float t = animationCardDuration;

        int entering = centerIndex + 2 * dir;
        if (entering >= 0 && entering < data.Count)
        {
            incoming.SceneObject.SetActive(true);
            incoming.StopAnimation();
            incoming.SetupContent(data[entering]);
            incoming.MakeInvisible();
            incoming.Rect.AnchoredPosition = Flat(dir > 0 ? rightOutPos : leftOutPos);
            incoming.Rect.LocalScale = sideScale;
            incoming.AnimateToSide(dir > 0 ? RightSlot : LeftSlot, sideScale, t, CarouselCard.FadeState.FadeIn);
        }
        else
        {
            incoming.MakeInvisible();
            incoming.Rect.AnchoredPosition = Flat(OfScreenPos);
        }
        toCentre.AnimateToCenter(CentreSlot, centerScale, t);
        oldCentre.AnimateToSide(dir > 0 ? LeftSlot : RightSlot, sideScale, t, CarouselCard.FadeState.None);
        if (away.SceneObject.ActiveSelf)
        {
            away.AnimateToSide(dir > 0 ? LeftOutSlot : RightOutSlot, sideScale, t, CarouselCard.FadeState.FadeOut);
        }

        oldCentre.SetViewerSelected(false, false);
        if (dir > 0)
        {
            leftCardInstance = oldCentre;
            centerCardInstance = toCentre;
            rightCardInstance = incoming;
        }
        else
        {
            rightCardInstance = oldCentre;
            centerCardInstance = toCentre;
            leftCardInstance = incoming;
        }
        incomingCardInstance = away;
        centerCardInstance.Rect.SetAsLastSibling();
        centerCardInstance.SetViewerSelected(true, false);
        centerIndex += dir;
        navbar?.ChangeIndex(centerIndex);
        UpdateArrows();
        AudioSystem.Play(swipeCards);
        Log.Info("[Carousel] Centre " + (centerCardInstance.cardData?.title ?? ""));
        if (keyboardOnCards && EventSystem.Current is EventSystem es && FirstButton is CustomUIButton b)
        {
            es.SetSelectedGameObject(b.SceneObject);
        }
    }

    private bool KeyboardOnCards()
    {
        SceneObject? selected = EventSystem.Current?.CurrentSelected;
        if (selected == null)
        {
            return true;
        }
        foreach (CarouselCard c in Cards)
        {
            if (c.button != null && c.button.SceneObject == selected)
            {
                return true;
            }
        }
        return false;
    }

    // The slots are read every frame of a slide, so a re-layout while a card moves is followed.
    private Vector2 LeftSlot() => Flat(leftPos);

    private Vector2 RightSlot() => Flat(rightPos);

    private Vector2 CentreSlot() => Flat(centerPos);

    private Vector2 LeftOutSlot() => Flat(leftOutPos);

    private Vector2 RightOutSlot() => Flat(rightOutPos);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The first configured card of a world; else the first card, with an error.</summary>
    public CardData GetCardDataFromCache(LevelTree.PageTreeType pageType)
    {
        foreach (CardData d in cardContentFixed)
        {
            if (d.page == pageType)
            {
                return d;
            }
        }
        Log.Error(NotFoundError);
        return cardContentFixed.Length > 0 ? cardContentFixed[0] : new CardData(null, "", "", pageType);
    }

    /// <summary>The card and slot sizes for the parent's rectangle (or the screen), then every resting card back on its slot.</summary>
    public void SetAnchorRectTransform(bool isPortrait)
    {
        RectTransform rect = Rect;
        Vector2 size = rect.Parent is RectTransform p ? new Vector2(p.Width, p.Height) : new Vector2(Screen.Width, Screen.Height);
        float w = size.X;
        float h = size.Y;
        float a = w - 40f;
        float b = h - 320f;
        bool narrow = h <= 0f || w / h < 1.7f;
        float navHeight = navbar?.GetHeight() ?? 0f;
        float cardWidth;
        float cardHeight;
        float sideFactor;
        const float aspect = 0.6666667f;
        if (isPortrait)
        {
            animationCardDuration = animationCardDurationPortrait;
            rect.Layout = RectLayout.At(new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(a, b));
            cardWidth = a * 0.75f * 0.65f * (narrow ? 0.75f : 1f);
            float available = b - navHeight - 100f;
            cardHeight = cardWidth / aspect;
            if (cardHeight > available)
            {
                cardHeight = available;
                cardWidth = cardHeight * aspect;
            }
            sideFactor = 0.55f;
        }
        else
        {
            animationCardDuration = animationCardDurationLandscape;
            rect.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(a, b));
            float available = (b - navHeight - 20f) * (narrow ? 0.75f : 1f);
            float candidate = a * 0.6f;
            cardHeight = available;
            cardWidth = cardHeight * aspect;
            if (cardWidth > candidate)
            {
                cardWidth = candidate;
                cardHeight = cardWidth / aspect;
            }
            sideFactor = 1.1f;
        }
        cardWidth = MathF.Max(cardWidth, 1f);
        cardHeight = MathF.Max(cardHeight, 1f);
        float navY = -cardHeight / 2f - 80f;
        navbar?.SetYPos(navY);

        float e = cardWidth * sideFactor;
        leftPos = new Vector3(-e, 0f, 0f);
        centerPos = Vector3.Zero;
        rightPos = new Vector3(e, 0f, 0f);
        leftOutPos = new Vector3(-2f * e, 0f, 0f);
        rightOutPos = new Vector3(2f * e, 0f, 0f);
        OfScreenPos = new Vector3(w, w, 0f);
        foreach (CarouselCard c in Cards)
        {
            c.Rect.SizeDelta = new Vector2(cardWidth, cardHeight);
            if (c.imageContent != null)
            {
                c.imageContent.RectTransform.SizeDelta = new Vector2(0.75f * cardWidth, 0.75f * cardWidth);
            }
        }

        if (isPortrait)
        {
            PlaceHolder(btLeft, new Vector2(-w / 4f, navY));
            PlaceHolder(btRight, new Vector2(w / 4f, navY));
        }
        else
        {
            float g = e + cardWidth * 0.4f;
            float r = a / 2f - g;
            bool hidden = r < MinArrowSpace;
            PlaceHolder(btLeft, hidden ? new Vector2(-4f * a, 0f) : new Vector2(-(g + r / 2f), 0f));
            PlaceHolder(btRight, hidden ? new Vector2(4f * a, 0f) : new Vector2(g + r / 2f, 0f));
        }

        incomingCardInstance?.ResetPositionRelative(Flat(OfScreenPos));
        if (centerCardInstance != null)
        {
            centerCardInstance.ResetPositionRelative(Flat(centerPos));
            centerCardInstance.Rect.SetAsLastSibling();
        }
        leftCardInstance?.ResetPositionRelative(Flat(centerIndex > 0 ? leftPos : OfScreenPos));
        rightCardInstance?.ResetPositionRelative(Flat(centerIndex < data.Count - 1 ? rightPos : OfScreenPos));
    }

    /// <summary>The arrow buttons sit in holders (their parents), moved as a whole.</summary>
    private static void PlaceHolder(CustomUIButton? button, Vector2 position)
    {
        if (button?.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is RectTransform holder)
        {
            holder.AnchoredPosition = position;
        }
    }

    /// <summary>Whether an arrow button is placed within the carousel's reach (not moved out of sight).</summary>
    public bool ArrowsShown(float w) =>
        btRight?.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is RectTransform holder
        && MathF.Abs(holder.AnchoredPosition.X) < w;

    public void AnimateFadeIn(bool instant)
    {
        SceneObject.SetActive(true);
        LayoutFade.In(this, Rect, canvasGroup ??= GetComponent<CanvasGroup>(), instant);
    }

    public void AnimateFadeOut(bool instant) =>
        LayoutFade.Out(this, Rect, canvasGroup ??= GetComponent<CanvasGroup>(), instant);

    /// <summary>Every world's shape takes the checkerboard colouring or leaves it.</summary>
    public void ChangeCheckerBoard(bool checkerBoard)
    {
        foreach (CardData d in cardContentFixed)
        {
            d.icon?.ChangeCubeCheckerBoard(checkerBoard);
        }
    }

    protected override void OnEnable()
    {
        // Back on screen: the centre shape turns again (it rested grey while the carousel was away).
        if (_built)
        {
            centerCardInstance?.SetViewerSelected(true, false);
        }
    }

    protected override void OnDisable()
    {
        // Off screen nothing turns, so a hidden carousel costs no drawing.
        centerCardInstance?.SetViewerSelected(false, true);
    }

    public bool OnMove(AxisEventData eventData)
    {
        if (eventData.MoveDir == MoveDirection.Left)
        {
            ScrollInLeftCard();
        }
        else if (eventData.MoveDir == MoveDirection.Right)
        {
            ScrollInRightCard();
        }
        else
        {
            return false;
        }
        eventData.Use();
        return true;
    }

    public bool OnScroll(PointerEventData eventData)
    {
        Vector2 d = eventData.ScrollDelta;
        float step = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? -d.Y : d.X;
        if (step > 0f)
        {
            ScrollInRightCard();
        }
        else if (step < 0f)
        {
            ScrollInLeftCard();
        }
        else
        {
            return false;
        }
        return true;
    }

    protected override void OnDestroy()
    {
        if (btLeft != null)
        {
            btLeft.onClick -= ScrollInLeftCard;
        }
        if (btRight != null)
        {
            btRight.onClick -= ScrollInRightCard;
        }
    }
}
