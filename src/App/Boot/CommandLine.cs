/*
 * Reads the game's command line from left to right into an immutable LaunchOptions, checking each
 * value as it is met. Parse switches on the option name, fetches the value through its local
 * function Value, and replaces the record with a changed copy. The first bad argument ends the
 * parse through Fail, which sets the message and gives null, so the caller gets either complete
 * options or an error. TryInt, TryDims and TryVector convert text independently of the machine's
 * culture and report failure by returning false. The public tables hold the accepted names, and
 * the usage text describes them by hand.
 */
using System.Globalization;
using System.Numerics;

namespace TwistMatch.App.Boot;

/// <summary>Parses the command line into <see cref="LaunchOptions"/>, or a message saying what is wrong.</summary>
public static class CommandLine
{
    /// <summary>
    /// Upper limit for every axis of --shape-size, whether given as one number or as three. The
    /// usage text spells out 20 itself, so a change here must be repeated there.
    /// </summary>
    public const int MaxShapeSize = 20;

    /// <summary>
    /// Entries must stay lower case: Parse lower-cases the typed value and then looks for an exact
    /// match, so "Sphere" finds "sphere". The error message and the usage text list the kinds
    /// separately.
    /// </summary>
    public static readonly string[] ShapeKinds = ["cube", "sphere", "brick"];

    /// <summary>
    /// The power-ups that --bonus and --inventory accept. Parsing the enum alone is not enough,
    /// since Enum.TryParse also takes numbers and any other member's name; a kind missing from this
    /// array is refused. The error messages are built from it.
    /// </summary>
    public static readonly Game.GameFlow.PowerUpType[] Bonuses =
    [
        Game.GameFlow.PowerUpType.ClearAll, Game.GameFlow.PowerUpType.Shuffle, Game.GameFlow.PowerUpType.AutoResolve,
        Game.GameFlow.PowerUpType.BoostScore, Game.GameFlow.PowerUpType.MoreTime, Game.GameFlow.PowerUpType.MoreMove,
    ];

    /// <summary>
    /// Matched like ShapeKinds, after lower-casing, so a new name must be written in lower case and
    /// also added to the error message of --demo and to the usage text.
    /// </summary>
    public static readonly string[] Demos = ["perfect", "powerups", "animation", "states", "particles", "rendertexture"];

    /// <summary>
    /// A plain raw string with nothing interpolated: names, limits and defaults in it do not follow
    /// the constants and tables above.
    /// </summary>
    public const string Usage = """
        TwistMatch - turn the slices of a shape of cubelets and match colours.

        Usage: TwistMatch [options]

          --scene NAME         screen to open (default: the boot screen, then the menu; GameScene
                               when --level or a debug shape is given; ShapeLab when a ShapeLab-only
                               option is given)
          --frames N           quit with exit code 0 after N frames
          --screenshot FILE    write a PNG of the last frame to FILE (with --frames)
          --window WxH         window size in pixels, for example 1280x720 (otherwise the size and
                               place the window had when it was last closed)
          --seed N             seed of the random draws
          --data-dir DIR       folder for the settings, progress, window and log files
          --verbose            show every log line on the console, not only warnings and errors
                               (the log file twistmatch.log in the data folder always has them all)
          --stats              at the end, print the frame-time median and 99th percentile and the
                               process CPU per frame over the steady frames (the first 120 frames or
                               the first second, whichever is longer, are left out as warm-up), and
                               where the main camera stood
          --uncapped           draw frames back to back, without pacing to 120 per second (measurements)
          --fixed-step         advance game time by exactly one frame per frame (repeatable screenshots)
          --reduce-flashing    softer, slower flashes, ripples, lightning and blinking
          --colorblind         colour-blind mode whatever the settings say: the colour filter, and a
                               symbol of its colour on every face and beside the objective bars
          --post-toggle N      leave the post-processing pass out for N frames, then draw it for N, and so
                               on; with --stats, prints the frame time with and without it
          --export-sounds DIR  write every synthesised sound as a WAV file into DIR and exit
          --lint-levels        check the shipped levels and palettes, print each problem and exit
                               (exit code 1 when there is one)
          --help               show this text

        Screens: BootScene (the boot screen, then the menu), MenuScene (the menu), GameScene (the
        game), ShapeLab (the shape showcase), SoundLab (hear every sound), WidgetLab (every
        interface control).

        Keys everywhere: F11 full screen. In the menu: Esc goes back, and asks whether to quit on the
        first page; the arrow keys and Enter move between and press the buttons; Ctrl+D the debug page.

        GameScene:
          --level ID           play a shipped level by its id
          --shape KIND, --shape-size N or XxYxZ, --hollow, --filled
                               without --level: a debug game on this shape
          --match N            without --level: how many facelets make a match (default 3)
          --autoplay           the game plays itself, taking the best scoring turn each time (also the
                               games started from the menu)
          --bonus KIND         use a bonus again each time the shape is at rest: ClearAll, Shuffle,
                               AutoResolve, BoostScore, MoreTime or MoreMove (demos, frame-time runs)
          --inventory KINDS    start holding these bonuses, comma-separated, a kind repeated for more
                               than one (for example MoreTime,MoreTime,ClearAll); same kinds as --bonus
          --effect NAME        show a screen effect from the start: border, drawer, virus, loss, auto,
                               ripple, bloom, chromatic, distortion, flare, contrast, saturation,
                               colorblind or all

        ShapeLab:
          --shape KIND         cube, sphere or brick
          --shape-size N       size 1 to 20, or XxYxZ for a brick (for example 3x4x5)
          --hollow, --filled   hollow or filled shape
          --palette KEY        palette to start with (default Prism)
          --camera-dir X,Y,Z   direction the camera looks from, for example -1,1,-1
          --play               start in play mode: drag facelets to turn slices (Enter switches)
          --no-legend          start with the key legend hidden
          --demo NAME          a scripted look for screenshots: perfect (one colour per side),
                               powerups, animation, states, particles or rendertexture (a small
                               shape drawn into a texture, shown in a corner and on a quad)
          --dump-model FILE    write the logical model (which facelet and colour sits in each slot)
                               to FILE when the shape is built and after every committed turn
        """;

    /// <summary>The parsed options, or null with <paramref name="error"/> set.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success; only Fail gives it a message.
        error = null;
        var o = new LaunchOptions();
        // The index also moves inside the body when an option takes its value, so the loop's own
        // increment always lands on the next unread argument.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the index onto it, so call it at most once per
            // option. At the end of the list, or before an argument starting with "--", it returns
            // null and leaves the index alone: in "--level --stats" the level is missing and
            // --stats is not swallowed. A single dash is allowed through, which lets "--seed -5"
            // work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                // Parsing goes on after help is asked for, so a bad argument later in the line
                // still gives an error instead of options.
                case "--help":
                case "-h":
                case "-?":
                    o = o with { Help = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--stats":
                    o = o with { Stats = true };
                    break;
                case "--fixed-step":
                    o = o with { FixedStep = true };
                    break;
                case "--uncapped":
                    o = o with { Uncapped = true };
                    break;
                case "--autoplay":
                    o = o with { AutoPlay = true };
                    break;
                case "--lint-levels":
                    o = o with { LintLevels = true };
                    break;
                case "--reduce-flashing":
                    o = o with { ReduceFlashing = true };
                    break;
                case "--colorblind":
                    o = o with { ColorBlind = true };
                    break;
                // The value is lower-cased before the lookup, so "Bloom" and "bloom" are the same
                // effect, and the lower-case form is what gets stored.
                case "--effect":
                    {
                        string? v = Value()?.ToLowerInvariant();
                        if (v == null || !Screens.Effects.EffectPreview.Names.Contains(v))
                        {
                            return Fail(out error, $"--effect needs one of: {string.Join(", ", Screens.Effects.EffectPreview.Names)}.");
                        }
                        o = o with { Effect = v };
                        break;
                    }
                case "--post-toggle":
                    {
                        string? v = Value();
                        // A missing value arrives as null, which TryInt refuses, so one test
                        // covers absent, malformed and too small numbers.
                        if (!TryInt(v, out int n) || n < 1)
                        {
                            return Fail(out error, "--post-toggle needs a number of frames above 0, for example --post-toggle 30.");
                        }
                        o = o with { PostToggleFrames = n };
                        break;
                    }
                case "--bonus":
                    {
                        string? v = Value();
                        // Case is ignored. The second test is what keeps out numbers without a
                        // matching entry and members that are not in Bonuses.
                        if (v == null || !Enum.TryParse(v, true, out Game.GameFlow.PowerUpType kind)
                            || Array.IndexOf(Bonuses, kind) < 0)
                        {
                            return Fail(out error, $"Invalid --bonus value '{v}': expected one of {string.Join(", ", Bonuses)}.");
                        }
                        // Stores the enum's own spelling, not the typed one: "clearall" becomes
                        // "ClearAll".
                        o = o with { Bonus = kind.ToString() };
                        break;
                    }
                case "--inventory":
                    {
                        string? v = Value();
                        var kinds = new List<Game.GameFlow.PowerUpType>();
                        // Spaces around a kind and empty parts are dropped while repeats are kept,
                        // so "MoreTime, ,moretime" gives two MoreTime. A missing value is treated
                        // as an empty list and is caught by the count check below.
                        foreach (string part in (v ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                        {
                            if (!Enum.TryParse(part, true, out Game.GameFlow.PowerUpType kind) || Array.IndexOf(Bonuses, kind) < 0)
                            {
                                return Fail(out error, $"Invalid --inventory kind '{part}': expected some of {string.Join(", ", Bonuses)}, separated by commas.");
                            }
                            kinds.Add(kind);
                        }
                        // Reached with nothing when the value is absent or holds only commas and
                        // spaces.
                        if (kinds.Count == 0)
                        {
                            return Fail(out error, "--inventory needs bonuses separated by commas, for example --inventory MoreTime,ClearAll.");
                        }
                        o = o with { Inventory = [.. kinds] };
                        break;
                    }
                case "--level":
                    {
                        string? v = Value();
                        // Only blank text is refused here; whether a level with this id exists is
                        // not checked during parsing.
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            return Fail(out error, "--level needs a level id, for example --level cube-1-1.");
                        }
                        o = o with { Level = v };
                        break;
                    }
                case "--match":
                    {
                        string? v = Value();
                        // Both ends are included: 1 and 99 pass, 0 and 100 fail.
                        if (!TryInt(v, out int n) || n < 1 || n > 99)
                        {
                            return Fail(out error, $"Invalid --match value '{v}': expected how many facelets make a match, from 1 to 99.");
                        }
                        o = o with { MatchNumber = n };
                        break;
                    }
                case "--play":
                    o = o with { Play = true };
                    break;
                case "--no-legend":
                    o = o with { NoLegend = true };
                    break;
                // Shares one property with --filled, so whichever of the two comes last decides.
                case "--hollow":
                    o = o with { Hollow = true };
                    break;
                case "--filled":
                    o = o with { Hollow = false };
                    break;
                case "--scene":
                    {
                        // The name is stored as typed, in its own case and without being compared
                        // with the known screens.
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            return Fail(out error, "--scene needs a scene name, for example --scene ShapeLab.");
                        }
                        o = o with { SceneName = v };
                        break;
                    }
                case "--frames":
                    {
                        string? v = Value();
                        // At least one frame is required, so 0 and negative counts are refused
                        // along with text that is not a number.
                        if (!TryInt(v, out int n) || n < 1)
                        {
                            return Fail(out error, $"Invalid --frames value '{v}': expected a whole number of at least 1.");
                        }
                        o = o with { Frames = n };
                        break;
                    }
                case "--screenshot":
                    {
                        string? v = Value();
                        // Must come before the extension test, which would otherwise be called on
                        // null.
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            return Fail(out error, "--screenshot needs a file name, for example --screenshot shot.png.");
                        }
                        // The extension may be in any case, so "shot.PNG" passes.
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        {
                            return Fail(out error, $"Invalid --screenshot value '{v}': the file name must end in .png.");
                        }
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--window":
                    {
                        string? v = Value();
                        // The order of the tests matters: on failure TryDims hands back an empty
                        // array, and the short-circuiting || keeps d[0] and d[1] from being read.
                        // Sizes from 320x240 up to 16384 a side pass, both ends included.
                        if (!TryDims(v, 2, out int[] d) || d[0] < 320 || d[1] < 240 || d[0] > 16384 || d[1] > 16384)
                        {
                            return Fail(out error, $"Invalid --window value '{v}': expected WIDTHxHEIGHT of at least 320x240, for example 1280x720.");
                        }
                        // The flag records that the size came from the user, which the two numbers
                        // alone could not show if they equal the defaults.
                        o = o with { WindowWidth = d[0], WindowHeight = d[1], WindowSizeGiven = true };
                        break;
                    }
                case "--seed":
                    {
                        string? v = Value();
                        // Any 32-bit whole number will do, zero and negatives included.
                        if (!TryInt(v, out int n))
                        {
                            return Fail(out error, $"Invalid --seed value '{v}': expected a whole number.");
                        }
                        o = o with { Seed = n };
                        break;
                    }
                case "--export-sounds":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            return Fail(out error, "--export-sounds needs a folder for the WAV files.");
                        }
                        o = o with { ExportSoundsDir = v };
                        break;
                    }
                case "--data-dir":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            return Fail(out error, "--data-dir needs a folder.");
                        }
                        o = o with { DataDir = v };
                        break;
                    }
                case "--shape":
                    {
                        string? v = Value()?.ToLowerInvariant();
                        if (v == null || Array.IndexOf(ShapeKinds, v) < 0)
                        {
                            return Fail(out error, $"Invalid --shape value '{v}': expected cube, sphere or brick.");
                        }
                        o = o with { ShapeKind = v };
                        break;
                    }
                case "--shape-size":
                    {
                        string? v = Value();
                        // A single number is tried first and fills all three axes: "5" gives (5,
                        // 5, 5). Since "3x4x5" is no integer, it falls to the next branch and
                        // gives (3, 4, 5). "21" fails the range here, then fails there too because
                        // it has one part instead of three. The shape kind is not looked at, so
                        // --shape may come before or after.
                        if (TryInt(v, out int n) && n >= 1 && n <= MaxShapeSize)
                        {
                            o = o with { ShapeSize = (n, n, n) };
                        }
                        else if (TryDims(v, 3, out int[] d) && d.All(x => x >= 1 && x <= MaxShapeSize))
                        {
                            o = o with { ShapeSize = (d[0], d[1], d[2]) };
                        }
                        else
                        {
                            return Fail(out error, $"Invalid --shape-size value '{v}': expected a size from 1 to {MaxShapeSize}, or XxYxZ such as 3x4x5.");
                        }
                        break;
                    }
                case "--palette":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            return Fail(out error, "--palette needs a palette key, for example --palette Prism.");
                        }
                        o = o with { Palette = v };
                        break;
                    }
                case "--camera-dir":
                    {
                        // Takes the next argument whatever it starts with, unlike Value. A
                        // following option is therefore consumed, refused by TryVector and quoted
                        // in the error; only the end of the list gives null.
                        string? v = args.Count > i + 1 ? args[++i] : null;
                        if (!TryVector(v, out Vector3 dir))
                        {
                            return Fail(out error, $"Invalid --camera-dir value '{v}': expected three numbers such as -1,1,-1, not all zero.");
                        }
                        // Kept at the length that was typed; nothing here normalises it.
                        o = o with { CameraDirection = dir };
                        break;
                    }
                case "--demo":
                    {
                        string? v = Value()?.ToLowerInvariant();
                        // The default text "cube, sphere" style of listing is repeated by hand in
                        // the message below, so it must be kept in step with Demos.
                        if (v == null || Array.IndexOf(Demos, v) < 0)
                        {
                            return Fail(out error, $"Invalid --demo value '{v}': expected perfect, powerups, animation, states, particles or rendertexture.");
                        }
                        o = o with { Demo = v };
                        break;
                    }
                case "--dump-model":
                    {
                        string? v = Value();
                        // Checks only that a name was given; the file itself is not touched while
                        // parsing.
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            return Fail(out error, "--dump-model needs a file name, for example --dump-model model.txt.");
                        }
                        o = o with { DumpModelPath = v };
                        break;
                    }
                // Stray words end up here as well, such as the "on" in "--stats on", because a
                // flag never takes a value. Option names are matched in exact case, so "--Stats"
                // is unknown too.
                default:
                    return Fail(out error, $"Unknown option '{a}'.");
            }
        }
        // Each option has been checked on its own only; combinations, such as --screenshot without
        // --frames, pass through as they are.
        return o;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so that a case can leave Parse with a
    /// single return. The options gathered so far are dropped.
    /// </summary>
    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Accepts an optional leading sign and digits, nothing else: "-5" and "+5" pass, while " 5",
    /// "1,000", "2.0", null and numbers beyond the int range fail. On failure value is 0, so
    /// callers must test the result before using it.
    /// </summary>
    private static bool TryInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Splits text such as "1280x720" into exactly count whole numbers; a capital X works as well.
    /// Signs and spaces are refused, so results are zero or more, and zero is left for the callers'
    /// range checks to turn down. "3x4" fails when three parts are wanted, and "3x" fails on its
    /// empty part.
    /// </summary>
    private static bool TryDims(string? s, int count, out int[] dims)
    {
        dims = [];
        if (s == null)
        {
            return false;
        }
        string[] parts = s.ToLowerInvariant().Split('x');
        if (parts.Length != count)
        {
            return false;
        }
        // Filled separately so that dims stays empty when a later part turns out to be bad.
        var d = new int[count];
        for (int k = 0; k < count; k++)
        {
            if (!int.TryParse(parts[k], NumberStyles.None, CultureInfo.InvariantCulture, out d[k]))
            {
                return false;
            }
        }
        dims = d;
        return true;
    }

    /// <summary>
    /// Reads three comma-separated numbers with a decimal point, as in "-1,1,-1" or "0.5,1,0". It
    /// returns false for null, for any other number of parts, and for a vector too short to give a
    /// direction.
    /// </summary>
    private static bool TryVector(string? s, out Vector3 v)
    {
        v = default;
        string[]? parts = s?.Split(',');
        if (parts is not { Length: 3 })
        {
            return false;
        }
        var f = new float[3];
        for (int k = 0; k < 3; k++)
        {
            // The finite test is needed because float parsing accepts "NaN" and infinities, and
            // such a component would spoil every calculation made with the direction.
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out f[k]) || !float.IsFinite(f[k]))
            {
                return false;
            }
        }
        v = new Vector3(f[0], f[1], f[2]);
        // The limit is on the squared length, so the vector must be longer than about 0.0001:
        // "0.001,0,0" gives 1e-6 and passes, "0,0,0" does not. By now v is already set, so only
        // the return value tells whether it may be used.
        return v.LengthSquared() > 1e-8f;
    }
}
