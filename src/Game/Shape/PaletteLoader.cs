using System.Text.Json;
using TwistMatch.Engine.Platform;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Shape;

/// <summary>Reads palette assets: one JSON file per palette in a folder (by default the app's "Palettes" assets folder).</summary>
public static class PaletteLoader
{
    /// <summary>The folder name under the assets root.</summary>
    public const string FolderName = "Palettes";

    internal static readonly JsonSerializerOptions Options = JsonAssetFiles.CreateOptions(new ColorJsonConverter());

    /// <summary>The shipped palettes' folder.</summary>
    public static string DefaultFolder => AssetPaths.Combine(FolderName);

    /// <summary>
    /// Every readable palette of the folder, in file-name order. A file that cannot be read is skipped with a
    /// warning naming it; a missing folder gives a warning and no palettes.
    /// </summary>
    public static List<CubePalette> LoadAll(string? folder = null)
    {
        var result = new List<CubePalette>();
        foreach (string file in JsonAssetFiles.List(folder ?? DefaultFolder, "Palette"))
        {
            CubePalette? palette = LoadFile(file);
            if (palette != null)
            {
                result.Add(palette);
            }
        }
        return result;
    }

    /// <summary>One palette file, or none (with a warning naming the file) when it cannot be read.</summary>
    public static CubePalette? LoadFile(string path)
    {
        CubePalette? palette = JsonAssetFiles.Read<CubePalette>(path, Options, "Palette");
        if (palette == null)
        {
            return null;
        }
        palette.colors ??= [];
        palette.colors.RemoveAll(pair => pair == null);
        palette.paletteKey ??= "";
        palette.paletteName ??= "";
        CheckColorIds(palette, Path.GetFileName(path));
        return palette;
    }

    /// <summary>Colour ids are drawn from 0 to Length − 1, so anything else would show magenta faces.</summary>
    private static void CheckColorIds(CubePalette palette, string fileName)
    {
        int n = palette.Length;
        var seen = new HashSet<int>();
        foreach (IntColorPair pair in palette.colors)
        {
            if (pair.id < 0 || pair.id >= n || !seen.Add(pair.id))
            {
                Log.Warning($"Palette file {fileName}: colour ids should be 0 to {n - 1}, each once");
                return;
            }
        }
    }

    /// <summary>The JSON text of a palette, in the form the loader reads.</summary>
    public static string ToJson(CubePalette palette) => JsonSerializer.Serialize(palette, Options);
}
