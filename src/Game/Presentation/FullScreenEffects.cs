using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Rendering.PostProcessing;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The animated coloured border round the screen, drawn by a full-screen pass: it fades in and out, eases from
/// one colour to the next, and switches between soft drifting cells (mode 1) and flickering shards (mode 0) at
/// the end of a change. With flashing reduced it stays dimmer, changes more slowly and never shows the shards.
/// </summary>
public sealed class FullScreenEffects : Component
{
    public static readonly int IntensityId = ShaderProperty.ToId("_Intensity");
    public static readonly int ColorId = ShaderProperty.ToId("_Color");
    public static readonly int CellToShardsId = ShaderProperty.ToId("_CellToShards");

    public const float intensityInitValue = 1f;
    public static readonly Color colorInitValue = new(0.627451f, 0.1254902f, 0.9411765f, 1f);

    public FullScreenPass? _fullScreenPowerUp;
    public Material? _material;
    public Material? _runtimeMaterial;
    public float fadingSpeed = 1f;
    public float fadingTime = 0.4f;
    public Color targetColor = Color.White;
    public float targetCellMode = 1f;

    private Material? _passMaterialBefore;
    private bool _isFading;
    private bool _isFadingIn;
    private bool _isChangingColor;
    private bool _isEffectActive;
    private bool _isEffectChangingMode = true;
    private float _time;
    private float _timeColor;
    private float _timeCellNode;
    private float _intensity;
    private Color _color = colorInitValue;
    private Color _colorFrom = colorInitValue;
    private float _cellMode = 1f;
    private float _cellModeFrom = 1f;

    public bool IsEffectActive => _isEffectActive;

    public bool IsFading => _isFading;

    /// <summary>The border's strength before softening (0 to 1).</summary>
    public float Intensity => _intensity;

    public Color CurrentColor => _color;

    /// <summary>The cell mode the border shows now (1 cells, 0 shards).</summary>
    public float CellMode => _cellMode;

    public bool PassEnabled => _fullScreenPowerUp != null && _fullScreenPowerUp.Enabled;

    protected override void Awake()
    {
        _runtimeMaterial = _material?.Clone() ?? new Material(FullScreenPass.BorderShader, "ScreenBorder (runtime)");
        Hook();
        Push();
    }

    // Also at the start: a border added to a live scene gets its pass linked after it woke.
    protected override void Start() => Hook();

    private void Hook()
    {
        if (_fullScreenPowerUp != null && _fullScreenPowerUp.passMaterial != _runtimeMaterial)
        {
            _passMaterialBefore = _fullScreenPowerUp.passMaterial;
            _fullScreenPowerUp.passMaterial = _runtimeMaterial;
            _fullScreenPowerUp.Enabled = _isEffectActive || _isFading;
        }
    }

    public void SetEffectColor(Color color)
    {
        if (color == targetColor)
        {
            return;
        }
        targetColor = color;
        if (!_isEffectActive)
        {
            _color = color;
            _isChangingColor = false;
            Push();
            return;
        }
        // A change under way goes on from the colour on show.
        _colorFrom = _color;
        _timeColor = 0f;
        _isChangingColor = true;
    }

    public void SetEffectState(float cellMode)
    {
        if (MathF.Abs(cellMode - _cellMode) < 1e-4f && (!_isEffectChangingMode || MathF.Abs(cellMode - targetCellMode) < 1e-4f))
        {
            return;
        }
        targetCellMode = cellMode;
        if (!_isEffectActive)
        {
            _cellMode = cellMode;
            _isEffectChangingMode = false;
            Push();
            return;
        }
        _cellModeFrom = _cellMode;
        _timeCellNode = 0f;
        _isEffectChangingMode = true;
    }

    /// <summary>Shows the border with a fade-in from nothing, its pass on; nothing when it is already on.</summary>
    public void FadeIn()
    {
        if (_isEffectActive)
        {
            return;
        }
        _isEffectActive = true;
        _isFading = true;
        _isFadingIn = true;
        _time = 0f;
        if (_fullScreenPowerUp != null)
        {
            _fullScreenPowerUp.Enabled = true;
        }
    }

    /// <summary>Fades the border out from full; its pass goes off at the end.</summary>
    public void FadeOut()
    {
        if (!_isEffectActive)
        {
            return;
        }
        _isEffectActive = false;
        _isFading = true;
        _isFadingIn = false;
        _time = 0f;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        float span = FlashSafety.Slower(fadingTime);
        if (_isFading)
        {
            _time += dt;
            float k = Step(_time, span);
            if (_isFadingIn)
            {
                _intensity = k;
                _isFading = k < 1f;
            }
            else
            {
                _intensity = 1f - k;
                if (k >= 1f)
                {
                    _intensity = 0f;
                    _isFading = false;
                    if (_fullScreenPowerUp != null)
                    {
                        _fullScreenPowerUp.Enabled = false;
                    }
                }
            }
        }
        if (_isChangingColor)
        {
            _timeColor += dt;
            float k = Step(_timeColor, span);
            _color = Color.Lerp(_colorFrom, targetColor, k);
            _isChangingColor = k < 1f;
        }
        if (_isEffectChangingMode)
        {
            _timeCellNode += dt;
            if (Step(_timeCellNode, span) >= 1f)
            {
                _cellMode = targetCellMode;
                _isEffectChangingMode = false;
            }
            else
            {
                _cellMode = _cellModeFrom;
            }
        }
        Push();
    }

    private float Step(float elapsed, float span) => span <= 0f ? 1f : Math.Clamp(elapsed * fadingSpeed / span, 0f, 1f);

    private void Push()
    {
        if (_runtimeMaterial == null)
        {
            return;
        }
        PropertyBlock p = _runtimeMaterial.Properties;
        p.SetFloat(IntensityId, FlashSafety.ReduceFlashing ? _intensity * 0.5f : _intensity);
        p.SetColor(ColorId, _color);
        // The shards flicker several times a second: never for players who asked for less flashing.
        p.SetFloat(CellToShardsId, FlashSafety.ReduceFlashing ? 1f : _cellMode);
    }

    protected override void OnDestroy()
    {
        if (_fullScreenPowerUp != null && !_fullScreenPowerUp.IsDestroyed)
        {
            _fullScreenPowerUp.passMaterial = _passMaterialBefore;
            _fullScreenPowerUp.Enabled = false;
        }
    }
}
