/*
 * Checks that colour symbols on the objective bars and the objective list follow DaltonMode, and
 * that the symbol images are well formed. The first test loads no scene: it builds a canvas, a
 * settings holder, a controller and two bars by hand, passes colour targets in and reads the
 * symbol groups and sprites back. The second reads the pixels of the generated textures directly
 * and probes the index handling of the lookup.
 */
using System.Numerics;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The objective bars and lists carry their colour's symbol for colour-blind players, and only for them.</summary>
public sealed class ObjectiveBarSymbolTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void each_bar_and_objective_shows_the_symbol_of_its_colour_only_in_colour_blind_mode(bool dalton)
    {
        _ = new HeadlessHost(1280, 720);
        Canvas canvas = Canvas.CreateRoot("HUD canvas", new Vector2(1280, 720), match: 0.5f);
        SettingsHolder holder = new SceneObject("Settings").AddComponent<SettingsHolder>();
        holder.CachedPlayerSettings = new PlayerSettings { DaltonMode = dalton };
        ObjectivesController objectives = new SceneObject("Objectives").AddComponent<ObjectivesController>();
        CustomGameProgress[] bars = [HudParts.ObjectiveBar(canvas.RectTransform, "A"), HudParts.ObjectiveBar(canvas.RectTransform, "B")];
        // Hidden in both modes before any target is set, so a symbol seen later was switched on by
        // SetColorTargets.
        Assert.All(bars, b => Assert.False(b.symbolGroup!.ActiveSelf));
        objectives.progressBarArray = bars;
        objectives.progressBarLayouts = [new ObjectivesController.ObjectiveOrder(bars, ObjectivesController.LayoutMode.Portrait)];
        var targets = new OrderedDictionary<GameUIController.FaceObjective, int>
        {
            [(GameUIController.FaceObjective)2] = 5,
            [(GameUIController.FaceObjective)5] = 5,
        };
        // Colours are dealt to the bars in order: bar 0 gets colour 2 and bar 1 gets colour 5,
        // which the sprite checks below rely on.
        objectives.SetColorTargets([2, 5], targets, null);

        Assert.Equal([dalton, dalton], bars.Select(b => b.symbolGroup!.ActiveSelf));
        Assert.Same(ColorSymbolSprites.Get(2), bars[0].symbolImage!.Sprite);
        Assert.Same(ColorSymbolSprites.Get(5), bars[1].symbolImage!.Sprite);

        // The objective list: a symbol on each colour's hexagon, none on the any-colour one.
        ObjectiveViewer viewer = HudParts.ObjectiveViewer(canvas.RectTransform);
        // Two colours plus the separate count of 9 give three items, the any-colour one last.
        viewer.SetObjectives(new Dictionary<int, int> { [1] = 4, [3] = 6 }, 9);
        Assert.Equal([dalton, dalton, false], viewer.Items.Select(v => v.symbolGroup!.ActiveSelf));
        Assert.Same(ColorSymbolSprites.Get(3), viewer.Items[1].symbolImage!.Sprite);
    }

    [Fact]
    public void a_symbol_image_is_opaque_inside_its_outline_and_clear_at_its_corners()
    {
        for (int s = 0; s < ColorSymbols.Count; s++)
        {
            var texture = ColorSymbolSprites.Get(s)!.Texture!;
            int n = ColorSymbolSprites.Size;
            Assert.Equal(0f, texture.GetPixel(0, 0).A);
            Assert.Equal(0f, texture.GetPixel(n - 1, n - 1).A);
            float covered = 0f;
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    covered += texture.GetPixel(x, y).A;
                }
            }
            // Mean alpha over the square: an empty image would give 0 and a full one 1, so both
            // fail.
            Assert.InRange(covered / (n * n), 0.2f, 0.75f);
        }
        Assert.Null(ColorSymbolSprites.Get(-1));
        // A negative index gives no sprite, while one past the end wraps round: 1 + Count is the
        // same sprite object as 1.
        Assert.Same(ColorSymbolSprites.Get(1), ColorSymbolSprites.Get(1 + ColorSymbols.Count));
    }
}
