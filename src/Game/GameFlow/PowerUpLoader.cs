using System.Text.Json;
using System.Text.Json.Serialization;
using TwistMatch.Engine.Platform;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// Reads power-up assets (one JSON file per power-up in the "PowerUps" assets folder) and the game's pool
/// ("PowerUps/Pools/Game.json"), which lists its power-ups by asset name.
/// </summary>
public static class PowerUpLoader
{
    public const string FolderName = "PowerUps";
    public const string GamePoolFile = "Pools/Game.json";

    private static readonly JsonSerializerOptions Options = JsonAssetFiles.CreateOptions(new JsonStringEnumConverter());

    public static string DefaultFolder => AssetPaths.Combine(FolderName);

    /// <summary>Every readable power-up of the folder, in file-name order; the asset name is the file name.</summary>
    public static List<PowerUp> LoadPowerUps(string? folder = null)
    {
        var result = new List<PowerUp>();
        foreach (string file in JsonAssetFiles.List(folder ?? DefaultFolder, "Power-up"))
        {
            PowerUp? p = JsonAssetFiles.Read<PowerUp>(file, Options, "Power-up");
            if (p == null)
            {
                continue;
            }
            p.name = Path.GetFileNameWithoutExtension(file);
            p.description ??= "";
            result.Add(p);
        }
        return result;
    }

    /// <summary>
    /// The game's pool with its power-ups resolved by name. A missing or unreadable pool file gives an empty
    /// pool (no power-up is ever placed) and a warning; an unknown name is skipped with a warning.
    /// </summary>
    public static PowerUpArray LoadGamePool(string? folder = null)
    {
        folder ??= DefaultFolder;
        string path = Path.Combine(folder, GamePoolFile);
        var pool = new PowerUpArray { name = "Game" };
        if (!File.Exists(path))
        {
            Log.Warning($"Power-up pool file not found: {path}");
            return pool;
        }
        PoolFile? file = JsonAssetFiles.Read<PoolFile>(path, Options, "Power-up pool");
        if (file == null)
        {
            return pool;
        }
        Dictionary<string, PowerUp> byName = [];
        foreach (PowerUp p in LoadPowerUps(folder))
        {
            byName[p.name] = p;
        }
        pool.probability = file.probability;
        pool.maxSpawned = file.maxSpawned;
        foreach (string name in file.powerUpList ?? [])
        {
            if (byName.TryGetValue(name, out PowerUp? p))
            {
                pool.powerUpList.Add(p);
            }
            else
            {
                Log.Warning($"Power-up pool {GamePoolFile} names an unknown power-up \"{name}\"; skipped");
            }
        }
        return pool;
    }

    private sealed class PoolFile
    {
        public float probability { get; set; }

        public int maxSpawned { get; set; }

        public List<string>? powerUpList { get; set; }
    }
}
