namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>Ghosts and a halo of the bright parts of the frame, mirrored through its centre.</summary>
public sealed class ScreenSpaceLensFlare : VolumeComponent
{
    /// <summary>0 (none) to 1 (strong).</summary>
    public float intensity;
}
