namespace TwistMatch.Game.Presentation;

/// <summary>Oscillator shapes of the sound synthesiser.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>A sine whose phase is modulated by a second sine (bells, electric pianos).</summary>
    Fm,
}
