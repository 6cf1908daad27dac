namespace TwistMatch.Game.GameFlow;

/// <summary>Kinds of power-up, as a flag set so a game can allow several at once.</summary>
[Flags]
public enum PowerUpType
{
    None = 0,
    AutoResolve = 1,
    BoostScore = 2,
    ClearAll = 4,
    Shuffle = 8,
    MoreTime = 16,
    MoreMove = 32,
    ReduceScore = 64,
    BlockMatch = 128,
    BlockMatchNeighb = 256,
}
