/*
 * Checks how the carousel picks its start card and which worlds a player gets to see, by calling
 * the static CarouselParts helpers directly, with no host or scene.
 */
using TwistMatch.App.Screens.Menu;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Menus;

namespace TwistMatch.App.Tests.Screens.Menu;

public sealed class CarouselPartsTests
{
    /// <summary>
    /// Numbers out of range stop at the nearest end without a warning: 99 gives 3, the last of four
    /// cards, and -4 gives 0. The unknown name moon also gives 0, but warns. A wanted name beats
    /// the last played world, and Debug, which has no visible card, falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("sphere", 1, false)]
    [InlineData(" Arcade ", 3, false)]
    [InlineData("2", 2, false)]
    [InlineData("99", 3, false)]
    [InlineData("-4", 0, false)]
    [InlineData("moon", 0, true)]
    [InlineData(null, 2, false, LevelTree.PageTreeType.Irregular)]
    [InlineData(null, 0, false, LevelTree.PageTreeType.Debug)]
    [InlineData("sphere", 1, false, LevelTree.PageTreeType.Arcade)]
    public void the_start_card_is_named_by_world_or_index_else_the_last_played_world_else_the_first(string? wanted, int index, bool warns,
        LevelTree.PageTreeType? lastPlayed = null)
    {
        List<CarouselParts.World> worlds = CarouselParts.VisibleWorlds(null);
        using var log = new CapturingLogSink();
        Assert.Equal(index, CarouselParts.StartIndex(worlds, wanted, lastPlayed));
        Assert.Equal(warns, log.Warnings.Any(w => w.Contains(CarouselParts.StartVariable, StringComparison.Ordinal)));
    }

    [Fact]
    public void a_player_sees_every_world_but_the_debug_game_and_each_world_has_its_own_layer()
    {
        Assert.Equal([LevelTree.PageTreeType.Cube, LevelTree.PageTreeType.Sphere, LevelTree.PageTreeType.Irregular, LevelTree.PageTreeType.Arcade],
            CarouselParts.VisibleWorlds(null).Select(w => w.Page));
        Assert.True(CarouselParts.Worlds.Length <= CarouselParts.MaxWorlds);
        Assert.Equal(0, CarouselParts.LayerMask & (1 << PaletteParts.PreviewLayer));
    }
}
