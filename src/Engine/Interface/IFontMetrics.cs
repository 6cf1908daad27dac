namespace TwistMatch.Engine.Interface;

/// <summary>
/// What text layout needs to know about a font. The backend installs one that reads the real font
/// (<see cref="TextMetrics.Install"/>); without a window a deterministic estimate stands in, so layouts can be tested.
/// Font sizes are the height from the descender to the ascender, in pixels.
/// </summary>
public interface IFontMetrics
{
    FontFaceMetrics GetFaceMetrics(Font font);

    /// <summary>How far the pen moves after a character, per unit of font size (a character the font lacks measures as its stand-in).</summary>
    float GetAdvance(Font font, int codepoint);

    /// <summary>The image box of a character rasterised at a whole pixel size (see <see cref="FontSizeBuckets"/>).</summary>
    GlyphBox GetGlyphBox(Font font, int codepoint, int pixelSize);
}
