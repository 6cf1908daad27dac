/*
 * Pins down how SaveManager loads and saves the settings and the progress file. Each test works in
 * its own temporary folder, writes a file by hand or through a save, and checks the loaded values,
 * the log and often the file itself. Progress has two forms: the Levels map used in memory and the
 * levelEntries list in the JSON, and several tests follow records from one to the other. An
 * unreadable file gives defaults and one warning and is left alone; a failed save returns false,
 * logs an error and keeps the previous file.
 */
using System.Text.Json;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Tests.Persistence;

public class SaveManagerTests
{
    [Fact]
    public void A_first_start_reads_no_file_and_gets_the_defaults_silently()
    {
        using var folder = new TempDataFolder();
        using var log = new CapturingLogSink();

        PlayerSettings s = SaveManager.LoadSettings();
        PlayerData d = SaveManager.LoadPlayerData();

        Assert.Equal("Prism", s.PaletteKey);
        Assert.Equal((0.75f, 0.75f), (s.CubeRotationPerInchPercent, s.FaceRotationPerInchPercent));
        // The percentage spans 60 to 120 degrees, so 0.75 gives 60 + 0.75 x 60 = 105.
        Assert.Equal((105f, 105f), (s.CubeRotationPerInch(), s.FaceRotationPerInch()));
        Assert.Equal((0.5f, 0.5f), (s.VolumeSound, s.VolumeMusic));
        Assert.True(s.ShowHints && s.ShowHelpArrows);
        Assert.False(s.ShowEachMatchSeparatly);
        Assert.Equal(PlayerSettings.NoDebugKey, s.UserDebugKey);
        Assert.Equal((0, 0, 0), (d.GameVersion, d.GameLaunched, d.ReachedLevel));
        Assert.Empty(d.Levels);
        Assert.Empty(log.Entries);
        // Loading must not write the defaults to disk; only a save creates a file.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void The_paths_follow_the_data_folder()
    {
        using var folder = new TempDataFolder();
        // The paths are read after the folder is replaced, so they must be worked out from the
        // current folder and not kept from an earlier one.
        Assert.Equal(folder.File("player_settings.json"), SaveManager.SettingsPath);
        Assert.Equal(folder.File("player_data.json"), SaveManager.DataPath);
    }

    [Fact]
    public void Files_are_indented_json_with_the_members_in_declaration_order()
    {
        using var folder = new TempDataFolder();
        var data = new PlayerData { GameLaunched = 3 };
        data.Levels["CubeWorld_LVL1_STG1_LTR0"] = new PlayerLevelData { unlocked = true, bestScore = 40 };
        SaveManager.SaveSettings(new PlayerSettings());
        SaveManager.SavePlayerData(data);

        string settingsText = File.ReadAllText(SaveManager.SettingsPath);
        string dataText = File.ReadAllText(SaveManager.DataPath);
        // The newlines on both sides require a two-space indent and plain line feeds on every
        // platform.
        Assert.Contains("\n  \"ShowHints\": true,\n", settingsText);
        // The full list is compared in order, so a new, renamed or moved setting makes this fail
        // until the list is updated.
        Assert.Equal(
            ["GameVersion", "ShowHints", "ShowHelpArrows", "ShowEachMatchSeparatly", "AutoSnapToCurrentMatch",
             "RotateCubeCircularMode", "CubeRotationPerInchPercent", "FaceRotationPerInchPercent", "VolumeSound",
             "VolumeMusic", "ToggleSound", "ToggleMusic", "EnabledVibrations", "PaletteKey", "MoveCubeSnapEdge",
             "MoveCubeSnapCorner", "MoveCubeSnapFace", "AutoSnapToHint", "DaltonMode", "CheckerBorders",
             "BloomBoost", "UserDebugKey", "ReduceFlashing"],
            MemberNames(settingsText));
        // The Levels map must not appear, as its records are written through levelEntries.
        Assert.Equal(["GameVersion", "GameLaunched", "ReachedLevel", "levelEntries"], MemberNames(dataText));
        using JsonDocument doc = JsonDocument.Parse(dataText);
        JsonElement entry = doc.RootElement.GetProperty("levelEntries")[0];
        Assert.Equal(["levelId", "levelData"], entry.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["unlocked", "completed", "nbRestartForBestScore", "bestScore", "nbPlays", "nbFinished"],
            entry.GetProperty("levelData").EnumerateObject().Select(p => p.Name));
        Assert.True(entry.GetProperty("levelData").GetProperty("unlocked").GetBoolean());
    }

    private static IEnumerable<string> MemberNames(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        // ToArray reads the names while the document is still open; a lazy query would run after
        // its disposal and throw.
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    [Fact]
    public void Settings_and_progress_come_back_as_saved()
    {
        using var folder = new TempDataFolder();
        var s = new PlayerSettings { ShowHints = false, VolumeMusic = 0.2f, PaletteKey = "Ember", BloomBoost = 1f, GameVersion = 7 };
        var d = new PlayerData { GameLaunched = 12, ReachedLevel = 5 };
        // The four counts all differ, so two swapped members would show. Unlocked is left out and
        // must come back false.
        d.Levels["NONE"] = new PlayerLevelData { nbPlays = 3, nbFinished = 2, bestScore = 99, nbRestartForBestScore = 1, completed = true };

        Assert.True(SaveManager.SaveSettings(s));
        Assert.True(SaveManager.SavePlayerData(d));
        PlayerSettings s2 = SaveManager.LoadSettings();
        PlayerData d2 = SaveManager.LoadPlayerData();

        Assert.Equal((false, 0.2f, "Ember", 1f, 7), (s2.ShowHints, s2.VolumeMusic, s2.PaletteKey, s2.BloomBoost, s2.GameVersion));
        Assert.Equal((12, 5), (d2.GameLaunched, d2.ReachedLevel));
        PlayerLevelData r = d2.Levels["NONE"];
        Assert.Equal((3, 2, 99, 1, true, false), (r.nbPlays, r.nbFinished, r.bestScore, r.nbRestartForBestScore, r.completed, r.unlocked));
    }

    [Fact]
    public void Duplicate_level_entries_load_with_the_later_one_and_save_as_one()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(SaveManager.DataPath, """
            { "levelEntries": [
                { "levelId": "A", "levelData": { "bestScore": 1 } },
                { "levelId": "B", "levelData": { "bestScore": 2 } },
                { "levelId": "A", "levelData": { "bestScore": 3 } } ] }
            """);

        PlayerData d = SaveManager.LoadPlayerData();
        // A keeps the place of its first entry but takes the value of its last, so the order is A,
        // B and the score of A is 3, not 1.
        Assert.Equal(["A", "B"], d.Levels.Keys);
        Assert.Equal(3, d.Levels["A"].bestScore);

        SaveManager.SavePlayerData(d);
        // Saving also rebuilds the list on the object passed in, so the duplicate is gone from
        // memory as well as from the file.
        Assert.Equal(["A", "B"], d.levelEntries.Select(e => e.levelId));
        Assert.Equal([3, 2], SaveManager.LoadPlayerData().levelEntries.Select(e => e.levelData.bestScore));
    }

    [Fact]
    public void Saving_writes_the_levels_in_the_order_their_keys_were_first_added()
    {
        using var folder = new TempDataFolder();
        var first = new PlayerData();
        // B is added before A so that sorting by key would be noticed.
        first.Levels["B"] = new PlayerLevelData();
        first.Levels["A"] = new PlayerLevelData();
        SaveManager.SavePlayerData(first);

        PlayerData d = SaveManager.LoadPlayerData();
        // Three kinds of change are mixed: B is edited in place, C is new, and A gets a new record
        // under an existing key. Only C may go to the end; A must keep its second place.
        d.Levels["B"].nbPlays++;
        d.Levels["C"] = new PlayerLevelData { nbPlays = 1 };
        d.Levels["A"] = new PlayerLevelData { nbPlays = 4 };
        SaveManager.SavePlayerData(d);

        Assert.Equal(["B", "A", "C"], SaveManager.LoadPlayerData().levelEntries.Select(e => e.levelId));
        // The list shares the record objects with the map and does not copy them.
        Assert.Same(d.Levels["A"], d.levelEntries[1].levelData);
    }

    [Fact]
    public void A_new_record_builds_its_map_from_its_entries_on_first_use()
    {
        // No loader is involved, so the Levels property itself has to build the map from the list.
        var d = new PlayerData { levelEntries = [new PlayerLevelEntry { levelId = "X", levelData = new PlayerLevelData { nbPlays = 2 } }] };
        Assert.Equal(2, d.Levels["X"].nbPlays);
        // Later reads must return the same map; a rebuilt one would lose records added in between.
        Assert.Same(d.Levels, d.Levels);
    }

    /// <summary>
    /// The rows fail for different reasons: no JSON at all, a null or an array where an object is
    /// needed, an unfinished object, and a text where a number belongs. The null row parses without
    /// error, so catching parse errors alone would not cover it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    [InlineData("\r\n\t ")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{")]
    [InlineData("{\"GameLaunched\": \"many\"}")]
    public void An_empty_blank_or_unreadable_data_file_gives_the_defaults_and_the_warning_and_stays(string text)
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(SaveManager.DataPath, text);
        using var log = new CapturingLogSink();

        PlayerData d = SaveManager.LoadPlayerData();

        Assert.Equal(0, d.GameLaunched);
        Assert.Empty(d.Levels);
        // The whole log is compared, so a second message or another wording fails.
        Assert.Equal([(LogLevel.Warning, "Data file exists but was empty or invalid. Returning defaults.")], log.Entries);
        Assert.Equal(text, File.ReadAllText(SaveManager.DataPath));
    }

    /// <summary>
    /// Null is refused for a text, a number for a bool, and 1e999 for exceeding a float. One bad
    /// member is enough to give up the whole file.
    /// </summary>
    [Theory]
    [InlineData("   ")]
    [InlineData("{\"PaletteKey\": null}")]
    [InlineData("{\"ShowHints\": 1}")]
    [InlineData("{\"VolumeSound\": 1e999}")]
    public void An_unreadable_settings_file_gives_the_defaults_and_its_own_warning(string text)
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(SaveManager.SettingsPath, text);
        using var log = new CapturingLogSink();

        PlayerSettings s = SaveManager.LoadSettings();

        Assert.Equal(("Prism", true, 0.5f), (s.PaletteKey, s.ShowHints, s.VolumeSound));
        Assert.Equal([(LogLevel.Warning, "Settings file exists but was empty or invalid. Returning defaults.")], log.Entries);
    }

    /// <summary>
    /// The degrees are 60 + 60 x the percentage held between 0 and 1: 0.5 gives 90, while 1.5
    /// counts as 1 and gives 120. An out-of-range value is clamped and does not fall back to the
    /// default, which would give 105.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 120f)]
    [InlineData(-1f, 60f)]
    [InlineData(0f, 60f)]
    [InlineData(0.5f, 90f)]
    public void The_sensitivity_percentage_is_clamped_into_sixty_to_one_twenty_degrees(float percent, float degrees)
    {
        using var folder = new TempDataFolder();
        // The invariant culture writes 1.5 with a point; a culture with a decimal comma would
        // produce invalid JSON.
        File.WriteAllText(SaveManager.SettingsPath,
            $"{{ \"CubeRotationPerInchPercent\": {percent.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"FaceRotationPerInchPercent\": {percent.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}");
        PlayerSettings s = SaveManager.LoadSettings();
        Assert.Equal(degrees, s.CubeRotationPerInch(), 3);
        Assert.Equal(degrees, s.FaceRotationPerInch(), 3);
    }

    [Fact]
    public void An_older_file_with_missing_members_loads_with_defaults_for_them_and_ignores_unknown_ones()
    {
        using var folder = new TempDataFolder();
        // The unknown member, the trailing comma and the comment must all be accepted by the
        // reader.
        File.WriteAllText(SaveManager.SettingsPath, "{ \"ShowHints\": false, \"RetiredOption\": [1, 2], // a note\n }");
        File.WriteAllText(SaveManager.DataPath, "{ \"GameLaunched\": 4, \"levelEntries\": [ { \"levelId\": \"NONE\" } ] }");
        using var log = new CapturingLogSink();

        PlayerSettings s = SaveManager.LoadSettings();
        PlayerData d = SaveManager.LoadPlayerData();

        Assert.False(s.ShowHints);
        Assert.Equal(("Prism", 0.75f, true), (s.PaletteKey, s.FaceRotationPerInchPercent, s.MoveCubeSnapFace));
        Assert.Equal(4, d.GameLaunched);
        // The entry has no levelData, so it must receive a fresh record with zero counts.
        Assert.Equal(0, d.Levels["NONE"].nbPlays);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Records_of_levels_that_no_longer_exist_load_silently_and_are_kept_on_save()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(SaveManager.DataPath, """
            { "levelEntries": [
              { "levelId": "CubeWorld_LVL1_STG1_LTR0", "levelData": { "completed": true, "bestScore": 40, "nbPlays": 2 } },
              { "levelId": "CubeWorld_LVL77_STG7_LTR3", "levelData": { "completed": true, "bestScore": 9, "nbPlays": 1 } },
              { "levelId": "MoonWorld_LVL1_STG1_LTR0", "levelData": { "completed": false } } ] }
            """);
        using var log = new CapturingLogSink();

        PlayerData d = SaveManager.LoadPlayerData();
        // The keys of the shipped levels show which loaded records still belong to a level; the
        // loader itself does not filter by them.
        LevelCatalog shipped = LevelCatalog.Load(folder: TwistMatch.Game.Tests.GameFlow.LevelCatalogTests.ShippedLevelsFolder());
        var known = shipped.Levels.Select(l => l.GetHashKey()).ToHashSet();

        Assert.Empty(log.Entries);
        // Only the first of the three records matches a shipped level, yet the count after saving
        // must still be three.
        Assert.Equal(["CubeWorld_LVL1_STG1_LTR0"], d.Levels.Keys.Where(known.Contains));
        Assert.True(d.Levels["CubeWorld_LVL1_STG1_LTR0"].completed);
        // A retired level's record stays in the file: a later version may bring the level back.
        Assert.True(SaveManager.SavePlayerData(d));
        Assert.Equal(3, SaveManager.LoadPlayerData().Levels.Count);
    }

    [Fact]
    public void Null_level_entries_in_a_hand_edited_file_are_dropped_not_fatal()
    {
        using var folder = new TempDataFolder();
        // The null entry and the one with a null levelId are dropped, as neither has a key for the
        // map. K has a key, so it stays and its null levelData becomes a new record.
        File.WriteAllText(SaveManager.DataPath, "{ \"levelEntries\": [ null, { \"levelId\": null }, { \"levelId\": \"K\", \"levelData\": null } ] }");
        PlayerData d = SaveManager.LoadPlayerData();
        Assert.Equal(["K"], d.Levels.Keys);
        Assert.NotNull(d.Levels["K"]);
        // The save shows that no null is left behind to break the way back to the file.
        Assert.True(SaveManager.SavePlayerData(d));
    }

    [Fact]
    public void A_save_leaves_no_temporary_file_and_creates_a_missing_folder()
    {
        using var folder = new TempDataFolder();
        // Two levels are missing, so creating only the last folder would not be enough.
        string nested = Path.Combine(folder.Path, "deeper", "still");
        TwistMatch.Engine.Platform.DataFolder.Override(nested);

        Assert.True(SaveManager.SavePlayerData(new PlayerData { GameLaunched = 1 }));

        // The write goes through a temporary file, which must be gone once the save has succeeded.
        Assert.Equal(["player_data.json"], Directory.EnumerateFileSystemEntries(nested).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_cannot_write_reports_an_error_and_keeps_the_old_file()
    {
        using var folder = new TempDataFolder();
        SaveManager.SavePlayerData(new PlayerData { GameLaunched = 1 });
        // The bytes are taken before the failing save, so the comparison below also catches a
        // partial write.
        byte[] before = File.ReadAllBytes(SaveManager.DataPath);
        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(AtomicFile.TempPathFor(SaveManager.DataPath));
        using var log = new CapturingLogSink();

        // The failure is reported through the return value and the log; an exception here would
        // fail the test.
        bool saved = SaveManager.SavePlayerData(new PlayerData { GameLaunched = 2 });

        Assert.False(saved);
        Assert.Single(log.Errors, e => e.StartsWith("Could not save player_data.json", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(SaveManager.DataPath));
    }

    [Fact]
    public void A_settings_value_that_json_cannot_hold_fails_the_save_instead_of_writing_a_broken_file()
    {
        using var folder = new TempDataFolder();
        SaveManager.SaveSettings(new PlayerSettings { VolumeSound = 0.3f });
        using var log = new CapturingLogSink();

        // JSON has no number for NaN, so serializing fails. This must happen before the old file
        // is replaced, which is why 0.3 can still be loaded below.
        Assert.False(SaveManager.SaveSettings(new PlayerSettings { VolumeSound = float.NaN }));

        Assert.Single(log.Errors);
        Assert.Equal(0.3f, SaveManager.LoadSettings().VolumeSound);
    }

    [Fact]
    public void A_debug_key_kept_in_the_clear_by_an_older_file_is_only_written_back_as_its_digest()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(SaveManager.SettingsPath, "{ \"UserDebugKey\": \"open-sesame\" }");

        PlayerSettings s = SaveManager.LoadSettings();
        // Loading already replaces the plain key in memory with its prefixed digest.
        Assert.Equal("sha256:" + SecretContent.Sha256("open-sesame"), s.UserDebugKey);
        // The file itself still holds the plain key at this point, because loading does not write;
        // the following save removes it.
        Assert.Contains("open-sesame", File.ReadAllText(SaveManager.SettingsPath));

        SaveManager.SaveSettings(s);
        Assert.DoesNotContain("open-sesame", File.ReadAllText(SaveManager.SettingsPath));
        // A value that is already a digest must load unchanged; hashing it again would give a
        // different key after each save and load.
        Assert.Equal(s.UserDebugKey, SaveManager.LoadSettings().UserDebugKey);
    }
}
