using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Raylib.Audio;
using TwistMatch.Engine.Raylib.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App;

public static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int BadArgumentsExitCode = 2;

    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        LaunchOptions? options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return BadArgumentsExitCode;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.LintLevels)
        {
            return LintLevels();
        }
        DataFolder.Override(options.DataDir);
        Log.AddSink(new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning));
        // Held until the command line has proved usable: a refused one leaves the data folder untouched.
        var early = new CapturingLogSink();
        WindowPlacement? placement = options.WindowSizeGiven ? null : WindowPlacement.Load(WindowPlacement.DefaultPath);
        (int startWidth, int startHeight) = placement is WindowPlacement p ? (p.Width, p.Height) : (options.WindowWidth, options.WindowHeight);
        EngineLoop.ResetAll(startWidth, startHeight);
        if (options.Seed is int seed)
        {
            RandomSource.Seed(seed);
        }
        if (options.ExportSoundsDir != null)
        {
            return ExportSounds(options.ExportSoundsDir);
        }
        // The sounds take a good part of a second of processor time to synthesise: those of the menu start now,
        // beside the window's opening, and the others once the menu is on screen, so they do not slow its
        // arrival. A sound asked for sooner is made then, or waited for: none is ever skipped.
        bool menuFirst = options.Scene is BootScreen.SceneName or MenuScreen.SceneName;
        _ = SoundBank.SynthesiseInBackground(menuFirst ? SoundBank.MenuSounds : null);
        Game.Shape.PaletteDatabase.LoadInBackground();
        Screens.Effects.ScreenEffectsParts.Preview = options.Effect;
        FlashSafety.Forced = options.ReduceFlashing;
        Game.Shape.ColorSymbols.Forced = options.ColorBlind;
        ScreenRegistry.Register(options);
        if (!SceneManager.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Known scenes: {string.Join(", ", SceneManager.RegisteredNames)}.");
            return BadArgumentsExitCode;
        }

        GameSettings? game = null;
        if (options.Scene == GameScreen.SceneName)
        {
            LevelCatalog catalog = LevelCatalog.Load();
            game = GameLaunch.Resolve(options, catalog, out string? levelError);
            if (game == null)
            {
                Console.Error.WriteLine(levelError);
                return BadArgumentsExitCode;
            }
            GameScreen.Catalog = catalog;
        }
        else if (options.Scene is BootScreen.SceneName or MenuScreen.SceneName)
        {
            // Read beside the window's opening; the menu waits for it when it is built.
            MenuScreen.LoadCatalogInBackground();
            Screens.Menu.LevelTreeParts.LoadPowerUpsInBackground();
        }

        StartupTrace.Mark("screens registered");
        using FileLogSink? logFile = StartLogFile(early);
        bool longLivedMade = false;
        void MakeLongLived()
        {
            if (longLivedMade)
            {
                return;
            }
            longLivedMade = true;
            // The sound device opens here rather than with the window: on a machine with sound that takes a
            // while, and the boot screen plays nothing.
            WindowHost.InstallAudio(RaylibAudioBackend.Create);
            StartupTrace.Mark("sound device");
            LongLivedObjects.Create();
            StartupTrace.Mark("long-lived objects");
            if (game != null && SettingsHolder.Instance is SettingsHolder holder)
            {
                holder.GameSettings = game;
            }
        }
        var host = new WindowHost(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Placement = placement,
            Presented = () =>
            {
                ReportFirstMenuFrame();
                MakeLongLived();
            },
            PlacementFile = WindowPlacement.DefaultPath,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            PrintStats = options.Stats,
            FixedStep = options.FixedStep,
            Uncapped = options.Uncapped,
            PostPassToggleFrames = options.PostToggleFrames,
        })
        {
            Started = () =>
            {
                // The boot screen uses none of them: it goes on screen first, and they follow right after its
                // first frame, frames before the menu that needs them.
                if (options.Scene != BootScreen.SceneName)
                {
                    MakeLongLived();
                }
                SceneManager.LoadSceneNow(options.Scene);
            },
        };
        return host.Run();
    }

    // The problems go to standard output, one "file: problem" line each; the log stays quiet.
    private static int LintLevels()
    {
        EngineLoop.ResetAll(1280, 720);
        List<string> problems = LevelLint.Run();
        foreach (string problem in problems)
        {
            Console.Out.WriteLine(problem);
        }
        Console.Out.WriteLine(problems.Count == 0 ? "The levels and palettes have no problem." : $"{problems.Count} problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Every line to the log file of the data folder (the last run's kept beside it), starting with the lines
    /// logged before it opened.
    /// </summary>
    private static FileLogSink? StartLogFile(CapturingLogSink early)
    {
        FileLogSink? file = FileLogSink.Open(DataFolder.Path, out string? problem);
        if (file == null)
        {
            early.Dispose();
            Log.Warning(problem + "; the log goes to the console only.");
            return null;
        }
        // The file joins before the buffer leaves: a line from a background load in between is kept (in both).
        Log.AddSink(file);
        early.Dispose();
        foreach ((LogLevel level, string message) in early.Entries)
        {
            file.Write(level, message);
        }
        return file;
    }

    private static bool _menuDrawn;
    private static string? _lastDrawnScene;

    /// <summary>
    /// The start-up figures bench/startup.sh reads: process start to the first frame on screen, and to the first
    /// menu frame; with the second, under --verbose, the moments of the start-up that led there.
    /// </summary>
    private static void ReportFirstMenuFrame()
    {
        if (_menuDrawn)
        {
            return;
        }
        string scene = SceneManager.ActiveScene.Name;
        if (scene != _lastDrawnScene)
        {
            if (_lastDrawnScene == null)
            {
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame drawn {StartupTrace.SinceProcessStart():0} ms after the process started"));
            }
            _lastDrawnScene = scene;
            StartupTrace.Mark("first frame drawn: " + scene);
        }
        if (scene != MenuScreen.SceneName)
        {
            return;
        }
        _menuDrawn = true;
        _ = SoundBank.SynthesiseInBackground();
        double ms = StartupTrace.SinceProcessStart();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Menu first drawn {ms:0} ms after the process started"));
        Log.Info(StartupTrace.Report());
    }

    // Errors are logged by the export itself; the exit code tells scripts whether every sound was written.
    private static int ExportSounds(string folder) =>
        SoundBank.ExportWav(folder) == SoundBank.Names.Count ? 0 : 1;
}
