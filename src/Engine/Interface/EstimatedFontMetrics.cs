namespace TwistMatch.Engine.Interface;

/// <summary>
/// The stand-in metrics used without a window: every character advances half the font size; the ascent is 0.8
/// and the descent 0.2 of it; a glyph's box is 0.4 wide and 0.7 tall, from 0.05 right of the pen on the baseline.
/// Simple enough that tests can work out the expected layout by hand.
/// </summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public const float Advance = 0.5f;
    public const float Ascent = 0.8f;
    public const float Descent = 0.2f;

    public static EstimatedFontMetrics Instance { get; } = new();

    public FontFaceMetrics GetFaceMetrics(Font font) => new(Ascent, Descent, 0f);

    public float GetAdvance(Font font, int codepoint) => Advance;

    public GlyphBox GetGlyphBox(Font font, int codepoint, int pixelSize) =>
        new(0.05f * pixelSize, 0f, 0.4f * pixelSize, 0.7f * pixelSize);
}
