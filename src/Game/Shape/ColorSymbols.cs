using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Shape;

/// <summary>
/// The symbols that tell colours apart for colour-blind players: one outline per colour id, drawn on every
/// facelet by the cubelet shader and beside the objective bars. <see cref="Distance"/> is the same outline
/// math as the shader's, so interface images and facelets show the same shapes.
/// </summary>
public static class ColorSymbols
{
    /// <summary>Distinct symbols; colour ids beyond them repeat the cycle.</summary>
    public const int Count = 8;

    /// <summary>Symbol names by symbol id.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["circle", "triangle", "square", "diamond", "cross", "star", "ring", "saltire"];

    private static bool _forced;

    /// <summary>Symbols shown whatever the settings say (the command line asks for them).</summary>
    public static bool Forced
    {
        get => _forced;
        set => _forced = value;
    }

    /// <summary>Whether a player with these settings sees the symbols.</summary>
    public static bool IsOn(PlayerSettings? settings) => _forced || (settings?.DaltonMode ?? false);

    /// <summary>The symbol of a colour id; −1 (none) for a face without a colour.</summary>
    public static int SymbolOf(int colorId) => colorId < 0 ? -1 : colorId % Count;

    /// <summary>
    /// Signed distance from a point to a symbol's outline, negative inside. The symbol spans about −0.9 … 0.9
    /// on both axes, y up.
    /// </summary>
    public static float Distance(int symbol, float x, float y)
    {
        float ax = MathF.Abs(x);
        float ay = MathF.Abs(y);
        switch (symbol)
        {
            case 0:
                return MathF.Sqrt(x * x + y * y) - 0.8f;
            case 1:
                return Triangle(x, y + 0.16f, 0.85f);
            case 2:
                return Box(ax, ay, 0.7f, 0.7f);
            case 3:
                return (ax + ay) * 0.70710677f - 0.64f;
            case 4:
                return MathF.Min(Box(ax, ay, 0.88f, 0.3f), Box(ax, ay, 0.3f, 0.88f));
            case 5:
                return Star(x, y + 0.05f, 0.98f, 0.43f);
            case 6:
                return MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.6f) - 0.22f;
            default:
                {
                    // The cross turned a quarter of a right angle over: an X.
                    float u = MathF.Abs((x + y) * 0.70710677f);
                    float v = MathF.Abs((x - y) * 0.70710677f);
                    return MathF.Min(Box(u, v, 0.98f, 0.26f), Box(u, v, 0.26f, 0.98f));
                }
        }
    }

    /// <summary>Covered share of a point with a soft edge of <paramref name="edge"/>: 1 inside, 0 outside.</summary>
    public static float Coverage(int symbol, float x, float y, float edge) =>
        Math.Clamp(0.5f - Distance(symbol, x, y) / (2f * MathF.Max(edge, 1e-5f)), 0f, 1f);

    private static float Box(float ax, float ay, float hx, float hy)
    {
        float qx = ax - hx;
        float qy = ay - hy;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f);
    }

    /// <summary>An equilateral triangle pointing up, half side <paramref name="r"/>, centred on its centroid.</summary>
    private static float Triangle(float x, float y, float r)
    {
        const float k = 1.7320508f;
        float px = MathF.Abs(x) - r;
        float py = y + r / k;
        if (px + k * py > 0f)
        {
            (px, py) = ((px - k * py) / 2f, (-k * px - py) / 2f);
        }
        px -= Math.Clamp(px, -2f * r, 0f);
        float d = MathF.Sqrt(px * px + py * py);
        return py > 0f ? -d : d;
    }

    /// <summary>A five-pointed star pointing up: points at radius <paramref name="r"/>, notches at r × <paramref name="rf"/>.</summary>
    private static float Star(float x, float y, float r, float rf)
    {
        const float k1x = 0.809017f;
        const float k1y = -0.5877853f;
        float px = MathF.Abs(x);
        float py = y;
        float t = 2f * MathF.Max(k1x * px + k1y * py, 0f);
        px -= t * k1x;
        py -= t * k1y;
        t = 2f * MathF.Max(-k1x * px + k1y * py, 0f);
        px -= t * -k1x;
        py -= t * k1y;
        px = MathF.Abs(px);
        py -= r;
        float bx = rf * -k1y;
        float by = rf * k1x - 1f;
        float h = Math.Clamp((px * bx + py * by) / (bx * bx + by * by), 0f, r);
        float dx = px - bx * h;
        float dy = py - by * h;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return py * bx - px * by < 0f ? -d : d;
    }
}
