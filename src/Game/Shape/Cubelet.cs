using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Shape;

/// <summary>
/// One block of the shape. Holds its logical grid position and its six facelets, and keeps the per-face
/// material values of its renderer: setters store a value in a cache and in the property block, and the
/// colour, size and texture-switch setters push the block to the renderer.
/// </summary>
public sealed class Cubelet : Component
{
    private const int FaceCount = 6;

    private static readonly Color UnsetColor = new(0, 0, 0, 1);

    private static int[]? _faceColorIds;
    private static int[]? _borderColorIds;
    private static int[]? _structColorIds;
    private static int[]? _useTextureIds;
    private static int[]? _faceSizeIds;
    private static int[]? _faceOffIds;
    private static int[]? _texSelIds;
    private static int[]? _texInvIds;
    private static int[]? _symbolIds;
    private static int _colorSymbolsId;
    private static int _faceTexturesId;
    private static int _backgroundColorId;
    private static int _gridColorId;
    private static int _twinkleLowColorId;
    private static int _twinkleHighColorId;
    private static int _gridSizeId;

    // Value caches, one row of six faces per property family; a bit per entry remembers whether it was set.
    private const int SizeRow = 0;
    private const int UseTextureRow = 1;
    private const int FaceOffRow = 2;
    private const int TexSelRow = 3;
    private const int TexInvRow = 4;
    private const int FaceColorRow = 0;
    private const int BorderColorRow = 1;
    private const int StructColorRow = 2;

    private readonly PropertyBlock _block = new();
    private readonly float[] _floats = new float[5 * FaceCount];
    private readonly Color[] _colors = new Color[3 * FaceCount];
    private long _floatSet;
    private long _colorSet;

    // Logical fields.

    /// <summary>Current grid position; rewritten by every turn of its slice (through its valid facelets).</summary>
    public Vector3Int logicalPosition;

    /// <summary>Its valid facelets, in direction order.</summary>
    public readonly List<Facelet> validFaces = [];

    public Facelet? faceTop;
    public Facelet? faceDown;
    public Facelet? faceRight;
    public Facelet? faceLeft;
    public Facelet? faceFront;
    public Facelet? faceBack;

    /// <summary>The palette in use.</summary>
    public CubePalette? palette;

    /// <summary>Whether the structure uses the palette's checkerboard colour.</summary>
    public bool isCheckerBoard;

    /// <summary>The pool its facelets draw power-ups from; none for preview shapes.</summary>
    public PowerUpArray? powerUpArray;

    // Drawing fields (bound by the template).

    public Renderer? cubeRenderer;
    public BoxCollider? cubeletCollider;

    public Sound? sfxSpreadRandom;
    public Sound? sfxSpreadVirus;
    public Sound? sfxMatchPreview;
    public Sound? sfxMatchStart;
    public Sound? sfxMatchStartLow;
    public Sound? sfxMatchStartEnergized;
    public Sound? sfxMatchEnd;
    public Sound? sfxMatchEndArcade;
    public Sound? sfxMatchEndElec;

    public Cubelet()
    {
        EnsureIds();
    }

    /// <summary>The material property block this cubelet writes (its own copy; the renderer holds another).</summary>
    public PropertyBlock PropertyBlock => _block;

    private static void EnsureIds()
    {
        if (_faceColorIds != null)
        {
            return;
        }
        _borderColorIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.BorderColorNames);
        _structColorIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.StructColorNames);
        _useTextureIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.UseTextureFlags);
        _faceSizeIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.FaceSizeNames);
        _faceOffIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.FaceOffFlags);
        _texSelIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.FaceTexSels);
        _texInvIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.FaceTexInvs);
        _symbolIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.FaceSymbols);
        _colorSymbolsId = ShaderProperty.ToId(ShaderPropertyMappings.ColorSymbols);
        _faceTexturesId = ShaderProperty.ToId(ShaderPropertyMappings.FaceTextures);
        _backgroundColorId = ShaderProperty.ToId(ShaderPropertyMappings.BackgroundColor);
        _gridColorId = ShaderProperty.ToId(ShaderPropertyMappings.GridColor);
        _twinkleLowColorId = ShaderProperty.ToId(ShaderPropertyMappings.TwinkleLowColor);
        _twinkleHighColorId = ShaderProperty.ToId(ShaderPropertyMappings.TwinkleHighColor);
        _gridSizeId = ShaderProperty.ToId(ShaderPropertyMappings.GridSize);
        // Written last: it is the "ready" marker checked above.
        _faceColorIds = ShaderPropertyMappings.ToIds(ShaderPropertyMappings.FaceColorNames);
    }

    /// <summary>The six facelet objects in face-type order (missing ones are skipped).</summary>
    public IEnumerable<Facelet> AllFacelets
    {
        get
        {
            foreach (Facelet? f in new[] { faceFront, faceBack, faceLeft, faceRight, faceTop, faceDown })
            {
                if (f != null)
                {
                    yield return f;
                }
            }
        }
    }

    protected override void Start()
    {
        if (cubeRenderer == null)
        {
            Log.Error("cubeRenderer not found in cube of Cubelet " + Name + " !");
            return;
        }
        cubeRenderer.GetPropertyBlock(_block);
        if (palette != null)
        {
            SetCubePalette(palette, isCheckerBoard);
        }
        if (powerUpArray != null)
        {
            if (powerUpArray.powerUpTexture == null)
            {
                Log.Error("Texture Array PowerUps for shader not found!");
            }
            else
            {
                _block.SetTexture(_faceTexturesId, powerUpArray.powerUpTexture);
            }
        }
        SetWholeFaceSize(0.7f);
    }

    /// <summary>
    /// Makes the face in a direction valid with a colour id or invalid. Returns the facelet, or none (with an
    /// error) when the facelet object or the palette is missing.
    /// </summary>
    public Facelet? SetFaceColorType(Vector3Int direction, int colorId, bool valid)
    {
        Facelet? face = GetFaceByDirection(direction);
        if (face == null)
        {
            Log.Error($"selectedFace {direction} not found in Cubelet {Name} !");
            return null;
        }
        if (palette == null)
        {
            Log.Error("palette color not found in Cubelet " + Name + " !");
            return null;
        }
        if (!valid)
        {
            face.SetEmptyMaterialPalette(palette);
            face.SetValidFace(false);
            return face;
        }
        face.SetMaterialPalette(palette, colorId);
        validFaces.Add(face);
        face.SetValidFace(true);
        return face;
    }

    /// <summary>The facelet object whose template normal is the direction.</summary>
    public Facelet? GetFaceByDirection(Vector3Int direction)
    {
        if (direction == Vector3Int.Up)
        {
            return faceTop;
        }
        if (direction == Vector3Int.Down)
        {
            return faceDown;
        }
        if (direction == Vector3Int.Back)
        {
            return faceBack;
        }
        if (direction == Vector3Int.Forward)
        {
            return faceFront;
        }
        if (direction == Vector3Int.Left)
        {
            return faceLeft;
        }
        return direction == Vector3Int.Right ? faceRight : null;
    }

    /// <summary>Takes a palette and structure style: structure, border and pixel-grid colours of all faces.</summary>
    public void SetCubePalette(CubePalette newPalette, bool checkerBoard)
    {
        palette = newPalette;
        isCheckerBoard = checkerBoard;
        SetWholeStructColor(checkerBoard ? newPalette.structCheckboard : newPalette.structBasic);
        SetWholeBorderColor(newPalette.edgeBasic);
        SetWholeAestethicsColor(newPalette.pixelBackground, newPalette.pixelBorder, newPalette.pixelTwinkleLow,
            newPalette.pixelTwinkleHigh, newPalette.pixelGridSize);
    }

    /// <summary>Takes a palette, keeping this cubelet's own structure style.</summary>
    public void SetCubePaletteOnly(CubePalette newPalette) => SetCubePalette(newPalette, isCheckerBoard);

    public void SetWholeFaceSize(float size)
    {
        for (int i = 0; i < FaceCount; i++)
        {
            StoreFloat(SizeRow, _faceSizeIds!, (FaceType)i, size);
        }
        Apply();
    }

    public void SetWholeStructColor(Color color)
    {
        for (int i = 0; i < FaceCount; i++)
        {
            StoreColor(StructColorRow, _structColorIds!, (FaceType)i, color);
        }
        Apply();
    }

    public void SetWholeBorderColor(Color color)
    {
        for (int i = 0; i < FaceCount; i++)
        {
            StoreColor(BorderColorRow, _borderColorIds!, (FaceType)i, color);
        }
        Apply();
    }

    /// <summary>Pixel-grid background, grid lines, twinkle range and grid size of the whole cubelet.</summary>
    public void SetWholeAestethicsColor(Color pixelBg, Color pixelBorder, Color twinkleLow, Color twinkleHigh, int pixelGridSize)
    {
        _block.SetColor(_backgroundColorId, pixelBg);
        _block.SetColor(_gridColorId, pixelBorder);
        _block.SetColor(_twinkleLowColorId, twinkleLow);
        _block.SetColor(_twinkleHighColorId, twinkleHigh);
        _block.SetInt(_gridSizeId, pixelGridSize);
        Apply();
    }

    public void SetFaceSize(FaceType face, float size)
    {
        StoreFloat(SizeRow, _faceSizeIds!, face, size);
        Apply();
    }

    public void SetFaceColor(FaceType face, Color color)
    {
        StoreColor(FaceColorRow, _faceColorIds!, face, color);
        Apply();
    }

    public void SetBorderColor(FaceType face, Color color)
    {
        StoreColor(BorderColorRow, _borderColorIds!, face, color);
        Apply();
    }

    public void SetStructColor(FaceType face, Color color)
    {
        StoreColor(StructColorRow, _structColorIds!, face, color);
        Apply();
    }

    public void SetUseTexture(FaceType face, bool use)
    {
        StoreFloat(UseTextureRow, _useTextureIds!, face, use ? 1f : 0f);
        Apply();
    }

    /// <summary>Stored only; the next pushing setter (or <see cref="Apply"/>) sends it.</summary>
    public void SetFaceOff(FaceType face, bool off) => StoreFloat(FaceOffRow, _faceOffIds!, face, off ? 1f : 0f);

    /// <summary>Stored only; the next pushing setter (or <see cref="Apply"/>) sends it.</summary>
    public void SetTexSel(FaceType face, float index) => StoreFloat(TexSelRow, _texSelIds!, face, index);

    /// <summary>Stored only; the next pushing setter (or <see cref="Apply"/>) sends it.</summary>
    public void SetTexInv(FaceType face, float inversion) => StoreFloat(TexInvRow, _texInvIds!, face, inversion);

    /// <summary>Stored only: the symbol of the face's colour id, drawn while symbols are on.</summary>
    public void SetSymbol(FaceType face, int colorId) => _block.SetFloat(_symbolIds![(int)face], ColorSymbols.SymbolOf(colorId));

    /// <summary>Shows or hides the colour-blind symbols on every face.</summary>
    public void SetColorSymbols(bool on)
    {
        _block.SetFloat(_colorSymbolsId, on ? 1f : 0f);
        Apply();
    }

    public bool ShowsColorSymbols => _block.TryGet(_colorSymbolsId, out PropertyValue v) && v.Vector.X > 0.5f;

    /// <summary>The symbol stored for a face; −1 when none.</summary>
    public int GetSymbol(FaceType face) =>
        _block.TryGet(_symbolIds![(int)face], out PropertyValue v) ? (int)MathF.Round(v.Vector.X) : -1;

    public float GetFaceSize(FaceType face) => GetFloat(SizeRow, face);

    public Color GetFaceColor(FaceType face) => GetColor(FaceColorRow, face);

    public Color GetBorderColor(FaceType face) => GetColor(BorderColorRow, face);

    public Color GetStructColor(FaceType face) => GetColor(StructColorRow, face);

    public float GetUseTexture(FaceType face) => GetFloat(UseTextureRow, face);

    public float GetFaceOff(FaceType face) => GetFloat(FaceOffRow, face);

    public float GetTexSel(FaceType face) => GetFloat(TexSelRow, face);

    public float GetTexInv(FaceType face) => GetFloat(TexInvRow, face);

    /// <summary>Pushes the property block to the renderer (a copy: later writes need another push).</summary>
    public void Apply() => cubeRenderer?.SetPropertyBlock(_block);

    /// <summary>The renderer's world-space box; an empty box at the origin (with an error) without a renderer.</summary>
    public Bounds GetBounds()
    {
        if (cubeRenderer == null)
        {
            Log.Error("cubeRenderer not found in cube of Cubelet " + Name + " !");
            return new Bounds(Vector3.Zero, Vector3.Zero);
        }
        return cubeRenderer.Bounds;
    }

    /// <summary>Collision box size = size × spacing.</summary>
    public void AjustCollider(Vector3 size, float spacing)
    {
        if (cubeletCollider != null)
        {
            cubeletCollider.Size = size * spacing;
        }
    }

    private void StoreFloat(int row, int[] ids, FaceType face, float value)
    {
        int i = row * FaceCount + (int)face;
        _floats[i] = value;
        _floatSet |= 1L << i;
        _block.SetFloat(ids[(int)face], value);
    }

    private void StoreColor(int row, int[] ids, FaceType face, Color value)
    {
        int i = row * FaceCount + (int)face;
        _colors[i] = value;
        _colorSet |= 1L << i;
        _block.SetColor(ids[(int)face], value);
    }

    /// <summary>The cached value, or 0 when the face never had one.</summary>
    private float GetFloat(int row, FaceType face)
    {
        int i = row * FaceCount + (int)face;
        return (_floatSet & 1L << i) != 0 ? _floats[i] : 0f;
    }

    /// <summary>The cached colour, or opaque black when the face never had one.</summary>
    private Color GetColor(int row, FaceType face)
    {
        int i = row * FaceCount + (int)face;
        return (_colorSet & 1L << i) != 0 ? _colors[i] : UnsetColor;
    }
}
