/*
 * Drives the widget lab scene through simulated clicks and window resizes, then compares screen
 * rectangles. The constructor loads the scene, and xUnit makes a new instance for each test, so
 * each one starts with the page closed and has to click its tab first. Objects are found by name
 * through Named, and Inside does the containment checks. The two layout tests keep one scene alive
 * through all of Sizes, so they check that an open page or popup follows a resize.
 */
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The showcase page laid out headless at phone and desktop sizes, as WidgetLab builds it.</summary>
public sealed class WidgetShowcaseLayoutTests
{
    /// <summary>
    /// The first size comes again at the end, so the last resize goes from a wide window back to
    /// portrait. No entry is square, so w &gt; h in one test and h &gt;= w in the other split the
    /// list the same way.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(540, 960), (720, 1280), (960, 540), (1280, 720), (1920, 1080), (2560, 1440), (540, 960)];

    private readonly HeadlessHost _host = new(1280, 720);
    private readonly RectTransform _page;

    public WidgetShowcaseLayoutTests()
    {
        SceneManager.Register(WidgetLabScreen.SceneName, WidgetLabScreen.Build);
        _host.LoadScene(WidgetLabScreen.SceneName);
        _host.RunFrames(2);
        _page = Named("Page");
    }

    /// <summary>
    /// Inactive objects are found too, which the closed page relies on. The first match wins, and a
    /// missing name throws, so a renamed object fails the test here.
    /// </summary>
    private static RectTransform Named(string name) =>
        World.AllObjects.First(o => o.Name == name && o.GetComponent<RectTransform>() != null).GetComponent<RectTransform>()!;

    /// <summary>
    /// The slack absorbs rounding: with an outer edge at 0, an inner edge at -0.4 passes and one at
    /// -0.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.YMin >= outer.YMin - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// Press and release each get a frame of their own, so the event system sees them as two steps.
    /// The target's bounds are read at call time, so the click follows the current layout.
    /// </summary>
    private void Click(string name)
    {
        _host.MouseDown(Named(name).ScreenBounds.Center);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrame();
    }

    [Fact]
    public void the_page_starts_closed_behind_its_tab_which_opens_and_closes_it()
    {
        Assert.False(_page.SceneObject.ActiveSelf);
        Click("Page tab");
        Assert.True(_page.SceneObject.ActiveInHierarchy);
        Click("Page tab");
        Assert.False(_page.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void the_cards_sit_side_by_side_in_landscape_and_stacked_in_portrait_with_every_control_and_text_inside()
    {
        Click("Page tab");
        RectTransform buttons = Named("Buttons card");
        RectTransform controls = Named("Controls card");
        foreach ((int w, int h) in Sizes)
        {
            _host.Resize(w, h);
            // Bounds are read only after frames have run at the new size; before that they could
            // still describe the old layout.
            _host.RunFrames(2);
            var screen = new Rect(0, 0, w, h);
            Rect b = buttons.ScreenBounds;
            Rect c = controls.ScreenBounds;
            // In portrait the buttons card takes the higher y values, so its lower edge must not
            // fall below the top of the controls card.
            Assert.True(w > h ? b.XMax <= c.XMin : b.YMin >= c.YMax, $"{w}x{h}: cards {b} and {c}");
            Assert.True(Inside(screen, b) && Inside(screen, c), $"{w}x{h}: a card leaves the screen");
            Rect tab = Named("Page tab").ScreenBounds;
            Assert.False(tab.Overlaps(b) || tab.Overlaps(c), $"{w}x{h}: the tab covers a card");
            foreach ((RectTransform card, Rect box) in new[] { (buttons, b), (controls, c) })
            {
                foreach (Selectable s in card.GetComponentsInChildren<Selectable>())
                {
                    Assert.True(Inside(box, s.RectTransform.ScreenBounds), $"{w}x{h}: {s.Name} leaves {card.Name}");
                }
                foreach (Text text in card.GetComponentsInChildren<Text>())
                {
                    if (text.Content.Length == 0)
                    {
                        continue;
                    }
                    // Whitespace yields no glyph, so "A b" must show 2. A smaller glyph count
                    // means that part of the text was dropped for lack of room.
                    int drawn = text.Content.Count(ch => !char.IsWhiteSpace(ch));
                    Assert.True(drawn == text.Glyphs.Length, $"{w}x{h}: \"{text.Content}\" shows {text.Glyphs.Length} of {drawn} characters");
                    Assert.True(Inside(box, text.RectTransform.ScreenBounds), $"{w}x{h}: \"{text.Content}\" leaves {card.Name}");
                }
            }
        }
    }

    [Fact]
    public void the_popup_opens_on_the_anchor_of_the_orientation_with_that_version_of_its_content()
    {
        Click("Page tab");
        Click("Open popup");
        // Gives the opening animation time to end, as the Visible state asserted below requires.
        _host.RunSeconds(0.5f);
        PopupWindowController popup = World.FindFirst<PopupWindowController>()!;
        Assert.Equal(PopupWindowController.AnimationState.Visible, popup.State);
        RectTransform content = Named("Popup content");
        foreach ((int w, int h) in Sizes)
        {
            _host.Resize(w, h);
            _host.RunFrame();
            bool portrait = h >= w;
            Rect anchor = Named(portrait ? "Popup anchor portrait" : "Popup anchor landscape").ScreenBounds;
            Rect placed = content.ScreenBounds;
            Assert.True(MathF.Abs(anchor.X - placed.X) < 0.5f && MathF.Abs(anchor.Width - placed.Width) < 0.5f
                && MathF.Abs(anchor.Y - placed.Y) < 0.5f && MathF.Abs(anchor.Height - placed.Height) < 0.5f, $"{w}x{h}: {placed} on {anchor}");
            // Exactly one of the two content versions may be active at each size.
            Assert.Equal(portrait, Named("Portrait").SceneObject.ActiveSelf);
            Assert.Equal(!portrait, Named("Landscape").SceneObject.ActiveSelf);
        }
        Click("Close");
        // The popup object is switched off only once closing has finished, hence the wait.
        _host.RunSeconds(0.5f);
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}
