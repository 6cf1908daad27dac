using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Routines;

/// <summary>A custom wait: the routine resumes on the first routines pass where <see cref="KeepWaiting"/> is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of one clock; a paused clock holds the wait.</summary>
public class TimedWait
{
    public TimedWait(float seconds, TimeSource clock)
    {
        Seconds = seconds;
        Clock = clock;
    }

    public float Seconds { get; }

    public TimeSource Clock { get; }
}

/// <summary>Seconds of the frame clock.</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds, Services.Clock.Frame);

/// <summary>Seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait(seconds, Services.Clock.Real);

/// <summary>Seconds of game time: stretched by the game's speed, held while the game is paused.</summary>
public sealed class WaitForGameSeconds(float seconds) : TimedWait(seconds, Services.Clock.Game);

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>Marker for waiting until the end of the current frame.</summary>
public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}

/// <summary>Shared wait values that need no allocation.</summary>
public static class Wait
{
    /// <summary>Yield this to resume after the frame's updates and routines, before drawing.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Yield this (or null) to resume next frame.</summary>
    public static readonly object? NextFrame = null;

    public static WaitForSeconds Seconds(float s) => new(s);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
