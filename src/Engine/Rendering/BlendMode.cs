namespace TwistMatch.Engine.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Covers what is behind: opaque, or mixed by alpha when the material is transparent.</summary>
    Alpha = 0,

    /// <summary>Adds colour × alpha to what is behind, so it glows; drawn after opaque geometry without depth writes.</summary>
    Additive = 1,
}
