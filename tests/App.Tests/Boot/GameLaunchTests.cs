/*
 * Follows the game options from the command line to the GameSettings a game starts with. The
 * Resolve helper chains CommandLine.Parse and GameLaunch.Resolve against the level catalog in the
 * application's Assets/Levels folder, which is loaded once and only read by the tests. Refused
 * options and the start inventory are tested on the parser's result, and the unknown level through
 * a real process.
 */
using TwistMatch.App.Boot;
using TwistMatch.App.Tests.Support;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.App.Tests.Boot;

public class GameLaunchTests
{
    private static readonly LevelCatalog Shipped = LevelCatalog.Load(folder: Path.Combine(AppProcess.AppFolder, "Assets", "Levels"));

    /// <summary>
    /// Arguments the parser refuses throw with its message, so a mistyped test setup is not
    /// mistaken for a null result from GameLaunch.Resolve.
    /// </summary>
    private static GameSettings? Resolve(params string[] args)
    {
        LaunchOptions o = CommandLine.Parse(args, out string? error) ?? throw new InvalidOperationException(error);
        return GameLaunch.Resolve(o, Shipped, out _);
    }

    [Fact]
    public void no_option_plays_the_first_cube_level_and_a_level_id_plays_that_level()
    {
        GameSettings first = Resolve()!;
        // Expected levels are looked up in the catalog instead of being written out, so reordering
        // or replacing level files does not break the test.
        LevelConfig firstCube = Shipped.InWorld(GameSettings.GameMode.CubeWorld).First();
        Assert.Equal(firstCube.GetHashKey(), first.HashKey);
        LevelConfig sphere = Shipped.InWorld(GameSettings.GameMode.SphereWorld).First();
        Assert.Equal(sphere.GetHashKey(), Resolve("--level", sphere.Id)!.HashKey);
    }

    [Fact]
    public void a_shape_without_a_level_is_a_debug_game_on_that_shape()
    {
        GameSettings g = Resolve("--shape", "brick", "--shape-size", "3x5x4", "--filled", "--match", "4")!;
        Assert.Equal((GameSettings.GameMode.Debug, GameSettings.CubeShape.Irregular, false, 4, LevelConfig.InvalidHashKey),
            (g.Mode, g.Shape, g.IsShapeHollow, g.MatchNumber, g.HashKey));
        Assert.Equal(new System.Numerics.Vector3(3, 5, 4), g.ShapeSize);
        // A zero intersection means that none of these three power-ups is available in the debug
        // game.
        Assert.Equal(0, (int)(g.AvailablePowerups & (PowerUpType.ReduceScore | PowerUpType.BlockMatch | PowerUpType.BlockMatchNeighb)));
        // Without --match the match number falls back to 3.
        GameSettings sphere = Resolve("--shape", "sphere", "--shape-size", "7")!;
        Assert.Equal((GameSettings.CubeShape.Sphere, 3), (sphere.Shape, sphere.MatchNumber));
    }

    /// <summary>
    /// BlockMatch is a real PowerUpType but not accepted in an inventory, and the message names
    /// that entry alone, not the whole list. A value of only commas and blanks counts as no value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--match", "0" }, "Invalid --match value '0'")]
    [InlineData(new[] { "--match", "-3" }, "Invalid --match value '-3'")]
    [InlineData(new[] { "--match" }, "Invalid --match value ''")]
    [InlineData(new[] { "--level" }, "--level needs a level id")]
    [InlineData(new[] { "--bonus", "Virus" }, "Invalid --bonus value 'Virus'")]
    [InlineData(new[] { "--inventory", "MoreTime,BlockMatch" }, "Invalid --inventory kind 'BlockMatch'")]
    [InlineData(new[] { "--inventory" }, "--inventory needs bonuses")]
    [InlineData(new[] { "--inventory", " , " }, "--inventory needs bonuses")]
    public void bad_game_options_are_refused_with_a_message(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void a_start_inventory_counts_a_repeated_kind_in_the_order_kinds_first_appear()
    {
        // Names are matched ignoring case and surrounding blanks. Parsing keeps all three entries
        // as typed; Pairs then merges them into MoreTime 2 and ClearAll 1.
        LaunchOptions o = CommandLine.Parse(["--inventory", "moretime, ClearAll,MoreTime"], out string? error)!;
        Assert.Null(error);
        Assert.Equal([PowerUpType.MoreTime, PowerUpType.ClearAll, PowerUpType.MoreTime], o.Inventory);
        Assert.Equal(LaunchOptions.GameScene, o.Scene);
        Assert.Equal([new(PowerUpType.MoreTime, 2), new(PowerUpType.ClearAll, 1)], App.Screens.Hud.StartInventory.Pairs(o.Inventory!));
    }

    [Fact]
    public void an_unknown_level_lists_the_known_ids_and_exits_with_code_two_saving_nothing()
    {
        // A fresh folder name for each run keeps files from earlier runs out of the check below.
        string data = Path.Combine(Path.GetTempPath(), "twistmatch-level-" + Guid.NewGuid().ToString("N"));
        AppProcess.Result r = AppProcess.Run(["--level", "cube-99-9", "--data-dir", data, "--frames", "5"]);
        Assert.Equal(Program.BadArgumentsExitCode, r.ExitCode);
        Assert.Contains("Unknown level 'cube-99-9'. Known levels: cube-1-1,", r.StdErr);
        // The folder may be missing or exist without files; testing for it first keeps
        // EnumerateFiles from throwing on a missing path.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFiles(data).Any());
    }

    [Fact]
    public void the_options_of_the_game_are_in_the_help()
    {
        foreach (string option in new[] { "--level", "--match", "--autoplay", "--bonus", "--inventory", "GameScene" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }
    }
}
