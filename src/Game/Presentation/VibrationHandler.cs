using TwistMatch.Engine.Platform;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The one long-lived object through which the game asks the device to vibrate. Requests closer together
/// than <see cref="minVibrateInterval"/> are dropped, and nothing vibrates while the player has switched
/// vibration off. Desktop devices accept the calls and do nothing.
/// </summary>
public sealed class VibrationHandler : Component
{
    public const int MediumMilliseconds = 100;
    public const int LongMilliseconds = 500;

    public static VibrationHandler? Instance { get; private set; }

    /// <summary>The player's vibration setting, copied in when a game is set up.</summary>
    public bool vibrationEnabled = true;

    public float minVibrateInterval = 0.05f;

    internal bool hasSuccessfullyLoaded;
    internal float lastVibrateTime = -1f;

    private IVibrationDevice? device;

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, Instance))
        {
            return;
        }
        Instance = this;
        device = Devices.Vibration;
        try
        {
            hasSuccessfullyLoaded = device.Initialize();
            if (!hasSuccessfullyLoaded)
            {
                Log.Error("Failed to init vibration interface: the device refused to start");
            }
        }
        catch (Exception e)
        {
            hasSuccessfullyLoaded = false;
            Log.Error($"Failed to init vibration interface: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public static void VibrateShort() => Instance?.Request(0);

    public static void VibrateMedium() => Instance?.Request(MediumMilliseconds);

    public static void VibrateLong() => Instance?.Request(LongMilliseconds);

    /// <summary>False when the last accepted request is too recent; otherwise records now and accepts.</summary>
    public bool CanVibrate()
    {
        float now = Clock.Time;
        if (now - lastVibrateTime < minVibrateInterval)
        {
            return false;
        }
        lastVibrateTime = now;
        return true;
    }

    // 0 ms stands for the short pop.
    private void Request(int milliseconds)
    {
        // The setting is checked first so that a switched-off device never uses up the rate limit.
        if (!hasSuccessfullyLoaded || !vibrationEnabled || device == null || !CanVibrate())
        {
            return;
        }
        try
        {
            if (milliseconds <= 0)
            {
                device.Pop();
            }
            else
            {
                device.Vibrate(milliseconds);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Vibration request failed: {e.Message}");
        }
    }
}
