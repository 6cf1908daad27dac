/*
 * Runs a card carousel on a headless host and checks its scrolling, layout, navigation dots, shape
 * previews and allocations. The constructor sets up a canvas and a sized parent; Carousel then
 * assembles a controller with its template, dots and arrows, fills in the card data, builds it and
 * lays it out. Tests scroll through the controller or its buttons and run the host for long enough
 * to finish the slide before comparing positions. Four card instances are reused in rotation, so
 * many checks follow an instance as well as the title it shows.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;
using TwistMatch.Game.Widgets;
using TwistMatch.Tests.Shared;
using CardData = TwistMatch.Game.Menus.CarouselCard.CardData;
using Page = TwistMatch.Game.Menus.LevelTree.PageTreeType;

namespace TwistMatch.Game.Tests.Menus;

/// <summary>The carousel on the headless host: a canvas, a parent of a chosen size, cards built from a small template.</summary>
public sealed class CarouselControllerTests
{
    /// <summary>
    /// Card i gets entry i modulo 5, so a carousel of three cards has no Arcade or Debug page.
    /// </summary>
    private static readonly Page[] Pages = [Page.Cube, Page.Sphere, Page.Irregular, Page.Arcade, Page.Debug];

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas is created. xUnit makes a new instance for each test case, which gives each its own
    /// host and parent.
    /// </summary>
    private readonly HeadlessHost _host = new(1280, 720);
    private readonly RectTransform _parent;

    public CarouselControllerTests()
    {
        Canvas canvas = Canvas.CreateRoot("Canvas", new Vector2(1280, 720), 0.5f);
        _parent = RectTransform.Create("Parent", canvas.RectTransform);
        Resize(1280, 720);
    }

    /// <summary>
    /// Forces the canvas update at once, so that layout code called next in the same frame works
    /// with the new size.
    /// </summary>
    private void Resize(float w, float h)
    {
        _parent.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(w, h));
        Canvas.ForceUpdateCanvases();
    }

    private static ObjectTemplate CardTemplate() => new("Card", parent =>
    {
        var obj = new SceneObject("Card", parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<CanvasGroup>();
        RectTransform scaler = RectTransform.Create("Pulse", obj.GetComponent<RectTransform>());
        scaler.Stretch();
        scaler.SceneObject.AddComponent<Image>();
        CustomUIButton button = scaler.SceneObject.AddComponent<CustomUIButton>();
        RectTransform picture = RectTransform.Create("Picture", scaler);
        CarouselCard card = obj.AddComponent<CarouselCard>();
        card.rectTransformScaler = scaler;
        card.button = button;
        card.imageContent = picture.SceneObject.AddComponent<RawImage>();
        // Switching the card off and on after its fields are assigned makes whatever it does on
        // being enabled run with the button and picture in place.
        card.Enabled = false;
        card.Enabled = true;
        return obj;
    });

    /// <summary>
    /// The button stretches inside a holder of fixed size, so the holder alone decides where the
    /// arrow sits and how large it is.
    /// </summary>
    private static CustomUIButton Arrow(RectTransform parent, string name)
    {
        RectTransform holder = RectTransform.Create(name + " holder", parent);
        holder.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(76f, 76f));
        RectTransform b = RectTransform.Create(name, holder);
        b.Stretch();
        b.SceneObject.AddComponent<Image>();
        return b.SceneObject.AddComponent<CustomUIButton>();
    }

    /// <summary>
    /// The order matters: the template, dots, arrows, card data and starting index are assigned
    /// before Build uses them, and SetAnchorRectTransform then places the cards for the
    /// orientation. Without an icon function the cards carry no shape view.
    /// </summary>
    private CarouselController Carousel(int cards, int start, bool portrait = false, Func<int, CubeView?>? icon = null)
    {
        RectTransform rect = RectTransform.Create("Carousel", _parent);
        rect.SceneObject.AddComponent<CanvasGroup>();
        CarouselController c = rect.SceneObject.AddComponent<CarouselController>();
        c.contentRoot = RectTransform.Create("Cards", rect);
        c.contentRoot.Stretch();
        c.cardTemplate = CardTemplate();
        RectTransform dots = RectTransform.Create("Dots", rect);
        dots.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 24f));
        c.navbar = dots.SceneObject.AddComponent<CarouselNavbar>();
        c.btLeft = Arrow(rect, "Left");
        c.btRight = Arrow(rect, "Right");
        c.cardContentFixed = [.. Enumerable.Range(0, cards).Select(i => new CardData(icon?.Invoke(i), "World " + i, "About " + i, Pages[i % Pages.Length]))];
        c.startingIndex = start;
        c.Build();
        c.SetAnchorRectTransform(portrait);
        return c;
    }

    /// <summary>
    /// Gives null for a missing card, an inactive one, one marked invisible or one without data, so
    /// a null in the tests means there is nothing to see in that place.
    /// </summary>
    private static string? Shown(CarouselCard? card) =>
        card != null && card.SceneObject.ActiveSelf && !card.isInvisible ? card.cardData?.title : null;

    /// <summary>
    /// Slots are stored with a depth, while anchored positions have none, so only x and y are
    /// compared.
    /// </summary>
    private static Vector2 Slot(Vector3 v) => new(v.X, v.Y);

    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, was {actual}");

    /// <summary>
    /// Covers the last card scrolled right, the first scrolled left, and a lone card, which is both
    /// ends at once.
    /// </summary>
    [Theory]
    [InlineData(3, 2, +1)]
    [InlineData(3, 0, -1)]
    [InlineData(1, 0, +1)]
    public void scrolling_past_either_end_changes_nothing_and_the_missing_side_stays_empty(int cards, int start, int dir)
    {
        CarouselController c = Carousel(cards, start);
        CarouselCard centre = c.centerCardInstance!;
        if (dir > 0)
        {
            c.ScrollInRightCard();
        }
        else
        {
            c.ScrollInLeftCard();
        }
        // Half a second would let a wrongly started slide finish, so the checks below would see
        // its result.
        _host.RunSeconds(0.5f);
        Assert.Equal((start, "World " + start), (c.centerIndex, Shown(c.centerCardInstance)));
        Assert.Same(centre, c.centerCardInstance);
        Assert.Null(Shown(dir > 0 ? c.rightCardInstance : c.leftCardInstance));
        Assert.Equal(start, c.navbar!.listIndex);
    }

    [Fact]
    public void scrolling_right_rotates_the_four_cards_and_each_ends_on_its_slot()
    {
        CarouselController c = Carousel(5, 1);
        // With card 1 of five in the centre, three instances show cards 0 to 2 and the fourth
        // waits unseen as the incoming one.
        Assert.Equal(("World 0", "World 1", "World 2", null), (Shown(c.leftCardInstance), Shown(c.centerCardInstance), Shown(c.rightCardInstance), Shown(c.incomingCardInstance)));
        CarouselCard oldLeft = c.leftCardInstance!;
        CarouselCard oldCentre = c.centerCardInstance!;
        CarouselCard oldRight = c.rightCardInstance!;
        CarouselCard oldIncoming = c.incomingCardInstance!;

        c.ScrollInRightCard();
        _host.RunSeconds(0.5f);

        Assert.Equal(2, c.centerIndex);
        // Each instance moves one role to the left, and the old left card becomes the spare. The
        // old spare has taken over World 3 and entered on the right, so no card is created for the
        // scroll.
        Assert.Equal((oldCentre, oldRight, oldIncoming, oldLeft), (c.leftCardInstance, c.centerCardInstance, c.rightCardInstance, c.incomingCardInstance));
        Assert.Equal(("World 1", "World 2", "World 3", null), (Shown(c.leftCardInstance), Shown(c.centerCardInstance), Shown(c.rightCardInstance), Shown(c.incomingCardInstance)));
        Near(Slot(c.leftPos), oldCentre.Rect.AnchoredPosition, "left");
        Near(Slot(c.centerPos), oldRight.Rect.AnchoredPosition, "centre");
        Near(Slot(c.rightPos), oldIncoming.Rect.AnchoredPosition, "right");
        Near(Slot(c.leftOutPos), oldLeft.Rect.AnchoredPosition, "gone left");
        // The card that left keeps its place in the hierarchy but is fully transparent, and the
        // one that came in is fully opaque.
        Assert.Equal((0f, 1f), (oldLeft.Alpha, oldIncoming.Alpha));
        Assert.Equal(c.centerScale, oldRight.Rect.LocalScale);
        Assert.Equal(c.sideScale, oldCentre.Rect.LocalScale);
        // The centre is drawn over its neighbours, and only it is the selected one.
        Assert.Equal(oldRight.Rect.Transform.Parent!.ChildCount - 1, oldRight.Rect.GetSiblingIndex());
        Assert.Equal([false, true, false], new[] { c.leftCardInstance, c.centerCardInstance, c.rightCardInstance }.Select(k => k!.ViewerSelected));
        Assert.Equal(2, c.navbar!.listIndex);

        // And back: the card that left fades in again from the left.
        c.ScrollInLeftCard();
        _host.RunSeconds(0.5f);
        Assert.Equal(("World 0", "World 1", "World 2"), (Shown(c.leftCardInstance), Shown(c.centerCardInstance), Shown(c.rightCardInstance)));
        // The spare from the first scroll is the same instance that returns, now showing World 0
        // again.
        Assert.Same(oldLeft, c.leftCardInstance);
        Assert.Equal(1f, oldLeft.Alpha);
    }

    [Fact]
    public void the_centre_card_opens_its_world_and_the_side_cards_and_arrows_scroll()
    {
        CarouselController c = Carousel(4, 1);
        var opened = new List<Page>();
        c.OnCardSelected += d => opened.Add(d.page);

        // Submitting the centre card raises OnCardSelected with its page. Card 1 carries Sphere,
        // the second entry of Pages.
        c.centerCardInstance!.button!.OnSubmit(new BaseEventData());
        Assert.Equal([Page.Sphere], opened);

        c.rightCardInstance!.button!.OnSubmit(new BaseEventData());
        Assert.Equal(2, c.centerIndex);
        c.leftCardInstance!.button!.OnSubmit(new BaseEventData());
        Assert.Equal(1, c.centerIndex);
        // No frame runs between the two submits, so centerIndex has to change at once and not when
        // the slide ends: 1 becomes 2, then 3, the last of four cards.
        c.btRight!.OnSubmit(new BaseEventData());
        c.btRight.OnSubmit(new BaseEventData());
        Assert.Equal(3, c.centerIndex);
        // At the end the arrow towards nothing is disabled.
        Assert.Equal((true, false), (c.btLeft!.Interactable, c.btRight.Interactable));
        c.btLeft.OnSubmit(new BaseEventData());
        Assert.Equal(2, c.centerIndex);
        Assert.Equal((true, true), (c.btLeft.Interactable, c.btRight.Interactable));
        // The list still holds one page, so none of the scrolls through side cards or arrows
        // opened a world.
        Assert.Equal([Page.Sphere], opened);
    }

    [Fact]
    public void a_second_scroll_during_the_first_carries_each_card_on_from_where_it_was()
    {
        CarouselController c = Carousel(5, 1, portrait: true);
        Assert.Equal(CarouselController.animationCardDurationPortrait, c.animationCardDuration);
        c.ScrollInRightCard();
        _host.RunSeconds(0.1f);
        CarouselCard moving = c.centerCardInstance!;
        Vector2 mid = moving.Rect.AnchoredPosition;
        Assert.True(moving.isAnimating);
        // The margin of one unit at each end proves that the card is caught between its two slots,
        // which the rest of the test depends on.
        Assert.InRange(mid.X, Slot(c.centerPos).X + 1f, Slot(c.rightPos).X - 1f);

        c.ScrollInRightCard();
        _host.RunFrame();
        // Now on its way to the left slot, starting from where the first slide had brought it.
        Assert.Same(moving, c.leftCardInstance);
        float leftX = Slot(c.leftPos).X;
        Assert.InRange(moving.Rect.AnchoredPosition.X, leftX, mid.X);
        // One frame may cover less than a fifth of the way left to go. A slide that restarted from
        // the centre slot would show up as a larger jump.
        Assert.True(mid.X - moving.Rect.AnchoredPosition.X < (mid.X - leftX) * 0.2f, $"jumped from {mid.X} to {moving.Rect.AnchoredPosition.X}");

        _host.RunSeconds(0.6f);
        // Both scrolls count, taking the centre from 1 to 3, even though the first slide was cut
        // short.
        Assert.Equal(3, c.centerIndex);
        Near(Slot(c.leftPos), moving.Rect.AnchoredPosition, "left");
        Near(Slot(c.centerPos), c.centerCardInstance!.Rect.AnchoredPosition, "centre");
        Assert.Equal(("World 2", "World 3", "World 4"), (Shown(c.leftCardInstance), Shown(c.centerCardInstance), Shown(c.rightCardInstance)));
    }

    [Fact]
    public void a_re_layout_during_a_slide_is_followed_to_the_new_slots()
    {
        CarouselController c = Carousel(4, 1);
        c.ScrollInRightCard();
        _host.RunSeconds(0.1f);
        Resize(720, 1280);
        // The slots are recomputed here, a tenth of a second into the slide. The cards must end on
        // the new slots, so a target remembered from the start of the slide would fail.
        c.SetAnchorRectTransform(true);
        _host.RunSeconds(0.6f);
        Near(Slot(c.leftPos), c.leftCardInstance!.Rect.AnchoredPosition, "left");
        Near(Slot(c.centerPos), c.centerCardInstance!.Rect.AnchoredPosition, "centre");
        Near(Slot(c.rightPos), c.rightCardInstance!.Rect.AnchoredPosition, "right");
        Assert.Equal(c.rightCardInstance.Rect.SizeDelta, c.centerCardInstance.Rect.SizeDelta);
    }

    /// <summary>
    /// In every row the card is 1.5 times as tall as it is wide, whichever of width or height
    /// limits it.
    /// </summary>
    [Theory]
    // Parent size, orientation, then the card's size and whether the arrows are in reach.
    [InlineData(720f, 1280f, true, 248.625f, 372.9375f, true)] // portrait, narrow: width-led
    [InlineData(1280f, 720f, false, 237.3333f, 356f, true)] // landscape: height-led, room for the arrows
    [InlineData(2000f, 1176f, false, 541.3333f, 812f, false)] // wide landscape, 168 units beside the row
    [InlineData(1000f, 900f, false, 268f, 402f, false)] // narrow landscape
    [InlineData(700f, 1400f, false, 396f, 594f, false)] // landscape layout capped by the width
    public void the_cards_and_the_arrows_are_fitted_to_the_parent(float w, float h, bool portrait, float cardW, float cardH, bool arrows)
    {
        Resize(w, h);
        CarouselController c = Carousel(4, 1, portrait);
        Vector2 size = c.centerCardInstance!.Rect.SizeDelta;
        Assert.Equal(cardW, size.X, 2);
        Assert.Equal(cardH, size.Y, 2);
        // Neighbouring slots are a little over half a card width apart in portrait and more than a
        // full width in landscape. For the 1280 by 720 row that is 237.3333 * 1.1, about 261.07,
        // and the slot for a leaving card is twice as far out, at about -522.13.
        float e = cardW * (portrait ? 0.55f : 1.1f);
        Assert.Equal(e, c.rightPos.X, 2);
        Assert.Equal(-2f * e, c.leftOutPos.X, 2);
        Assert.Equal(0.75f * cardW, c.centerCardInstance.imageContent!.RectTransform.SizeDelta.X, 2);
        // The dots hang 80 units below the card's lower edge. A card 356 high puts them at -178 -
        // 80 = -258.
        Assert.Equal(-cardH / 2f - 80f, c.navbar!.GetComponent<RectTransform>()!.AnchoredPosition.Y, 2);
        Assert.Equal(arrows, c.ArrowsShown(w));
        Assert.Equal(portrait ? CarouselController.animationCardDurationPortrait : CarouselController.animationCardDurationLandscape, c.animationCardDuration);
        Assert.Equal(new Vector2(w - 40f, h - 320f), c.Rect.SizeDelta);
    }

    [Fact]
    public void a_world_missing_from_the_cards_falls_back_to_the_first_with_an_error()
    {
        CarouselController c = Carousel(3, 0);
        // The sink is opened after the carousel is built, so it holds only what the two lookups
        // log.
        using var log = new CapturingLogSink();
        // Three cards cover Cube, Sphere and Irregular. Irregular is therefore found without an
        // error, while Arcade falls back to World 0 and logs exactly one.
        Assert.Equal("World 2", c.GetCardDataFromCache(Page.Irregular).title);
        Assert.Empty(log.Errors);
        Assert.Equal("World 0", c.GetCardDataFromCache(Page.Arcade).title);
        Assert.Equal([CarouselController.NotFoundError], log.Errors);
    }

    [Fact]
    public void the_dots_follow_the_centre_the_current_one_large_and_bright()
    {
        CarouselController c = Carousel(4, 1);
        CarouselNavbar dots = c.navbar!;
        Assert.Equal(4, dots.dots.Count);
        c.ScrollInRightCard();
        _host.RunSeconds(0.5f);
        float step = dots.dotSize + dots.horizontalPadding;
        // The row slides so that the current dot stays in the middle: dot i sits at (i - 2) steps
        // once card 2 is the centre, which leaves two dots to its left and one to its right.
        Assert.Equal(new[] { -2f, -1f, 0f, 1f }.Select(k => k * step), dots.dots.Select(d => d.rect!.AnchoredPosition.X));
        Assert.Equal(new[] { 0.8f, 0.8f, 1.2f, 0.8f }, dots.dots.Select(d => MathF.Round(d.rect!.LocalScale.X, 3)));
        Assert.Equal(dots.selectedColor, dots.dots[2].image!.Color);
        Assert.Equal(dots.unselectedColor, dots.dots[1].image!.Color);
    }

    /// <summary>
    /// Each view gets a render layer bit of its own, 16 plus its index, so the views of one
    /// carousel do not share a layer. The 2x2x2 size keeps the shapes small.
    /// </summary>
    private CubeView View(int i)
    {
        CubeView view = new SceneObject("Shape " + i).AddComponent<CubeView>();
        view.cubePalette = ShapeKit.Palette(6);
        view.cubeletTemplate = new CubeletTemplate().ToObjectTemplate();
        view.cubeSize = new Vector3Int(2, 2, 2);
        view.renderLayer = 1 << (16 + i);
        return view;
    }

    [Fact]
    public void only_the_centre_shape_turns_and_draws_the_side_shapes_rest_grey_until_something_changes()
    {
        var views = new List<CubeView>();
        // The icon function is called in card order, so views[i] belongs to card i in all the
        // checks below.
        CarouselController c = Carousel(3, 1, icon: i =>
        {
            CubeView v = View(i);
            views.Add(v);
            return v;
        });
        _host.RunSeconds(1.5f);
        // Only the selected view keeps turning. The others are given time to finish before they
        // count as resting, hence the 1.5 seconds.
        Assert.Equal([false, true, false], views.Select(v => v.isSelected));
        Assert.Equal([true, false, true], views.Select(v => v.IsResting));
        // A card shows its shape through the view's render texture, so a resting view still has a
        // picture on its card.
        Assert.Same(views[1].rt, c.centerCardInstance!.imageContent!.Texture);
        Assert.Same(views[0].rt, c.leftCardInstance!.imageContent!.Texture);

        c.ScrollInRightCard();
        _host.RunSeconds(1.5f);
        Assert.Equal([false, false, true], views.Select(v => v.isSelected));
        Assert.Equal([true, true, false], views.Select(v => v.IsResting));

        // A new colouring wakes the resting shapes for their new picture, then they rest again.
        c.ChangeCheckerBoard(true);
        // Checked before any frame runs: the change itself wakes the views. A second later the two
        // side shapes are at rest again.
        Assert.All(views, v => Assert.False(v.IsResting));
        Assert.All(views, v => Assert.True(v.checkerBoard));
        _host.RunSeconds(1f);
        Assert.Equal([true, true, false], views.Select(v => v.IsResting));

        // A hidden carousel turns nothing.
        c.SceneObject.SetActive(false);
        _host.RunSeconds(1f);
        // Hiding the carousel also deselects the centre view, so nothing goes on turning out of
        // sight.
        Assert.All(views, v => Assert.True(v.IsResting && !v.isSelected));
        c.SceneObject.SetActive(true);
        // Showing the carousel again selects the centre view at once, without waiting for a frame,
        // and it is still card 2.
        Assert.True(views[2].isSelected);
    }

    [Fact]
    public void a_steady_carousel_frame_with_its_centre_shape_turning_allocates_nothing()
    {
        Carousel(3, 1, icon: View);
        // The draw list is created once, outside the frame, and reused, so its own creation is not
        // counted as a frame's allocation.
        var drawList = new InterfaceDrawList();
        // One frame here is the host's update plus the building of the canvas draw list, so
        // allocations in either step fail the test.
        void Frame()
        {
            _host.RunFrame();
            CanvasRenderPass.Build(drawList);
        }
        // Long enough for several turns of the centre shape, so a turn's start and end are in the count.
        AllocationProbe.AssertNone(Frame, 600, 1200, "carousel");
    }
}
