using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A text graphic: characters of a TrueType font laid out in the rectangle (see <see cref="TextLayout"/> rules:
/// nine alignments, wrapping at spaces, best fit between a minimum and a maximum size, truncation of lines that do
/// not fit). The font size is the height from the descender to the ascender, in canvas units. The backend draws
/// each character from glyph images rasterised at the text's pixel size, so text stays sharp at any size and
/// window scale. <see cref="EditGlyphs"/> gives the quads of the drawn characters for effects.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    public enum VerticalWrapMode
    {
        /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
        Truncate,

        /// <summary>Lines run past the rectangle.</summary>
        Overflow,
    }

    private readonly TextLayout _layout = new();
    private TextLayout? _measure;
    // The characters live in a string, or, once set from a span, in a buffer of their own that is reused for every
    // change (a ticking timer allocates nothing); the string is then made only when someone asks for it.
    private string? _content = "";
    private char[] _chars = [];
    private int _charCount;
    private int _contentVersion;
    private Font _font = Font.Default;
    private float _fontSize = 24f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private VerticalWrapMode _vertical = VerticalWrapMode.Overflow;
    private float _lineSpacing = 1f;
    private float _characterSpacing;
    private bool _bestFit;
    private float _minSize = 10f;
    private float _maxSize = 40f;
    private bool _layoutDirty = true;
    private (int Content, TextSettings Settings, Rect Rect, int Metrics) _built = (-1, default, default, 0);
    private bool _preferredDirty = true;
    private (int Content, TextSettings Settings, float Width, int Metrics) _preferredKey = (-1, default, 0f, 0);
    private float _preferredWidth;
    private float _preferredHeight;
    private Canvas? _root;
    private int _rootVersion = -1;

    public string Content
    {
        get => _content ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (!ContentSpan.SequenceEqual(value))
            {
                _content = value;
                _contentVersion++;
                Changed();
            }
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> ContentSpan => _content != null ? _content.AsSpan() : _chars.AsSpan(0, _charCount);

    public void SetText(string text) => Content = text;

    /// <summary>Copies the characters in; nothing is allocated unless the text outgrows every earlier one.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        bool same = ContentSpan.SequenceEqual(text);
        // A text written this way is written again: its buffer is made on the first call, even one that changes nothing.
        if (same && _chars.Length > 0)
        {
            return;
        }
        if (_chars.Length < text.Length || _chars.Length == 0)
        {
            _chars = new char[Math.Max(16, text.Length * 2)];
        }
        if (same)
        {
            text.CopyTo(_chars);
            _charCount = text.Length;
            return;
        }
        text.CopyTo(_chars);
        _charCount = text.Length;
        _content = null;
        _contentVersion++;
        Changed();
    }

    /// <summary>Formats in the invariant culture, into the text's own buffer: a label that counts allocates nothing.</summary>
    public void SetText(string format, float value)
    {
        Span<char> buffer = stackalloc char[256];
        if (TextFormat.TryWrite(buffer, format, value, out int written))
        {
            SetText(buffer[..written]);
        }
        else
        {
            Content = TextFormat.Format(format, value);
        }
    }

    /// <inheritdoc cref="SetText(string, float)"/>
    public void SetText(string format, int value)
    {
        Span<char> buffer = stackalloc char[256];
        if (TextFormat.TryWrite(buffer, format, value, out int written))
        {
            SetText(buffer[..written]);
        }
        else
        {
            Content = TextFormat.Format(format, value);
        }
    }

    public Font Font
    {
        get => _font;
        set => Set(ref _font, value ?? Font.Default);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(1f, float.IsFinite(value) ? value : 1f));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Whether lines wrap at the rectangle's width (otherwise they run past it).</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Extra space after every character, in canvas units.</summary>
    public float CharacterSpacing
    {
        get => _characterSpacing;
        set => Set(ref _characterSpacing, value);
    }

    /// <summary>Shrink (or grow) the size to the largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public float MinSize
    {
        get => _minSize;
        set => Set(ref _minSize, value);
    }

    public float MaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, value);
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best fit.</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _layout.ResolvedSize;
        }
    }

    /// <summary>Lines drawn (after wrapping and truncation).</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _layout.LineCount;
        }
    }

    /// <summary>The pixel size the glyph images are rasterised at (see <see cref="FontSizeBuckets"/>).</summary>
    public int PixelBucket
    {
        get
        {
            EnsureLayout();
            return _layout.Bucket;
        }
    }

    /// <summary>The quads of the drawn characters in the rectangle's space.</summary>
    public ReadOnlySpan<TextGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            return _layout.Glyphs;
        }
    }

    /// <summary>The quads, writable until the next layout; edits are drawn as they are.</summary>
    public Span<TextGlyph> EditGlyphs()
    {
        EnsureLayout();
        // Whoever asks for the quads is taken to change them: the draw list copies them again.
        GlyphVersion++;
        return _layout.Glyphs;
    }

    /// <summary>Bumped by every layout and every <see cref="EditGlyphs"/>: the drawn quads may have changed.</summary>
    internal int GlyphVersion { get; private set; }

    /// <summary>Lays the text out again now, dropping glyph edits.</summary>
    public void ForceMeshUpdate()
    {
        _layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>The width the text takes on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsurePreferred();
            return _preferredWidth;
        }
    }

    /// <summary>The height of every line when wrapped at the rectangle's width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsurePreferred();
            return _preferredHeight;
        }
    }

    /// <summary>Where a caret before a character index stands: the bottom of the line box, and its height.</summary>
    public Vector2 GetCaretPosition(int index, out float height)
    {
        EnsureLayout();
        height = _layout.Ascent + _layout.Descent;
        ReadOnlySpan<TextLayout.CaretStop> stops = _layout.Stops;
        index = Math.Clamp(index, 0, Math.Max(0, stops.Length - 1));
        if (stops.Length == 0)
        {
            return Vector2.Zero;
        }
        TextLayout.CaretStop stop = stops[index];
        ReadOnlySpan<TextLayout.Line> lines = _layout.Lines;
        float baseline = lines.Length > 0 ? lines[Math.Clamp(stop.Line, 0, lines.Length - 1)].Baseline : EmptyBaseline();
        return new Vector2(stop.X, baseline - _layout.Descent);
    }

    /// <summary>The character index nearest a point in the rectangle's space (for placing a caret).</summary>
    public int GetCharacterIndexAt(Vector2 local)
    {
        EnsureLayout();
        ReadOnlySpan<TextLayout.Line> lines = _layout.Lines;
        ReadOnlySpan<TextLayout.CaretStop> stops = _layout.Stops;
        if (lines.Length == 0)
        {
            return 0;
        }
        int line = 0;
        float best = float.MaxValue;
        for (int i = 0; i < lines.Length; i++)
        {
            float mid = lines[i].Baseline + (_layout.Ascent - _layout.Descent) * 0.5f;
            float d = MathF.Abs(local.Y - mid);
            if (d < best)
            {
                best = d;
                line = i;
            }
        }
        int index = lines[line].Start;
        best = float.MaxValue;
        for (int i = lines[line].Start; i <= lines[line].End && i < stops.Length; i++)
        {
            float d = MathF.Abs(stops[i].X - local.X);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
        return index;
    }

    public override void SetAllDirty()
    {
        base.SetAllDirty();
        Changed();
    }

    /// <summary>The glyphs of the last layout, without checking it is current (the draw list has just done so).</summary>
    internal ReadOnlySpan<TextGlyph> LaidOutGlyphs => _layout.Glyphs;

    internal int LaidOutBucket => _layout.Bucket;

    /// <summary>Lays out when the characters, settings, rectangle, canvas scale or metrics changed.</summary>
    internal void EnsureLayout()
    {
        TextSettings settings = Settings();
        Rect rect = RectTransform.Rect;
        if (!_layoutDirty && _built.Content == _contentVersion && _built.Settings == settings && _built.Rect == rect
            && _built.Metrics == TextMetrics.Version)
        {
            return;
        }
        _layout.Build(ContentSpan, settings, rect, TextMetrics.Provider);
        GlyphVersion++;
        _built = (_contentVersion, settings, rect, TextMetrics.Version);
        _layoutDirty = false;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        // Characters are drawn from the layout's glyph quads, with the font's images.
    }

    private void EnsurePreferred()
    {
        TextSettings settings = Settings();
        float width = RectTransform.Rect.Width;
        if (!_preferredDirty && _preferredKey.Content == _contentVersion && _preferredKey.Settings == settings
            && _preferredKey.Width == width && _preferredKey.Metrics == TextMetrics.Version)
        {
            return;
        }
        // A layout of its own: measuring must not disturb the drawn glyphs.
        TextLayout measure = _measure ??= new TextLayout();
        _preferredWidth = measure.MeasureUnwrapped(ContentSpan, settings, _fontSize, TextMetrics.Provider);
        _preferredHeight = measure.MeasureHeight(ContentSpan, settings, _fontSize, width, TextMetrics.Provider);
        _preferredKey = (_contentVersion, settings, width, TextMetrics.Version);
        _preferredDirty = false;
    }

    private float EmptyBaseline()
    {
        Rect r = RectTransform.Rect;
        return (int)_alignment / 3 switch
        {
            0 => r.YMax - _layout.Ascent,
            1 => r.Center.Y - (_layout.Ascent - _layout.Descent) * 0.5f,
            _ => r.YMin + _layout.Descent,
        };
    }

    private TextSettings Settings()
    {
        // The root canvas is looked for again only when this object moved in the hierarchy.
        if (_rootVersion != Transform.Version || _root is { IsDestroyed: true })
        {
            _root = Canvas.RootOf(SceneObject);
            _rootVersion = Transform.Version;
        }
        float scale = _root?.ScaleFactor ?? 1f;
        return new TextSettings(_font, _fontSize, _alignment, _wrap, _vertical == VerticalWrapMode.Truncate, _lineSpacing,
            _characterSpacing, _bestFit, _minSize, _maxSize, Color, scale);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }

    private void Changed()
    {
        _layoutDirty = true;
        _preferredDirty = true;
        SetVerticesDirty();
    }
}
