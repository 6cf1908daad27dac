/*
 * Does colour arithmetic component by component, alpha included, and returns a new value each
 * time. The operators and blends don't clamp their results, so sums may pass 1 and differences may
 * drop below 0; Lerp limits only its factor before handing over to LerpUnclamped. FromBytes,
 * ToVector4 and FromVector4 convert to and from other representations.
 */
using System.Numerics;

namespace TwistMatch.Engine.Mathematics;

/// <summary>An RGBA colour with float components; HDR colours may exceed 1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Magenta = new(1, 0, 1, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    /// <summary>
    /// Differs from pure (1, 1, 0), so it won't compare equal to a yellow built from full red and
    /// green.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f gives (0.5, 0.5, 0.5, 0.5). Use WithAlpha afterwards to
    /// keep the opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(float k, Color c) => c * k;
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>a + (b − a)·k on all four components, k clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float k) => LerpUnclamped(a, b, Geometry.Clamp01(k));

    public static Color LerpUnclamped(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);

    public readonly float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Dividing by a float avoids integer division, which would turn everything below 255 into 0.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Sum of the squared component differences.</summary>
    public static float DistanceSquared(Color a, Color b)
    {
        // Alpha weighs as much as a colour channel: Black against Clear gives 1. Compare the
        // result with a squared threshold.
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da;
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Uses the current culture, so the decimal separator can vary.
    /// </summary>
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
