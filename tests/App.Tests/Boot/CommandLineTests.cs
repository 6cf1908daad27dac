/*
 * Checks how CommandLine.Parse turns an argument array into LaunchOptions, or into null with an
 * error message. The parser tests run in process and compare the resulting options or message
 * directly. The last two tests go through AppProcess instead, because exit codes and the split
 * between output and error streams only show in a running program. The tests share no state, so
 * their order does not matter.
 */
using TwistMatch.App.Boot;
using TwistMatch.App.Tests.Support;

namespace TwistMatch.App.Tests.Boot;

public sealed class CommandLineTests
{
    [Fact]
    public void every_option_is_read_into_the_launch_options()
    {
        // The inputs also settle some parsing rules: "-7" after --seed is a value although it
        // starts with a dash, "Brick" comes back as "brick" while "Neon" keeps its case, and the
        // explicit ShapeLab scene wins over the shape options, which alone would select GameScene.
        LaunchOptions? o = CommandLine.Parse(
            ["--scene", "ShapeLab", "--frames", "120", "--screenshot", "out/a.png", "--window", "800x600", "--seed", "-7",
             "--data-dir", "/tmp/d", "--stats", "--uncapped", "--fixed-step", "--shape", "Brick", "--shape-size", "3x4x5", "--filled",
             "--palette", "Neon", "--camera-dir", "1,-1,0.5", "--demo", "states"], out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("ShapeLab", 120, "out/a.png", 800, 600, -7, "/tmp/d"), (o.Scene, o.Frames, o.ScreenshotPath, o.WindowWidth, o.WindowHeight, o.Seed, o.DataDir));
        Assert.True(o.Stats && o.Uncapped && o.FixedStep && o.Hollow == false);
        Assert.Equal(("brick", (3, 4, 5), "Neon", "states"), (o.ShapeKind, o.ShapeSize, o.Palette, o.Demo));
        // The direction is kept as typed, not normalised: its length is 1.5. The exact comparison
        // works because 1, -1 and 0.5 have exact float representations.
        Assert.Equal(new System.Numerics.Vector3(1, -1, 0.5f), o.CameraDirection);
    }

    [Fact]
    public void no_arguments_open_the_boot_screen_in_a_1280_by_720_window()
    {
        LaunchOptions? o = CommandLine.Parse([], out _);
        // Frames stays null when no count is given, and WindowSizeGiven stays false so that the
        // default 1280 by 720 can be told from the same size typed by the user.
        Assert.Equal(("BootScene", 1280, 720, (int?)null, false, false), (o!.Scene, o.WindowWidth, o.WindowHeight, o.Frames, o.WindowSizeGiven, o.Verbose));
    }

    /// <summary>
    /// The scene is derived from the other options only when --scene is absent, as the last row
    /// shows. Options that describe a level or shape lead to GameScene, a palette alone leads to
    /// ShapeLab, and --autoplay or --bonus alone leave the start at BootScene.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "cube-1-1" }, "GameScene")]
    [InlineData(new[] { "--shape", "sphere" }, "GameScene")]
    [InlineData(new[] { "--match", "4" }, "GameScene")]
    [InlineData(new[] { "--filled" }, "GameScene")]
    [InlineData(new[] { "--autoplay" }, "BootScene")]
    [InlineData(new[] { "--bonus", "ClearAll" }, "BootScene")]
    [InlineData(new[] { "--palette", "Neon" }, "ShapeLab")]
    [InlineData(new[] { "--scene", "MenuScene", "--level", "cube-1-1" }, "MenuScene")]
    public void a_level_or_a_debug_shape_goes_straight_into_a_game_and_anything_else_boots_into_the_menu(string[] args, string scene) =>
        Assert.Equal(scene, CommandLine.Parse(args, out _)!.Scene);

    /// <summary>
    /// In the third row it is --shape-size that selects GameScene, not the two flags beside it; its
    /// single number 10 is a complete size. The fourth row puts --scene between the flags to show
    /// that order is irrelevant.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false, "BootScene")]
    [InlineData(new[] { "--uncapped" }, false, true, "BootScene")]
    [InlineData(new[] { "--stats", "--uncapped", "--shape-size", "10" }, true, true, "GameScene")]
    [InlineData(new[] { "--uncapped", "--scene", "ShapeLab", "--stats" }, true, true, "ShapeLab")]
    public void the_measuring_options_are_independent_and_pick_no_screen(string[] args, bool stats, bool uncapped, string scene)
    {
        LaunchOptions o = CommandLine.Parse(args, out _)!;
        Assert.Equal((stats, uncapped, scene), (o.Stats, o.Uncapped, o.Scene));
    }

    [Fact]
    public void verbose_and_an_explicit_window_size_are_remembered()
    {
        LaunchOptions o = CommandLine.Parse(["--verbose", "--window", "800x600"], out _)!;
        Assert.True(o.Verbose && o.WindowSizeGiven);
    }

    /// <summary>
    /// An option at the end of the line without its value is reported with an empty value, as in
    /// the bare --window row. Some rows are well formed but out of range: 100x100 is below the
    /// 320x240 minimum and 21 is above the shape limit of 20. A shape size takes one number or
    /// three, so "3x4" is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "frames" }, "Unknown option 'frames'")]
    [InlineData(new[] { "--window", "1280" }, "Invalid --window value '1280'")]
    [InlineData(new[] { "--window", "1280x" }, "Invalid --window value '1280x'")]
    [InlineData(new[] { "--window", "-5x600" }, "Invalid --window value '-5x600'")]
    [InlineData(new[] { "--window", "100x100" }, "at least 320x240")]
    [InlineData(new[] { "--window" }, "Invalid --window value ''")]
    [InlineData(new[] { "--frames", "0" }, "Invalid --frames value '0'")]
    [InlineData(new[] { "--frames", "ten" }, "Invalid --frames value 'ten'")]
    [InlineData(new[] { "--seed", "1.5" }, "Invalid --seed value '1.5'")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "must end in .png")]
    [InlineData(new[] { "--shape", "pyramid" }, "Invalid --shape value 'pyramid'")]
    [InlineData(new[] { "--shape-size", "0" }, "Invalid --shape-size value '0'")]
    [InlineData(new[] { "--shape-size", "3x4" }, "Invalid --shape-size value '3x4'")]
    [InlineData(new[] { "--shape-size", "21" }, "from 1 to 20")]
    [InlineData(new[] { "--camera-dir", "0,0,0" }, "not all zero")]
    [InlineData(new[] { "--camera-dir", "1,2" }, "Invalid --camera-dir value '1,2'")]
    [InlineData(new[] { "--demo", "fireworks" }, "Invalid --demo value 'fireworks'")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name")]
    public void a_bad_command_line_is_refused_with_a_message_that_names_the_problem(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void the_help_text_lists_every_option()
    {
        // This list is kept by hand, so a new option is only covered once it is added here; the
        // game's own options, such as --level, are checked in GameLaunchTests.
        foreach (string option in new[] { "--scene", "--frames", "--screenshot", "--window", "--seed", "--data-dir", "--stats", "--help",
                     "--shape", "--shape-size", "--hollow", "--filled", "--palette", "--camera-dir", "--demo", "--fixed-step", "--no-legend", "--play", "--verbose",
                     "--uncapped" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }
    }

    /// <summary>
    /// The scene row matches only the start of the list of known scenes, so scenes may be added
    /// after ShapeLab, but one placed before it breaks this case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'.")]
    [InlineData(new[] { "--window", "wide" }, "Invalid --window value 'wide'")]
    [InlineData(new[] { "--scene", "Nowhere" }, "Unknown scene 'Nowhere'. Known scenes: ShapeLab")]
    public void the_app_refuses_a_bad_command_line_before_opening_a_window(string[] args, string message)
    {
        AppProcess.Result r = AppProcess.Run(args);
        Assert.Equal(Program.BadArgumentsExitCode, r.ExitCode);
        Assert.Contains(message, r.StdErr);
    }

    [Fact]
    public void help_prints_the_options_and_succeeds()
    {
        // Requested help goes to standard output with exit code 0, whereas a refused command line
        // writes to standard error.
        AppProcess.Result r = AppProcess.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.StdOut);
    }
}
