namespace TwistMatch.Engine.Services;

/// <summary>
/// One kind of time: how far it moved this frame and how far since start. The engine has three
/// (<see cref="Clock.Real"/>, <see cref="Clock.Frame"/>, <see cref="Clock.Game"/>); waits, tweens and animated
/// components are bound to one of them instead of scaling the frame time by hand.
/// </summary>
public class TimeSource
{
    internal TimeSource(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Seconds this clock moved in the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds this clock moved since the engine started.</summary>
    public float Time { get; private set; }

    internal void Step(float delta)
    {
        DeltaTime = delta;
        Time += delta;
    }

    internal virtual void Reset()
    {
        DeltaTime = 0f;
        Time = 0f;
    }

    public override string ToString() => Name;
}
