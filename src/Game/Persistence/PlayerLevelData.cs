namespace TwistMatch.Game.Persistence;

/// <summary>The player's record of one level.</summary>
public sealed class PlayerLevelData
{
    public bool unlocked;
    public bool completed;
    public int nbRestartForBestScore;
    public int bestScore;
    public int nbPlays;
    public int nbFinished;
}
