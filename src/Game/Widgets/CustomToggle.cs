using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// An on/off switch whose look is its material's: the selection state goes to "_State" and, when the material has
/// it, the on state to "_isOn" (1 on, 0 off). The knob's eased place between off and on goes to "_OnBlend" so the
/// shader can slide it over <see cref="slideDuration"/> real seconds. In a group, a click repaints the toggle
/// switched off by the group as well as this one.
/// </summary>
public sealed class CustomToggle : Toggle, IMaterialModifier
{
    private static readonly string _isOnPropertyName = "_isOn";
    private static readonly string _statePropertyName = "_State";
    private static readonly int OnBlendId = ShaderProperty.ToId("_OnBlend");

    /// <summary>Seconds the knob takes to slide across.</summary>
    public float slideDuration = 0.15f;

    private Material? _material;
    private int? _isOnPropertyId;
    private int? _statePropertyId;
    private Graphic? _graphic;
    private bool _warnedPlain;
    private float knob;
    private bool painted;
    private bool paintedKnown;

    /// <summary>Raised with the new selection state number.</summary>
    public event Action<int>? onStateChanged;

    /// <summary>The material made by the last modification, if any.</summary>
    public Material? ModifiedMaterial => _material;

    /// <summary>The knob's place now: 0 off, 1 on, between while it slides.</summary>
    public float KnobPosition => knob;

    public override bool OnPointerClick(PointerEventData eventData)
    {
        bool handled = base.OnPointerClick(eventData);
        UpdateMaterial(false);
        return handled;
    }

    public override bool OnSubmit(BaseEventData eventData)
    {
        bool handled = base.OnSubmit(eventData);
        UpdateMaterial(false);
        return handled;
    }

    /// <summary>Marks the materials to repaint: this toggle's, and in a group those of its other toggles (see remarks).</summary>
    /// <remarks>
    /// With <paramref name="findGroupToggles"/>, every custom toggle of the scene in this toggle's group, inactive
    /// ones included, and nothing more; otherwise the group's toggles that are on, then this one.
    /// </remarks>
    public void UpdateMaterial(bool findGroupToggles)
    {
        ToggleGroup? group = Group;
        if (group == null)
        {
            MarkDirty();
            return;
        }
        if (findGroupToggles)
        {
            foreach (CustomToggle t in World.FindAll<CustomToggle>(includeInactive: true))
            {
                if (t.Group == group)
                {
                    t.MarkDirty();
                }
            }
            return;
        }
        IReadOnlyList<Toggle> toggles = group.Toggles;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn && toggles[i] is CustomToggle c)
            {
                c.MarkDirty();
            }
        }
        MarkDirty();
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        WarnIfPlain(baseMaterial);
        Material m = WidgetMaterials.CopyInto(ref _material, baseMaterial);
        _statePropertyId ??= ShaderProperty.ToId(_statePropertyName);
        _isOnPropertyId ??= ShaderProperty.ToId(_isOnPropertyName);
        m.Properties.SetFloat(_statePropertyId.Value, (float)CurrentSelectionState);
        if (m.Properties.TryGet(_isOnPropertyId.Value, out PropertyValue v) && v.Kind == PropertyKind.Float)
        {
            m.Properties.SetFloat(_isOnPropertyId.Value, IsOn ? 1f : 0f);
        }
        if (m.Properties.HasProperty(OnBlendId))
        {
            // Smoothstep: the knob leaves and lands gently.
            m.Properties.SetFloat(OnBlendId, knob * knob * (3f - 2f * knob));
        }
        return m;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        onStateChanged?.Invoke((int)state);
        UpdateMaterial(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A switch that appears shows its place at once; only changes while it is on screen slide.
        knob = IsOn ? 1f : 0f;
        painted = IsOn;
        paintedKnown = true;
        MarkDirty();
    }

    protected override void Update()
    {
        base.Update();
        bool on = IsOn;
        if (!paintedKnown || painted != on)
        {
            // Set by code or switched off by its group: no click went through this toggle, so repaint it here.
            painted = on;
            paintedKnown = true;
            MarkDirty();
        }
        float target = on ? 1f : 0f;
        if (knob != target)
        {
            float step = slideDuration > 0f ? Clock.Real.DeltaTime / slideDuration : 1f;
            knob = on ? MathF.Min(1f, knob + step) : MathF.Max(0f, knob - step);
            MarkDirty();
        }
    }

    private void MarkDirty() => (_graphic ??= GetComponent<Graphic>())?.SetMaterialDirty();

    // The whole look is the material's: without one the switch is a plain rectangle, which must not pass unnoticed.
    private void WarnIfPlain(Material baseMaterial)
    {
        if (!_warnedPlain && baseMaterial.ShaderName == Graphic.DefaultShaderName)
        {
            _warnedPlain = true;
            Log.Warning($"CustomToggle on '{Name}' has no switch material; it is drawn as a plain rectangle.");
        }
    }
}
