namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>Barrel (positive) or pincushion (negative) bending of the frame.</summary>
public sealed class LensDistortion : VolumeComponent
{
    /// <summary>−1 to 1; 0 leaves the frame as it is.</summary>
    public float intensity;
}
