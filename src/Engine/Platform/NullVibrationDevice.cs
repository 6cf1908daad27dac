namespace TwistMatch.Engine.Platform;

/// <summary>Accepts every request and counts them, so the logic above it can be tested.</summary>
public sealed class NullVibrationDevice : IVibrationDevice
{
    public int Pops { get; private set; }

    public List<int> Vibrations { get; } = [];

    public bool Initialize() => true;

    public void Pop() => Pops++;

    public void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);
}
