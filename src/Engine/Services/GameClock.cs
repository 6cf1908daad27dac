namespace TwistMatch.Engine.Services;

/// <summary>
/// Time of the game's animations: the frame time times <see cref="Speed"/>, standing still while
/// <see cref="IsPaused"/>. The game controller owns both switches (pause, acceleration).
/// </summary>
public sealed class GameClock : TimeSource
{
    private float _speed = 1f;

    internal GameClock()
        : base("game")
    {
    }

    public bool IsPaused { get; set; }

    /// <summary>Speed factor (1 normally); negative values are treated as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    internal void Advance(float frameDelta) => Step(IsPaused ? 0f : frameDelta * _speed);

    internal override void Reset()
    {
        base.Reset();
        IsPaused = false;
        _speed = 1f;
    }
}
