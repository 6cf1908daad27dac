namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>The effects a frame's post-processing pass applies; the backend builds one shader form per set.</summary>
[Flags]
public enum PostProcessFeatures
{
    None = 0,
    Bloom = 1,
    LensFlare = 2,
    Chromatic = 4,
    Distortion = 8,
    Grade = 16,
    Border = 32,
    Ripple = 64,
}
