namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>Light bleeding around the bright parts of the frame.</summary>
public sealed class Bloom : VolumeComponent
{
    /// <summary>Strength of the added glow; 0 draws none.</summary>
    public float intensity;

    /// <summary>Brightness (0–1) from which a pixel starts to glow.</summary>
    public float threshold = 0.8f;
}
