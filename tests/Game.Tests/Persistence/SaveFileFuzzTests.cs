/*
 * Runs one seeded loop over both loaders. Corrupt makes a valid text and then damages it in one of
 * seven ways; the loop writes the bytes, loads them, and compares the result with the defaults as
 * serialized text. Failures are collected rather than asserted at once, so a single run shows
 * which kinds of damage go wrong. One random sequence feeds all cases, so adding or removing a
 * draw changes the content of the cases after it.
 */
using System.Text;
using System.Text.Json;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Tests.Persistence;

/// <summary>
/// Feeds the loaders 1,000 broken files. Every one must load without throwing, give exactly the defaults
/// with the file's warning, and stay on disk byte for byte.
/// </summary>
public class SaveFileFuzzTests
{
    private const int Cases = 1000;

    /// <summary>
    /// Family 5, the ten-megabyte one, is left out here because the loop assigns it separately.
    /// </summary>
    private static readonly int[] OtherFamilies = [0, 1, 2, 3, 4, 6];

    /// <summary>
    /// These names must match the JSON members exactly. The loader ignores unknown members, so a
    /// misspelt name would load without a warning and fail its case.
    /// </summary>
    private static readonly string[] SettingsBools =
        ["ShowHints", "ShowHelpArrows", "ShowEachMatchSeparatly", "AutoSnapToCurrentMatch", "RotateCubeCircularMode",
         "ToggleSound", "ToggleMusic", "EnabledVibrations", "MoveCubeSnapEdge", "MoveCubeSnapCorner", "MoveCubeSnapFace",
         "AutoSnapToHint", "DaltonMode", "CheckerBorders"];

    private static readonly string[] SettingsFloats =
        ["CubeRotationPerInchPercent", "FaceRotationPerInchPercent", "VolumeSound", "VolumeMusic", "BloomBoost"];

    private static readonly string[] SettingsStrings = ["PaletteKey", "UserDebugKey"];

    private static readonly string[] DataInts = ["GameVersion", "GameLaunched", "ReachedLevel"];

    /// <summary>
    /// These two lists name members of levelData inside an entry, not of the top-level object.
    /// </summary>
    private static readonly string[] LevelInts = ["nbRestartForBestScore", "bestScore", "nbPlays", "nbFinished"];

    private static readonly string[] LevelBools = ["unlocked", "completed"];

    [Fact]
    public void A_thousand_broken_save_files_load_as_defaults_with_the_warning_and_stay_untouched()
    {
        using var folder = new TempDataFolder();
        var rng = new SeededRandom(20240601);
        // Comparing serialized text covers every saved member at once, without a list of
        // properties to maintain.
        string defaultSettings = Snapshot(new PlayerSettings());
        string defaultData = Snapshot(new PlayerData());
        var failures = new List<string>();

        for (int i = 0; i < Cases; i++)
        {
            // Even cases test settings and odd ones player data. Dividing by two gives both cases
            // of a pair the same family: 0 and 1 get family 0, 10 and 11 get family 6. In each
            // block of 250 the last two, such as 248 and 249, get family 5, once for each loader.
            bool settings = i % 2 == 0;
            // Ten-megabyte files are costly to write, so they get eight of the cases.
            int family = i % 250 >= 248 ? 5 : OtherFamilies[i / 2 % OtherFamilies.Length];
            (string kind, byte[] bytes) = Corrupt(family, settings, rng);
            string path = settings ? SaveManager.SettingsPath : SaveManager.DataPath;
            File.WriteAllBytes(path, bytes);
            // A new sink for each case means its entries come from this load alone.
            using var log = new CapturingLogSink();

            string loaded;
            try
            {
                loaded = settings ? Snapshot(SaveManager.LoadSettings()) : Snapshot(SaveManager.LoadPlayerData());
            }
            catch (Exception e)
            {
                // The remaining checks need a loaded value, so they are skipped. The file is left
                // behind, but the next case for the same path overwrites it.
                failures.Add($"#{i} {kind}: threw {e.GetType().Name}");
                continue;
            }
            string warning = settings ? SaveManager.SettingsInvalidWarning : SaveManager.DataInvalidWarning;
            if (loaded != (settings ? defaultSettings : defaultData))
            {
                failures.Add($"#{i} {kind}: did not give the defaults");
            }
            // Exactly one entry is allowed, so an additional message fails the case even when the
            // right warning is there.
            if (log.Entries.Count != 1 || !log.Contains(LogLevel.Warning, warning))
            {
                failures.Add($"#{i} {kind}: logged [{string.Join(" | ", log.Entries.Select(e => e.Message))}]");
            }
            // A loader that repaired the file or saved defaults over it would be caught here.
            if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                failures.Add($"#{i} {kind}: the file changed");
            }
            File.Delete(path);
        }

        // At most twenty failures are printed, which keeps the message readable if a change breaks
        // a whole family.
        Assert.True(failures.Count == 0, string.Join('\n', failures.Take(20)));
    }

    private static string Snapshot(PlayerSettings s) => JsonSerializer.Serialize(s, PersistenceJsonContext.Default.PlayerSettings);

    /// <summary>
    /// The JSON holds levelEntries and not the Levels map, so PrepareForSave must run before
    /// serializing or records added to the map could be missing.
    /// </summary>
    private static string Snapshot(PlayerData d)
    {
        d.PrepareForSave();
        return JsonSerializer.Serialize(d, PersistenceJsonContext.Default.PlayerData);
    }

    /// <summary>
    /// The values are random and mostly differ from the defaults, so a loader that returned a
    /// partly read object would be noticed.
    /// </summary>
    private static string ValidSettingsText(SeededRandom rng) => Snapshot(new PlayerSettings
    {
        ShowHints = rng.Value() < 0.5f,
        VolumeSound = rng.Value(),
        PaletteKey = "Palette" + rng.Range(0, 100),
    });

    /// <summary>
    /// The upper bound of Range is exclusive, so there are 1 to 11 levels.
    /// </summary>
    private static string ValidDataText(SeededRandom rng)
    {
        var d = new PlayerData { GameLaunched = rng.Range(0, 1000), ReachedLevel = rng.Range(0, 50) };
        int n = rng.Range(1, 12);
        for (int k = 0; k < n; k++)
        {
            d.Levels[$"CubeWorld_LVL{k}_STG1_LTR0"] = new PlayerLevelData { bestScore = rng.Range(0, 5000), unlocked = true };
        }
        return Snapshot(d);
    }

    /// <summary>
    /// The valid text is built before the family is looked at, so even families that do not use it
    /// consume its random draws.
    /// </summary>
    private static (string Kind, byte[] Bytes) Corrupt(int family, bool settings, SeededRandom rng)
    {
        string valid = settings ? ValidSettingsText(rng) : ValidDataText(rng);
        switch (family)
        {
            case 0:
            {
                // Any cut before the closing brace leaves an unterminated object.
                int cut = rng.Range(0, valid.LastIndexOf('}'));
                // The cut lies before the last brace, and a cut of 0 gives an empty file.
                return ("truncated", Encoding.UTF8.GetBytes(valid[..cut]));
            }
            case 1:
                return ("wrong type", Encoding.UTF8.GetBytes(settings ? WrongTypeSettings(rng) : WrongTypeData(rng)));
            case 2:
            {
                var bytes = new byte[rng.Range(1, 4096)];
                for (int k = 0; k < bytes.Length; k++)
                {
                    bytes[k] = (byte)rng.Range(0, 256);
                }
                // A leading byte that can never start a JSON object keeps the garbage garbage.
                bytes[0] = (byte)rng.Range(0x80, 0x100);
                return ("binary garbage", bytes);
            }
            case 3:
                return ("huge number", Encoding.UTF8.GetBytes(settings ? HugeSettings(rng) : HugeData(rng)));
            case 4:
            {
                // The member expects a bool or an int, so an array is wrong whatever its depth;
                // the 33 to 19999 levels also check that nesting neither throws nor exhausts the
                // stack.
                int depth = rng.Range(33, 20000);
                string member = settings ? Pick(rng, SettingsBools) : Pick(rng, DataInts);
                string nested = new string('[', depth) + new string(']', depth);
                return ("deeply nested", Encoding.UTF8.GetBytes($"{{ \"{member}\": {nested} }}"));
            }
            case 5:
                return ("ten megabytes", TenMegabytes(rng));
            default:
            {
                // Valid content followed by a second value or stray text.
                string tail = Pick(rng, ["{}", "x", "]", ",", "\"", "}{", "123"]);
                return ("trailing content", Encoding.UTF8.GetBytes(valid + "\n" + tail));
            }
        }
    }

    /// <summary>
    /// The kind of member is drawn first because the wrong values depend on it: true is wrong for a
    /// float or a string but valid for a bool. Quoted numbers, and 1 or 0 for a bool, must be
    /// refused and not converted.
    /// </summary>
    private static string WrongTypeSettings(SeededRandom rng)
    {
        int which = rng.Range(0, 3);
        string member = which switch
        {
            0 => Pick(rng, SettingsBools),
            1 => Pick(rng, SettingsFloats),
            _ => Pick(rng, SettingsStrings),
        };
        string value = which switch
        {
            0 => Pick(rng, ["\"yes\"", "1", "0", "{}", "[]", "null", "\"true\""]),
            1 => Pick(rng, ["\"0.5\"", "true", "{}", "[0.5]", "null"]),
            _ => Pick(rng, ["5", "true", "{}", "[\"Prism\"]", "null"]),
        };
        // A good member comes first, so the error is met after reading has begun and the value
        // already read must be dropped.
        return $"{{ \"GameVersion\": 1, \"{member}\": {value} }}";
    }

    /// <summary>
    /// The damage moves inward: a top-level number, the list, an entry, its levelId, then a field
    /// of levelData. Null is not offered for an entry or a levelId, because the loader accepts
    /// those and drops them.
    /// </summary>
    private static string WrongTypeData(SeededRandom rng) => rng.Range(0, 5) switch
    {
        0 => $"{{ \"{Pick(rng, DataInts)}\": {Pick(rng, ["\"3\"", "true", "{}", "[]", "null", "2.5"])} }}",
        1 => $"{{ \"levelEntries\": {Pick(rng, ["{}", "5", "\"none\"", "true"])} }}",
        2 => $"{{ \"levelEntries\": [ {Pick(rng, ["5", "\"A\"", "[]", "true"])} ] }}",
        3 => $"{{ \"levelEntries\": [ {{ \"levelId\": {Pick(rng, ["5", "true", "{}", "[]"])} }} ] }}",
        _ => $"{{ \"levelEntries\": [ {{ \"levelId\": \"A\", \"levelData\": {{ \"{Pick(rng, LevelInts.Concat(LevelBools).ToArray())}\": {Pick(rng, ["\"1\"", "{}", "[]", "null", "1.5"])} }} }} ] }}",
    };

    /// <summary>
    /// A float ends near 3.4e38, so 3.5e38 is just too large. For GameVersion, 2147483648 and
    /// -2147483649 are one past either end of an int.
    /// </summary>
    private static string HugeSettings(SeededRandom rng) => rng.Range(0, 2) == 0
        ? $"{{ \"{Pick(rng, SettingsFloats)}\": {Pick(rng, ["1e39", "-1e39", "1e400", "3.5e38", "-9e99999"])} }}"
        : $"{{ \"GameVersion\": {Pick(rng, ["2147483648", "-2147483649", "99999999999999999999999999", "1e10"])} }}";

    private static string HugeData(SeededRandom rng)
    {
        // The last option is a run of 11 to 400 nines, too long for any built-in integer type.
        string number = Pick(rng, ["2147483648", "-2147483649", "1e10", "123456789012345678901234567890", "9" + new string('9', rng.Range(10, 400))]);
        return rng.Range(0, 2) == 0
            ? $"{{ \"{Pick(rng, DataInts)}\": {number} }}"
            : $"{{ \"levelEntries\": [ {{ \"levelId\": \"A\", \"levelData\": {{ \"{Pick(rng, LevelInts)}\": {number} }} }} ] }}";
    }

    /// <summary>
    /// The three patterns fail at different points: the first only at the end of the file, the
    /// other two within the first bytes.
    /// </summary>
    private static byte[] TenMegabytes(SeededRandom rng)
    {
        const int size = 10 * 1024 * 1024;
        int pattern = rng.Range(0, 3);
        var bytes = new byte[size];
        switch (pattern)
        {
            case 0:
                // An object whose only string never ends.
                byte[] head = Encoding.UTF8.GetBytes("{ \"PaletteKey\": \"");
                head.CopyTo(bytes, 0);
                bytes.AsSpan(head.Length).Fill((byte)'a');
                break;
            case 1:
                // A second brace directly after the first is already an error, since a member name
                // must follow.
                bytes.AsSpan().Fill((byte)'{');
                break;
            default:
                for (int k = 0; k < size; k++)
                {
                    // The mask keeps seven bits and 0x80 sets the top one, so all bytes lie from
                    // 0x80 to 0xFF and none is ASCII. For k = 5, 155 & 0x7f is 27, which gives
                    // 0x9B.
                    bytes[k] = (byte)(0x80 + (k * 31 & 0x7f));
                }
                break;
        }
        return bytes;
    }

    /// <summary>
    /// Takes one draw and needs a non-empty array.
    /// </summary>
    private static string Pick(SeededRandom rng, string[] options) => options[rng.Range(0, options.Length)];
}
