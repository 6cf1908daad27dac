/*
 * Records which kind of setter made a PropertyValue; None marks a default one.
 */
namespace TwistMatch.Engine.Rendering;

public enum PropertyKind : byte
{
    None,
    Float,
    Int,
    Color,
    Vector,
    Texture,
}
