using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.Presentation;

/// <summary>Rate-limited device vibration. Smallest working form until the settings drive it.</summary>
public sealed class VibrationHandler : Component
{
    public static VibrationHandler? Instance { get; private set; }

    public static void VibrateShort()
    {
    }

    public static void VibrateMedium()
    {
    }

    public static void VibrateLong()
    {
    }
}
