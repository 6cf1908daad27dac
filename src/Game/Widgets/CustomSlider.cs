using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// A one-axis slider with a value from 0 to 1 whose whole look is its material's: the selection state goes to
/// "_State" and (value, direction x, direction y, 0) to "_SliderValue"; the shader draws the track, fill and
/// handle. A press or drag of the primary button puts the value under the pointer (no drag threshold); arrow
/// keys along its axis step it by <see cref="stepSize"/>.
/// </summary>
public sealed class CustomSlider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMaterialModifier
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public const string MissedWarning = "missed!?";

    private static readonly string _statePropertyName = "_State";
    private static readonly string _sliderValuePropertyName = "_SliderValue";

    public float stepSize = 0.1f;

    /// <summary>Kept from the scene data; not used.</summary>
    public Vector2 _rangeOffset;

    private Direction _direction = Direction.LeftToRight;
    private float _value = 0.5f;
    private Material? _material;
    private int? _statePropertyId;
    private int? _sliderValuePropertyId;
    private Graphic? _graphic;
    private bool _warnedPlain;

    /// <summary>Raised with the new selection state number.</summary>
    public event Action<int>? onStateChanged;

    /// <summary>Raised with the new value on every set through <see cref="Value"/> or <see cref="SetValue"/>.</summary>
    public event Action<float>? onValueChanged;

    public Direction SliderDirection
    {
        get => _direction;
        set
        {
            _direction = value;
            SetMaterialDirty();
        }
    }

    public Axis SliderAxis => _direction is Direction.LeftToRight or Direction.RightToLeft ? Axis.Horizontal : Axis.Vertical;

    public bool ReverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    public Vector2 DirectionVector => _direction switch
    {
        Direction.LeftToRight => new Vector2(1f, 0f),
        Direction.RightToLeft => new Vector2(-1f, 0f),
        Direction.BottomToTop => new Vector2(0f, 1f),
        Direction.TopToBottom => new Vector2(0f, -1f),
        _ => Vector2.Zero,
    };

    /// <summary>(value, direction x, direction y).</summary>
    public Vector3 Vector => new(_value, DirectionVector.X, DirectionVector.Y);

    /// <summary>Stored as given (no clamping); raises <see cref="onValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = value;
            SetMaterialDirty();
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>The material made by the last modification, if any.</summary>
    public Material? ModifiedMaterial => _material;

    public void SetValue(float value) => Value = Clamp01(value);

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp01(value);
        SetMaterialDirty();
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        WarnIfPlain(baseMaterial);
        Material m = WidgetMaterials.CopyInto(ref _material, baseMaterial);
        _statePropertyId ??= ShaderProperty.ToId(_statePropertyName);
        _sliderValuePropertyId ??= ShaderProperty.ToId(_sliderValuePropertyName);
        Vector2 d = DirectionVector;
        m.Properties.SetFloat(_statePropertyId.Value, (float)CurrentSelectionState);
        m.Properties.SetVector(_sliderValuePropertyId.Value, new Vector4(_value, d.X, d.Y, 0f));
        return m;
    }

    public override bool OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            // A secondary button, or a slider that takes no input: the base handling still keeps it from falling through.
            return base.OnPointerDown(eventData);
        }
        bool handled = base.OnPointerDown(eventData);
        UpdateDrag(eventData);
        return handled;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override bool OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return false;
        }
        bool horizontal = SliderAxis == Axis.Horizontal;
        bool reversed = ReverseValue;
        switch (eventData.MoveDir)
        {
            case MoveDirection.Left when horizontal && FindSelectableOnLeft() == null:
                SetValue(_value + (reversed ? stepSize : -stepSize));
                break;
            case MoveDirection.Right when horizontal && FindSelectableOnRight() == null:
                SetValue(_value + (reversed ? -stepSize : stepSize));
                break;
            case MoveDirection.Up when !horizontal && FindSelectableOnUp() == null:
                SetValue(_value + (reversed ? -stepSize : stepSize));
                break;
            case MoveDirection.Down when !horizontal && FindSelectableOnDown() == null:
                SetValue(_value + (reversed ? stepSize : -stepSize));
                break;
            default:
                return base.OnMove(eventData);
        }
        eventData.Use();
        return true;
    }

    public override Selectable? FindSelectableOnLeft() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && SliderAxis == Axis.Horizontal ? null : base.FindSelectableOnLeft();

    public override Selectable? FindSelectableOnRight() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && SliderAxis == Axis.Horizontal ? null : base.FindSelectableOnRight();

    public override Selectable? FindSelectableOnUp() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && SliderAxis == Axis.Vertical ? null : base.FindSelectableOnUp();

    public override Selectable? FindSelectableOnDown() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && SliderAxis == Axis.Vertical ? null : base.FindSelectableOnDown();

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        onStateChanged?.Invoke((int)state);
        SetMaterialDirty();
    }

    /// <summary>The pointer's place along the axis, as a value; a point that cannot be taken into the rectangle changes nothing.</summary>
    private void UpdateDrag(PointerEventData eventData)
    {
        if (!RectTransform.ScreenToLocalPoint(eventData.Position, out Vector2 local))
        {
            Log.Warning(MissedWarning);
            return;
        }
        int i = (int)SliderAxis;
        float pivot = i == 0 ? RectTransform.Pivot.X : RectTransform.Pivot.Y;
        Rect r = RectTransform.Rect;
        float size = i == 0 ? r.Width : r.Height;
        float along = i == 0 ? local.X : local.Y;
        float low = -(pivot * size);
        float high = (1f - pivot) * size;
        float t = low == high ? 0f : Clamp01((along - low) / (high - low));
        if (!float.IsFinite(t))
        {
            // A rectangle of no extent can still give 0 / 0 through a rounding; the low end stands for it.
            t = 0f;
        }
        Value = ReverseValue ? 1f - t : t;
    }

    private bool MayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left;

    private void SetMaterialDirty() => (_graphic ??= GetComponent<Graphic>())?.SetMaterialDirty();

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    // The whole look is the material's: without one the slider is a plain rectangle, which must not pass unnoticed.
    private void WarnIfPlain(Material baseMaterial)
    {
        if (!_warnedPlain && baseMaterial.ShaderName == Graphic.DefaultShaderName)
        {
            _warnedPlain = true;
            Log.Warning($"CustomSlider on '{Name}' has no slider material; it is drawn as a plain rectangle.");
        }
    }
}
