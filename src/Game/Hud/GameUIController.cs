using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.Hud;

/// <summary>The controller of the game screen's interface.</summary>
public sealed class GameUIController : Component
{
    public enum FaceObjective
    {
        Up = 0,
        Down = 1,
        Front = 2,
        Back = 3,
        Right = 4,
        Left = 5,
    }

    public static GameUIController? Instance { get; private set; }

    /// <summary>Where the power-up button is, in screen pixels from the bottom-left.</summary>
    public Vector2 GetPowerUpBTScreenPos() => new(Engine.Platform.Screen.Width * 0.08f, Engine.Platform.Screen.Height * 0.08f);

    protected override void Awake() => Instance = this;
}
