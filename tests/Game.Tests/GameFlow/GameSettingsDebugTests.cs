/*
 * Checks how the debug panel turns two scroll bars, a toggle and a dropdown into the settings of a
 * debug game. The panel reads its widgets when it is created, follows their changes while enabled,
 * and GetDebugSettings builds the settings from the values it holds. Tests that need a panel
 * create a HeadlessHost first and then call CreatePanel.
 */
using System.Numerics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Widgets;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Tests.GameFlow;

public class GameSettingsDebugTests
{
    /// <summary>
    /// The results follow 2 + 18 × value: 0.25 gives 6.5, which rounds to the even 6. Values beyond
    /// 0 to 1 end at the nearer limit, and NaN counts as the lowest.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 11)]
    [InlineData(0.25f, 6)]
    [InlineData(1f, 20)]
    [InlineData(0f, 2)]
    [InlineData(-3f, 2)]
    [InlineData(7f, 20)]
    [InlineData(float.NaN, 2)]
    public void A_scroll_bar_maps_to_two_through_twenty_halves_to_even(float value, int expected) =>
        Assert.Equal(expected, DebugParamsController.MapSlider(value));

    /// <summary>
    /// The widgets are attached and set inside the template, so they are ready when the panel first
    /// reads them. Setting them without notification means the starting values can only come from
    /// that read, not from a change event.
    /// </summary>
    private static DebugParamsController CreatePanel(float size, float match)
    {
        var template = new ObjectTemplate("DebugPanel", parent =>
        {
            var obj = new SceneObject("DebugPanel", parent);
            DebugParamsController panel = obj.AddComponent<DebugParamsController>();
            panel.sizeInput = new SceneObject("Size", obj.Transform).AddComponent<CustomSlider>();
            panel.sizeInput.SetValueWithoutNotify(size);
            panel.matchInput = new SceneObject("Match", obj.Transform).AddComponent<CustomSlider>();
            panel.matchInput.SetValueWithoutNotify(match);
            panel.typeInput = new SceneObject("Sphere", obj.Transform).AddComponent<CustomToggle>();
            panel.sizeText = new SceneObject("Size label", obj.Transform).AddComponent<Text>();
            panel.matchText = new SceneObject("Match label", obj.Transform).AddComponent<Text>();
            return obj;
        });
        return template.Instantiate().GetComponent<DebugParamsController>()!;
    }

    [Fact]
    public void The_panel_reads_its_scroll_bars_when_created_and_follows_them_while_enabled()
    {
        _ = new HeadlessHost();
        DebugParamsController panel = CreatePanel(0.5f, 0.0625f);
        // 0.0625 gives 2 + 1.125 = 3.125, rounded to 3.
        Assert.Equal((11, 3, false), (panel.shapeSize, panel.matchNb, panel.isSphere));
        Assert.Equal(("size 11", "match 3"), (panel.sizeText!.Content, panel.matchText!.Content));

        panel.sizeInput!.SetValue(1f);
        panel.matchInput!.SetValue(0.25f);
        panel.typeInput!.IsOn = true;
        Assert.Equal((20, 6, true), (panel.shapeSize, panel.matchNb, panel.isSphere));
        Assert.Equal(("size 20", "match 6"), (panel.sizeText.Content, panel.matchText.Content));

        // A disabled panel ignores its widgets and keeps the last values it took, here 20 and
        // true.
        panel.Enabled = false;
        panel.sizeInput.SetValue(0f);
        panel.typeInput.IsOn = false;
        Assert.Equal((20, true), (panel.shapeSize, panel.isSphere));
    }

    /// <summary>
    /// Only dropdown entry 1 selects the sphere; an entry without a shape of its own, such as 2,
    /// falls back to the cube. The bars at 0.25 and 1 supply the size 6 and the match number 20.
    /// </summary>
    [Theory]
    [InlineData(0, GameSettings.CubeShape.Cube)]
    [InlineData(1, GameSettings.CubeShape.Sphere)]
    [InlineData(2, GameSettings.CubeShape.Cube)]
    public void A_debug_game_is_hollow_endless_and_unkeyed(int dropdown, GameSettings.CubeShape shape)
    {
        _ = new HeadlessHost();
        DebugParamsController panel = CreatePanel(0.25f, 1f);
        panel.OnDropdownTypeChanged(dropdown);

        GameSettings s = panel.GetDebugSettings();

        Assert.Equal(shape, s.Shape);
        Assert.Equal(new Vector3(6, 6, 6), s.ShapeSize);
        Assert.Equal(20, s.MatchNumber);
        Assert.True(s.IsShapeHollow && s.InfiniteTime && s.InfiniteMove);
        Assert.Equal(GameSettings.GameMode.Debug, s.Mode);
        Assert.Equal((0, 0), (s.LevelNumber, s.StageNumber));
        Assert.Equal((999, 60), (s.TotalMoveAllowed, s.TimeToResolveSec));
        Assert.Equal(6, s.PowerUpCubeCapacity);
        Assert.Equal(PowerUpType.AutoResolve | PowerUpType.BoostScore | PowerUpType.ClearAll | PowerUpType.Shuffle
                     | PowerUpType.MoreTime | PowerUpType.MoreMove | PowerUpType.ReduceScore | PowerUpType.BlockMatch, s.AvailablePowerups);
        Assert.Equal("NONE", s.HashKey);
        Assert.Equal(100, s.ObjectiveAny);
        Assert.Equal(100, s.ObjectiveFaceLeft);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(21)]
    public void A_size_out_of_bounds_is_reported_and_replaced_by_two(int size)
    {
        _ = new HeadlessHost();
        using var log = new CapturingLogSink();
        DebugParamsController panel = CreatePanel(0f, 0f);
        // The scroll bar mapping cannot leave 2 to 20, so the field is written directly to get a
        // bad size into GetDebugSettings.
        panel.shapeSize = size;

        GameSettings s = panel.GetDebugSettings();

        Assert.True(log.Contains(LogLevel.Error, $"Size number way out of bounds! {size}"));
        Assert.Equal(new Vector3(2, 2, 2), s.ShapeSize);
        // The replacement is also stored in the panel, so its own size agrees with the settings it
        // returned.
        Assert.Equal(2, panel.shapeSize);
    }
}
