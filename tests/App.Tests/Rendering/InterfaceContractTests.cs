/*
 * Checks font metrics, text layout and the coordinate conversions of the interface renderer as
 * plain calculations. The font tests read the shipped file through TrueTypeMetrics and compare it
 * with what FontAtlases reports, since text is measured with one and drawn with the other. One
 * test installs the atlases as the shared source of TextMetrics and has to take them out again.
 * The last two tests call static functions of InterfaceRenderer with hand-worked rectangles.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// The contract between the interface canvas and the backend: the metrics text is laid out with come from the
/// shipped font itself, every character the glyph atlases hold is in that font, clip boxes and glyph texture
/// coordinates convert as the draw expects. None of these needs a window.
/// </summary>
public sealed class InterfaceContractTests
{
    private static string FontPath => AssetPaths.Combine(Font.Default.AssetPath!.Split('/'));

    /// <summary>
    /// Read reports failure by returning null and a reason; the assertion shows that reason, so a
    /// broken font file explains itself in whichever test meets it first.
    /// </summary>
    private static TrueTypeMetrics ShippedFont()
    {
        TrueTypeMetrics? font = TrueTypeMetrics.Read(File.ReadAllBytes(FontPath), out string? problem);
        Assert.True(font != null, problem);
        return font;
    }

    [Fact]
    public void the_shipped_font_gives_vertical_metrics_that_span_one_unit_of_pixel_height()
    {
        TrueTypeMetrics font = ShippedFont();
        Assert.True(font.Ascender > 0 && font.Descender < 0, $"{font.Ascender} / {font.Descender}");
        // The rasteriser's pixel height runs from the descender to the ascender.
        Assert.Equal(1f, font.Ascent + font.Descent, 5);
        // Since ascent and descent add up to 1, this range also holds the descent between 0.15 and
        // 0.3. Both are positive shares of the pixel height, while the raw Descender is negative.
        Assert.InRange(font.Ascent, 0.7f, 0.85f);
        Assert.True(font.Gap >= 0f);
    }

    [Fact]
    public void advances_come_from_the_font_and_a_missing_character_measures_as_the_stand_in()
    {
        TrueTypeMetrics font = ShippedFont();
        float i = font.Advance('i');
        float n = font.Advance('n');
        float m = font.Advance('M');
        // Strictly rising widths show that the advances are read per character; one fixed or
        // average width would fail.
        Assert.True(0f < i && i < n && n < m, $"i {i}, n {n}, M {m}");
        Assert.True(font.Advance(' ') > 0f);
        Assert.False(font.HasGlyph(0x10FFFD));

        var atlases = new FontAtlases();
        Assert.Equal(font.Advance('W'), atlases.GetAdvance(Font.Default, 'W'), 6);
        // The atlases draw '?' for what they do not hold, so it must also be measured as '?'.
        Assert.Equal(atlases.GetAdvance(Font.Default, '?'), atlases.GetAdvance(Font.Default, 0x4E2D), 6);
        FontFaceMetrics face = atlases.GetFaceMetrics(Font.Default);
        Assert.Equal(font.Ascent, face.Ascent, 6);
        Assert.Equal(font.Descent, face.Descent, 6);
    }

    [Fact]
    public void every_character_the_atlases_hold_is_in_the_shipped_font()
    {
        TrueTypeMetrics font = ShippedFont();
        int[] missing = [.. FontAtlases.Codepoints.Where(c => c > ' ' && !font.HasGlyph(c))];
        Assert.True(missing.Length == 0, "not in the font: " + string.Join(", ", missing.Select(c => $"U+{c:X4}")));
    }

    [Theory]
    [InlineData("not a font at all")]
    [InlineData("")]
    public void a_file_that_is_not_a_font_is_refused_with_a_reason(string content)
    {
        // The first 40 bytes of the real font give a believable start with the rest cut off or
        // replaced by text. The second read gets the text alone, which in the empty case is a file
        // of no bytes. Both must return null and not throw.
        byte[] bytes = [.. File.ReadAllBytes(FontPath).Take(40), .. System.Text.Encoding.ASCII.GetBytes(content)];
        Assert.Null(TrueTypeMetrics.Read(bytes, out string? problem));
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Null(TrueTypeMetrics.Read(System.Text.Encoding.ASCII.GetBytes(content), out problem));
    }

    [Fact]
    public void a_missing_font_file_is_one_warning_and_the_built_in_metrics()
    {
        using var log = new CapturingLogSink();
        var atlases = new FontAtlases();
        var nowhere = new Font("Nowhere", "Fonts/Nowhere.ttf");
        FontFaceMetrics face = atlases.GetFaceMetrics(nowhere);
        // The second request for the same font must add no further warning, as text is measured
        // again and again.
        atlases.GetFaceMetrics(nowhere);
        Assert.Equal(EstimatedFontMetrics.Ascent, face.Ascent);
        Assert.Single(log.Warnings, w => w.Contains("Nowhere.ttf", StringComparison.Ordinal));
    }

    [Fact]
    public void a_text_measured_with_the_font_metrics_wraps_where_its_words_add_up()
    {
        _ = new HeadlessHost(800, 600);
        var atlases = new FontAtlases();
        Canvas canvas = Canvas.CreateRoot("Canvas", new Vector2(800, 600));
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        RectTransform rt = RectTransform.Create("Text", canvas.RectTransform);
        Text text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Content = "Wrapping words";
        // Advances are shares of the font size, so the sum is multiplied by 20 to get pixels.
        float first = "Wrapping".Sum(c => atlases.GetAdvance(Font.Default, c)) * 20f;
        float all = "Wrapping words".Sum(c => atlases.GetAdvance(Font.Default, c)) * 20f;
        FontFaceMetrics face = atlases.GetFaceMetrics(Font.Default);
        // The installed metrics are static and would leak into other tests, hence the reset in the
        // finally block even when an assertion fails.
        TextMetrics.Install(atlases);
        try
        {
            // Measuring needs only the advances, read from the file: no window, no rasterising.
            Assert.Equal(all, text.PreferredWidth, 2);
            rt.SizeDelta = new Vector2(all + 1f, 100f);
            Assert.Equal((face.Ascent + face.Descent) * 20f, text.PreferredHeight, 2);
            // The box now holds "Wrapping" but not the second word, so the text takes two lines:
            // the first counts ascent plus descent, the second adds one line height.
            rt.SizeDelta = new Vector2(first + 5f, 100f);
            Assert.Equal((face.Ascent + face.Descent + face.LineHeight) * 20f, text.PreferredHeight, 2);
        }
        finally
        {
            TextMetrics.Install(null);
        }
    }

    /// <summary>
    /// The top edge is flipped against the height: 720 - (100 + 300) = 320. In the fractional case
    /// x runs from 10.2 to 110.7 and widens to 10 and 111, so 101 wide; y runs from 20.7 to 70.8
    /// and widens to 20 and 71, giving a top of 720 - 71 = 649 and a height of 51. An empty box
    /// stays empty.
    /// </summary>
    public static TheoryData<Rect, int, (int, int, int, int)> Clips => new()
    {
        { new Rect(0, 0, 1280, 720), 720, (0, 0, 1280, 720) },
        { new Rect(100, 100, 200, 300), 720, (100, 320, 200, 300) },
        // Fractional edges: every pixel the box touches is inside the scissor.
        { new Rect(10.2f, 20.7f, 100.5f, 50.1f), 720, (10, 649, 101, 51) },
        { new Rect(5, 5, 0, 0), 100, (5, 95, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void a_clip_box_from_the_bottom_left_becomes_a_scissor_box_from_the_top_left(Rect clip, int height, (int, int, int, int) expected)
    {
        Assert.Equal(expected, InterfaceRenderer.ScissorFor(clip, height));
    }

    [Fact]
    public void a_glyph_quad_corner_samples_its_own_pixels_of_the_atlas()
    {
        var source = new Rl.Rectangle(10, 20, 8, 12);
        // The corner is a share of the glyph's rectangle, with y running down the atlas: (0, 1)
        // gives x = 10 and y = 20 + 12 = 32, each then divided by the atlas size.
        Assert.Equal(new Vector2(10f / 64f, 32f / 128f), InterfaceRenderer.GlyphUv(source, 64, 128, new Vector2(0, 1)));
        Assert.Equal(new Vector2(18f / 64f, 20f / 128f), InterfaceRenderer.GlyphUv(source, 64, 128, new Vector2(1, 0)));
        // An edited quad keeps its corner's coordinates, so the glyph's own pixels stretch with it.
        Assert.Equal(new Vector2(14f / 64f, 26f / 128f), InterfaceRenderer.GlyphUv(source, 64, 128, new Vector2(0.5f, 0.5f)));
    }
}
