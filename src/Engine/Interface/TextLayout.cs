/*
 * Build turns a string into glyph quads and caret stops, in a space where y grows upwards. It
 * settles the font size first (ResolveBestFit tries sizes through Fits), breaks lines at that
 * size, drops those that do not fit, then walks each kept line with a pen. MeasureUnwrapped and
 * MeasureHeight run the same line breaking but place nothing. BreakLines refills one shared line
 * buffer on each call, so a measurement overwrites what Lines shows from the last Build: read
 * Lines before measuring.
 */
using System.Numerics;
using System.Text;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Lays a string out in a rectangle: lines broken at newlines and, when wrapping, at spaces (a word wider than
/// the rectangle breaks between characters); the block aligned on one of nine anchors; with best fit, the largest
/// whole font size between the minimum and maximum at which the block fits without breaking a word. The result is one quad per drawn
/// character and a caret stop per character index. Buffers are kept between layouts.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Start is inclusive and End exclusive, in UTF-16 units. A newline sits at End, outside the
    /// line; after a wrap, End equals the next line's Start. BreakLines sets the range and Width,
    /// and Build fills X and Baseline for kept lines.
    /// </summary>
    internal struct Line
    {
        public int Start;
        public int End;
        public float Width;
        public float X;
        public float Baseline;
    }

    internal struct CaretStop
    {
        public float X;
        public int Line;
    }

    private TextGlyph[] _glyphs = new TextGlyph[16];
    private CaretStop[] _stops = new CaretStop[16];
    private Line[] _lines = new Line[4];
    /// <summary>
    /// Lines found by the last BreakLines, before truncation; LineCount is what Build kept of them.
    /// </summary>
    private int _lineCount;
    /// <summary>
    /// Set by BreakLines when it had to cut between characters, and read by Fits to reject that
    /// size.
    /// </summary>
    private bool _brokeWord;

    public int GlyphCount { get; private set; }

    /// <summary>Lines kept after truncation.</summary>
    public int LineCount { get; private set; }

    /// <summary>
    /// One more than the text's length, so the caret has a place after the last character.
    /// </summary>
    public int StopCount { get; private set; }

    public float ResolvedSize { get; private set; }

    public float Ascent { get; private set; }

    public float Descent { get; private set; }

    public float BlockHeight { get; private set; }

    public int Bucket { get; private set; }

    /// <summary>
    /// A view of the live buffer: writes through it change the glyphs, and a later Build may refill
    /// or replace the array behind it.
    /// </summary>
    public Span<TextGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<CaretStop> Stops => _stops.AsSpan(0, StopCount);

    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);

    public void Build(ReadOnlySpan<char> text, in TextSettings s, Rect rect, IFontMetrics metrics)
    {
        float size = s.BestFit ? ResolveBestFit(text, s, rect, metrics) : s.FontSize;
        ResolvedSize = size;
        // Needed even after best fit, because the last size tried there need not be the one chosen
        // and its lines are still in the buffer.
        int n = BreakLines(text, s, size, rect.Width, metrics);
        FontFaceMetrics face = metrics.GetFaceMetrics(s.Font);
        float asc = face.Ascent * size;
        float desc = face.Descent * size;
        float lineHeight = face.LineHeight * size * s.LineSpacing;
        Ascent = asc;
        Descent = desc;
        int kept = n;
        if (s.Truncate && rect.Height > 0f)
        {
            // Drops lines from the end until the block fits, possibly all of them. With ascent
            // plus descent 12, line height 14 and a rectangle 30 high, three lines need 40 and two
            // need 26, so two stay. The 0.01 absorbs rounding.
            while (kept > 0 && BlockHeightOf(kept, asc, desc, lineHeight) > rect.Height + 0.01f)
            {
                kept--;
            }
        }
        LineCount = kept;
        float block = kept > 0 ? BlockHeightOf(kept, asc, desc, lineHeight) : 0f;
        BlockHeight = block;
        // Relies on the declaration order of TextAnchor, three columns to a row: LowerCenter is 7,
        // giving row 2 and column 1.
        int row = (int)s.Alignment / 3;
        int col = (int)s.Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.YMin + block,
        };
        float scale = s.CanvasScale > 0f ? s.CanvasScale : 1f;
        Bucket = FontSizeBuckets.BucketFor(size * scale);
        // Brings glyph boxes from the bucket's units back to the rectangle's. An exact bucket only
        // has the canvas scale to undo (scale 2 gives 0.5); any other is stretched by the ratio of
        // the wanted size to the bucket.
        float boxScale = FontSizeBuckets.IsExact(Bucket) ? 1f / scale : size / Bucket;

        EnsureStops(text.Length + 1);
        StopCount = text.Length + 1;
        GlyphCount = 0;
        for (int li = 0; li < kept; li++)
        {
            ref Line line = ref _lines[li];
            line.Baseline = top - asc - li * lineHeight;
            line.X = col switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            float pen = line.X;
            int i = line.Start;
            while (i < line.End)
            {
                int cp = Decode(text, i, out int units);
                _stops[i] = new CaretStop { X = pen, Line = li };
                // Both halves of a surrogate pair share one stop, so the caret cannot land inside
                // a character.
                if (units == 2)
                {
                    _stops[i + 1] = _stops[i];
                }
                if (!IsBlank(cp))
                {
                    GlyphBox box = metrics.GetGlyphBox(s.Font, cp, Bucket);
                    if (!box.IsEmpty)
                    {
                        AddGlyph(cp, i, li, new Vector2(pen + box.X * boxScale, line.Baseline + box.Y * boxScale),
                            new Vector2(box.Width * boxScale, box.Height * boxScale), s.Color);
                    }
                }
                // Advances at the layout size, not the bucket's, just as AddLine measured the
                // width, so centred and right-aligned lines end where expected. Blank characters
                // and empty boxes move the pen too.
                pen += Advance(cp, s, size, metrics);
                i += units;
            }
            // The end of a line: where the caret sits after its last character (and on a newline itself).
            _stops[line.End] = new CaretStop { X = pen, Line = li };
        }
        // Characters of truncated lines: the caret stays at the end of the last kept line.
        CaretStop last = kept > 0 ? _stops[_lines[kept - 1].End] : new CaretStop { X = col switch
        {
            0 => rect.XMin,
            1 => rect.Center.X,
            _ => rect.XMax,
        }, Line = 0 };
        // With ten characters and the last kept line ending at 6, stops 7 to 10 copy stop 6. When
        // no line is kept, every stop gets the column's edge or centre.
        int from = kept > 0 ? _lines[kept - 1].End + 1 : 0;
        for (int i = from; i <= text.Length; i++)
        {
            _stops[i] = last;
        }
        // Wrapped lines: a stop between two lines belongs to the start of the next one.
        for (int li = 1; li < kept; li++)
        {
            ref Line line = ref _lines[li];
            _stops[line.Start] = new CaretStop { X = line.X, Line = li };
        }
    }

    /// <summary>The widest line when nothing wraps, at a size.</summary>
    public float MeasureUnwrapped(ReadOnlySpan<char> text, in TextSettings s, float size, IFontMetrics metrics)
    {
        // Works on a copy of the settings with wrapping off, so the zero width is never compared
        // and only newlines split the text.
        int n = BreakLines(text, s with { Wrap = false }, size, 0f, metrics);
        float w = 0f;
        for (int i = 0; i < n; i++)
        {
            w = MathF.Max(w, _lines[i].Width);
        }
        return w;
    }

    /// <summary>The height of every line (none truncated) when wrapped at a width, at a size.</summary>
    public float MeasureHeight(ReadOnlySpan<char> text, in TextSettings s, float size, float width, IFontMetrics metrics)
    {
        int n = BreakLines(text, s, size, width, metrics);
        FontFaceMetrics face = metrics.GetFaceMetrics(s.Font);
        return n > 0 ? BlockHeightOf(n, face.Ascent * size, face.Descent * size, face.LineHeight * size * s.LineSpacing) : 0f;
    }

    private static float BlockHeightOf(int lines, float asc, float desc, float lineHeight) =>
        asc + desc + (lines - 1) * lineHeight;

    /// <summary>The largest whole size in [min, max] at which the text fits its rectangle; the minimum when none does.</summary>
    private float ResolveBestFit(ReadOnlySpan<char> text, in TextSettings s, Rect rect, IFontMetrics metrics)
    {
        // Swapped limits are accepted, and nothing below 1 is tried. Limits 10.5 and 20.7 search
        // the sizes 11 to 20.
        int lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(s.MinSize, s.MaxSize)));
        int hi = (int)MathF.Floor(MathF.Max(s.MinSize, s.MaxSize));
        // No whole size lies between the limits, as with 10.2 and 10.8 (11 against 10), so the
        // minimum is used unrounded.
        if (hi < lo)
        {
            return MathF.Max(1f, s.MinSize);
        }
        if (!Fits(text, s, lo, rect, metrics))
        {
            return lo;
        }
        // Binary search in which lo is known to fit, hence the check before it. Rounding mid up
        // keeps it moving: from 10 and 11 mid is 11, where rounding down would retry 10 forever.
        // It assumes that a size fits whenever a larger one does.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, s, mid, rect, metrics))
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    /// <summary>Fits the rectangle without breaking a word between characters.</summary>
    private bool Fits(ReadOnlySpan<char> text, in TextSettings s, float size, Rect rect, IFontMetrics metrics)
    {
        int n = BreakLines(text, s, size, rect.Width, metrics);
        if (_brokeWord)
        {
            return false;
        }
        FontFaceMetrics face = metrics.GetFaceMetrics(s.Font);
        if (n > 0 && BlockHeightOf(n, face.Ascent * size, face.Descent * size, face.LineHeight * size * s.LineSpacing) > rect.Height + 0.01f)
        {
            return false;
        }
        // Still needed when wrapping: a single character wider than the rectangle stays alone on
        // its line without setting _brokeWord.
        for (int i = 0; i < n; i++)
        {
            if (_lines[i].Width > rect.Width + 0.01f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Fills the line list (start, end, width); returns the number of lines.</summary>
    private int BreakLines(ReadOnlySpan<char> text, in TextSettings s, float size, float maxWidth, IFontMetrics metrics)
    {
        // Greedy: x is the pen within the current line, lastBreak the index just after its latest
        // space or -1, and xAtBreak the pen there. Empty text still gives one empty line, as does
        // the end of a text that finishes with a newline.
        _lineCount = 0;
        _brokeWord = false;
        bool wrap = s.Wrap && maxWidth > 0f;
        int lineStart = 0;
        float x = 0f;
        int lastBreak = -1;
        float xAtBreak = 0f;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\n')
            {
                AddLine(text, lineStart, i, s, size, metrics);
                i++;
                lineStart = i;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            int cp = Decode(text, i, out int units);
            float adv = Advance(cp, s, size, metrics);
            bool space = cp is ' ' or '\t';
            // Spaces never start a wrap; they hang past the edge. Requiring i > lineStart leaves
            // at least one character on each line, which also ends the loop. It repeats because
            // the part moved down after a space may itself be too wide with this character.
            while (wrap && !space && i > lineStart && x + adv > maxWidth + 0.001f)
            {
                if (lastBreak > lineStart)
                {
                    AddLine(text, lineStart, lastBreak, s, size, metrics);
                    lineStart = lastBreak;
                    // Characters after the space are already counted in x, so only the part left
                    // behind is subtracted. With advances of 10 and a width of 50, "abc defg"
                    // breaks at e: x is 50, xAtBreak 40, and the new line starts at 10 for the d.
                    x -= xAtBreak;
                    lastBreak = -1;
                }
                else
                {
                    AddLine(text, lineStart, i, s, size, metrics);
                    lineStart = i;
                    x = 0f;
                    lastBreak = -1;
                    _brokeWord = true;
                }
            }
            x += adv;
            i += units;
            if (space)
            {
                lastBreak = i;
                xAtBreak = x;
            }
        }
        AddLine(text, lineStart, text.Length, s, size, metrics);
        return _lineCount;
    }

    /// <summary>A line and its width without trailing spaces.</summary>
    private void AddLine(ReadOnlySpan<char> text, int start, int end, in TextSettings s, float size, IFontMetrics metrics)
    {
        float width = 0f;
        float inked = 0f;
        int i = start;
        while (i < end)
        {
            int cp = Decode(text, i, out int units);
            width += Advance(cp, s, size, metrics);
            if (cp is not (' ' or '\t'))
            {
                // Spacing after the last character is not part of the line.
                inked = width - s.CharacterSpacing;
            }
            i += units;
        }
        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }
        // The clamp covers a line holding only a carriage return, where subtracting the spacing
        // from zero would go negative.
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = MathF.Max(0f, inked) };
    }

    /// <summary>
    /// A carriage return takes no room, not even spacing, so "\r\n" measures like "\n".
    /// </summary>
    private static float Advance(int cp, in TextSettings s, float size, IFontMetrics metrics) =>
        cp == '\r' ? 0f : metrics.GetAdvance(s.Font, cp) * size + s.CharacterSpacing;

    /// <summary>
    /// Control characters and the no-break, figure and narrow no-break spaces draw nothing. Only
    /// the plain space and the tab are places to wrap.
    /// </summary>
    private static bool IsBlank(int cp) => cp <= ' ' || cp == 0xA0 || cp == 0x2007 || cp == 0x202F;

    private static int Decode(ReadOnlySpan<char> text, int i, out int units)
    {
        if (Rune.DecodeFromUtf16(text[i..], out Rune r, out units) == System.Buffers.OperationStatus.Done)
        {
            return r.Value;
        }
        // An unpaired surrogate becomes the replacement character and counts as one unit, so
        // callers always move forward.
        units = 1;
        return 0xFFFD;
    }

    private void AddGlyph(int cp, int charIndex, int line, Vector2 min, Vector2 size, Color color)
    {
        if (GlyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }
        Vector2 max = min + size;
        _glyphs[GlyphCount++] = new TextGlyph
        {
            Codepoint = cp,
            CharIndex = charIndex,
            Line = line,
            BottomLeft = min,
            TopLeft = new Vector2(min.X, max.Y),
            TopRight = max,
            BottomRight = new Vector2(max.X, min.Y),
            BottomLeftColor = color,
            TopLeftColor = color,
            TopRightColor = color,
            BottomRightColor = color,
        };
    }

    private void EnsureStops(int n)
    {
        if (_stops.Length < n)
        {
            Array.Resize(ref _stops, Math.Max(n, _stops.Length * 2));
        }
    }
}
