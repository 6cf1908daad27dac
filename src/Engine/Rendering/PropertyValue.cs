using System.Numerics;

namespace TwistMatch.Engine.Rendering;

/// <summary>One material property value: a number, a colour or vector, or a texture.</summary>
public readonly record struct PropertyValue(PropertyKind Kind, Vector4 Vector, Texture? Texture)
{
    public float Float => Vector.X;
}
