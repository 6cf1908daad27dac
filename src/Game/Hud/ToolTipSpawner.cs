using TwistMatch.Engine.Interface;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Hud;

/// <summary>
/// Makes an element show a fixed tooltip while it is held: after <see cref="durationHold"/> seconds of holding a
/// bubble is made from <see cref="tooltipTemplate"/> beside this element (drawn over its siblings) at
/// <see cref="tooltipOffset"/>, with <see cref="tooltipText"/> in white, and fades in; the release fades it out.
/// A release before that time shows nothing.
/// </summary>
public sealed class ToolTipSpawner : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string NoTemplateWarning = "ToolTipSpawner: no tooltip template; holding shows nothing.";

    public ObjectTemplate? tooltipTemplate;
    public string tooltipText = "";
    public bool activated = true;
    public Vector2 tooltipOffset;
    public Sound? btDown;
    public Tooltip? currentTooltip;
    public float timer;
    public bool holding;
    public float durationHold = 0.5f;

    private bool warned;

    public bool OnPointerDown(PointerEventData eventData)
    {
        if (activated)
        {
            timer = 0f;
            holding = true;
        }
        // Taken either way, so the release comes back here.
        return true;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Stops holding and fades the bubble out.</summary>
    public void Release()
    {
        timer = 0f;
        holding = false;
        if (currentTooltip != null)
        {
            currentTooltip.ClearTooltip();
            currentTooltip = null;
        }
    }

    /// <summary>Plays the press sound (bound to the press in scene data).</summary>
    public void PlaySound() => AudioSystem.Play(btDown);

    protected override void Update()
    {
        if (!holding)
        {
            return;
        }
        timer += Clock.DeltaTime;
        if (timer > durationHold && currentTooltip == null)
        {
            Spawn();
        }
    }

    protected override void OnDisable()
    {
        // A hidden element gets no release: let go here so its bubble does not stay behind.
        if (holding || currentTooltip != null)
        {
            Release();
        }
    }

    private void Spawn()
    {
        if (tooltipTemplate == null)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning(NoTemplateWarning);
            }
            holding = false;
            return;
        }
        Transform? parent = Transform.Parent;
        SceneObject obj = tooltipTemplate.Instantiate(parent);
        obj.Transform.SetAsLastSibling();
        Tooltip? tip = obj.GetComponent<Tooltip>();
        if (tip == null)
        {
            Log.Warning($"ToolTipSpawner: template \"{tooltipTemplate.Name}\" has no Tooltip; it is removed.");
            SceneObject.Destroy(obj);
            holding = false;
            return;
        }
        currentTooltip = tip;
        tip.SetPosition(tooltipOffset);
        tip.SetTextDescription(tooltipText, Color.White);
        tip.ForceHide();
        tip.ShowTooltip();
    }
}
