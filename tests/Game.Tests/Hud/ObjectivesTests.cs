/*
 * Checks how objective colours are dealt out to progress bars and how a single bar animates
 * towards its value. Controller() builds six bars through Bar() and gives an ObjectivesController
 * a portrait and a landscape layout for each count from one to six; a test then passes colour ids
 * and an Objectives() map to SetColorTargets and reads the bars back. The bar tests set a target
 * value and advance the clock with _scene.Seconds, because a fill takes time. Running fills are
 * reported to the shared _states, whose pendingActions counter shows whether the end of the game
 * is being held back.
 */
using System.Numerics;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Widgets;
using Face = TwistMatch.Game.Hud.GameUIController.FaceObjective;

namespace TwistMatch.Game.Tests.Hud;

public sealed class ObjectivesTests
{
    private readonly WidgetScene _scene = new(1000, 800);
    /// <summary>
    /// No test hands this to a bar; the bars raise and lower its pendingActions themselves, so it
    /// is created in the constructor, ahead of the bars a test makes.
    /// </summary>
    private readonly GameStateManager _states;
    private readonly CubePalette _palette = new() { paletteKey = "test" };

    public ObjectivesTests()
    {
        _states = new SceneObject("States").AddComponent<GameStateManager>();
        // Red rises and blue falls with the id, so the six colours differ and a bar given the
        // wrong id fails a colour check. Id 3, for example, gives (0.5, 0.5, 0.5, 1).
        for (int i = 0; i < 6; i++)
        {
            _palette.colors.Add(new IntColorPair(i, new Color(i / 6f, 0.5f, 1f - i / 6f, 1f)));
        }
    }

    private CustomGameProgress Bar(string name, float x, float y, Sound? up = null, Sound? down = null)
    {
        CustomGameProgress? bar = null;
        // The references are assigned inside the callback, so the bar is wired up by the time
        // Instantiate returns. The callback also hands the component out through the captured
        // local, which is what lets the return below assert that it is not null.
        new ObjectTemplate(name, _ =>
        {
            RectTransform rt = _scene.Element(name, x, y, 300, 40);
            Image image = rt.SceneObject.AddComponent<Image>();
            image.Material = HudMaterials.Bar(Color.White, Color.White);
            Text text = RectTransform.Create("Percent", rt).SceneObject.AddComponent<Text>();
            bar = rt.SceneObject.AddComponent<CustomGameProgress>();
            bar.graphic = image;
            bar.percentText = text;
            bar.audioSource = rt.SceneObject.AddComponent<AudioSource>();
            bar.sfxFillingUp = up;
            bar.sfxFillingDown = down;
            return rt.SceneObject;
        }).Instantiate();
        return bar!;
    }

    /// <summary>
    /// The position of an amount becomes its face id, so Objectives(0, 10, 0, 20) maps 1 to 10 and
    /// 3 to 20. A face past the last amount gets no entry at all, which is different from an entry
    /// of 0; the missing-amount test relies on that.
    /// </summary>
    private static OrderedDictionary<Face, int> Objectives(params int[] amounts)
    {
        var map = new OrderedDictionary<Face, int>();
        for (int i = 0; i < amounts.Length; i++)
        {
            map[(Face)i] = amounts[i];
        }
        return map;
    }

    /// <summary>Six bars; the portrait entries use them from the top, the landscape ones from the bottom.</summary>
    private (ObjectivesController Controller, CustomGameProgress[] Bars) Controller()
    {
        var bars = new CustomGameProgress[6];
        for (int i = 0; i < 6; i++)
        {
            // The bars go down from y = 700 in steps of 60, which leaves gaps of 20 between
            // heights of 40. Bar 0 spans 600 to 900 across and 700 to 740 up.
            bars[i] = Bar("Bar " + i, 600, 700 - i * 60);
        }
        ObjectivesController c = new SceneObject("Objectives").AddComponent<ObjectivesController>();
        c.progressBarArray = bars;
        var layouts = new List<ObjectivesController.ObjectiveOrder>();
        for (int n = 1; n <= 6; n++)
        {
            layouts.Add(new(bars[..n], ObjectivesController.LayoutMode.Portrait));
            // The slice comes from the end and is reversed: for n = 3 it holds bars 3, 4, 5 and
            // the layout becomes 5, 4, 3, so the first objective lands on the lowest bar.
            layouts.Add(new([.. bars[^n..].Reverse()], ObjectivesController.LayoutMode.Landscape));
        }
        c.progressBarLayouts = [.. layouts];
        return (c, bars);
    }

    /// <summary>
    /// The id list decides who gets a bar, so the zero amounts of faces 0, 2 and 5 take none, and
    /// ids 1, 3, 4 land on bars 0, 1, 2 with maxima 10, 20, 30.
    /// </summary>
    [Fact]
    public void three_objectives_in_portrait_use_the_first_three_bar_entry_in_objective_order()
    {
        (ObjectivesController c, CustomGameProgress[] bars) = Controller();
        OrderedDictionary<Face, int> objectives = Objectives(0, 10, 0, 20, 30, 0);
        c.OrganizeProgressBars(true);
        c.SetColorTargets([1, 3, 4], objectives, _palette);
        Assert.Equal(3, c.GetProgressBarCount());
        Assert.Equal([1, 3, 4], bars[..3].Select(b => b.colorID));
        Assert.Equal([10f, 20f, 30f], bars[..3].Select(b => b.MaxValue));
        Assert.Equal(_palette.GetColorById(3), bars[1].MaterialInstance!.Properties.GetColor("_FillColor"));
        Assert.All(bars[..3], b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.All(bars[3..], b => Assert.False(b.SceneObject.ActiveSelf));

        // SetColorTargets is not called again: the change of orientation alone must carry the same
        // ids over to bars 5, 4, 3 and hide those that portrait used.
        c.OrganizeProgressBars(false);
        Assert.Equal([1, 3, 4], new[] { bars[5], bars[4], bars[3] }.Select(b => b.colorID));
        Assert.All(bars[..3], b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void without_a_layout_for_the_count_every_bar_hides_and_a_missing_amount_is_a_warning()
    {
        (ObjectivesController c, CustomGameProgress[] bars) = Controller();
        // Both orientations of the two-bar layout go, so a count of 2 matches nothing; that case
        // must hide the bars without logging.
        c.progressBarLayouts = c.progressBarLayouts.Where(o => o.progressBar.Length != 2).ToArray();
        using var log = new CapturingLogSink();
        c.SetColorTargets([0, 1], Objectives(5, 5), _palette);
        Assert.All(bars, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Empty(log.Warnings.Concat(log.Errors));

        // Three ids do have a layout, but the map holds just faces 0 and 1, so id 5 has no amount
        // and must warn rather than raise an error.
        c.SetColorTargets([0, 1, 5], Objectives(5, 5), _palette);
        Assert.Empty(log.Errors);
        Assert.Contains(ObjectivesController.NoTargetWarning, log.Warnings);
    }

    [Fact]
    public void a_bar_position_is_its_centre_in_screen_pixels_and_an_unset_colour_warns()
    {
        (ObjectivesController c, CustomGameProgress[] bars) = Controller();
        c.SetColorTargets([2], Objectives(0, 0, 8), _palette);
        // The only target sits on bar 0, the first of the one-bar portrait layout: 600 + 300 / 2 =
        // 750 and 700 + 40 / 2 = 720.
        Assert.Equal(new Vector2(750f, 720f), c.GetProgressBarScreenPos(2));
        using var log = new CapturingLogSink();
        // Id 4 was not among the targets, so the lookup answers with the zero vector and a warning
        // instead of throwing.
        Assert.Equal(Vector2.Zero, c.GetProgressBarScreenPos(4));
        Assert.Contains("Try to get progress bar to unset color id! (colorId=4)", log.Warnings);
    }

    [Fact]
    public void a_particle_aimed_at_a_bar_is_seen_over_it_on_a_scaled_canvas()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The plane z = 0 is 12 units ahead of the camera, so the depth of 6 used below falls
        // halfway and the two world points checked are different points on one ray.
        cam.Transform.Position = new Vector3(0f, 0f, -12f);
        // With a scale other than 1, canvas units and screen pixels differ, so a target returned
        // in canvas units would miss the bar.
        _scene.Scaler.ScaleFactor = 1.5f;
        _scene.Scaler.Refresh();
        (ObjectivesController c, _) = Controller();
        c.SetColorTargets([0], Objectives(4), _palette);
        CustomGameProgress bar = c.colorIdToProgressBar[0];
        Rect onScreen = bar.GetComponent<RectTransform>()!.ScreenBounds;
        Vector2 target = c.GetProgressBarScreenPos(0);
        // What the particles and lightning do with the point: a world point at a distance in front of the camera.
        Camera camera = Camera.Main!;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(target.X, target.Y, 6f));
        Vector3 seen = camera.WorldToScreenPoint(world);
        Assert.True(onScreen.Contains(new Vector2(seen.X, seen.Y)), $"{seen} outside {onScreen}");
        // The world point on the plane z = 0 lies on the same line of sight.
        Vector3 onPlane = bar.GetWorldPositionTarget();
        Assert.Equal(0f, onPlane.Z, 3);
        Vector3 planeSeen = camera.WorldToScreenPoint(onPlane);
        WidgetScene.Near(target.X, planeSeen.X, 0.1f, "x");
        WidgetScene.Near(target.Y, planeSeen.Y, 0.1f, "y");
    }

    [Fact]
    public void progress_above_the_objective_fills_the_bar_and_is_kept_whole_for_the_windows()
    {
        (ObjectivesController c, CustomGameProgress[] bars) = Controller();
        c.SetColorTargets([0], Objectives(200), _palette);
        // 250.7 out of 200 stops the fill at 1, while the cached progress keeps the excess and
        // drops the fraction, giving 250.
        c.UpdateProgress(0, 250.7f);
        _scene.Seconds(1.6f);
        Assert.Equal(1f, bars[0].currentFill);
        Assert.Equal("100%", bars[0].percentText!.Content);
        Assert.Equal(250, c.cachedColorIdToObjectiveProgress[0]);
        // Id 5 has no bar here, yet its progress must still be cached.
        c.UpdateProgress(5, 3f);
        Assert.Equal(3, c.cachedColorIdToObjectiveProgress[5]);
    }

    /// <summary>
    /// The duration does not depend on the distance: changes of 100, 10 and 80 points are all short
    /// of the target at 1.4 s and on it at 1.52 s. No objective sets a maximum here, and the
    /// expected fill is the target divided by 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(40f, 50f)]
    [InlineData(90f, 10f)]
    public void any_change_of_fill_takes_one_and_a_half_seconds(float from, float to)
    {
        CustomGameProgress bar = Bar("Bar", 0, 0);
        bar.SetTargetValue(from);
        // Two seconds let the first fill finish, so the timing below starts from a bar at rest.
        _scene.Seconds(2f);
        bar.SetTargetValue(to);
        _scene.Seconds(1.4f);
        Assert.NotEqual(to / 100f, bar.currentFill);
        _scene.Seconds(0.12f);
        Assert.Equal(to / 100f, bar.currentFill, 5);
    }

    [Fact]
    public void a_rise_holds_the_end_of_the_game_until_the_fill_arrives_and_loops_the_filling_sound()
    {
        Sound up = WidgetScene.MakeSound("up");
        CustomGameProgress bar = Bar("Bar", 0, 0, up: up);
        bar.SetTargetValue(30f);
        Assert.Equal(1, _states.pendingActions);
        Assert.True(bar.audioSource!.IsPlaying);
        Assert.True(bar.audioSource.Loop);
        // Raising the target during a fill must not take a second hold, or a single release on
        // arrival would leave the counter at 1.
        bar.SetTargetValue(60f);
        Assert.Equal(1, _states.pendingActions);
        _scene.Seconds(1.6f);
        Assert.Equal(0, _states.pendingActions);
        Assert.False(bar.audioSource.IsPlaying);
        Assert.False(bar.IsHoldingPendingAction);
    }

    [Fact]
    public void a_lower_value_flashes_the_bar_red_and_plays_the_filling_down_sound()
    {
        Sound down = WidgetScene.MakeSound("down");
        CustomGameProgress bar = Bar("Bar", 0, 0, down: down);
        bar.SetTargetValue(50f);
        _scene.Seconds(2f);
        // Read once the fill has settled, so this is the resting colour that the flash has to
        // restore.
        Color border = bar.MaterialInstance!.Properties.GetColor("_BorderColor");
        bar.SetTargetValue(20f);
        Assert.True(bar.IsFlashing);
        Assert.Same(down.clip, bar.audioSource!.Clip);
        Assert.True(bar.audioSource.IsPlaying);
        // Out-quad over the whole flash: the peak comes at about 0.29 s of the second.
        _scene.Seconds(0.3f);
        Color mid = bar.MaterialInstance.Properties.GetColor("_BorderColor");
        Assert.True(mid.R > 0.9f && mid.G < 0.3f, $"border mid-flash {mid}");
        // This makes 1.1 s in total, past the one-second flash, so the border and the text must be
        // back at their resting colours.
        _scene.Seconds(0.8f);
        Assert.Equal(border, bar.MaterialInstance.Properties.GetColor("_BorderColor"));
        Assert.Equal(Color.White, bar.percentText!.Color);
    }

    /// <summary>
    /// The first three fills are exact in binary and so give true ties: 12.5 goes to 12, 37.5 to 38
    /// and 62.5 to 62. The others are ordinary rounding, 99.9 to 100 and 0.4 to 0.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.625f, 62)]
    [InlineData(0.999f, 100)]
    [InlineData(0.004f, 0)]
    public void the_percentage_rounds_halves_to_even(float fill, int expected) =>
        Assert.Equal(expected, CustomGameProgress.Percent(fill));

    [Fact]
    public void a_bar_hidden_while_filling_lets_the_end_of_the_game_go()
    {
        CustomGameProgress bar = Bar("Bar", 0, 0);
        bar.SetTargetValue(50f);
        Assert.Equal(1, _states.pendingActions);
        // The hold must go as part of hiding the bar: no frame runs before the check, and the fill
        // is far from its end.
        bar.SceneObject.SetActive(false);
        Assert.Equal(0, _states.pendingActions);
    }

    [Fact]
    public void a_bar_without_a_material_never_holds_the_end_of_the_game()
    {
        RectTransform rt = _scene.Element("Bare", 0, 0, 100, 20);
        rt.SceneObject.AddComponent<Image>();
        // Unlike Bar(), this leaves graphic unset and the Image without a material, so the bar has
        // no fill to show and must not make the game wait for one.
        CustomGameProgress bar = rt.SceneObject.AddComponent<CustomGameProgress>();
        bar.SetTargetValue(30f);
        Assert.Equal(0, _states.pendingActions);
    }
}
