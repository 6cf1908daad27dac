using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The one switch for photosensitive players: while <see cref="ReduceFlashing"/> is on, every flash, ripple,
/// lightning bolt and blink keeps only <see cref="KeptShare"/> of its swing and changes more slowly. Set from the
/// player's settings by the settings holder (or from the command line); every effect reads it when it draws.
/// </summary>
public static class FlashSafety
{
    /// <summary>The share of a flash's swing kept while flashing is reduced.</summary>
    public const float KeptShare = 0.35f;

    /// <summary>How much longer a softened change takes.</summary>
    public const float SlowDown = 2.5f;

    private static bool _fromSettings;
    private static bool _forced;

    public static bool ReduceFlashing => _fromSettings || _forced;

    /// <summary>Turns the softening on whatever the settings say (the command line asks for it).</summary>
    public static bool Forced
    {
        get => _forced;
        set => _forced = value;
    }

    /// <summary>Follows the player's settings.</summary>
    public static void Apply(PlayerSettings? settings) => _fromSettings = settings?.ReduceFlashing ?? false;

    /// <summary>Sets the switch directly (tests and previews).</summary>
    public static void Set(bool reduce)
    {
        _fromSettings = reduce;
        _forced = false;
    }

    /// <summary>A flash's strength, softened when flashing is reduced.</summary>
    public static float Soften(float amount) => ReduceFlashing ? amount * KeptShare : amount;

    /// <summary>A value that swings away from <paramref name="rest"/>, its swing softened when flashing is reduced.</summary>
    public static float Soften(float value, float rest) => ReduceFlashing ? rest + (value - rest) * KeptShare : value;

    /// <summary>A colour that flashes away from <paramref name="rest"/>, softened when flashing is reduced.</summary>
    public static Color Soften(Color flash, Color rest) => ReduceFlashing ? Color.LerpUnclamped(rest, flash, KeptShare) : flash;

    /// <summary>A flash's duration, longer when flashing is reduced (slower changes).</summary>
    public static float Slower(float seconds) => ReduceFlashing ? seconds * SlowDown : seconds;
}
