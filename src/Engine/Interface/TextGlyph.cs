using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// The quad of one drawn character in its text's rectangle space: four corners (bottom-left, top-left, top-right,
/// bottom-right) and their colours. Writable through <see cref="Text.EditGlyphs"/> for effects that shake or
/// recolour characters; the next layout (a change of text, size or rectangle) starts afresh.
/// </summary>
public struct TextGlyph
{
    public int Codepoint;

    /// <summary>Index of the character in the text (UTF-16 units).</summary>
    public int CharIndex;

    public int Line;

    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    public Color BottomLeftColor;
    public Color TopLeftColor;
    public Color TopRightColor;
    public Color BottomRightColor;

    public readonly Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    /// <summary>Moves all four corners.</summary>
    public void Offset(Vector2 by)
    {
        BottomLeft += by;
        TopLeft += by;
        TopRight += by;
        BottomRight += by;
    }

    public void SetColor(Color c)
    {
        BottomLeftColor = c;
        TopLeftColor = c;
        TopRightColor = c;
        BottomRightColor = c;
    }
}
