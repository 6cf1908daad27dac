using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;

namespace TwistMatch.App.Screens.Hud;

/// <summary>
/// Puts the bonuses of the --inventory option into the game's inventory on the game's first frame, after the
/// game controller has made its inventory and the HUD and the drawer are bound to it. With
/// <see cref="DrawerVariable"/> set to "open" it then opens the drawer with the first held slot selected and
/// leaves it open (scripted screenshots).
/// </summary>
public sealed class StartInventory : Component
{
    public const string DrawerVariable = "TWISTMATCH_DRAWER";

    private bool filled;

    /// <summary>The bonuses to start with, one entry per bonus (set from the command line).</summary>
    public static IReadOnlyList<PowerUpType> Kinds { get; set; } = [];

    /// <summary>Adds the filler under the screen's root when the command line asked for bonuses.</summary>
    public static void AttachTo(SceneObject root)
    {
        if (Kinds.Count > 0)
        {
            new SceneObject("StartInventory", root.Transform).AddComponent<StartInventory>();
        }
    }

    /// <summary>The kinds with their counts, in the order each first appears.</summary>
    public static Inventory.PowerUpSetDebug[] Pairs(IReadOnlyList<PowerUpType> kinds) =>
        [.. kinds.GroupBy(k => k).Select(g => new Inventory.PowerUpSetDebug(g.Key, g.Count()))];

    protected override void Update()
    {
        if (!filled)
        {
            filled = true;
            if (GameManager.Current is GameManager game)
            {
                game.inventory.SetPowerUpContent(Pairs(Kinds));
                Log.Info($"Start inventory: {string.Join(", ", Kinds)}");
            }
            return;
        }
        // A frame later, so the HUD has shown the power button's new content first.
        if (string.Equals(Environment.GetEnvironmentVariable(DrawerVariable), "open", StringComparison.OrdinalIgnoreCase)
            && World.FindFirst<Drawer>() is Drawer drawer)
        {
            // As a press of the power button opens it (border and expanded look), without arming the close.
            if (GameUIController.Instance is GameUIController hud && hud.drawerPowerUps == drawer)
            {
                hud.ShowDrawerPowerUps();
            }
            else
            {
                drawer.ExpandDrawer();
            }
            if (drawer.spawnedItems.Values.FirstOrDefault(s => s.GetCount() > 0) is DrawerSlot slot)
            {
                drawer.OnSlotClickedCallback(slot);
            }
        }
        Enabled = false;
    }
}
