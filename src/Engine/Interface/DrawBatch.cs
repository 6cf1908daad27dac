using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A run of quads the backend can send in one draw: one texture (null: plain white; for text, the glyph images of
/// <see cref="Font"/> rasterised at <see cref="FontBucket"/> pixels), one material and one clip box.
/// </summary>
public readonly record struct DrawBatch(
    int FirstQuad,
    int QuadCount,
    Texture? Texture,
    Material Material,
    Font? Font,
    int FontBucket,
    bool HasClip,
    Rect Clip)
{
    public bool IsText => Font != null;
}
