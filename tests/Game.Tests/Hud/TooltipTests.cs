/*
 * Checks the tooltip that appears when an element is held, from the press through the fade-in to
 * the fade-out and destruction. The constructor puts a spawner and a sibling in one panel and
 * gives the spawner a bubble template built in code. Tests press inside the spawner, let time pass
 * in 0.01 s frames, and compare currentTooltip with the Tooltip objects found in the world. The
 * waits sit on either side of the half-second hold and the quarter-second fade. The last test
 * drives a Tooltip directly, with no spawner.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.Game.Tests.Hud;

public sealed class TooltipTests
{
    private readonly WidgetScene _scene = new(800, 600, 0.01f);
    private readonly ToolTipSpawner _spawner;
    private readonly RectTransform _panel;

    public TooltipTests()
    {
        _panel = _scene.Element("Panel", 0, 0, 800, 600);
        RectTransform sibling = _scene.Element("Sibling", 500, 500, 50, 50, _panel);
        sibling.SceneObject.AddComponent<Image>();
        _spawner = _scene.Widget<ToolTipSpawner>("Held", 100, 100, 100, 100, null, _panel);
        // With the sibling last in the panel, a bubble that kept the spawner's place in the order
        // would be drawn under it.
        sibling.SetAsLastSibling();
        _spawner.tooltipTemplate = BubbleTemplate();
        _spawner.tooltipText = "Adds ten seconds";
        _spawner.tooltipOffset = new Vector2(150f, 260f);
        _scene.Frame();
    }

    private static ObjectTemplate BubbleTemplate() => new("Bubble", parent =>
    {
        RectTransform rt = RectTransform.Create("Bubble", parent?.SceneObject.GetComponent<RectTransform>());
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(220f, 60f);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<CanvasGroup>();
        RectTransform label = RectTransform.Create("Label", rt);
        label.Stretch();
        Text text = label.SceneObject.AddComponent<Text>();
        // The label starts out black, so the white expected later shows that the tooltip sets the
        // colour itself.
        text.Color = new Color(0f, 0f, 0f, 1f);
        rt.SceneObject.AddComponent<Tooltip>().descriptiontext = text;
        return rt.SceneObject;
    });

    [Fact]
    public void a_release_before_half_a_second_shows_no_tooltip()
    {
        _scene.Press(150, 150);
        _scene.Seconds(0.45f);
        _scene.Release();
        // The wait goes on to 0.95 s after the press, so a hold timer that kept running past the
        // release would be caught. The search includes inactive objects, so a bubble created but
        // hidden would fail too.
        _scene.Seconds(0.5f);
        Assert.Null(_spawner.currentTooltip);
        Assert.Empty(World.FindAll<Tooltip>(includeInactive: true));
    }

    [Fact]
    public void holding_past_half_a_second_shows_the_bubble_over_its_siblings_which_fades_out_on_release_and_goes()
    {
        _scene.Press(150, 150);
        _scene.Seconds(0.45f);
        Assert.Null(_spawner.currentTooltip);
        // This brings the hold from 0.45 s to 0.55 s, just past the half-second limit. The bubble
        // is then early in its fade, which is why its alpha must still be below 1.
        _scene.Seconds(0.1f);
        Tooltip tip = Assert.IsType<Tooltip>(_spawner.currentTooltip);
        Assert.Equal("Adds ten seconds", tip.descriptiontext!.Content);
        Assert.Equal(Color.White, tip.descriptiontext.Color);
        Assert.Equal(new Vector2(150f, 260f), tip.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Same(_panel.Transform, tip.Transform.Parent);
        // The last child index in the panel puts the bubble over the sibling.
        Assert.Equal(_panel.Transform.ChildCount - 1, tip.Transform.GetSiblingIndex());
        Assert.True(tip.Alpha < 1f);
        // It fades in over a quarter of a second of real time, even with the frame clock stopped.
        Clock.TimeScale = 0f;
        _scene.Seconds(0.3f);
        Assert.Equal(1f, tip.Alpha);
        Assert.Same(tip, _spawner.currentTooltip);

        _scene.Release();
        Assert.Null(_spawner.currentTooltip);
        Assert.True(tip.IsClearing);
        // Time scale is still zero, so the fade-out must run on real time as well. After 0.12 s it
        // is about halfway, and after 0.32 s in all the bubble must be destroyed.
        _scene.Seconds(0.12f);
        Assert.InRange(tip.Alpha, 0.01f, 0.99f);
        _scene.Seconds(0.2f);
        Assert.True(tip.SceneObject.IsDestroyed);
    }

    [Fact]
    public void a_held_element_shows_one_bubble_however_long_it_is_held_and_a_new_hold_makes_a_new_one()
    {
        _scene.Press(150, 150);
        // Two seconds is four times the hold limit, so a timer that started again during the hold
        // would have made more bubbles.
        _scene.Seconds(2f);
        Assert.Single(World.FindAll<Tooltip>());
        Tooltip first = _spawner.currentTooltip!;
        _scene.Release();
        _scene.Press(150, 150);
        _scene.Seconds(0.6f);
        // NotSame would also pass if currentTooltip were null, so the check after it is needed.
        Assert.NotSame(first, _spawner.currentTooltip);
        Assert.NotNull(_spawner.currentTooltip);
    }

    [Fact]
    public void a_spawner_switched_off_does_not_start_holding()
    {
        _spawner.activated = false;
        _scene.Press(150, 150);
        _scene.Seconds(1f);
        _scene.Release();
        Assert.Empty(World.FindAll<Tooltip>());
    }

    [Fact]
    public void a_missing_template_is_one_warning_and_nothing_shown()
    {
        using var log = new CapturingLogSink();
        _spawner.tooltipTemplate = null;
        // Two full holds, each past half a second, must give one warning between them, so the
        // warning may not repeat on every hold.
        for (int i = 0; i < 2; i++)
        {
            _scene.Press(150, 150);
            _scene.Seconds(0.7f);
            _scene.Release();
        }
        Assert.Equal(1, log.Count(LogLevel.Warning, ToolTipSpawner.NoTemplateWarning));
        Assert.Null(_spawner.currentTooltip);
    }

    [Fact]
    public void a_bubble_forced_hidden_takes_no_input_and_can_be_shown_again()
    {
        SceneObject obj = BubbleTemplate().Instantiate(_panel.Transform);
        Tooltip tip = obj.GetComponent<Tooltip>()!;
        tip.SetTextDescription("Shuffle", new Color(1f, 0f, 0f, 1f));
        tip.ForceHide();
        // No frame runs between ForceHide and this check, so the hiding has to be immediate and
        // not a fade.
        Assert.Equal(0f, tip.Alpha);
        Assert.False(tip.canvasGroup!.BlocksRaycasts);
        // Showing again fades in as usual, so 0.3 s is allowed for it. The red set before the
        // hiding must still be there afterwards.
        tip.ShowTooltip();
        _scene.Seconds(0.3f);
        Assert.Equal(1f, tip.Alpha);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), tip.descriptiontext!.Color);
    }
}
