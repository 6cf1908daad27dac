using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.GameFlow;

/// <summary>The game controller. Smallest working form: the class-wide speed factor and pause event.</summary>
public sealed class GameManager : Component
{
    /// <summary>Speed factor of the game's animations (1 normally, up to 4 when accelerated).</summary>
    public static float timeScale = 1f;

    public static event Action<bool>? OnPauseTriggered;

    public static void RaisePauseTriggered(bool paused) => OnPauseTriggered?.Invoke(paused);
}
