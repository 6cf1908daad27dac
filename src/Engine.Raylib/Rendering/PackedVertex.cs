using System.Numerics;
using System.Runtime.InteropServices;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>One vertex as the blended batch uploads it: world position, UV and colour as four bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct PackedVertex
{
    public const int Size = 24;

    public Vector3 Position;
    public Vector2 Uv;
    public uint Color;

    public PackedVertex(Vector3 position, Vector2 uv, Vector4 color)
    {
        Position = position;
        Uv = uv;
        Color = Pack(color);
    }

    /// <summary>Red in the lowest byte, as GL reads four unsigned bytes.</summary>
    public static uint Pack(Vector4 c) =>
        RaylibConvert.ToByte(c.X) | (uint)RaylibConvert.ToByte(c.Y) << 8 | (uint)RaylibConvert.ToByte(c.Z) << 16 | (uint)RaylibConvert.ToByte(c.W) << 24;

    public readonly Vector4 Unpacked => new((Color & 255) / 255f, (Color >> 8 & 255) / 255f, (Color >> 16 & 255) / 255f, (Color >> 24) / 255f);
}
