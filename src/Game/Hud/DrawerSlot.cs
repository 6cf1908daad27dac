using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// One slot of the power-up drawer: a power-up kind's picture and the number held, painted by its state
/// (nothing held, held, selected) or red while the kind is blocked. A press on a slot that holds something scales
/// it up; the release scales it back and reports the slot as clicked (a blocked slot can still be selected).
/// The background's colour goes to its own material's "_FrontColor".
/// </summary>
public sealed class DrawerSlot : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum SlotState
    {
        UnAvailable = 0,
        UnSelected = 1,
        Selected = 2,
    }

    public const string FrontColorName = "_FrontColor";
    public const string NoFrontColorError = "DrawerSlot has no " + FrontColorName + " property to assigned shader";

    public static readonly int imageBgShaderColorProperty = ShaderProperty.ToId(FrontColorName);

    public RectTransform? rectTransform;
    public Text? textCount;
    public Image? imageBg;
    public Image? imageContent;

    /// <summary>The number key that spends this slot, shown in a corner (optional).</summary>
    public Text? keyLabel;

    /// <summary>What stays upright when the slot turns (its picture and labels); without it each turns back alone.</summary>
    public RectTransform? face;

    public SlotState state = SlotState.UnAvailable;
    public bool isLocked;
    public ScalerAnimUI? scaleOnPressComponent;
    public readonly Dictionary<SlotState, Color> statesColors = [];
    public Color currentStateColor = Color.White;
    public Color lockedColor = new(1f, 0f, 0f, 1f);
    public int count;
    public PowerUpType powerupRepresented = PowerUpType.None;

    private Material? bgMaterial;
    private bool materialMade;
    private bool warned;

    /// <summary>The release on a slot (the drawer's selection).</summary>
    public event Action<DrawerSlot>? onClick;

    /// <summary>A finger went down on (true) or came up from (false) the slot: the drawer holds its automatic close meanwhile.</summary>
    public event Action<bool>? onTouch;

    /// <summary>The background's own material, made on the first paint; null when the image has none.</summary>
    public Material? BackgroundMaterial => bgMaterial;

    public void SetState(SlotState s)
    {
        state = s;
        if (s != SlotState.UnAvailable && isLocked)
        {
            Paint(lockedColor);
        }
        else
        {
            Paint(statesColors.TryGetValue(s, out Color c) ? c : Color.White);
        }
    }

    public void SetCount(int n)
    {
        count = n;
        textCount?.SetText("{0}", n);
    }

    public void SetStateColorMap(Dictionary<SlotState, Color> stateToSet, Color colorToSet, Color lockedColorToSet)
    {
        statesColors.Clear();
        foreach ((SlotState s, Color c) in stateToSet)
        {
            statesColors[s] = c;
        }
        currentStateColor = colorToSet;
        lockedColor = lockedColorToSet;
    }

    public void SetAlpha(float a)
    {
        if (textCount != null)
        {
            textCount.Color = textCount.Color with { A = a };
        }
        if (imageBg != null)
        {
            imageBg.Color = Color.White with { A = a };
        }
        if (imageContent != null)
        {
            imageContent.Color = currentStateColor with { A = a };
        }
        if (keyLabel != null)
        {
            keyLabel.Color = keyLabel.Color with { A = a * 0.9f };
        }
    }

    public void SetLocked(bool locked)
    {
        isLocked = locked;
        SetState(state);
    }

    public void Select() => SetState(SlotState.Selected);

    public void Unselect() => SetState(SlotState.UnSelected);

    public void UnselectUnavailable() => SetState(SlotState.UnAvailable);

    public bool IsSelected() => state == SlotState.Selected;

    public bool IsLocked() => isLocked;

    public int GetCount() => count;

    public PowerUpType GetPowerUpType() => powerupRepresented;

    public void SetPowerUpType(PowerUpType type) => powerupRepresented = type;

    public void SetSpriteContent(Sprite? sprite)
    {
        if (imageContent != null)
        {
            imageContent.Sprite = sprite;
        }
    }

    public void SetAnchorPosition(float x, float y)
    {
        if (Rect is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>Turns the slot about the axis facing the viewer; its picture and count stay upright so they read.</summary>
    public void SetLocalRotation(float degrees)
    {
        if (Rect is RectTransform rt)
        {
            rt.Rotation = degrees;
        }
        if (face != null)
        {
            face.Rotation = -degrees;
            return;
        }
        // Looked up: the slot may be turned before its graphics have woken (built inactive).
        foreach (Graphic? g in (ReadOnlySpan<Graphic?>)[imageContent, textCount, keyLabel])
        {
            if (g?.GetComponent<RectTransform>() is RectTransform r)
            {
                r.Rotation = -degrees;
            }
        }
    }

    /// <summary>Raises the click as a release on the slot would (number keys, tests).</summary>
    public void RaiseClick() => onClick?.Invoke(this);

    public bool OnPointerDown(PointerEventData eventData)
    {
        if (state != SlotState.UnAvailable && !isLocked)
        {
            scaleOnPressComponent?.ScaleUp();
        }
        onTouch?.Invoke(true);
        // Taken either way, so the release comes back here.
        return true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onTouch?.Invoke(false);
        if (state == SlotState.UnAvailable)
        {
            return;
        }
        scaleOnPressComponent?.ScaleDown();
        onClick?.Invoke(this);
    }

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        scaleOnPressComponent ??= GetComponent<ScalerAnimUI>();
    }

    protected override void OnDestroy() => onClick = null;

    private RectTransform? Rect => rectTransform ??= GetComponent<RectTransform>();

    private void Paint(Color color)
    {
        if (imageBg != null)
        {
            if (!materialMade)
            {
                materialMade = true;
                bgMaterial = imageBg.MakeMaterialInstance();
            }
            if (bgMaterial != null && bgMaterial.Properties.HasProperty(imageBgShaderColorProperty))
            {
                bgMaterial.Properties.SetColor(imageBgShaderColorProperty, color);
                imageBg.SetMaterialDirty();
            }
            else if (!warned)
            {
                warned = true;
                Log.Error(NoFrontColorError);
            }
        }
        if (imageContent != null)
        {
            imageContent.Color = color with { A = imageContent.Color.A };
        }
        if (textCount != null)
        {
            textCount.Color = color with { A = textCount.Color.A };
        }
        currentStateColor = color;
    }
}
