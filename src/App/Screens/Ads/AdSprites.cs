using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.App.Screens.Ads;

/// <summary>The advertisement card's pictures, drawn in code once: a white rounded tile (tinted per cell) and a ring for the countdown.</summary>
internal static class AdSprites
{
    private static Sprite? _tile;
    private static Sprite? _ring;

    public static Sprite Tile => _tile ??= Draw("Ad tile", 64, (p, half) =>
    {
        const float radius = 12f;
        Vector2 q = Vector2.Abs(p) - new Vector2(half - 2f - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    });

    public static Sprite Ring => _ring ??= Draw("Ad ring", 128, (p, half) => MathF.Abs(p.Length() - (half - 10f)) - 7f);

    /// <summary>White where the signed distance is below zero, with a one-pixel soft edge.</summary>
    private static Sprite Draw(string name, int size, Func<Vector2, float, float> distance)
    {
        var texture = new Texture2D(name, size, size);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = distance(new Vector2(x + 0.5f - half, y + 0.5f - half), half);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        return new Sprite(texture, name: name);
    }
}
