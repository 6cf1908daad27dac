using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Turns one cubelet renderer's effective property values and world matrix into a row of RGBA float texels,
/// the layout the cubelet shader fetches. Pure code, so the contract can be checked without a window.
/// </summary>
public static class CubeletPacker
{
    /// <summary>Texels in one cubelet row.</summary>
    public const int RowTexels = 40;

    public const int MatrixTexel = 0;
    public const int BackgroundTexel = 3;
    public const int GridColorTexel = 4;
    public const int TwinkleLowTexel = 5;
    public const int TwinkleHighTexel = 6;
    public const int GridTexel = 7;
    public const int FirstFaceTexel = 8;
    public const int FaceTexels = 5;

    /// <summary>Two texels of per-side stretch (right, left, up, down | forward, back) written by the batch, not by packing.</summary>
    public const int StretchTexel = 38;

    /// <summary>Face size when a block never set one: the resting size.</summary>
    public const float DefaultFaceSize = 0.7f;

    private static readonly Vector4 DefaultBorder = new(0.08f, 0.08f, 0.1f, 1f);
    private static readonly Vector4 DefaultStruct = new(0.04f, 0.04f, 0.05f, 1f);

    /// <summary>
    /// The first texel of a face's five: colour, border, structure (alpha = inversion), switches (size, off,
    /// texture on, texture layer), and (inversion, symbol: −1 unless colour-blind symbols are on).
    /// </summary>
    public static int FaceTexel(int face) => FirstFaceTexel + face * FaceTexels;

    /// <summary>Writes the renderer's row. <paramref name="row"/> must hold <see cref="RowTexels"/> texels.</summary>
    public static void Pack(Renderer renderer, Span<Vector4> row, int seed)
    {
        Matrix4x4 m = ModelMatrix(renderer);
        // Columns of the row-vector matrix, so the shader computes world = dot(column, (p, 1)).
        row[MatrixTexel] = new Vector4(m.M11, m.M21, m.M31, m.M41);
        row[MatrixTexel + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
        row[MatrixTexel + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);

        Vector4 fallbackFace = renderer.Material?.Color.ToVector4() ?? Vector4.One;
        row[BackgroundTexel] = Vec(renderer, CubeletProperties.BackgroundColor, Vector4.Zero);
        row[GridColorTexel] = Vec(renderer, CubeletProperties.GridColor, Vector4.Zero);
        row[TwinkleLowTexel] = Vec(renderer, CubeletProperties.TwinkleLowColor, Vector4.Zero);
        row[TwinkleHighTexel] = Vec(renderer, CubeletProperties.TwinkleHighColor, Vector4.Zero);
        row[GridTexel] = new Vector4(Num(renderer, CubeletProperties.GridSize, 16f), seed % 4096, 0f, 0f);

        bool symbols = Num(renderer, CubeletProperties.ColorSymbols, 0f) > 0.5f;
        for (int f = 0; f < 6; f++)
        {
            int t = FaceTexel(f);
            row[t] = Vec(renderer, CubeletProperties.FaceColor[f], fallbackFace);
            row[t + 1] = Vec(renderer, CubeletProperties.BorderColor[f], DefaultBorder);
            // The structure colour's alpha is never drawn: it carries the inversion, saving the shader a fetch.
            Vector4 structure = Vec(renderer, CubeletProperties.StructColor[f], DefaultStruct);
            structure.W = Num(renderer, CubeletProperties.TexInv[f], 0f);
            row[t + 2] = structure;
            row[t + 3] = new Vector4(
                Num(renderer, CubeletProperties.FaceSize[f], DefaultFaceSize),
                Num(renderer, CubeletProperties.FaceOff[f], 0f),
                Num(renderer, CubeletProperties.UseTexture[f], 0f),
                Num(renderer, CubeletProperties.TexSel[f], 0f));
            float symbol = symbols ? Num(renderer, CubeletProperties.FaceSymbol[f], -1f) : -1f;
            row[t + 4] = new Vector4(Num(renderer, CubeletProperties.TexInv[f], 0f), symbol, 0f, 0f);
        }
    }

    /// <summary>The matrix that takes the unit box to the renderer's mesh box in world space.</summary>
    public static Matrix4x4 ModelMatrix(Renderer renderer)
    {
        Matrix4x4 world = renderer.Transform.LocalToWorldMatrix;
        if (renderer.Mesh == null || ReferenceEquals(renderer.Mesh, Mesh.UnitBox))
        {
            return world;
        }
        Bounds b = renderer.Mesh.Bounds;
        return Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateTranslation(b.Center) * world;
    }

    /// <summary>Whether a face, border or structure colour of the row goes above 1 (it glows and is pushed towards white).</summary>
    public static bool IsBright(ReadOnlySpan<Vector4> row)
    {
        for (int f = 0; f < 6; f++)
        {
            int t = FaceTexel(f);
            for (int k = 0; k < 3; k++)
            {
                Vector4 c = row[t + k];
                if (c.X > 1f || c.Y > 1f || c.Z > 1f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether a face of the row shows a colour-blind symbol.</summary>
    public static bool ShowsSymbols(ReadOnlySpan<Vector4> row)
    {
        for (int f = 0; f < 6; f++)
        {
            if (row[FaceTexel(f) + 4].Y >= 0f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether two rows share the whole-cubelet look (pixel-grid colours and size).</summary>
    public static bool SameLook(ReadOnlySpan<Vector4> a, ReadOnlySpan<Vector4> b)
    {
        for (int t = BackgroundTexel; t <= GridTexel; t++)
        {
            if (t == GridTexel ? a[t].X != b[t].X : a[t] != b[t])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The power-up texture array a cubelet shows, if any; cubelets are batched by it.</summary>
    public static TextureArray? FaceTextures(Renderer renderer) =>
        renderer.TryGetEffective(CubeletProperties.FaceTextures, out PropertyValue v) ? v.Texture as TextureArray : null;

    private static Vector4 Vec(Renderer r, int id, Vector4 fallback) =>
        r.TryGetEffective(id, out PropertyValue v) ? v.Vector : fallback;

    private static float Num(Renderer r, int id, float fallback) =>
        r.TryGetEffective(id, out PropertyValue v) ? v.Vector.X : fallback;
}
