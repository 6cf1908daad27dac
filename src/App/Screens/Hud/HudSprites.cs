using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.App.Screens.Hud;

/// <summary>
/// Pictures the HUD parts draw in code once: the windows' rounded panel (sliced, so its corners keep their shape
/// at any size) and the infinity symbol. A picture costs one texture read per pixel, far less than a shader
/// working out a shape over a large window under software GL.
/// </summary>
internal static class HudSprites
{
    private static Sprite? _panel;
    private static Sprite? _slot;
    private static Sprite? _infinity;

    /// <summary>The windows' panel: dark, rounded, with a lighter rim and a soft shadow.</summary>
    public static Sprite Panel => _panel ??= Rounded("HUD panel", 64, 18f, 4f, HudColors.Panel, HudColors.PanelEdge, 24f);

    /// <summary>A small rounded cell behind a power-up picture.</summary>
    public static Sprite Slot => _slot ??= Rounded("HUD slot", 32, 9f, 1f, HudColors.Slot, HudColors.PanelEdge, 12f);

    /// <summary>The infinity symbol, white on clear, to be tinted.</summary>
    public static Sprite Infinity => _infinity ??= DrawInfinity();

    private static Sprite Rounded(string name, int size, float radius, float inset, Color face, Color edge, float border)
    {
        var texture = new Texture2D(name, size, size);
        float h = size / 2f - inset;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(MathF.Abs(x + 0.5f - size / 2f), MathF.Abs(y + 0.5f - size / 2f));
                Vector2 q = p - new Vector2(h - radius);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                float inside = Math.Clamp(0.5f - d, 0f, 1f);
                float rim = Math.Clamp(1.4f - MathF.Abs(d + 1f), 0f, 1f);
                float shadow = inset > 0f ? 0.35f * (1f - Math.Clamp(d / inset, 0f, 1f)) : 0f;
                Color c = Color.Lerp(new Color(0f, 0f, 0f, shadow), Color.Lerp(face, edge, rim), inside);
                texture.SetPixel(x, y, c);
            }
        }
        return new Sprite(texture, border: new Vector4(border), name: name);
    }

    private static Sprite DrawInfinity()
    {
        const int w = 96;
        const int h = 48;
        const float stroke = 4.5f;
        var texture = new Texture2D("HUD infinity", w, h);
        // The lemniscate as a polyline; each pixel takes its distance to the nearest segment.
        const int n = 160;
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i * MathF.Tau / n;
            float s = MathF.Sin(t);
            float c = MathF.Cos(t);
            float k = 1f + s * s;
            pts[i] = new Vector2(w / 2f + 40f * c / k, h / 2f + 40f * s * c / k);
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float best = float.MaxValue;
                for (int i = 0; i < n; i++)
                {
                    Vector2 a = pts[i];
                    Vector2 ab = pts[i + 1] - a;
                    float along = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                    best = MathF.Min(best, Vector2.Distance(p, a + ab * along));
                }
                float alpha = Math.Clamp(stroke * 0.5f + 0.5f - best, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        return new Sprite(texture, name: "HUD infinity");
    }
}
