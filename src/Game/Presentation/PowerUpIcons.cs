using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Draws the power-up icons in code at start-up: a white symbol with a dark outline, so it reads on any face
/// colour and still reads when the shader inverts it. One image per kind, and the texture array the cubelets
/// sample: each power-up at its <see cref="PowerUp.arrayIndex"/>, the virus at layer 6, points lost at 7.
/// </summary>
public static class PowerUpIcons
{
    /// <summary>Side of every icon in pixels (a power of two, so the backend can build mipmaps).</summary>
    public const int Size = 128;

    public const int VirusLayer = 6;
    public const int PointsLostLayer = 7;
    public const int LayerCount = 8;

    public enum Icon
    {
        /// <summary>Ten automatic turns: a circling arrow around a play mark.</summary>
        AutoResolve,

        /// <summary>Score multiplier: "×2".</summary>
        BoostScore,

        /// <summary>The whole shape matches: a burst.</summary>
        ClearAll,

        /// <summary>New colours everywhere: two crossing arrows.</summary>
        Shuffle,

        /// <summary>More time: a stopwatch with a plus.</summary>
        MoreTime,

        /// <summary>More moves: "+5".</summary>
        MoreMove,

        /// <summary>The group is spoiled: a spiky virus.</summary>
        Virus,

        /// <summary>Points lost: a skull.</summary>
        PointsLost,
    }

    /// <summary>The icon that shows a kind, or null for a kind without one.</summary>
    public static Icon? IconFor(PowerUpType type) => type switch
    {
        PowerUpType.AutoResolve => Icon.AutoResolve,
        PowerUpType.BoostScore => Icon.BoostScore,
        PowerUpType.ClearAll => Icon.ClearAll,
        PowerUpType.Shuffle => Icon.Shuffle,
        PowerUpType.MoreTime => Icon.MoreTime,
        PowerUpType.MoreMove => Icon.MoreMove,
        PowerUpType.BlockMatch or PowerUpType.BlockMatchNeighb => Icon.Virus,
        PowerUpType.ReduceScore => Icon.PointsLost,
        _ => null,
    };

    /// <summary>
    /// Gives every power-up of the pool its icon and the pool its texture array. Layers nobody claims show
    /// their default icon (layer i = icon i), so the malus layers 6 and 7 always exist.
    /// </summary>
    public static TextureArray Install(PowerUpArray pool)
    {
        TextureArray array = BuildArray(pool.powerUpList);
        pool.powerUpTexture = array;
        return array;
    }

    /// <summary>The texture array for these power-ups; also sets each one's <see cref="PowerUp.texture"/>.</summary>
    public static TextureArray BuildArray(IEnumerable<PowerUp> powerUps)
    {
        var list = powerUps.ToList();
        int layers = LayerCount;
        foreach (PowerUp p in list)
        {
            if (p.arrayIndex >= 0 && p.arrayIndex < 64)
            {
                layers = Math.Max(layers, p.arrayIndex + 1);
            }
        }
        var array = new TextureArray("PowerUpIcons", Size, Size, layers) { Filter = FilterMode.Bilinear };
        var claimed = new Texture2D?[layers];
        var cache = new Dictionary<Icon, Texture2D>();
        Texture2D Get(Icon icon)
        {
            if (!cache.TryGetValue(icon, out Texture2D? t))
            {
                t = Draw(icon);
                cache[icon] = t;
            }
            return t;
        }
        foreach (PowerUp p in list)
        {
            if (IconFor(p.type) is not Icon icon)
            {
                continue;
            }
            p.texture = Get(icon);
            if (p.arrayIndex >= 0 && p.arrayIndex < layers)
            {
                claimed[p.arrayIndex] ??= p.texture;
            }
        }
        for (int i = 0; i < layers; i++)
        {
            Texture2D? image = claimed[i] ?? (i < LayerCount ? Get((Icon)i) : null);
            if (image != null)
            {
                array.SetLayer(i, image);
            }
        }
        return array;
    }

    /// <summary>Draws one icon.</summary>
    public static Texture2D Draw(Icon icon, int size = Size)
    {
        var tex = new Texture2D("Icon" + icon, size, size) { Filter = FilterMode.Bilinear };
        Func<Vector2, float> shape = Shape(icon);
        float scale = size;
        // Distances are in icon units (0–1); the outline is what keeps a white symbol readable on pale faces.
        float aa = 1.2f / scale;
        const float outline = 0.045f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
                float d = shape(p);
                float fill = Coverage(d, aa);
                float edge = Coverage(d - outline, aa);
                // White over a dark outline, straight (not premultiplied) alpha.
                float a = fill + edge * 0.85f * (1f - fill);
                float c = a > 0f ? fill / a : 0f;
                tex.SetPixel(x, y, new Color(c * 0.98f + (1 - c) * 0.05f, c * 0.98f + (1 - c) * 0.05f, c * 0.98f + (1 - c) * 0.07f, a));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private static float Coverage(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    private static readonly Vector2[] Two = Glyph2(0.52f, 0.24f, 0.34f, 0.52f);
    private static readonly Vector2[] Five = Glyph5(0.5f, 0.24f, 0.34f, 0.52f);
    private static readonly Vector2[] ShuffleDown = [new(0.14f, 0.32f), new(0.36f, 0.32f), new(0.6f, 0.68f), new(0.74f, 0.68f)];
    private static readonly Vector2[] ShuffleUp = [new(0.14f, 0.68f), new(0.36f, 0.68f), new(0.6f, 0.32f), new(0.74f, 0.32f)];

    private static Func<Vector2, float> Shape(Icon icon) => icon switch
    {
        Icon.AutoResolve => p => Min(
            Arc(p, new Vector2(0.5f, 0.5f), 0.3f, 0.055f, 40f, 320f),
            Triangle(p, new Vector2(0.62f, 0.1f), new Vector2(0.84f, 0.27f), new Vector2(0.58f, 0.34f)),
            Triangle(p, new Vector2(0.43f, 0.37f), new Vector2(0.43f, 0.63f), new Vector2(0.64f, 0.5f))),
        Icon.BoostScore => p => Min(
            Segment(p, new Vector2(0.14f, 0.36f), new Vector2(0.42f, 0.66f), 0.05f),
            Segment(p, new Vector2(0.42f, 0.36f), new Vector2(0.14f, 0.66f), 0.05f),
            Polyline(p, 0.055f, Two)),
        // A hollow centre keeps the burst from reading as a plain blob at facelet size.
        Icon.ClearAll => p => MathF.Max(Star(p, new Vector2(0.5f, 0.5f), 8, 0.42f, 0.19f), -Circle(p, new Vector2(0.5f, 0.5f), 0.08f)),
        Icon.Shuffle => p => Min(
            Polyline(p, 0.05f, ShuffleDown),
            Polyline(p, 0.05f, ShuffleUp),
            Triangle(p, new Vector2(0.72f, 0.2f), new Vector2(0.9f, 0.32f), new Vector2(0.72f, 0.44f)),
            Triangle(p, new Vector2(0.72f, 0.56f), new Vector2(0.9f, 0.68f), new Vector2(0.72f, 0.8f))),
        Icon.MoreTime => p => Min(
            Ring(p, new Vector2(0.45f, 0.55f), 0.28f, 0.05f),
            Segment(p, new Vector2(0.45f, 0.55f), new Vector2(0.45f, 0.38f), 0.045f),
            Segment(p, new Vector2(0.45f, 0.55f), new Vector2(0.57f, 0.62f), 0.045f),
            Segment(p, new Vector2(0.38f, 0.16f), new Vector2(0.52f, 0.16f), 0.045f),
            Segment(p, new Vector2(0.78f, 0.12f), new Vector2(0.78f, 0.34f), 0.045f),
            Segment(p, new Vector2(0.67f, 0.23f), new Vector2(0.89f, 0.23f), 0.045f)),
        Icon.MoreMove => p => Min(
            Segment(p, new Vector2(0.12f, 0.5f), new Vector2(0.4f, 0.5f), 0.055f),
            Segment(p, new Vector2(0.26f, 0.36f), new Vector2(0.26f, 0.64f), 0.055f),
            Polyline(p, 0.055f, Five)),
        Icon.Virus => Virus,
        Icon.PointsLost => Skull,
        _ => p => Circle(p, new Vector2(0.5f, 0.5f), 0.3f),
    };

    private static float Virus(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        float d = Circle(p, c, 0.22f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + 0.2f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            d = MathF.Min(d, Segment(p, c + dir * 0.2f, c + dir * 0.34f, 0.03f));
            d = MathF.Min(d, Circle(p, c + dir * 0.36f, 0.055f));
        }
        // Two dark spots carved out make it read as a germ rather than a sun.
        d = MathF.Max(d, -Circle(p, c + new Vector2(-0.07f, -0.05f), 0.05f));
        d = MathF.Max(d, -Circle(p, c + new Vector2(0.08f, 0.07f), 0.04f));
        return d;
    }

    private static float Skull(Vector2 p)
    {
        float head = Circle(p, new Vector2(0.5f, 0.42f), 0.28f);
        float jaw = RoundedBox(p, new Vector2(0.5f, 0.68f), new Vector2(0.16f, 0.12f), 0.05f);
        float d = MathF.Min(head, jaw);
        d = MathF.Max(d, -Circle(p, new Vector2(0.39f, 0.45f), 0.075f));
        d = MathF.Max(d, -Circle(p, new Vector2(0.61f, 0.45f), 0.075f));
        d = MathF.Max(d, -Triangle(p, new Vector2(0.5f, 0.53f), new Vector2(0.46f, 0.61f), new Vector2(0.54f, 0.61f)));
        d = MathF.Max(d, -Segment(p, new Vector2(0.44f, 0.72f), new Vector2(0.44f, 0.82f), 0.014f));
        d = MathF.Max(d, -Segment(p, new Vector2(0.56f, 0.72f), new Vector2(0.56f, 0.82f), 0.014f));
        return d;
    }

    /// <summary>A "2" in a box at (x, y) of the given width and height (y grows downwards).</summary>
    private static Vector2[] Glyph2(float x, float y, float w, float h) => Scale(x, y, w, h,
        [new(0.05f, 0.25f), new(0.25f, 0.03f), new(0.7f, 0.03f), new(0.95f, 0.25f), new(0.9f, 0.48f), new(0.05f, 0.97f), new(0.98f, 0.97f)]);

    /// <summary>A "5" in a box at (x, y).</summary>
    private static Vector2[] Glyph5(float x, float y, float w, float h) => Scale(x, y, w, h,
        [new(0.95f, 0.03f), new(0.15f, 0.03f), new(0.08f, 0.45f), new(0.5f, 0.38f), new(0.92f, 0.55f), new(0.92f, 0.8f), new(0.62f, 0.97f), new(0.2f, 0.97f), new(0.03f, 0.85f)]);

    private static Vector2[] Scale(float x, float y, float w, float h, Vector2[] pts) =>
        [.. pts.Select(q => new Vector2(x + q.X * w, y + q.Y * h))];

    private static float Min(float a, float b) => MathF.Min(a, b);

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Min(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Min(float a, float b, float c, float d, float e, float f) => MathF.Min(Min(a, b, c), Min(d, e, f));

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a;
        Vector2 ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float Polyline(Vector2 p, float r, Vector2[] pts)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            d = MathF.Min(d, Segment(p, pts[i], pts[i + 1], r));
        }
        return d;
    }

    /// <summary>A ring section from one angle to another (degrees, 0 = right, growing downwards on screen).</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float fromDeg, float toDeg)
    {
        Vector2 d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (a < 0)
        {
            a += 360f;
        }
        if (a >= fromDeg && a <= toDeg)
        {
            return MathF.Abs(d.Length() - r) - halfWidth;
        }
        Vector2 e1 = c + r * new Vector2(MathF.Cos(fromDeg * MathF.PI / 180f), MathF.Sin(fromDeg * MathF.PI / 180f));
        Vector2 e2 = c + r * new Vector2(MathF.Cos(toDeg * MathF.PI / 180f), MathF.Sin(toDeg * MathF.PI / 180f));
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - halfWidth;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Signed distance to a triangle (negative inside), either winding.
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        Vector2 pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        Vector2 pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        Vector2 pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        float dx = MathF.Min(MathF.Min(pq0.LengthSquared(), pq1.LengthSquared()), pq2.LengthSquared());
        float dy = MathF.Min(MathF.Min(s * (v0.X * e0.Y - v0.Y * e0.X), s * (v1.X * e1.Y - v1.Y * e1.X)), s * (v2.X * e2.Y - v2.Y * e2.X));
        return -MathF.Sqrt(dx) * MathF.Sign(dy);
    }

    private static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Star(Vector2 p, Vector2 c, int points, float outer, float inner)
    {
        // The star as the union of thin triangles from the centre to each tip.
        float d = Circle(p, c, inner);
        for (int i = 0; i < points; i++)
        {
            float a = i * 2f * MathF.PI / points - MathF.PI / 2f;
            float w = MathF.PI / points;
            float len = i % 2 == 0 ? outer : outer * 0.72f;
            Vector2 tip = c + len * new Vector2(MathF.Cos(a), MathF.Sin(a));
            Vector2 l = c + inner * new Vector2(MathF.Cos(a - w), MathF.Sin(a - w));
            Vector2 r = c + inner * new Vector2(MathF.Cos(a + w), MathF.Sin(a + w));
            d = MathF.Min(d, Triangle(p, l, tip, r));
        }
        return d;
    }
}
