/*
 * Turns the raw bytes of a font into ready lookups, so that measuring text touches no file data.
 * Read finds the tables through the directory, loads the vertical metrics and advances, builds the
 * instance and has ReadCmap fill the character map; only then does the caller get the object.
 * Queries go from code point to glyph to advance, then divide by the ascender-to-descender height.
 * Glyph 0 stands for a missing character throughout.
 */
using System.Buffers.Binary;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The few numbers of a TrueType file that text layout needs, read from its tables: the vertical metrics
/// (hhea), the advance of every glyph (hmtx) and the character-to-glyph map (cmap, formats 4 and 12). Sizes are
/// per unit of the pixel height the rasteriser is asked for, which spans the ascender to the descender.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly ushort[] _advances;
    /// <summary>
    /// Filled once by ReadCmap during Read. A character without an entry resolves to glyph 0 in
    /// GlyphOf.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = [];

    private TrueTypeMetrics(byte[] data, int ascender, int descender, int lineGap, ushort[] advances)
    {
        _data = data;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
    }

    /// <summary>Font units above the baseline.</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Font units in one unit of pixel height.</summary>
    public float UnitsPerHeight => Math.Max(1, Ascender - Descender);

    public float Ascent => Ascender / UnitsPerHeight;

    /// <summary>
    /// The sign is flipped so that this is a positive distance below the baseline: -500 of 2400
    /// units gives about 0.21.
    /// </summary>
    public float Descent => -Descender / UnitsPerHeight;

    public float Gap => LineGap / UnitsPerHeight;

    /// <summary>Reads a file; null (with the reason) when it is not a TrueType font this reader understands.</summary>
    public static TrueTypeMetrics? Read(byte[] data, out string? problem)
    {
        problem = null;
        // The reads below make no bounds checks of their own. An offset or count that leads past
        // the end of the array throws from the span calls, and the catch blocks turn that into a
        // null result with a reason.
        try
        {
            int tables = U16(data, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                // The directory starts after a 12-byte header and has 16 bytes per table: tag,
                // checksum, offset, length. Table 2 is therefore at byte 44, with its offset at
                // 52.
                int rec = 12 + i * 16;
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                switch (tag)
                {
                    case 0x68656164: head = offset; break; // "head"
                    case 0x68686561: hhea = offset; break; // "hhea"
                    case 0x686D7478: hmtx = offset; break; // "hmtx"
                    case 0x636D6170: cmap = offset; break; // "cmap"
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            {
                problem = "a table is missing (head, hhea, hmtx or cmap)";
                return null;
            }
            int ascender = S16(data, hhea + 4);
            int descender = S16(data, hhea + 6);
            int lineGap = S16(data, hhea + 8);
            int metrics = U16(data, hhea + 34);
            // At least one element, so that Advance always has a last entry to fall back on, even
            // when the font declares no metrics.
            var advances = new ushort[Math.Max(1, metrics)];
            for (int i = 0; i < metrics; i++)
            {
                // Each record holds the advance and then a side bearing, two bytes apiece; the
                // step of 4 skips the bearing.
                advances[i] = (ushort)U16(data, hmtx + i * 4);
            }
            var font = new TrueTypeMetrics(data, ascender, descender, lineGap, advances);
            if (!font.ReadCmap(cmap))
            {
                problem = "no Unicode character map";
                return null;
            }
            return font;
        }
        catch (IndexOutOfRangeException)
        {
            problem = "the file is cut short";
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            problem = "the file is cut short";
            return null;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>The glyph's advance per unit of pixel height (the font's missing-glyph advance when it has none).</summary>
    public float Advance(int codepoint)
    {
        int g = GlyphOf(codepoint);
        // Fonts may list fewer advances than glyphs, the remaining glyphs sharing the last one.
        // With 3 advances, glyph 10 uses index 2.
        int a = _advances[Math.Min(g, _advances.Length - 1)];
        return a / UnitsPerHeight;
    }

    private int GlyphOf(int codepoint) => _glyphOf.TryGetValue(codepoint, out int g) ? g : 0;

    private bool ReadCmap(int cmap)
    {
        int count = U16(_data, cmap + 2);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(_data, rec);
            int encoding = U16(_data, rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
            int format = U16(_data, offset);
            // Full Unicode (format 12) beats the basic plane (format 4).
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : 0;
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0)
        {
            return false;
        }
        if (bestRank == 2)
        {
            ReadFormat12(best);
        }
        else
        {
            ReadFormat4(best);
        }
        return true;
    }

    /// <summary>
    /// Four parallel arrays describe the segments: end codes, start codes, deltas and range
    /// offsets. The extra 2 in the position of the start codes skips a padding word after the end
    /// codes.
    /// </summary>
    private void ReadFormat4(int t)
    {
        int segments = U16(_data, t + 6) / 2;
        int ends = t + 14;
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(_data, ends + s * 2);
            int start = U16(_data, starts + s * 2);
            int delta = S16(_data, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(_data, rangeAt);
            // 0xFFFF is left out because the format closes its list with a segment for that code,
            // which is no real character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (range == 0)
                {
                    // Glyph numbers wrap at 16 bits. Character 65 with delta -29 gives glyph 36,
                    // while a sum below zero comes round from the top.
                    g = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts in bytes from its own position in the array, which
                    // is why rangeAt is the base. A zero found there means no glyph and must stay
                    // zero, so the delta is added only to other values.
                    g = U16(_data, rangeAt + range + (c - start) * 2);
                    if (g != 0)
                    {
                        g = (g + delta) & 0xFFFF;
                    }
                }
                if (g != 0)
                {
                    _glyphOf[c] = g;
                }
            }
        }
    }

    private void ReadFormat12(int t)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
        for (long i = 0; i < groups; i++)
        {
            int rec = t + 16 + (int)i * 12;
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec));
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 8));
            // A group maps consecutive characters to consecutive glyphs: start 100 with glyph 7
            // gives 102 glyph 9. The second bound stops at the last Unicode code point, however
            // large the stored end is.
            for (int c = start; c <= end && c <= 0x10FFFF; c++)
            {
                _glyphOf[c] = glyph + (c - start);
            }
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
}
