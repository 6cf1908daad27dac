namespace TwistMatch.Game.Shape;

/// <summary>
/// A palette asset: the colour of every colour id plus the structure, border and pixel-grid colours of cubelets.
/// Shared and read-only at run time; the only state it gains is its id lookup.
/// </summary>
public sealed class CubePalette
{
    private static readonly Color Magenta = new(1, 0, 1, 1);

    private Dictionary<int, Color>? _lookup;

    // Description
    public string paletteName = "";
    public string paletteKey = "";

    // Struct
    public Color structBasic = new(0, 0, 0, 0);
    public Color structCheckboard = new(0, 0, 0, 0);
    public Color structFlash = new(0, 0, 0, 0);

    // Edge
    public Color edgeBasic = new(0, 0, 0, 0);
    public Color edgeSlices = new(0, 0, 0, 0);
    public Color edgeSlice = new(0, 0, 0, 0);
    public Color edgeSelect = new(0, 0, 0, 0);

    // Face (kept with the asset; nothing reads them)
    public Color faceBasic = new(0, 0, 0, 0);
    public Color faceSelect = new(0, 0, 0, 0);

    // Aesthetics
    public Color pixelBackground = new(0, 0, 0, 0);
    public Color pixelBorder = new(0, 0, 0, 0);
    public Color pixelTwinkleLow = new(0, 0, 0, 0);
    public Color pixelTwinkleHigh = new(1, 1, 1, 1);
    public int pixelGridSize = 16;

    // Color Match
    public List<IntColorPair> colors = [];

    /// <summary>The number of entries in <see cref="colors"/>, whatever ids they carry.</summary>
    public int Length => colors.Count;

    /// <summary>(Re)builds the id lookup. A repeated id keeps its first colour and is reported.</summary>
    public void Initialize()
    {
        var lookup = new Dictionary<int, Color>(colors.Count);
        foreach (IntColorPair pair in colors)
        {
            if (pair == null)
            {
                continue;
            }
            if (!lookup.TryAdd(pair.id, pair.color))
            {
                Log.Warning($"Palette [{paletteKey}] has colour id {pair.id} more than once; the first entry is used");
            }
        }
        _lookup = lookup;
    }

    /// <summary>The colour of an id, or magenta (1,0,1,1) when the palette has no entry for it.</summary>
    public Color GetColorById(int id)
    {
        if (_lookup == null)
        {
            Initialize();
        }
        return _lookup!.TryGetValue(id, out Color c) ? c : Magenta;
    }

    public override string ToString() => paletteKey;
}
