using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The interface's fonts on the GPU: for each font and each whole pixel size text is drawn at (a bucket of
/// <see cref="FontSizeBuckets"/>), the glyph images rasterised at that size into one atlas texture, made on first
/// use and dropped when unused for a while beyond <see cref="MaxAtlases"/>. Also the metrics every text is laid
/// out with: advances and vertical metrics read from the font file itself, so a layout never depends on the sizes
/// rasterised; glyph boxes from the atlas of the size drawn, so each image lands on its own pixels. A character
/// the font lacks is drawn as '?'. A missing or unreadable font file gives one warning and the built-in font.
/// An atlas starts with the characters the screens use (<see cref="CommonCodepoints"/>): rasterising every one
/// of <see cref="Codepoints"/> at each size would cost the first frames tens of milliseconds. The first text
/// that needs another one has the atlas rasterised again with all of them; a glyph's box is the same in both.
/// </summary>
internal sealed class FontAtlases : IFontMetrics, IDisposable
{
    /// <summary>Atlases kept at most; beyond it the longest unused go (never one used in the last two frames).</summary>
    public const int MaxAtlases = 24;

    /// <summary>What every atlas holds: Latin text and the symbols the screens use.</summary>
    internal static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60), .. Enumerable.Range(0x100, 0x80),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
        0x21BB, 0x2212, 0x221E, 0x25B6, 0x25C0, 0x2605, 0x2713, 0x2715,
    ];

    /// <summary>What an atlas holds first: printable ASCII, the symbols the screens use and a few Latin-1 signs.</summary>
    internal static readonly int[] CommonCodepoints =
    [
        .. Enumerable.Range(32, 95), 0xA9, 0xB0, 0xB7, 0xD7,
        .. Codepoints.Where(c => c > 0x17F),
    ];

    private static readonly HashSet<int> InAtlas = [.. Codepoints];

    internal sealed class Face
    {
        public TrueTypeMetrics? Metrics;
        public string? Path;
        public byte[]? Data;
        public FontFaceMetrics Vertical;
    }

    internal sealed class Atlas
    {
        public Rl.Font Font;
        public bool BuiltIn;

        /// <summary>Whether it holds every one of <see cref="Codepoints"/> (always, for the built-in font).</summary>
        public bool Complete;
        public Face? Face;
        public int Size;
        public int AscentPixels;
        public long LastUsed;
        public readonly Dictionary<int, int> Index = [];
    }

    private readonly Dictionary<Font, Face> _faces = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Font Font, int Size), Atlas> _atlases = [];
    private readonly List<(Font, int)> _evict = [];
    // Fonts an atlas grew out of during the frame: a batch not yet flushed may still draw from them.
    private readonly List<Rl.Font> _retired = [];
    private long _frame;

    /// <summary>Atlases on the GPU now.</summary>
    public int Count => _atlases.Count;

    public FontFaceMetrics GetFaceMetrics(Font font) => FaceOf(font).Vertical;

    public float GetAdvance(Font font, int codepoint)
    {
        Face face = FaceOf(font);
        int cp = Drawn(codepoint);
        if (face.Metrics is TrueTypeMetrics m)
        {
            return m.Advance(cp);
        }
        // The built-in font: its own advances plus the one-pixel gap it is always drawn with, per unit of its 10-pixel size.
        Rl.Font f = Rl.Raylib.GetFontDefault();
        Rl.GlyphInfo g = Rl.Raylib.GetGlyphInfo(f, cp);
        float advance = g.AdvanceX > 0 ? g.AdvanceX : Rl.Raylib.GetGlyphAtlasRec(f, cp).Width;
        return (advance + 1f) / Math.Max(1, f.BaseSize);
    }

    public unsafe GlyphBox GetGlyphBox(Font font, int codepoint, int pixelSize)
    {
        Atlas atlas = Get(font, pixelSize);
        if (!TryIndex(atlas, Drawn(codepoint), out int i))
        {
            return default;
        }
        Rl.GlyphInfo g = atlas.Font.Glyphs[i];
        Rl.Rectangle r = atlas.Font.Recs[i];
        if (atlas.BuiltIn)
        {
            float k = (float)atlas.Size / Math.Max(1, atlas.Font.BaseSize);
            float top = atlas.Size * EstimatedFontMetrics.Ascent - g.OffsetY * k;
            return new GlyphBox(g.OffsetX * k, top - r.Height * k, r.Width * k, r.Height * k);
        }
        float pad = atlas.Font.GlyphPadding;
        // The rasteriser puts the image's top this far below the line's top; the baseline is the ascent below it.
        float imageTop = atlas.AscentPixels - g.OffsetY;
        return new GlyphBox(g.OffsetX - pad, imageTop - r.Height - pad, r.Width + 2f * pad, r.Height + 2f * pad);
    }

    /// <summary>The atlas texture and the pixels of a glyph in it (padding included), for drawing.</summary>
    public unsafe bool TryGetGlyph(Atlas atlas, int codepoint, out Rl.Rectangle source)
    {
        atlas.LastUsed = _frame;
        if (!TryIndex(atlas, Drawn(codepoint), out int i))
        {
            source = default;
            return false;
        }
        Rl.Rectangle r = atlas.Font.Recs[i];
        float pad = atlas.BuiltIn ? 0f : atlas.Font.GlyphPadding;
        source = new Rl.Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        return true;
    }

    /// <summary>
    /// Makes the atlas hold every character of the text, before its texture is bound: growing it in the middle of
    /// a batch would leave the batch's first glyphs on the old texture.
    /// </summary>
    public void Prepare(Atlas atlas, ReadOnlySpan<int> codepoints)
    {
        if (atlas.Complete)
        {
            return;
        }
        foreach (int cp in codepoints)
        {
            if (!atlas.Index.ContainsKey(Drawn(cp)))
            {
                Grow(atlas);
                return;
            }
        }
    }

    // The glyph's index in the atlas; an atlas that lacks a character it could hold grows to hold them all.
    private bool TryIndex(Atlas atlas, int codepoint, out int index)
    {
        if (atlas.Index.TryGetValue(codepoint, out index))
        {
            return true;
        }
        if (atlas.Complete)
        {
            return false;
        }
        Grow(atlas);
        return atlas.Index.TryGetValue(codepoint, out index);
    }

    private void Grow(Atlas atlas)
    {
        atlas.Complete = true;
        if (atlas.Face is Face face && Rasterise(face, atlas.Size, Codepoints) is Rl.Font f)
        {
            _retired.Add(atlas.Font);
            Install(atlas, f);
        }
    }

    private static unsafe Rl.Font? Rasterise(Face face, int size, int[] codepoints)
    {
        Rl.Font f;
        fixed (byte* data = face.Data)
        fixed (int* cps = codepoints)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            f = Rl.Raylib.LoadFontFromMemory(type, data, face.Data!.Length, size, cps, codepoints.Length);
        }
        if (Rl.Raylib.IsFontValid(f) && f.Texture.Id != Rl.Raylib.GetFontDefault().Texture.Id)
        {
            Rl.Raylib.SetTextureFilter(f.Texture, Rl.TextureFilter.Bilinear);
            return f;
        }
        return null;
    }

    private static unsafe void Install(Atlas atlas, Rl.Font font)
    {
        atlas.Font = font;
        atlas.Index.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            atlas.Index.TryAdd(font.Glyphs[i].Value, i);
        }
    }

    /// <summary>The atlas of a font at a pixel size, rasterised now when there is none.</summary>
    public Atlas Get(Font font, int size)
    {
        size = Math.Clamp(size, FontSizeBuckets.Smallest, FontSizeBuckets.Largest);
        if (_atlases.TryGetValue((font, size), out Atlas? atlas))
        {
            atlas.LastUsed = _frame;
            return atlas;
        }
        Face face = FaceOf(font);
        atlas = new Atlas { Size = size, LastUsed = _frame };
        if (face.Path != null)
        {
            if (Rasterise(face, size, CommonCodepoints) is Rl.Font f)
            {
                atlas.Face = face;
                Install(atlas, f);
                // Rounded down as the rasteriser does when it places each image.
                atlas.AscentPixels = (int)(face.Metrics!.Ascender * (size / face.Metrics.UnitsPerHeight));
            }
            else
            {
                Log.Warning($"Font \"{font.Name}\" could not be rasterised at {size} pixels; using the built-in font.");
                face.Path = null;
                face.Data = null;
            }
        }
        if (face.Path == null)
        {
            Install(atlas, Rl.Raylib.GetFontDefault());
            atlas.BuiltIn = true;
            atlas.Complete = true;
        }
        _atlases[(font, size)] = atlas;
        return atlas;
    }

    /// <summary>Counts the frame and drops the atlases beyond the limit that were used longest ago.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (Rl.Font f in _retired)
        {
            Rl.Raylib.UnloadFont(f);
        }
        _retired.Clear();
        if (_atlases.Count <= MaxAtlases)
        {
            return;
        }
        _evict.Clear();
        foreach (KeyValuePair<(Font, int), Atlas> kv in _atlases)
        {
            if (kv.Value.LastUsed < _frame - 2)
            {
                _evict.Add(kv.Key);
            }
        }
        _evict.Sort((a, b) => _atlases[a].LastUsed.CompareTo(_atlases[b].LastUsed));
        for (int i = 0; i < _evict.Count && _atlases.Count > MaxAtlases; i++)
        {
            Unload(_atlases[_evict[i]]);
            _atlases.Remove(_evict[i]);
        }
    }

    public void Dispose()
    {
        foreach (Atlas a in _atlases.Values)
        {
            Unload(a);
        }
        _atlases.Clear();
        foreach (Rl.Font f in _retired)
        {
            Rl.Raylib.UnloadFont(f);
        }
        _retired.Clear();
    }

    private static void Unload(Atlas a)
    {
        if (!a.BuiltIn)
        {
            Rl.Raylib.UnloadFont(a.Font);
        }
    }

    /// <summary>The character an atlas draws for a codepoint: itself, or '?' when the atlases do not hold it.</summary>
    private static int Drawn(int codepoint) => InAtlas.Contains(codepoint) ? codepoint : '?';

    private Face FaceOf(Font font)
    {
        if (_faces.TryGetValue(font, out Face? face))
        {
            return face;
        }
        face = new Face { Vertical = new FontFaceMetrics(EstimatedFontMetrics.Ascent, EstimatedFontMetrics.Descent, 0f) };
        string? path = font.AssetPath == null ? null : AssetPaths.Combine(font.AssetPath.Split('/'));
        if (path == null)
        {
            // The built-in font, asked for by name.
        }
        else if (!File.Exists(path))
        {
            FontFileWarnings.Warn(path, $"Font file {path} not found; interface text uses the built-in font.");
        }
        else
        {
            TrueTypeMetrics? metrics = null;
            byte[]? data = null;
            string? problem;
            try
            {
                data = File.ReadAllBytes(path);
                metrics = TrueTypeMetrics.Read(data, out problem);
            }
            catch (IOException e)
            {
                problem = e.Message;
            }
            if (metrics == null)
            {
                FontFileWarnings.Warn(path, $"Font file {path} could not be read ({problem}); interface text uses the built-in font.");
            }
            else
            {
                face.Metrics = metrics;
                face.Path = path;
                face.Data = data;
                face.Vertical = new FontFaceMetrics(metrics.Ascent, metrics.Descent, metrics.Gap);
            }
        }
        _faces[font] = face;
        return face;
    }
}
