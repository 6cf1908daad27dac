using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// A clickable element whose shader draws its interaction state: every state change is applied as usual, reported
/// through <see cref="onStateChanged"/> with the state number (0 normal, 1 highlighted, 2 pressed, 3 selected,
/// 4 disabled) and written to the material's "_State". A click of the primary button or a submit fires
/// <see cref="onClick"/> while the element is active and interactable.
/// </summary>
public sealed class CustomUIButton : Selectable, IPointerClickHandler, ISubmitHandler, IMaterialModifier
{
    private static readonly int StateId = ShaderProperty.ToId("_State");

    private Material? material;
    private Graphic? graphic;

    public event Action? onClick;

    public event Action<int>? onStateChanged;

    /// <summary>The material made by the last modification, if any.</summary>
    public Material? ModifiedMaterial => material;

    public bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return false;
        }
        Press();
        return true;
    }

    public bool OnSubmit(BaseEventData eventData)
    {
        Press();
        return true;
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        Material m = WidgetMaterials.CopyInto(ref material, baseMaterial);
        m.Properties.SetFloat(StateId, (float)CurrentSelectionState);
        return m;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        onStateChanged?.Invoke((int)state);
        (graphic ??= GetComponent<Graphic>())?.SetMaterialDirty();
    }

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            onClick?.Invoke();
        }
    }
}
