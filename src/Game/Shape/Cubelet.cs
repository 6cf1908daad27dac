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
    private static int _faceTexturesId;
    private static int _backgroundColorId;
    private static int _gridColorId;
    private static int _twinkleLowColorId;
    private static int _twinkleHighColorId;
    private static int _gridSizeId;

    private readonly PropertyBlock _block = new();
    private readonly FaceCache<float> _faceSizes = new();
    private readonly FaceCache<Color> _faceColors = new();
    private readonly FaceCache<Color> _borderColors = new();
    private readonly FaceCache<Color> _structColors = new();
    private readonly FaceCache<float> _useTextures = new();
    private readonly FaceCache<float> _faceOffs = new();
    private readonly FaceCache<float> _texSels = new();
    private readonly FaceCache<float> _texInvs = new();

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
            StoreFloat(_faceSizes, _faceSizeIds!, (FaceType)i, size);
        }
        Apply();
    }

    public void SetWholeStructColor(Color color)
    {
        for (int i = 0; i < FaceCount; i++)
        {
            StoreColor(_structColors, _structColorIds!, (FaceType)i, color);
        }
        Apply();
    }

    public void SetWholeBorderColor(Color color)
    {
        for (int i = 0; i < FaceCount; i++)
        {
            StoreColor(_borderColors, _borderColorIds!, (FaceType)i, color);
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
        StoreFloat(_faceSizes, _faceSizeIds!, face, size);
        Apply();
    }

    public void SetFaceColor(FaceType face, Color color)
    {
        StoreColor(_faceColors, _faceColorIds!, face, color);
        Apply();
    }

    public void SetBorderColor(FaceType face, Color color)
    {
        StoreColor(_borderColors, _borderColorIds!, face, color);
        Apply();
    }

    public void SetStructColor(FaceType face, Color color)
    {
        StoreColor(_structColors, _structColorIds!, face, color);
        Apply();
    }

    public void SetUseTexture(FaceType face, bool use)
    {
        StoreFloat(_useTextures, _useTextureIds!, face, use ? 1f : 0f);
        Apply();
    }

    /// <summary>Stored only; the next pushing setter (or <see cref="Apply"/>) sends it.</summary>
    public void SetFaceOff(FaceType face, bool off) => StoreFloat(_faceOffs, _faceOffIds!, face, off ? 1f : 0f);

    /// <summary>Stored only; the next pushing setter (or <see cref="Apply"/>) sends it.</summary>
    public void SetTexSel(FaceType face, float index) => StoreFloat(_texSels, _texSelIds!, face, index);

    /// <summary>Stored only; the next pushing setter (or <see cref="Apply"/>) sends it.</summary>
    public void SetTexInv(FaceType face, float inversion) => StoreFloat(_texInvs, _texInvIds!, face, inversion);

    public float GetFaceSize(FaceType face) => _faceSizes.Get(face, 0f);

    public Color GetFaceColor(FaceType face) => _faceColors.Get(face, UnsetColor);

    public Color GetBorderColor(FaceType face) => _borderColors.Get(face, UnsetColor);

    public Color GetStructColor(FaceType face) => _structColors.Get(face, UnsetColor);

    public float GetUseTexture(FaceType face) => _useTextures.Get(face, 0f);

    public float GetFaceOff(FaceType face) => _faceOffs.Get(face, 0f);

    public float GetTexSel(FaceType face) => _texSels.Get(face, 0f);

    public float GetTexInv(FaceType face) => _texInvs.Get(face, 0f);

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

    private void StoreFloat(FaceCache<float> cache, int[] ids, FaceType face, float value)
    {
        cache.Set(face, value);
        _block.SetFloat(ids[(int)face], value);
    }

    private void StoreColor(FaceCache<Color> cache, int[] ids, FaceType face, Color value)
    {
        cache.Set(face, value);
        _block.SetColor(ids[(int)face], value);
    }

    /// <summary>Last value per face, remembering which faces were ever set.</summary>
    private sealed class FaceCache<T> where T : struct
    {
        private readonly T[] _values = new T[FaceCount];
        private int _setMask;

        public void Set(FaceType face, T value)
        {
            _values[(int)face] = value;
            _setMask |= 1 << (int)face;
        }

        public T Get(FaceType face, T fallback) => (_setMask & (1 << (int)face)) != 0 ? _values[(int)face] : fallback;
    }
}
