using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// What a tree node and an arcade cell share: a shader-drawn face on its own copy of the material, coloured by a
/// level state (<see cref="TreeNode.PaleColor"/>, <see cref="TreeNode.StrongColor"/>), a pattern that turns while
/// selected, and a scale-up while pressed. Selected by the arrow keys, it reports that as <see cref="Navigated"/>.
/// </summary>
public abstract class LevelCell : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Text? text;
    public Image? background;
    public Material? runtimeMat;
    public ScalerAnimUI? scaler;
    public float angle;
    public float rotationSpeed = 0.3f;
    public bool isRotating;

    private bool painted;

    public bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return false;
        }
        Clicked();
        return true;
    }

    public bool OnSubmit(BaseEventData eventData)
    {
        Submitted();
        return true;
    }

    public override bool OnPointerDown(PointerEventData eventData)
    {
        bool handled = base.OnPointerDown(eventData);
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            scaler?.ScaleUp();
        }
        return handled;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            scaler?.ScaleDown();
        }
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // A press selects the element too; the click that follows does the real selection.
        if (!IsPointerDown)
        {
            Navigated();
        }
    }

    protected abstract void Clicked();

    protected abstract void Submitted();

    protected abstract void Navigated();

    protected override void Awake()
    {
        base.Awake();
        Transition = TransitionMode.None;
        background ??= GetComponent<Image>();
        // Made inside a larger template, a cell may be painted before it wakes: keep its colours then.
        if (!painted)
        {
            SetColor(TreeNode.FillColorProperty, Color.White);
            SetColor(TreeNode.BackgroundColorProperty, Color.White);
            SetColor(TreeNode.BorderColorProperty, Color.White);
        }
    }

    protected override void Update()
    {
        if (!isRotating)
        {
            return;
        }
        angle = (angle + rotationSpeed * Clock.DeltaTime) % 1f;
        SetFloat(TreeNode.AngleProperty, angle);
    }

    /// <summary>The three state colours: the face pale (strong while selected), the fill and rim strong.</summary>
    protected void PaintState(int state, bool selected)
    {
        painted = true;
        SetColor(TreeNode.BackgroundColorProperty, selected ? TreeNode.StrongColor(state) : TreeNode.PaleColor(state));
        SetColor(TreeNode.FillColorProperty, TreeNode.StrongColor(state));
        SetColor(TreeNode.BorderColorProperty, TreeNode.StrongColor(state));
    }

    /// <summary>The selected look: the turning pattern on, or off and back at its start.</summary>
    protected void PaintSelected(int state, bool selected)
    {
        painted = true;
        SetFloat(TreeNode.SelectedProperty, selected ? 1f : 0f);
        SetColor(TreeNode.BackgroundColorProperty, selected ? TreeNode.StrongColor(state) : TreeNode.PaleColor(state));
        isRotating = selected;
        if (!selected)
        {
            angle = 0f;
            SetFloat(TreeNode.AngleProperty, 0f);
        }
    }

    protected void SetColor(string property, Color color)
    {
        if (Material() is Material m)
        {
            m.Properties.SetColor(property, color);
            background?.SetMaterialDirty();
        }
    }

    private void SetFloat(string property, float value)
    {
        if (Material() is Material m)
        {
            m.Properties.SetFloat(property, value);
            background?.SetMaterialDirty();
        }
    }

    private Material? Material() => runtimeMat ??= (background ??= GetComponent<Image>())?.MakeMaterialInstance();
}
