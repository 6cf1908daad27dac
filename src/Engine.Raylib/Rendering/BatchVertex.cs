using System.Numerics;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>One vertex of the blended batch, already in world space.</summary>
internal struct BatchVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector4 Color;

    public BatchVertex(Vector3 position, Vector2 uv, Vector4 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
