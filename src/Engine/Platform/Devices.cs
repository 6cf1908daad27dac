namespace TwistMatch.Engine.Platform;

/// <summary>Platform facilities the host installs; tests replace them with recording stand-ins.</summary>
public static class Devices
{
    public static IVibrationDevice Vibration { get; set; } = new NullVibrationDevice();

    internal static void Reset() => Vibration = new NullVibrationDevice();
}
