namespace TwistMatch.Engine.Platform;

/// <summary>Accepts every request and counts them, so the logic above it can be tested.</summary>
public sealed class NullVibrationDevice : IVibrationDevice
{
    /// <summary>How many vibrations <see cref="Vibrations"/> keeps: on a desktop this device gets every one of a session.</summary>
    public const int KeptVibrations = 64;

    public int Pops { get; private set; }

    /// <summary>The first <see cref="KeptVibrations"/> vibrations asked for, in milliseconds.</summary>
    public List<int> Vibrations { get; } = new(KeptVibrations);

    public bool Initialize() => true;

    public void Pop() => Pops++;

    public void Vibrate(int milliseconds)
    {
        if (Vibrations.Count < KeptVibrations)
        {
            Vibrations.Add(milliseconds);
        }
    }
}
