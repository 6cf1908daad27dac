namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>Red and blue split apart towards the edges of the frame.</summary>
public sealed class ChromaticAberration : VolumeComponent
{
    /// <summary>0 (none) to 1 (strong).</summary>
    public float intensity;
}
