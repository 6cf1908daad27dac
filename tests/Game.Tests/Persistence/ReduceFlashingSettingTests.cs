/*
 * Follows the ReduceFlashing setting from its default, through the settings file, to the static
 * FlashSafety switch that SettingsHolder drives. Each test points SaveManager at a temporary
 * folder, so real settings are not touched.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Tests.Persistence;

public sealed class ReduceFlashingSettingTests
{
    [Fact]
    public void the_setting_is_off_by_default_and_survives_a_save_and_load()
    {
        using var folder = new TempDataFolder();
        Assert.False(new PlayerSettings().ReduceFlashing);
        // The second changed value shows that the flag is saved along with the others and does not
        // displace them.
        SaveManager.SaveSettings(new PlayerSettings { ReduceFlashing = true, VolumeMusic = 0.2f });
        Assert.Contains("\"ReduceFlashing\": true", File.ReadAllText(SaveManager.SettingsPath));
        PlayerSettings s = SaveManager.LoadSettings();
        Assert.True(s.ReduceFlashing);
        Assert.Equal(0.2f, s.VolumeMusic);
    }

    [Fact]
    public void a_settings_file_from_before_the_setting_still_loads_every_value_with_the_setting_off()
    {
        using var folder = new TempDataFolder();
        // Each listed value must come back as written, while the absent ReduceFlashing member
        // takes its default of false.
        File.WriteAllText(SaveManager.SettingsPath, """
            {
              "GameVersion": 3,
              "ShowHints": false,
              "VolumeSound": 0.25,
              "PaletteKey": "Ember",
              "DaltonMode": true,
              "BloomBoost": 0.9,
              "UserDebugKey": "unset"
            }
            """);
        using var log = new CapturingLogSink();
        PlayerSettings s = SaveManager.LoadSettings();
        Assert.Equal((3, false, 0.25f, "Ember", true, 0.9f, false),
            (s.GameVersion, s.ShowHints, s.VolumeSound, s.PaletteKey, s.DaltonMode, s.BloomBoost, s.ReduceFlashing));
        // A missing member does not make the file invalid, so nothing may be reported.
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void the_settings_holder_sets_the_flash_switch_from_the_loaded_and_the_changed_settings()
    {
        using var folder = new TempDataFolder();
        _ = new HeadlessHost();
        // The switch is static and may carry a value from elsewhere; starting at false proves that
        // the holder caused the true below.
        FlashSafety.Set(false);
        try
        {
            SaveManager.SaveSettings(new PlayerSettings { ReduceFlashing = true });
            SettingsHolder holder = new SceneObject("Settings").AddComponent<SettingsHolder>();
            // The read is made for its effect: by the time it returns, the saved settings are
            // loaded and the switch is set.
            _ = holder.CachedPlayerSettings;
            Assert.True(FlashSafety.ReduceFlashing);
            holder.CachedPlayerSettings = new PlayerSettings();
            Assert.False(FlashSafety.ReduceFlashing);
            // The command line's switch holds whatever the settings say.
            FlashSafety.Forced = true;
            // These settings have the flag off, yet the switch must stay on because Forced
            // outranks them.
            holder.CachedPlayerSettings = new PlayerSettings();
            Assert.True(FlashSafety.ReduceFlashing);
        }
        finally
        {
            FlashSafety.Set(false);
        }
    }
}
