using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Menus;

/// <summary>What the start window shows about the level about to start.</summary>
public readonly record struct StartWindowInfo(
    string Shape,
    string Size,
    string Title,
    int MatchNumber,
    int Time,
    int Moves,
    string Reward,
    Dictionary<int, int> Objectives,
    int ObjectiveAny,
    PowerUpType PowerUps,
    CubePalette? Palette);
