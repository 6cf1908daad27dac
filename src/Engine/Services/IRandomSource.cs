namespace TwistMatch.Engine.Services;

/// <summary>A source of random draws; game logic takes one of these so tests can fix every draw.</summary>
public interface IRandomSource
{
    /// <summary>An integer uniform in [min, max); min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A real uniform in [0, 1).</summary>
    float Value();

    /// <summary>A real uniform in [0, 1] (both ends included).</summary>
    float ValueInclusive();

    /// <summary>A real uniform in [min, max].</summary>
    float Range(float min, float max);
}
