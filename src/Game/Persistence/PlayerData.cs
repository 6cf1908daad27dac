using System.Text.Json.Serialization;

namespace TwistMatch.Game.Persistence;

/// <summary>
/// The player's progress, stored in "player_data.json". The file keeps the list of level entries; the game
/// works on <see cref="Levels"/>, a map in the order its keys were first added.
/// </summary>
public sealed class PlayerData
{
    public int GameVersion;
    public int GameLaunched;
    public int ReachedLevel;
    public List<PlayerLevelEntry> levelEntries = [];

    private OrderedDictionary<string, PlayerLevelData>? levels;

    /// <summary>Level hash key → record; built from the entries the first time it is needed.</summary>
    [JsonIgnore]
    public OrderedDictionary<string, PlayerLevelData> Levels
    {
        get
        {
            if (levels == null)
            {
                RebuildRuntimeData();
            }
            return levels!;
        }
    }

    /// <summary>Fills <see cref="levelEntries"/> from the map, sharing the records.</summary>
    public void PrepareForSave()
    {
        OrderedDictionary<string, PlayerLevelData> map = Levels;
        levelEntries = new List<PlayerLevelEntry>(map.Count);
        foreach (KeyValuePair<string, PlayerLevelData> pair in map)
        {
            levelEntries.Add(new PlayerLevelEntry { levelId = pair.Key, levelData = pair.Value });
        }
    }

    /// <summary>Builds the map from the entries; a later entry with the same id replaces an earlier one.</summary>
    public void RebuildRuntimeData()
    {
        var map = new OrderedDictionary<string, PlayerLevelData>(StringComparer.Ordinal);
        foreach (PlayerLevelEntry? entry in levelEntries ?? [])
        {
            // Hand-edited files may hold null entries; they carry nothing to keep.
            if (entry?.levelId != null)
            {
                map[entry.levelId] = entry.levelData ?? new PlayerLevelData();
            }
        }
        levels = map;
    }
}
