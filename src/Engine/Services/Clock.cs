namespace TwistMatch.Engine.Services;

/// <summary>The frame clock. The host advances it once per frame; nothing else writes it.</summary>
public static class Clock
{
    /// <summary>Scaled seconds since the last frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds since the last frame, ignoring <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>Global scale applied to <see cref="DeltaTime"/> (pauses use 0).</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frame rate the host aims for; 0 or less means unlimited.</summary>
    public static int TargetFrameRate { get; set; } = 120;

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        Time = 0f;
        UnscaledTime = 0f;
        FrameCount = 0;
        TimeScale = 1f;
        TargetFrameRate = 120;
    }

    internal static void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
