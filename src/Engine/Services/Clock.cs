namespace TwistMatch.Engine.Services;

/// <summary>
/// The engine's clocks. The host advances them once per frame; nothing else writes them.
/// <see cref="Real"/> is wall time between frames; <see cref="Frame"/> is that times <see cref="TimeScale"/>;
/// <see cref="Game"/> is the frame time times the game's speed, stopped while the game is paused.
/// The static properties are the frame clock's, kept for code that has no clock of its own.
/// </summary>
public static class Clock
{
    public static TimeSource Real { get; } = new("real");

    public static TimeSource Frame { get; } = new("frame");

    public static GameClock Game { get; } = new();

    /// <summary>Scaled seconds since the last frame.</summary>
    public static float DeltaTime => Frame.DeltaTime;

    /// <summary>Real seconds since the last frame, ignoring <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime => Real.DeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float Time => Frame.Time;

    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime => Real.Time;

    public static int FrameCount { get; private set; }

    /// <summary>Global scale applied to the frame clock (pauses use 0).</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frame rate the host aims for; 0 or less means unlimited.</summary>
    public static int TargetFrameRate { get; set; } = 120;

    internal static void Reset()
    {
        Real.Reset();
        Frame.Reset();
        Game.Reset();
        FrameCount = 0;
        TimeScale = 1f;
        TargetFrameRate = 120;
    }

    internal static void Advance(float unscaledDelta)
    {
        Real.Step(unscaledDelta);
        Frame.Step(unscaledDelta * TimeScale);
        Game.Advance(Frame.DeltaTime);
        FrameCount++;
    }
}
