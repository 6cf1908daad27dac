using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>Grading of the whole frame.</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    /// <summary>−100 (flat grey) to 100 (hard); 0 leaves the frame as it is.</summary>
    public float contrast;

    /// <summary>−100 (grey) to 100 (twice as vivid); 0 leaves the frame as it is.</summary>
    public float saturation;

    /// <summary>Multiplies every pixel; white leaves the frame as it is.</summary>
    public Color colorFilter = Color.White;
}
