namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>One override of a <see cref="VolumeProfile"/>: a post-processing effect and its values.</summary>
public abstract class VolumeComponent
{
    /// <summary>An inactive override leaves the frame as it is.</summary>
    public bool active = true;
}
