using System.Text.Json;
using System.Text.Json.Serialization;

namespace TwistMatch.Game.GameFlow;

/// <summary>Folder listing and tolerant reading shared by the JSON asset loaders.</summary>
internal static class JsonAssetFiles
{
    /// <summary>Options for asset records: public fields, any letter case, comments and trailing commas allowed.</summary>
    public static JsonSerializerOptions CreateOptions(params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
        };
        foreach (JsonConverter c in converters)
        {
            options.Converters.Add(c);
        }
        return options;
    }

    /// <summary>The folder's JSON files in ordinal name order; none, with a warning, when the folder is missing.</summary>
    public static string[] List(string folder, string what)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"{what} folder not found: {folder}");
            return [];
        }
        string[] files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>One record, or none with a warning naming the file when it is empty or cannot be read.</summary>
    public static T? Read<T>(string path, JsonSerializerOptions options, string what) where T : class
    {
        string name = Path.GetFileName(path);
        try
        {
            T? value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), options);
            if (value == null)
            {
                Log.Warning($"{what} file {name} is empty; skipped");
            }
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException
            or InvalidOperationException or FormatException)
        {
            Log.Warning($"{what} file {name} could not be read ({e.Message}); skipped");
            return null;
        }
    }
}
