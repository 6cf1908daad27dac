namespace TwistMatch.Game.Presentation;

/// <summary>Which output of the noise filter a noise burst takes.</summary>
internal enum NoiseFilter
{
    LowPass,
    BandPass,
    HighPass,
}
