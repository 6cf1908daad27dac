/*
 * Pins down text layout, best fit, caret lookup, drawing and number formatting with exact
 * coordinates that follow from the fixed test metrics. MakeText builds a text in a box, 100 by 100
 * unless told otherwise, and the tests change a property and read glyphs, line counts or sizes
 * straight away, with no frame in between. Y grows upward, so the first baseline in that box is
 * 100 - 16 = 84 and each further line is 20 lower. Tests about what reaches the screen go through
 * the scene's Draw and inspect the vertices of its draw list.
 */
using System.Globalization;
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using static TwistMatch.Engine.Tests.Interface.InterfaceScene;

namespace TwistMatch.Engine.Tests.Interface;

/// <summary>
/// With the stand-in metrics at size 20 every character advances 10 units, the ascent is 16, the descent 4, lines
/// are 20 apart, and a glyph's box starts 1 unit right of the pen, 8 wide and 14 tall.
/// </summary>
public sealed class TextTests
{
    private readonly InterfaceScene _scene = new();

    /// <summary>A text whose rectangle runs from (0, 0) to (w, h) in its own space and on screen.</summary>
    private Text MakeText(string content, float w = 100, float h = 100, float size = 20)
    {
        RectTransform rt = Element("Text", _scene.Root, Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        Text text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Spaces and newlines have no glyph, so a line comes back without them: "world foo" reads
    /// "worldfoo". Glyph indexes therefore differ from character indexes.
    /// </summary>
    private static string LineText(Text text, int line) =>
        new([.. text.Glyphs.ToArray().Where(g => g.Line == line).Select(g => (char)g.Codepoint)]);

    [Fact]
    public void lines_wrap_at_spaces_and_long_words_break_between_characters()
    {
        // Ten characters fill the width of 100. "hello world" needs 110 and breaks at the space,
        // while "world foo" needs 90 and stays together.
        Text text = MakeText("hello world foo");
        Assert.Equal(2, text.LineCount);
        Assert.Equal("hello", LineText(text, 0));
        Assert.Equal("worldfoo", LineText(text, 1));
        TextGlyph h = text.Glyphs[0];
        Near(new Vector2(1, 84), h.BottomLeft, what: "first glyph on the first baseline");
        Near(new Vector2(9, 98), h.TopRight, what: "its box");
        // Index 5 is the w because the space before it takes no glyph.
        TextGlyph w = text.Glyphs[5];
        Assert.Equal('w', (char)w.Codepoint);
        Near(new Vector2(1, 64), w.BottomLeft, what: "the second line starts at the left edge");

        // A word of 12 characters has no space to break at, so it is cut after the tenth.
        text.Content = "abcdefghijkl";
        Assert.Equal(["abcdefghij", "kl"], [LineText(text, 0), LineText(text, 1)]);

        text.Wrap = false;
        Assert.Equal(1, text.LineCount);
    }

    /// <summary>
    /// Each row gives the anchor, the left edge of the line and its baseline. Centred, the line
    /// starts at (100 - 20) / 2 = 40; in the middle, the block's top is at 60 and its baseline at
    /// 44.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Anchors => new()
    {
        // "ab" is 20 wide; one line is 20 tall with its baseline 16 below its top.
        { TextAnchor.UpperLeft, 0, 84 }, { TextAnchor.UpperCenter, 40, 84 }, { TextAnchor.UpperRight, 80, 84 },
        { TextAnchor.MiddleLeft, 0, 44 }, { TextAnchor.MiddleCenter, 40, 44 }, { TextAnchor.MiddleRight, 80, 44 },
        { TextAnchor.LowerLeft, 0, 4 }, { TextAnchor.LowerCenter, 40, 4 }, { TextAnchor.LowerRight, 80, 4 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void the_block_is_aligned_on_each_of_nine_anchors(TextAnchor anchor, float lineX, float baseline)
    {
        Text text = MakeText("ab");
        text.Alignment = anchor;
        // The extra 1 is the gap between pen and glyph box; 11 is that gap plus one advance of 10.
        Near(new Vector2(lineX + 1, baseline), text.Glyphs[0].BottomLeft, what: anchor.ToString());
        Near(new Vector2(lineX + 11, baseline), text.Glyphs[1].BottomLeft, what: anchor + ", second glyph");
    }

    [Fact]
    public void each_line_of_a_centred_block_is_centred_on_its_own()
    {
        // The lines are 40 and 20 wide, so they start at 30 and 40, and the glyph boxes one unit
        // later. Index 4 is the first b, as the newline has no glyph.
        Text text = MakeText("aaaa\nbb");
        text.Alignment = TextAnchor.MiddleCenter;
        // Two lines, 40 tall in all: the first baseline is 16 under a top at 70.
        Near(new Vector2(31, 54), text.Glyphs[0].BottomLeft, what: "first line");
        Near(new Vector2(41, 34), text.Glyphs[4].BottomLeft, what: "second line");
    }

    [Fact]
    public void newlines_make_lines_even_empty_ones()
    {
        Text text = MakeText("a\n\nb");
        Assert.Equal(3, text.LineCount);
        Assert.Equal(2, text.Glyphs[1].Line);
        Near(new Vector2(1, 44), text.Glyphs[1].BottomLeft);
    }

    /// <summary>
    /// A character is half the font size wide. At width 100, "hello world" takes 5.5 times the
    /// size, so 18 fits (99) and 19 does not (104.5). At width 60, "hello" alone takes 2.5 times
    /// the size, which gives 24 on two lines. The last row returns the minimum even though the text
    /// still does not fit.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, int> BestFits => new()
    {
        // One line fits up to 18 (5.5 units per size point wide); two lines only up to 15 (30 tall).
        { "shrinks to the largest size on one line", "hello world", 100, 30, 10, 40, 18 },
        { "grows to the maximum in a big box", "hi", 400, 400, 10, 40, 40 },
        { "wraps when two lines allow a larger size", "hello world", 60, 100, 10, 40, 24 },
        { "never below the minimum", "a very long text that cannot fit", 40, 10, 12, 40, 12 },
    };

    [Theory]
    [MemberData(nameof(BestFits))]
    public void best_fit_takes_the_largest_whole_size_that_fits(string name, string content, float w, float h, float min, float max, int expected)
    {
        // MakeText sets a font size of 20, which does not limit best fit: "hi" grows to 40. The
        // name only labels a failure.
        Text text = MakeText(content, w, h);
        text.BestFit = true;
        text.MinSize = min;
        text.MaxSize = max;
        Assert.True(expected == text.ResolvedFontSize, $"{name}: {text.ResolvedFontSize}");
    }

    [Fact]
    public void truncation_drops_the_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        // Five lines need 100 units and the box has 50: two lines take 40, a third would need 60.
        // The dropped lines lose their glyphs too, and switching to Overflow brings them back.
        Text text = MakeText("1\n2\n3\n4\n5", 100, 50);
        text.VerticalOverflow = Text.VerticalWrapMode.Truncate;
        Assert.Equal(2, text.LineCount);
        Assert.Equal(2, text.Glyphs.Length);
        text.VerticalOverflow = Text.VerticalWrapMode.Overflow;
        Assert.Equal(5, text.LineCount);
    }

    [Fact]
    public void the_preferred_size_is_one_line_per_paragraph_and_the_wrapped_height()
    {
        // The width is that of the longest paragraph without wrapping, 15 characters or 150. The
        // height counts lines wrapped at the box's 100: two for the first paragraph and one for
        // "bar".
        Text text = MakeText("hello world foo\nbar");
        Assert.Equal(150f, text.PreferredWidth, 3);
        Assert.Equal(60f, text.PreferredHeight, 3);
        // Spacing stretches the steps between lines, not the first line: 20 + 2 * 30 = 80.
        text.LineSpacing = 1.5f;
        Assert.Equal(80f, text.PreferredHeight, 3);
    }

    [Fact]
    public void caret_stops_follow_the_lines_and_a_point_finds_the_nearest_index()
    {
        // Caret indexes count characters of the content, spaces included, and the returned point
        // is the bottom of the line. Index 6 is the w that opens the second line; 15, the
        // content's length, is the stop after the last character.
        Text text = MakeText("hello world foo");
        Near(new Vector2(0, 80), text.GetCaretPosition(0, out float height), what: "before the first character");
        Assert.Equal(20f, height, 3);
        Near(new Vector2(30, 80), text.GetCaretPosition(3, out _), what: "inside the first line");
        Near(new Vector2(0, 60), text.GetCaretPosition(6, out _), what: "a wrapped word starts the next line");
        Near(new Vector2(90, 60), text.GetCaretPosition(15, out _), what: "the end");
        // x 22 is nearest to the stop at 20, index 2. On the second line x 19 is also nearest to
        // 20, two characters after index 6, which gives 8.
        Assert.Equal(2, text.GetCharacterIndexAt(new Vector2(22, 90)));
        Assert.Equal(8, text.GetCharacterIndexAt(new Vector2(19, 65)));
    }

    [Fact]
    public void glyph_edits_are_drawn_until_the_next_layout()
    {
        Text text = MakeText("ab");
        text.Color = new Color(1, 0, 0, 1);
        // The edits go into the laid-out glyphs themselves, so they must come after the content is
        // set; the new content below rebuilds the layout and drops them.
        Span<TextGlyph> glyphs = text.EditGlyphs();
        glyphs[1].Offset(new Vector2(0, 5));
        glyphs[1].TopRightColor = Color.Green;
        InterfaceDrawList list = _scene.Draw();
        Assert.Equal(2, list.QuadCount);
        DrawBatch batch = list.Batches[0];
        Assert.True(batch.IsText);
        Assert.Same(Font.Default, batch.Font);
        Assert.Equal(20, batch.FontBucket);
        Assert.Equal(['a', 'b'], list.Codepoints.ToArray().Select(c => (char)c));
        // Each glyph is a quad of four vertices, so the second starts at 4 with its bottom left
        // corner, raised from 84 to 89. Vertex 6 is its top right corner, the one coloured green.
        Near(new Vector2(11, 89), list.Vertices[4].Position, what: "the moved glyph, drawn");
        Assert.Equal(new Color(1, 0, 0, 1), list.Vertices[0].Color);
        Assert.Equal(Color.Green, list.Vertices[6].Color);

        text.Content = "abc";
        Near(new Vector2(11, 84), text.Glyphs[1].BottomLeft, what: "a new layout starts afresh");
    }

    [Fact]
    public void drawn_glyphs_sit_on_whole_pixels_unless_the_text_is_turned()
    {
        // The fractional position would put vertices between pixels, so whole coordinates show
        // that drawing rounds them. Under rotation that rounding is left out.
        Text text = MakeText("ab");
        text.RectTransform.AnchoredPosition = new Vector2(10.3f, 20.6f);
        InterfaceDrawList list = _scene.Draw();
        Vector2 p = list.Vertices[0].Position;
        Assert.Equal(MathF.Round(p.X), p.X);
        Assert.Equal(MathF.Round(p.Y), p.Y);
        text.RectTransform.Rotation = 10f;
        list = _scene.Draw();
        Assert.NotEqual(MathF.Round(list.Vertices[0].Position.X), list.Vertices[0].Position.X);
    }

    /// <summary>
    /// Sizes up to 48 round to the nearest whole number, with 6 as the floor. Above that they go up
    /// to the next shared size, so 49 and 53 both use 53, and 1000 is held at 256.
    /// </summary>
    public static TheoryData<float, int> Buckets => new()
    {
        { 3f, 6 }, { 12.4f, 12 }, { 12.6f, 13 }, { 48f, 48 }, { 49f, 53 }, { 53f, 53 }, { 60f, 64 }, { 1000f, 256 },
    };

    [Theory]
    [MemberData(nameof(Buckets))]
    public void pixel_sizes_share_rasterised_sizes_only_above_the_exact_range(float pixels, int bucket)
    {
        Assert.Equal(bucket, FontSizeBuckets.BucketFor(pixels));
        // Rounding may lose up to half a pixel, as 12.4 does at 12; only the largest size may fall
        // further short.
        Assert.True(bucket >= pixels - 0.5f || bucket == FontSizeBuckets.Largest, "never rasterised much smaller than drawn");
    }

    [Fact]
    public void the_glyph_images_follow_the_canvas_scale_while_the_layout_stays_in_canvas_units()
    {
        Text text = MakeText("ab");
        _scene.Scaler.ScaleFactor = 3f;
        _scene.Scaler.Refresh();
        // 20 units at 3 pixels per unit: 60 pixels, drawn from glyphs rasterised at 64 and scaled to the text's size.
        Assert.Equal(64, text.PixelBucket);
        Near(new Vector2(11, 84), text.Glyphs[1].BottomLeft, what: "layout in canvas units");
        Assert.Equal(8f, text.Glyphs[1].TopRight.X - text.Glyphs[1].BottomLeft.X, 3);
    }

    [Fact]
    public void formatting_for_texts_ignores_the_current_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so a clone is changed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // This checks that the comma culture is really in force; without it the assertions
            // below would prove nothing.
            Assert.Equal("1,5", string.Format("{0:0.0}", 1.5f));
            Assert.Equal("x1.5", TextFormat.Format("x{0:0.0}", 1.5f));
            Assert.Equal("Score: 1200", TextFormat.Format("Score: {0}", 1200));
            // 12.5 goes down to 12 and 13.5 up to 14, so halves go to the even number.
            Assert.Equal("12%", TextFormat.Percent(0.125f));
            Assert.Equal("14%", TextFormat.Percent(0.135f));
            Text text = MakeText("");
            text.SetText("{0:0.00}", 2.25f);
            Assert.Equal("2.25", text.Content);
        }
        finally
        {
            // Restored even after a failed assertion, so the comma does not leak into other tests
            // on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("Score {0}", 1200)]
    [InlineData("x{0}", 3)]
    [InlineData("{0}%", 57)]
    [InlineData("{0:D2}:", 7)]
    [InlineData("{0:0.00}", 2.25f)]
    [InlineData("x{0}", 1.5f)]
    [InlineData("{{0}} {0}", 4)]
    [InlineData("{0,5}", 4)]
    [InlineData("plain", 4)]
    public void a_label_written_from_a_format_reads_as_the_formatted_string(string format, object value)
    {
        // The formats a label's own buffer cannot take (escaped braces, alignment, none) go through the string formatter.
        string expected = value is int i ? TextFormat.Format(format, i) : TextFormat.Format(format, (float)value);
        // The boxed value's type, int or float, selects the SetText overload, and the earlier
        // "old" must be fully replaced.
        Text text = MakeText("old");
        if (value is int n)
        {
            text.SetText(format, n);
        }
        else
        {
            text.SetText(format, (float)value);
        }
        Assert.Equal(expected, text.Content);
        Assert.True(text.ContentSpan.SequenceEqual(expected));
    }

    [Fact]
    public void a_label_rewritten_with_new_numbers_allocates_nothing_once_its_buffer_exists()
    {
        Text text = MakeText("");
        // This first call creates the buffer outside the measured part. The number then changes on
        // each call, so skipping an unchanged text cannot explain a zero.
        text.SetText("Score {0}", 0);
        int score = 0;
        long bytes = TwistMatch.Tests.Shared.AllocationProbe.Measure(() => text.SetText("Score {0}", score += 35), warmUpFrames: 5, frames: 200);
        Assert.Equal(0, bytes);
        Assert.Equal("Score " + score, text.Content);
    }
}
