namespace TwistMatch.Engine.Interface;

/// <summary>
/// Where a glyph's image is drawn relative to the pen on the baseline, in pixels at the size it was rasterised at
/// (x right, y up: <see cref="Y"/> is the bottom of the image).
/// </summary>
public readonly record struct GlyphBox(float X, float Y, float Width, float Height)
{
    public bool IsEmpty => Width <= 0f || Height <= 0f;
}
