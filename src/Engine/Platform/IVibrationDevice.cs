namespace TwistMatch.Engine.Platform;

/// <summary>A vibration motor. Desktops have none, so the default does nothing.</summary>
public interface IVibrationDevice
{
    /// <summary>Prepares the device; false when there is none to use.</summary>
    bool Initialize();

    /// <summary>A very short tap.</summary>
    void Pop();

    void Vibrate(int milliseconds);
}
