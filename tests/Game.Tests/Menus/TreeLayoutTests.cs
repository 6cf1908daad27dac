/*
 * Checks two calculations behind the level tree: the place of each level on a page, and the two
 * labels for a cube's shape and size. Levels are built in memory, and X is the lane while Y is the
 * depth in the requirement chain.
 */
using System.Numerics;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;

namespace TwistMatch.Game.Tests.Menus;

public sealed class TreeLayoutTests
{
    /// <summary>
    /// The requirements go into a new list, which a test can extend later to close a cycle.
    /// </summary>
    private static LevelConfig Level(string id, params LevelConfig[] requirements) => new() { Id = id, requirements = [.. requirements] };

    [Fact]
    public void levels_without_a_position_stand_at_their_longest_requirement_chain_spread_evenly_across_lanes()
    {
        LevelConfig a = Level("a");
        LevelConfig b = Level("b", a);
        LevelConfig c = Level("c", a);
        LevelConfig d = Level("d", b, a);
        LevelConfig outside = Level("outside");
        LevelConfig e = Level("e", outside);
        // Results keep the input order, so p[4] is e. Level d needs b at depth 1 and a at depth 0;
        // the longer chain wins and puts it at 2. Two levels in a row stand at -0.5 and 0.5, a
        // single one at 0.
        Vector2[] p = TreePage.ComputeCoordinates([a, b, c, d, e]);
        Assert.Equal(new Vector2(-0.5f, 0f), p[0]);
        Assert.Equal(new Vector2(0.5f, 0f), p[4]); // a requirement off the page does not push it deeper
        Assert.Equal(new Vector2(-0.5f, 1f), p[1]);
        Assert.Equal(new Vector2(0.5f, 1f), p[2]);
        Assert.Equal(new Vector2(0f, 2f), p[3]);
    }

    [Fact]
    public void a_tree_position_from_the_level_file_wins_and_a_requirement_cycle_does_not_hang()
    {
        LevelConfig a = Level("a");
        LevelConfig b = Level("b", a);
        // Now a needs b and b needs a, so following requirements without a stop would never end.
        a.requirements.Add(b);
        b.TreePosition = [1.5f, 4f];
        LevelConfig broken = Level("broken");
        broken.TreePosition = [float.NaN, 1f];
        Vector2[] p = TreePage.ComputeCoordinates([a, b, broken]);
        // The given position is used as it is, whatever depth the cycle would yield.
        Assert.Equal(new Vector2(1.5f, 4f), p[1]);
        Assert.True(float.IsFinite(p[0].X) && float.IsFinite(p[0].Y));
        Assert.True(float.IsFinite(p[2].X));
    }

    /// <summary>
    /// The sphere's radius is the size itself, not half of it. The undefined shape value 9 falls
    /// back to IRREGULAR, even with equal sides.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.CubeShape.Cube, 3f, 3f, 3f, "CUBE", "Face: 3x3")]
    [InlineData(GameSettings.CubeShape.Sphere, 4f, 4f, 4f, "SPHERE", "Radius: 4")]
    [InlineData(GameSettings.CubeShape.Irregular, 2.5f, 3f, 4f, "IRREGULAR", "Size: 2.5x3x4")]
    [InlineData((GameSettings.CubeShape)9, 2f, 2f, 2f, "IRREGULAR", "Size: 2x2x2")]
    public void the_start_window_names_the_shape_and_its_size(GameSettings.CubeShape shape, float x, float y, float z, string name, string size)
    {
        (string s, string t) = LevelTree.ShapeTexts(shape, new Vector3(x, y, z));
        Assert.Equal(name, s);
        Assert.Equal(size, t);
    }
}
