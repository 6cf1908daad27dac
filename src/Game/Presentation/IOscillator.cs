namespace TwistMatch.Game.Presentation;

/// <summary>One oscillator voice. Structs implement it, so the render loop is compiled once per shape with no dispatch.</summary>
internal interface IOscillator
{
    /// <summary>The next sample, then a phase step of <paramref name="dt"/> cycles.</summary>
    float Next(float dt);
}
