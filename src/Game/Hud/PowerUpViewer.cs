/*
 * Filters a pool of power-ups by a level's flags and builds one child view for each match,
 * replacing the earlier ones on every call. Presses arrive through static events on PowerUpView,
 * which this component hears only between OnEnable and OnDisable. Since those events carry touches
 * from any view, both handlers first check that the view is in Items. A press then creates the
 * tooltip held in currentTooltip, and a release or a disable lets it go.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The read-only list of the power-ups a level offers (start and pause windows): one picture per kind of the pool
/// allowed by the level's flags, in pool order. Holding a picture shows its description in a tooltip above the list.
/// </summary>
public sealed class PowerUpViewer : Component
{
    public RectTransform? powerUpRoot;
    public ObjectTemplate? itemTemplate;
    public PowerUpArray? powerUpArray;
    public ObjectTemplate? tooltipTemplate;
    public Tooltip? currentTooltip;
    public Vector2 tooltipOffset = new(0f, 100f);

    /// <summary>The items on show, in order.</summary>
    public List<PowerUpView> Items { get; } = [];

    public void SetPowerUps(int flags)
    {
        Items.Clear();
        if (powerUpRoot != null)
        {
            // Runs backwards because each immediate destroy shortens the child list, so the
            // indexes still to visit stay valid.
            for (int i = powerUpRoot.Transform.Children.Count - 1; i >= 0; i--)
            {
                SceneObject.DestroyImmediate(powerUpRoot.Transform.Children[i].SceneObject);
            }
        }
        if (powerUpArray != null)
        {
            foreach (PowerUp p in powerUpArray.powerUpList)
            {
                // A power-up passes when every bit of its type is also in flags: type 4 with flags
                // 6 leaves 4 & ~6 = 0 and is added, while flags 3 leaves 4 and skips it. None
                // needs its own test, as zero would pass any mask.
                if (p.type != PowerUpType.None && ((int)p.type & ~flags) == 0)
                {
                    AddItem(p);
                }
            }
        }
        SceneObject.SetActive(flags != 0);
    }

    public void SetPowerUps(PowerUpType flags) => SetPowerUps((int)flags);

    protected override void Awake() => powerUpRoot ??= GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        PowerUpView.OnTouchedDown += TouchedDown;
        PowerUpView.OnTouchedUp += TouchedUp;
    }

    protected override void OnDisable()
    {
        PowerUpView.OnTouchedDown -= TouchedDown;
        PowerUpView.OnTouchedUp -= TouchedUp;
        // Once unsubscribed, this viewer no longer hears the release that would clear an open
        // tooltip, so it is destroyed here.
        if (currentTooltip != null && !currentTooltip.IsDestroyed)
        {
            SceneObject.Destroy(currentTooltip.SceneObject);
        }
        currentTooltip = null;
    }

    private void AddItem(PowerUp p)
    {
        PowerUpView? view = null;
        if (itemTemplate != null && powerUpRoot != null)
        {
            SceneObject obj = itemTemplate.Instantiate(powerUpRoot.Transform);
            obj.Name = p.name;
            view = obj.GetComponent<PowerUpView>();
        }
        // Reached without a template or root, or when the instance carries no PowerUpView, so the
        // caller gets an item either way.
        if (view == null)
        {
            view = new SceneObject(p.name, powerUpRoot?.Transform).AddComponent<PowerUpView>();
        }
        view.SetPowerUp(p);
        Items.Add(view);
    }

    private void TouchedDown(PowerUpView view)
    {
        if (!Items.Contains(view))
        {
            return;
        }
        // A second press before the first is released replaces the tooltip, leaving one reference
        // to manage.
        if (currentTooltip != null && !currentTooltip.IsDestroyed)
        {
            SceneObject.Destroy(currentTooltip.SceneObject);
        }
        currentTooltip = null;
        if (tooltipTemplate == null)
        {
            return;
        }
        SceneObject bubble = tooltipTemplate.Instantiate(Transform);
        bubble.Transform.SetAsLastSibling();
        currentTooltip = bubble.GetComponent<Tooltip>();
        if (currentTooltip == null)
        {
            return;
        }
        currentTooltip.SetPosition(tooltipOffset);
        currentTooltip.SetTextDescription(view.GetDescription(), view.IsMalus() ? Color.Red : Color.White);
        currentTooltip.ForceHide();
        currentTooltip.ShowTooltip();
    }

    private void TouchedUp(PowerUpView view)
    {
        if (!Items.Contains(view))
        {
            return;
        }
        currentTooltip?.ClearTooltip();
        currentTooltip = null;
    }
}
