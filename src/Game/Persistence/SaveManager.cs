using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TwistMatch.Engine.Platform;

namespace TwistMatch.Game.Persistence;

/// <summary>
/// Reads and writes the two save files, whole, in the persistent data folder. Loading never fails: a missing
/// file gives the defaults silently, an empty or unreadable one gives the defaults with a warning and stays
/// on disk untouched. Saving replaces the file atomically (see <see cref="AtomicFile"/>).
/// </summary>
public static class SaveManager
{
    public const string SettingsFileName = "player_settings.json";
    public const string DataFileName = "player_data.json";

    public const string SettingsInvalidWarning = "Settings file exists but was empty or invalid. Returning defaults.";
    public const string DataInvalidWarning = "Data file exists but was empty or invalid. Returning defaults.";

    // Far above any real save; a bigger file is not ours and is not read into memory.
    internal const long MaxFileBytes = 32L * 1024 * 1024;

    private static string? _folder;
    private static string _settingsPath = "";
    private static string _dataPath = "";

    public static string SettingsPath
    {
        get
        {
            ResolvePaths();
            return _settingsPath;
        }
    }

    public static string DataPath
    {
        get
        {
            ResolvePaths();
            return _dataPath;
        }
    }

    // Paths are worked out once per data folder; an override (--data-dir, a test's folder) takes effect at once.
    private static void ResolvePaths()
    {
        string folder = DataFolder.Path;
        if (folder == _folder)
        {
            return;
        }
        _folder = folder;
        _settingsPath = Path.Combine(folder, SettingsFileName);
        _dataPath = Path.Combine(folder, DataFileName);
    }

    public static PlayerSettings LoadSettings()
    {
        PlayerSettings? s = Load(SettingsPath, PersistenceJsonContext.Default.PlayerSettings, SettingsInvalidWarning, x => x.IsUsable());
        if (s == null)
        {
            return new PlayerSettings();
        }
        s.UserDebugKey = SecretContent.ToStoredForm(s.UserDebugKey);
        return s;
    }

    public static PlayerData LoadPlayerData()
    {
        PlayerData? d = Load(DataPath, PersistenceJsonContext.Default.PlayerData, DataInvalidWarning, _ => true);
        if (d == null)
        {
            return new PlayerData();
        }
        d.levelEntries ??= [];
        d.RebuildRuntimeData();
        return d;
    }

    /// <summary>Writes the settings; false (and an error in the log) when the file could not be replaced.</summary>
    public static bool SaveSettings(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Save(SettingsPath, settings, PersistenceJsonContext.Default.PlayerSettings);
    }

    /// <summary>Writes the progress; false (and an error in the log) when the file could not be replaced.</summary>
    public static bool SavePlayerData(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.PrepareForSave();
        return Save(DataPath, data, PersistenceJsonContext.Default.PlayerData);
    }

    private static T? Load<T>(string path, JsonTypeInfo<T> type, string warning, Func<T, bool> usable) where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            if (new FileInfo(path).Length <= MaxFileBytes)
            {
                string text = File.ReadAllText(path);
                if (!string.IsNullOrWhiteSpace(text))
                {
                    T? record = JsonSerializer.Deserialize(text, type);
                    if (record != null && usable(record))
                    {
                        return record;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // Reported below like any other unreadable file; the message may quote the file, so it stays out of the log.
        }
        Log.Warning(warning);
        return null;
    }

    private static bool Save<T>(string path, T record, JsonTypeInfo<T> type)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(record, type));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException or JsonException)
        {
            Log.Error($"Could not save {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }
}
