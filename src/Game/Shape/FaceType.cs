namespace TwistMatch.Game.Shape;

/// <summary>Which of its cubelet's six faces a facelet is; doubles as a colour id in the perfect-colours arrangement.</summary>
public enum FaceType
{
    Front = 0,
    Back = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}
