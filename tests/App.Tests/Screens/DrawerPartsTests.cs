/*
 * Builds the power-up drawer on a bare HUD canvas, without a game, and checks where its slots land
 * and how they are painted. DrawerAt makes the holder, has DrawerParts build on it and fills the
 * inventory with one of each collectible kind. One test opens the drawer and resizes the host
 * around it, the other calls the slot callback directly. The positions are judged from screen
 * boxes by the small rectangle helpers.
 */
using System.Numerics;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The drawer as the game screen's scene data builds it, on a canvas from phone to desktop sizes.</summary>
public sealed class DrawerPartsTests
{
    /// <summary>
    /// Declared before the canvas because field initialisers run in order, and the canvas is to be
    /// created with the host in place. At 0.01 seconds a frame, 30 frames are 0.3 seconds.
    /// </summary>
    private readonly HeadlessHost _host = new(1280, 720, 0.01f);
    private readonly Canvas _canvas = Canvas.CreateRoot("HUD", new Vector2(1280, 720));
    private readonly Inventory _inventory = new();

    /// <summary>
    /// True when inner lies within outer, with up to half a pixel allowed beyond each side.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.YMin >= outer.YMin - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>A power button holder at a corner or edge of the canvas, the drawer built on it.</summary>
    private Drawer DrawerAt(Vector2 anchor, Vector2 offset)
    {
        RectTransform holder = RectTransform.Create("Power button holder", _canvas.RectTransform);
        holder.Layout = RectLayout.At(anchor, offset, new Vector2(110f, 110f));
        holder.Pivot = new Vector2(0.5f);
        Drawer drawer = DrawerParts.Build(holder);
        PowerUpArray pool = PowerUpLoader.LoadGamePool();
        // The icons go into the pool before the drawer receives it, so the slots it makes can find
        // their sprites.
        PowerUpIcons.Install(pool);
        drawer.SetInventory(_inventory, pool);
        // Filled after SetInventory, so the drawer is already tied to the inventory when the
        // content arrives. Kinds that are not collectible are left out.
        _inventory.SetPowerUpContent([.. pool.powerUpList.Where(p => p.collectible).Select(p => new Inventory.PowerUpSetDebug(p.type, 1))]);
        return drawer;
    }

    /// <summary>
    /// The cases are an anchor and an offset: bottom centre, bottom left and bottom right. Near a
    /// corner the fan has less room and must still fit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 80f, 80f)]
    [InlineData(1f, 0f, -80f, 80f)]
    public void the_open_fan_stays_whole_inside_the_screen_with_no_slot_over_another(float ax, float ay, float dx, float dy)
    {
        // Opened before the drawer is built, so errors logged while building and resizing both
        // count.
        using var log = new CapturingLogSink();
        Drawer drawer = DrawerAt(new Vector2(ax, ay), new Vector2(dx, dy));
        // Opened once only. The drawer stays open through all the sizes and has to rearrange its
        // fan after each resize.
        drawer.ToggleDrawer();
        foreach ((int w, int h) in new[] { (540, 960), (1280, 720), (2560, 1440), (960, 540) })
        {
            _host.Resize(w, h);
            _host.RunFrames(30);
            // Positions measured while the fan is still moving would mean little, so it must have
            // settled first.
            Assert.True(drawer.isOpen && !drawer.redrawing);
            var screen = new Rect(0, 0, w, h);
            List<Rect> slots = [.. drawer.spawnedItems.Values.Select(s => s.GetComponent<RectTransform>()!.ScreenBounds)];
            Assert.Equal(6, slots.Count);
            foreach (Rect r in slots)
            {
                Assert.True(Inside(screen, r), $"{w}x{h}: slot {r} outside");
            }
            Assert.True(Inside(screen, drawer.buttonUse!.GetComponent<RectTransform>()!.ScreenBounds));
            for (int i = 0; i < slots.Count; i++)
            {
                // Starting at i + 1 compares each pair once: six slots make 15 pairs.
                for (int j = i + 1; j < slots.Count; j++)
                {
                    Assert.False(Overlap(Shrunk(slots[i]), Shrunk(slots[j])), $"{w}x{h}: slots {i} and {j} overlap");
                }
            }
        }
        Assert.Empty(log.Errors);
        Assert.All(drawer.spawnedItems.Values, s => Assert.NotNull(s.imageContent!.Sprite));
    }

    [Fact]
    public void a_slot_counts_and_paints_through_its_own_material()
    {
        Drawer drawer = DrawerAt(new Vector2(0.5f, 0f), new Vector2(0f, 90f));
        DrawerSlot first = drawer.slots[0];
        DrawerSlot second = drawer.slots[1];
        drawer.OnSlotClickedCallback(first);
        Assert.Equal("1", first.textCount!.Content);
        // With a shared material, painting the selected slot would colour the other one too.
        Assert.NotSame(first.BackgroundMaterial, second.BackgroundMaterial);
        Assert.Equal(drawer.selectedColor, first.BackgroundMaterial!.Properties.GetColor(DrawerSlot.FrontColorName));
        Assert.Equal(drawer.unSelectedColor, second.BackgroundMaterial!.Properties.GetColor(DrawerSlot.FrontColorName));
        Assert.Equal("USE", drawer.buttonUseText!.Content);
    }

    // Rotated slots' screen boxes are wider than the slots: compare their inner parts.
    private static Rect Shrunk(Rect r) => new(r.X + r.Width * 0.2f, r.Y + r.Height * 0.2f, r.Width * 0.6f, r.Height * 0.6f);
}
