using System.Globalization;
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The debug page's panel: two scroll bars pick the shape size and the match number (2 to 20), a drop-down
/// picks cube or sphere (a switch here: off a cube, on a sphere).
/// </summary>
public sealed class DebugParamsController : Component
{
    public CustomSlider? sizeInput;
    public CustomSlider? matchInput;

    /// <summary>The shape's switch: off a cube, on a sphere (entry 0 or 1 of the shape list).</summary>
    public CustomToggle? typeInput;
    public Text? sizeText;
    public Text? matchText;
    public int shapeSize = 3;
    public int matchNb = 3;
    public bool isSphere;

    /// <summary>Maps a scroll bar value to 2 … 20, halves to the even neighbour.</summary>
    public static int MapSlider(float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return Geometry.RoundToInt(2f + 18f * v);
    }

    protected override void Awake()
    {
        shapeSize = MapSlider(sizeInput?.Value ?? 0f);
        matchNb = MapSlider(matchInput?.Value ?? 0f);
        isSphere = false;
        SetLabel(sizeText, "size {0}", shapeSize);
        SetLabel(matchText, "match {0}", matchNb);
    }

    protected override void OnEnable()
    {
        if (sizeInput != null)
        {
            sizeInput.onValueChanged += OnScrollBarSizeChanged;
        }
        if (matchInput != null)
        {
            matchInput.onValueChanged += OnScrollBarMatchChanged;
        }
        if (typeInput != null)
        {
            typeInput.OnValueChanged += OnTypeToggled;
        }
    }

    protected override void OnDisable()
    {
        if (sizeInput != null)
        {
            sizeInput.onValueChanged -= OnScrollBarSizeChanged;
        }
        if (matchInput != null)
        {
            matchInput.onValueChanged -= OnScrollBarMatchChanged;
        }
        if (typeInput != null)
        {
            typeInput.OnValueChanged -= OnTypeToggled;
        }
    }

    public void OnScrollBarSizeChanged(float value)
    {
        shapeSize = MapSlider(value);
        SetLabel(sizeText, "size {0}", shapeSize);
    }

    public void OnScrollBarMatchChanged(float value)
    {
        matchNb = MapSlider(value);
        SetLabel(matchText, "match {0}", matchNb);
    }

    public void OnDropdownTypeChanged(int index) => isSphere = index == 1;

    private void OnTypeToggled(bool on) => OnDropdownTypeChanged(on ? 1 : 0);

    /// <summary>The settings of a debug game: hollow, endless, every power-up kind from auto-resolve to virus.</summary>
    public GameSettings GetDebugSettings()
    {
        if (shapeSize < 0 || shapeSize > 20)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Size number way out of bounds! {0}", shapeSize));
            shapeSize = 2;
        }
        return new GameSettings
        {
            Shape = isSphere ? GameSettings.CubeShape.Sphere : GameSettings.CubeShape.Cube,
            ShapeSize = new Vector3(shapeSize, shapeSize, shapeSize),
            IsShapeHollow = true,
            StageNumber = 0,
            Mode = GameSettings.GameMode.Debug,
            LevelNumber = 0,
            PowerUpCubeCapacity = 6,
            AvailablePowerups = (PowerUpType)255,
            InfiniteTime = true,
            InfiniteMove = true,
            TotalMoveAllowed = 999,
            TimeToResolveSec = 60,
            MatchNumber = matchNb,
            ObjectiveFaceUp = 100,
            ObjectiveFaceDown = 100,
            ObjectiveFaceFront = 100,
            ObjectiveFaceBack = 100,
            ObjectiveFaceRight = 100,
            ObjectiveFaceLeft = 100,
        };
    }

    private static void SetLabel(Text? label, string format, int n)
    {
        if (label != null)
        {
            label.Content = string.Format(CultureInfo.InvariantCulture, format, n);
        }
    }
}
