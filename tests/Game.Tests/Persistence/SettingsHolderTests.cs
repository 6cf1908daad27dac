/*
 * Tests SettingsHolder, a component that outlives scene changes and caches saved progress,
 * settings and a map from level names to palette keys. A HeadlessHost is created before any
 * holder, since holders are scene components. Tests of the cached files also open a TempDataFolder
 * and write a file there before the first read, because that read is what loads it. The palette
 * map instead comes from a folder of level files set on the holder, and the host has to run until
 * the asynchronous fetch delivers it.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Tests.Persistence;

public class SettingsHolderTests
{
    private static SettingsHolder CreateHolder(string name = "Settings") =>
        new SceneObject(name).AddComponent<SettingsHolder>();

    [Fact]
    public void A_new_holder_starts_with_nothing_carried_between_screens()
    {
        _ = new HeadlessHost();
        SettingsHolder h = CreateHolder();
        Assert.Same(h, SettingsHolder.Instance);
        Assert.False(h.showLevelAfterGame);
        Assert.Equal(LevelTree.PageTreeType.Cube, h.lastLevelPageType);
        Assert.Equal("", h.lastLevelNodeHash);
        Assert.Null(h.GameSettings);
        Assert.Null(h.CachedLevelToPaletteUnlocks);
        Assert.False(h.CachedLevelToPaletteReady);
    }

    [Fact]
    public void The_holder_survives_scene_changes_and_a_later_duplicate_destroys_itself()
    {
        var host = new HeadlessHost();
        // Both scenes build a holder of their own, so every load after the first produces a
        // duplicate that has to give way.
        SceneManager.Register("MenuScene", _ => CreateHolder("MenuHolder"));
        SceneManager.Register("GameScene", _ => CreateHolder("GameHolder"));
        host.LoadScene("MenuScene");
        SettingsHolder first = SettingsHolder.Instance!;
        // A changed value on the first holder shows later that its state was kept, not just that
        // some holder exists.
        first.showLevelAfterGame = true;

        host.LoadScene("GameScene");
        host.RunFrames(2);
        host.LoadScene("MenuScene");
        host.RunFrames(2);

        Assert.Same(first, SettingsHolder.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(first.showLevelAfterGame);
        Assert.Single(World.FindAll<SettingsHolder>());
        // Finding no object by this name shows that the duplicate's whole scene object went, not
        // only its component.
        Assert.Null(SceneObject.Find("GameHolder"));
    }

    [Fact]
    public void Reading_the_cached_progress_twice_loads_the_file_once_and_warns_once()
    {
        _ = new HeadlessHost();
        using var folder = new TempDataFolder();
        SaveManager.SavePlayerData(new PlayerData { GameLaunched = 8 });
        SettingsHolder h = CreateHolder();
        // Capturing starts after the save and the holder's creation, so the count covers only the
        // two reads.
        using var log = new CapturingLogSink();

        PlayerData a = h.CachedPlayerData;
        // With the file gone, a second load could not bring back the value 8, so the second read
        // must come from memory.
        File.Delete(SaveManager.DataPath);
        PlayerData b = h.CachedPlayerData;

        Assert.Same(a, b);
        Assert.Equal(8, b.GameLaunched);
        Assert.Equal(1, log.Count(LogLevel.Warning, "[SettingsHolder] CachedPlayerData was null — loading from disk now."));
    }

    [Fact]
    public void The_cached_settings_load_on_first_read_with_their_warning_and_a_setter_replaces_them()
    {
        _ = new HeadlessHost();
        using var folder = new TempDataFolder();
        SaveManager.SaveSettings(new PlayerSettings { PaletteKey = "Dusk" });
        SettingsHolder h = CreateHolder();
        using var log = new CapturingLogSink();

        Assert.Equal("Dusk", h.CachedPlayerSettings.PaletteKey);
        var replacement = new PlayerSettings();
        h.CachedPlayerSettings = replacement;

        Assert.Same(replacement, h.CachedPlayerSettings);
        // Still a single warning after the second read: a value put in by the setter counts as
        // loaded.
        Assert.Equal(["[SettingsHolder] CachedPlayerSettings was null — loading from disk now."], log.Warnings);
    }

    [Fact]
    public void The_level_to_palette_map_is_built_from_labelled_levels_and_a_second_fetch_replaces_it()
    {
        var host = new HeadlessHost();
        string levels = Path.Combine(Path.GetTempPath(), "twistmatch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(levels);
        try
        {
            // Only s1 should reach the map: s2 has no reward palette. Neither level names a mode,
            // so both take SphereWorld from the defaults.
            File.WriteAllText(Path.Combine(levels, "a.json"), """
                { "labels": ["Levels"], "defaults": { "Mode": "SphereWorld" }, "levels": [
                  { "id": "s1", "LevelNumber": 1, "StageNumber": 1, "rewardPaletteKey": "Ember" },
                  { "id": "s2", "LevelNumber": 2, "StageNumber": 1 } ] }
                """);
            // This level has a reward but its file lacks the "Levels" label, so it must stay out
            // of the map.
            File.WriteAllText(Path.Combine(levels, "b.json"), """
                { "labels": ["Drafts"], "levels": [ { "id": "d1", "LevelNumber": 9, "rewardPaletteKey": "Secret" } ] }
                """);
            SettingsHolder h = CreateHolder();
            h.levelFolder = levels;
            var received = new List<Dictionary<string, string>>();

            h.FetchLevelHashToPaletteHashAsync(received.Add);
            // The fetch finishes only while the host runs; the assertion turns one that never
            // completes into a failure.
            Assert.True(host.RunUntil(() => h.CachedLevelToPaletteReady, 10));

            Dictionary<string, string> first = Assert.Single(received);
            Assert.Same(first, h.CachedLevelToPaletteUnlocks);
            // The key joins mode, level and stage: SphereWorld, 1 and 1 give
            // SphereWorld_LVL1_STG1, and the last part is LTR0 although the file sets nothing for
            // it.
            Assert.Equal([new KeyValuePair<string, string>("SphereWorld_LVL1_STG1_LTR0", "Ember")], first);

            // Without a defaults block the mode falls back to CubeWorld, as the key looked up
            // below shows.
            File.WriteAllText(Path.Combine(levels, "a.json"), """
                { "labels": ["Levels"], "levels": [ { "id": "c1", "LevelNumber": 4, "StageNumber": 2, "rewardPaletteKey": "Moss" } ] }
                """);
            h.FetchLevelHashToPaletteHashAsync();
            // The ready flag is already true from the first fetch, so the wait watches for a
            // different dictionary instance instead.
            Assert.True(host.RunUntil(() => h.CachedLevelToPaletteUnlocks != first, 10));
            Assert.Equal("Moss", h.CachedLevelToPaletteUnlocks!["CubeWorld_LVL4_STG2_LTR0"]);
            Assert.Single(h.CachedLevelToPaletteUnlocks);
            // The second fetch passed no callback, and the first one must not be called again.
            Assert.Single(received);
        }
        finally
        {
            Directory.Delete(levels, recursive: true);
        }
    }
}
