namespace TwistMatch.Engine.Audio;

/// <summary>The values of one <see cref="ReverbPreset"/> for <see cref="Reverb"/>.</summary>
/// <param name="DecaySeconds">Time for the tail to fall by 60 dB.</param>
/// <param name="Damping">0 (bright tail) to 1 (dull tail): how much each echo loses of its highs.</param>
/// <param name="Wet">Level of the tail.</param>
/// <param name="Dry">Level of the untouched sound.</param>
/// <param name="PreDelaySeconds">Gap before the tail starts.</param>
/// <param name="WobbleSeconds">Depth of a slowly swept delay on the tail: a woozy pitch drift (0 for none).</param>
/// <param name="WobbleHertz">Speed of that sweep.</param>
public readonly record struct ReverbSettings(float DecaySeconds, float Damping, float Wet, float Dry, float PreDelaySeconds,
    float WobbleSeconds, float WobbleHertz)
{
    public static ReverbSettings For(ReverbPreset preset) => preset switch
    {
        // A long, bright and swimming tail that drowns the sound.
        ReverbPreset.Drugged => new(8.4f, 0.15f, 0.55f, 0.6f, 0.002f, 0.004f, 0.3f),
        // Long and restless: a fast wobble over a long tail.
        ReverbPreset.Psychotic => new(7.5f, 0.35f, 0.5f, 0.7f, 0.02f, 0.0025f, 3.5f),
        ReverbPreset.ConcertHall => new(3.9f, 0.5f, 0.35f, 0.85f, 0.02f, 0f, 0f),
        ReverbPreset.Auditorium => new(4.3f, 0.6f, 0.3f, 0.9f, 0.02f, 0f, 0f),
        _ => new(0f, 0f, 0f, 1f, 0f, 0f, 0f),
    };
}
