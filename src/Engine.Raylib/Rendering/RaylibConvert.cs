using System.Numerics;
using EngineColor = TwistMatch.Engine.Mathematics.Color;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>Small conversions between engine values and raylib's.</summary>
public static class RaylibConvert
{
    public static Rl.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A row-vector matrix as four vec4 rows, the layout our shaders multiply with.</summary>
    public static void Rows(Matrix4x4 m, float[] into)
    {
        into[0] = m.M11; into[1] = m.M12; into[2] = m.M13; into[3] = m.M14;
        into[4] = m.M21; into[5] = m.M22; into[6] = m.M23; into[7] = m.M24;
        into[8] = m.M31; into[9] = m.M32; into[10] = m.M33; into[11] = m.M34;
        into[12] = m.M41; into[13] = m.M42; into[14] = m.M43; into[15] = m.M44;
    }

    /// <summary>The three columns of an affine row-vector matrix, for world = dot(column, (p, 1)).</summary>
    public static void Columns(Matrix4x4 m, float[] into)
    {
        into[0] = m.M11; into[1] = m.M21; into[2] = m.M31; into[3] = m.M41;
        into[4] = m.M12; into[5] = m.M22; into[6] = m.M32; into[7] = m.M42;
        into[8] = m.M13; into[9] = m.M23; into[10] = m.M33; into[11] = m.M43;
    }
}
