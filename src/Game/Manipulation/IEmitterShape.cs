namespace TwistMatch.Game.Manipulation;

/// <summary>The emission shape of a particle emitter, as far as the camera companions need it.</summary>
public interface IEmitterShape
{
    bool IsCircle { get; }

    float Radius { get; set; }
}
