/*
 * Plays back the overlay command list in order with alpha blending, so later commands cover
 * earlier ones. Creating the renderer also installs Measure as the overlay's text measurer, which
 * makes layout and drawing share one font and one spacing rule. LoadFont must run before the font
 * field is read, so measuring, drawing text and asking for the shipped font each call it first.
 * Images are looked up in the texture cache passed in, which is not disposed here.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Draws the frame's overlay commands (rectangles, text, images) over the 3D view, with the shipped TTF font or,
/// when it is missing, raylib's built-in font after one warning.
/// </summary>
public sealed class OverlayRenderer : IDisposable
{
    /// <summary>The font file under the assets folder.</summary>
    public const string FontFile = "Fonts/DejaVuSans.ttf";

    private const int FontBaseSize = 48;

    private readonly TextureCache _textures;
    private Rl.Font _font;
    /// <summary>
    /// True only when the font came from the file. The built-in font belongs to raylib, so Dispose
    /// must not unload it.
    /// </summary>
    private bool _ownsFont;
    private bool _fontLoaded;

    internal OverlayRenderer(TextureCache textures)
    {
        _textures = textures;
        Overlay.MeasureText = Measure;
    }

    public bool HasShippedFont
    {
        get
        {
            // Reading this property can load the font, since the answer is known only after an
            // attempt.
            LoadFont();
            return _ownsFont;
        }
    }

    public float Measure(string text, float size)
    {
        LoadFont();
        return Rl.Raylib.MeasureTextEx(_font, text, size, Spacing(size)).X;
    }

    // On the first text: most screens never draw one, and rasterising the font would slow every start.
    private void LoadFont()
    {
        if (_fontLoaded)
        {
            return;
        }
        // Set before the attempt, so a missing or unreadable file is not tried again on every
        // text.
        _fontLoaded = true;
        string path = AssetPaths.Combine(FontFile.Split('/'));
        if (File.Exists(path))
        {
            // Latin text plus the few symbols the legends use.
            int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60), 0x2013, 0x2014, 0x2212, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x25B6, 0x2715, 0x221E];
            Rl.Font f = Rl.Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            // raylib can hand back its built-in font when a file fails to load. Comparing texture
            // ids catches that, which keeps the built-in font from being marked as owned.
            if (Rl.Raylib.IsFontValid(f) && f.Texture.Id != Rl.Raylib.GetFontDefault().Texture.Id)
            {
                Rl.Raylib.SetTextureFilter(f.Texture, Rl.TextureFilter.Bilinear);
                _font = f;
                _ownsFont = true;
                return;
            }
            FontFileWarnings.Warn(path, $"Font file {path} could not be read; using the built-in font.");
        }
        else
        {
            FontFileWarnings.Warn(path, $"Font file {path} not found; using the built-in font.");
        }
        _font = Rl.Raylib.GetFontDefault();
    }

    /// <summary>
    /// Letter spacing is 2% of the font size, 1 pixel at size 50. Measure and Draw must both use
    /// it, or measured widths would not match the drawn text.
    /// </summary>
    private static float Spacing(float size) => size * 0.02f;

    public void Draw()
    {
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        // By index: a foreach through the read-only list boxes its enumerator, about 100 B a frame.
        IReadOnlyList<OverlayCommand> commands = Overlay.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            OverlayCommand c = commands[i];
            Rl.Color color = RaylibConvert.ToRaylib(c.Color);
            switch (c.Kind)
            {
                case OverlayCommandKind.Rect:
                    var rect = new Rl.Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
                    if (c.CornerRadius > 0f)
                    {
                        // raylib takes roundness as a share of half the shorter side: a radius of
                        // 10 on a 100 by 40 rectangle gives 2 * 10 / 40 = 0.5. The floor of 1
                        // avoids dividing by zero, and the clamp limits larger radii to fully
                        // round ends.
                        float shortSide = MathF.Max(1f, MathF.Min(c.Size.X, c.Size.Y));
                        Rl.Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * c.CornerRadius / shortSide, 0f, 1f), 8, color);
                    }
                    else
                    {
                        Rl.Raylib.DrawRectangleRec(rect, color);
                    }
                    break;
                case OverlayCommandKind.Text when !string.IsNullOrEmpty(c.Text):
                    LoadFont();
                    Rl.Raylib.DrawTextEx(_font, c.Text, c.Position, c.FontSize, Spacing(c.FontSize), color);
                    break;
                case OverlayCommandKind.Image when c.Image != null:
                    // An image that does not resolve to a texture is skipped; otherwise the whole
                    // texture is stretched to the command's size and tinted by its colour.
                    if (_textures.Resolve(c.Image) is Rl.Texture2D gpu)
                    {
                        Rl.Raylib.DrawTexturePro(gpu, new Rl.Rectangle(0, 0, gpu.Width, gpu.Height),
                            new Rl.Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), Vector2.Zero, 0f, color);
                    }
                    break;
            }
        }
        // Flushes raylib's batch, so the overlay is drawn before later code changes the render
        // state.
        Rl.Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Rl.Raylib.UnloadFont(_font);
        }
    }
}
