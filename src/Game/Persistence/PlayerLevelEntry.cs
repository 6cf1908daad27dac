namespace TwistMatch.Game.Persistence;

/// <summary>A level record as stored in the file: the level hash key and its data.</summary>
public sealed class PlayerLevelEntry
{
    public string levelId = "";
    public PlayerLevelData levelData = new();
}
