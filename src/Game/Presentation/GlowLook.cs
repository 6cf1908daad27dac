using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The shared pieces of the match particles' look, built in code once: a unit card, and the two looks drawn on it.
/// The core is alpha-blended, a disc in the particle's colour with a darker rim, so the colour stays readable on
/// light faces where added light washes out; the shell is added light, a hot centre in a wide soft halo, so the
/// particle glows on dark backgrounds.
/// </summary>
public static class GlowLook
{
    private const int TextureSize = 64;

    private static Mesh? _card;
    private static Texture2D? _coreTexture;
    private static Texture2D? _shellTexture;

    /// <summary>A unit square in the xy plane facing −z (towards a camera whose rotation it takes), UVs 0–1.</summary>
    public static Mesh Card => _card ??= BuildCard();

    public static Texture2D CoreTexture => _coreTexture ??= BuildTexture("ParticleCore", CoreTexel);

    public static Texture2D ShellTexture => _shellTexture ??= BuildTexture("ParticleShell", ShellTexel);

    /// <summary>A new material for particle cores (alpha-blended, tinted through "_Tint" and "_Alpha").</summary>
    public static Material CreateCoreMaterial()
    {
        var m = new Material("Unlit", "ParticleCore") { Transparent = true };
        m.Properties.SetTexture("_MainTex", CoreTexture);
        m.Properties.SetFloat("_Alpha", 1f);
        return m;
    }

    /// <summary>A new material for particle shells (added light, tinted through "_Tint" and "_Alpha").</summary>
    public static Material CreateShellMaterial()
    {
        var m = new Material("Unlit", "ParticleShell") { Transparent = true, Blend = BlendMode.Additive };
        m.Properties.SetTexture("_MainTex", ShellTexture);
        m.Properties.SetFloat("_Alpha", 0.9f);
        return m;
    }

    /// <summary>
    /// The colour a shell adds for a particle of <paramref name="color"/>: its white part taken out and the rest
    /// brought up to full strength, so a pale colour glows in its own hue instead of adding up to white.
    /// </summary>
    public static Color GlowTint(Color color)
    {
        float low = MathF.Min(color.R, MathF.Min(color.G, color.B));
        var pure = new Color(color.R - low * 0.8f, color.G - low * 0.8f, color.B - low * 0.8f, color.A);
        float high = pure.MaxColorComponent;
        return high > 1e-3f ? new Color(pure.R / high, pure.G / high, pure.B / high, color.A) : new Color(1f, 1f, 1f, color.A);
    }

    /// <summary>The core: opaque inside a soft edge; full colour in the middle, darker towards the rim.</summary>
    internal static Color CoreTexel(float r)
    {
        float a = 1f - SmoothStep(0.62f, 0.8f, r);
        float shade = 1f - 0.45f * SmoothStep(0.3f, 0.72f, r);
        return new Color(shade, shade, shade, a);
    }

    /// <summary>The shell: a bright peak in the middle over a halo that dies out at the card's edge.</summary>
    internal static Color ShellTexel(float r)
    {
        float edge = MathF.Max(0f, 1f - r);
        float a = 0.55f * MathF.Exp(-(r * r) / (0.22f * 0.22f)) + 0.75f * edge * edge;
        return new Color(1f, 1f, 1f, MathF.Min(1f, a));
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Geometry.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }

    /// <summary>A square texture of a round look; r is the distance from the centre, 1 at the middle of an edge.</summary>
    private static Texture2D BuildTexture(string name, Func<float, Color> texel)
    {
        var tex = new Texture2D(name, TextureSize, TextureSize);
        for (int y = 0; y < TextureSize; y++)
        {
            for (int x = 0; x < TextureSize; x++)
            {
                float u = (x + 0.5f) / TextureSize * 2f - 1f;
                float v = (y + 0.5f) / TextureSize * 2f - 1f;
                tex.SetPixel(x, y, texel(MathF.Sqrt(u * u + v * v)));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private static Mesh BuildCard()
    {
        var mesh = new Mesh("GlowCard")
        {
            Vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            Normals = [-Directions.Forward, -Directions.Forward, -Directions.Forward, -Directions.Forward],
            Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            // Clockwise seen from −z, as engine meshes wind.
            Indices = [0, 2, 1, 0, 3, 2],
        };
        mesh.MarkChanged();
        return mesh;
    }
}
