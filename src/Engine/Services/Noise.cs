/*
 * Computes repeatable noise from a shuffled table built once with a fixed seed. `Perlin` hashes
 * the four corners of the cell around a point, takes a gradient value from each and blends them
 * with faded weights. The pattern repeats every 256 units on both axes.
 */
namespace TwistMatch.Engine.Services;

/// <summary>Smooth two-dimensional gradient noise mapped to [0, 1].</summary>
public static class Noise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // Holds the 256 entries twice, so the largest index in `Perlin`, 255 + 255 + 1 = 511,
        // needs no wrapping.
        var p = new byte[512];
        var rng = new SeededRandom(1337);
        var basePerm = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        for (int i = 0; i < 512; i++)
        {
            p[i] = basePerm[i & 255];
        }
        return p;
    }

    /// <summary>
    /// Flat at both ends, so neighbouring cells join without a crease; 0, 0.5 and 1 map to
    /// themselves.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y)
    {
        switch (hash & 7)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x;
            case 5: return -x;
            case 6: return y;
            default: return -y;
        }
    }

    public static float Perlin(float x, float y)
    {
        // Floor, not truncation, keeps negatives continuous: −0.25 gives cell 255 and offset 0.75.
        int xi = (int)MathF.Floor(x) & 255;
        int yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x);
        float yf = y - MathF.Floor(y);
        float u = Fade(xf);
        float v = Fade(yf);
        int aa = Perm[Perm[xi] + yi];
        int ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi];
        int bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Lerp(x1, x2, v); // roughly in [-1, 1]
        float r = (n + 1f) * 0.5f;
        // At whole-number coordinates every weighted term is 0, so the result is 0.5.
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
