/*
 * Tests the power-up drawer as a player uses it: opening, selecting a slot, using its power-up,
 * blocking, keys, tooltips and closing by itself. Make builds the drawer, joins it to the shared
 * inventory and a pool, and records its events; a test then fills the inventory, which the slots
 * follow without a further call. Open and Click act through the scene, so animation time and hit
 * testing count. Power-ups used end up in _spent, and opened or closed reports in _events. The
 * last tests measure allocation at rest and the error path for a missing material.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;
using SlotState = TwistMatch.Game.Hud.DrawerSlot.SlotState;
using UseState = TwistMatch.Game.Hud.Drawer.UseButtonState;

namespace TwistMatch.Game.Tests.Hud;

public sealed class DrawerTests
{
    /// <summary>
    /// The front colours by slot state: orange selected, red blocked, cyan held but not selected,
    /// grey empty.
    /// </summary>
    private static readonly Color Orange = new(1f, 0.6470588f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// A frame lasts 0.01 s, so frame counts below turn into times easily: 12 frames are 0.12 s.
    /// </summary>
    private readonly WidgetScene _scene = new(800, 600, 0.01f);
    private readonly Inventory _inventory = new();
    private readonly List<PowerUpType> _spent = [];
    private readonly List<string> _events = [];
    /// <summary>
    /// Stays null until a test calls Make or builds the drawer itself, so the helpers below may not
    /// be used before that.
    /// </summary>
    private Drawer _drawer = null!;

    /// <summary>
    /// Listens on the inventory and not on the drawer, so a use counts only once the power-up has
    /// really been taken out.
    /// </summary>
    public DrawerTests() => _inventory.onPowerUpRemoved += _spent.Add;

    private Drawer Make(params PowerUpType[] kinds)
    {
        _drawer = DrawerFixture.Build(_scene.Root, new Vector2(400f, 300f));
        // Lets the keys through at any moment, since no running game is there to allow them.
        _drawer.keysAllowed = () => true;
        _drawer.onDrawerOpened += () => _events.Add("opened");
        _drawer.onDrawerClosed += () => _events.Add("closed");
        // Comes after the event handlers, so that they miss nothing, and gives the pool's
        // collectible kinds their slots.
        _drawer.SetInventory(_inventory, DrawerFixture.Pool(kinds));
        _scene.Frame();
        return _drawer;
    }

    /// <summary>
    /// Looks a slot up by kind; a kind that got no slot, such as a malus, throws.
    /// </summary>
    private DrawerSlot Slot(PowerUpType kind) => _drawer.spawnedItems[kind];

    /// <summary>
    /// Expects a fully closed drawer, because it toggles. The 0.3 s outlasts both opening stages,
    /// and the asserts make sure that the slots are ready for clicks.
    /// </summary>
    private void Open()
    {
        _drawer.ToggleDrawer();
        _scene.Seconds(0.3f);
        Assert.True(_drawer.isOpen);
        Assert.False(_drawer.redrawing);
    }

    /// <summary>
    /// Sends a real pointer click to the element's centre, so covered or disabled elements behave
    /// as they would for a player.
    /// </summary>
    private void Click(Component c)
    {
        Vector2 p = DrawerFixture.CentreOf(c);
        _scene.Click(p.X, p.Y);
    }

    private string Caption => _drawer.buttonUseText!.Content;

    [Fact]
    public void the_collectible_kinds_take_the_slots_in_pool_order_fanned_from_minus_sixty_degrees()
    {
        // Five kinds are offered, but ReduceScore is not collectible and takes no slot, so the
        // kinds after it move up by one.
        Make(PowerUpType.AutoResolve, PowerUpType.ReduceScore, PowerUpType.BoostScore, PowerUpType.MoreTime, PowerUpType.MoreMove);

        Assert.Equal([PowerUpType.AutoResolve, PowerUpType.BoostScore, PowerUpType.MoreTime, PowerUpType.MoreMove], _drawer.spawnedItems.Keys);
        // The fan starts at -60 degrees and goes on in steps of 60.
        float[] angles = [-60f, 0f, 60f, 120f];
        for (int i = 0; i < 4; i++)
        {
            DrawerSlot slot = _drawer.slots[i];
            Assert.Same(slot, _drawer.spawnedItems.GetAt(i).Value);
            float rad = angles[i] * MathF.PI / 180f;
            RectTransform rt = slot.GetComponent<RectTransform>()!;
            WidgetScene.Near(MathF.Cos(rad) * DrawerFixture.Radius, rt.AnchoredPosition.X, 1e-3f, $"slot {i} x");
            WidgetScene.Near(MathF.Sin(rad) * DrawerFixture.Radius, rt.AnchoredPosition.Y, 1e-3f, $"slot {i} y");
            // A slot is turned to match its place on the circle, 90 degrees behind its angle. Slot
            // 0, at -60, sits at about (50, -86.6) and is turned to -150.
            WidgetScene.Near(angles[i] - 90f, rt.Rotation, 1e-3f, $"slot {i} rotation");
            // The inventory is still empty, so the slots show zero and cannot be used.
            Assert.Equal(SlotState.UnAvailable, slot.state);
            Assert.Equal("0", slot.textCount!.Content);
        }
        // The slots the pool does not use stay hidden even when the drawer opens.
        Open();
        Assert.All(_drawer.slots.Take(4), s => Assert.True(s.SceneObject.ActiveInHierarchy));
        Assert.All(_drawer.slots.Skip(4), s => Assert.False(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void using_the_only_slot_holding_two_twice_empties_it_clears_the_selection_and_asks_again()
    {
        Make(PowerUpType.MoreTime);
        _inventory.SetPowerUpContent([new(PowerUpType.MoreTime, 2)]);
        DrawerSlot slot = Slot(PowerUpType.MoreTime);
        // The slot follows the inventory at once, with no frame run in between.
        Assert.Equal(("2", SlotState.UnSelected), (slot.textCount!.Content, slot.state));
        Assert.Equal(Cyan, DrawerFixture.FrontColor(slot));
        Assert.Equal(("?", UseState.AwaitingSelection), (Caption, _drawer.useButtonState));

        Open();
        Click(slot);
        Assert.Equal((SlotState.Selected, "USE"), (slot.state, Caption));
        Assert.Equal(Orange, DrawerFixture.FrontColor(slot));
        Click(_drawer.buttonUse!);
        Assert.Equal([PowerUpType.MoreTime], _spent);
        // Using closes the drawer; the slot stays selected while it still holds one.
        Assert.False(_drawer.isOpen);
        Assert.Equal(("1", SlotState.Selected, UseState.Active), (slot.textCount.Content, slot.state, _drawer.useButtonState));

        // Using a power-up starts the closing, which must finish first, because Open toggles and
        // expects the drawer to settle.
        _scene.Seconds(0.3f);
        Open();
        // The slot is not clicked again: the selection made before the drawer closed is still
        // there, so the button can be used straight away.
        Click(_drawer.buttonUse!);
        Assert.Equal([PowerUpType.MoreTime, PowerUpType.MoreTime], _spent);
        // The last one is gone, so the slot goes to empty and drops its selection with it;
        // otherwise the button would stay ready for a kind that is no longer held.
        Assert.Equal(SlotState.UnAvailable, slot.state);
        Assert.Equal(Grey, DrawerFixture.FrontColor(slot));
        Assert.Null(_drawer.selectedSlot);
        Assert.Equal(("?", UseState.AwaitingSelection), (Caption, _drawer.useButtonState));
        Assert.False(_drawer.buttonUse!.IsEnabled);
    }

    [Fact]
    public void selection_toggles_on_the_same_slot_moves_between_slots_and_ignores_an_empty_one()
    {
        Make(PowerUpType.MoreTime, PowerUpType.MoreMove, PowerUpType.Shuffle);
        // Shuffle has a slot but nothing in the inventory, which makes it the empty one.
        _inventory.SetPowerUpContent([new(PowerUpType.MoreTime, 1), new(PowerUpType.MoreMove, 1)]);
        Open();
        DrawerSlot time = Slot(PowerUpType.MoreTime);
        DrawerSlot moves = Slot(PowerUpType.MoreMove);

        Click(time);
        Click(time);
        // The second click on a selected slot takes the selection back.
        Assert.Equal((SlotState.UnSelected, "?"), (time.state, Caption));
        Assert.Null(_drawer.selectedSlot);

        Click(time);
        Click(moves);
        // Selecting another slot has to release the first, since the drawer keeps a single
        // selected slot.
        Assert.Equal((SlotState.UnSelected, SlotState.Selected), (time.state, moves.state));
        Assert.Same(moves, _drawer.selectedSlot);

        // An empty slot takes no selection and the use button spends nothing.
        Click(Slot(PowerUpType.Shuffle));
        Assert.Equal(SlotState.UnAvailable, Slot(PowerUpType.Shuffle).state);
        Assert.Empty(_spent);
    }

    [Fact]
    public void a_blocked_selected_slot_turns_red_and_the_use_button_waits_with_an_x_until_the_kind_is_freed()
    {
        using var log = new CapturingLogSink();
        Make(PowerUpType.ClearAll, PowerUpType.MoreTime);
        _inventory.SetPowerUpContent([new(PowerUpType.ClearAll, 1), new(PowerUpType.MoreTime, 1)]);
        Open();
        DrawerSlot clear = Slot(PowerUpType.ClearAll);
        Click(clear);

        _inventory.BlockPowerUp(PowerUpType.ClearAll);
        // Alpha is set to 1 before comparing, so that a picture that is partly transparent is
        // judged by its hue alone.
        Assert.Equal((Red, Red), (DrawerFixture.FrontColor(clear), clear.imageContent!.Color with { A = 1f }));
        Assert.Equal(("X", UseState.Locked), (Caption, _drawer.useButtonState));
        // The button's shader property follows the lock: 0 while the X shows and 1 once the kind
        // can be used again.
        Assert.Equal(0f, _drawer.buttonUse!.MaterialInstance!.Properties.GetFloat("_NoLogo"));
        Assert.False(_drawer.buttonUse.IsEnabled);
        // Another kind is not touched by the block.
        Assert.Equal(Cyan, DrawerFixture.FrontColor(Slot(PowerUpType.MoreTime)));

        Click(_drawer.buttonUse);
        // The key path has to refuse as well as the button. Index 0 is the clear-all slot, the
        // first in the pool.
        _drawer.UseSlotByKey(0);
        Assert.Empty(_spent);
        Assert.Equal(1, _inventory.GetCount(PowerUpType.ClearAll));
        Assert.Contains(Drawer.LockedUseMessage, log.Infos);

        // A blocked slot can still be selected, and shows red whatever its state.
        Click(clear);
        Assert.Equal((SlotState.UnSelected, Red), (clear.state, DrawerFixture.FrontColor(clear)));
        // Selects the slot again, so that the lock is seen on a fresh selection as well as on one
        // made before the block.
        Click(clear);
        Assert.Equal(UseState.Locked, _drawer.useButtonState);

        _inventory.UnBlockPowerUp(PowerUpType.ClearAll);
        // Freeing the kind is enough: the selected slot turns orange and the button is ready
        // without another click.
        Assert.Equal(("USE", UseState.Active, Orange), (Caption, _drawer.useButtonState, DrawerFixture.FrontColor(clear)));
        Assert.Equal(1f, _drawer.buttonUse.MaterialInstance.Properties.GetFloat("_NoLogo"));
        Click(_drawer.buttonUse);
        Assert.Equal([PowerUpType.ClearAll], _spent);
    }

    [Fact]
    public void in_the_open_drawer_the_arrows_move_the_selection_over_held_slots_and_enter_uses_it()
    {
        Make(PowerUpType.AutoResolve, PowerUpType.BoostScore, PowerUpType.ClearAll, PowerUpType.MoreTime);
        // Only slots 1 and 3 hold something; 0 and 2 are empty and have to be skipped.
        _inventory.SetPowerUpContent([new(PowerUpType.BoostScore, 1), new(PowerUpType.MoreTime, 1)]);
        // Closed, the arrows select nothing.
        _scene.Host.Tap(Engine.Input.Key.Right);
        Assert.Null(_drawer.selectedSlot);

        Open();
        // With nothing selected, Right takes the first held slot, so the empty slot 0 is passed
        // and slot 1 is chosen.
        _scene.Host.Tap(Engine.Input.Key.Right);
        Assert.Same(Slot(PowerUpType.BoostScore), _drawer.selectedSlot);
        // The empty clear-all slot is passed over, and the fan wraps round.
        _scene.Host.Tap(Engine.Input.Key.Down);
        Assert.Same(Slot(PowerUpType.MoreTime), _drawer.selectedSlot);
        _scene.Host.Tap(Engine.Input.Key.Right);
        Assert.Same(Slot(PowerUpType.BoostScore), _drawer.selectedSlot);
        // Left goes the other way: from slot 1 past the empty slot 0 and round the end to slot 3.
        _scene.Host.Tap(Engine.Input.Key.Left);
        Assert.Same(Slot(PowerUpType.MoreTime), _drawer.selectedSlot);
        Assert.Equal(SlotState.UnSelected, Slot(PowerUpType.BoostScore).state);

        _scene.Host.Tap(Engine.Input.Key.Enter);
        Assert.Equal([PowerUpType.MoreTime], _spent);
        Assert.False(_drawer.isOpen);
    }

    [Fact]
    public void opening_grows_the_shape_then_fades_the_slots_in_and_closing_runs_the_stages_backwards()
    {
        Make(PowerUpType.MoreTime);
        _inventory.SetPowerUpContent([new(PowerUpType.MoreTime, 1)]);
        RectTransform shape = _drawer.drawerAnimatorShape!;
        DrawerSlot slot = Slot(PowerUpType.MoreTime);
        // A closed drawer has its content switched off, not merely faded out.
        Assert.False(_drawer.drawerRoot!.SceneObject.ActiveSelf);

        var stages = new List<Drawer.AnimState>();
        // Notes a stage when it differs from the last one noted, so the list gives the order of
        // stages however many frames they take.
        void Record()
        {
            if (_drawer.redrawing && (stages.Count == 0 || stages[^1] != _drawer.animState))
            {
                stages.Add(_drawer.animState);
            }
        }
        _drawer.ToggleDrawer();
        Record();
        // Five frames are 0.05 s. The shape stands at half size by then, so the first stage lasts
        // about 0.1 s.
        _scene.Frames(5);
        // Half-way through the first stage: the shape is half grown, no slot shows yet.
        WidgetScene.Near(0.5f, shape.LocalScale.X, 0.02f, "shape half grown");
        Assert.False(slot.SceneObject.ActiveInHierarchy);
        for (int i = 0; i < 30; i++)
        {
            _scene.Frame();
            Record();
        }
        Assert.Equal([Drawer.AnimState.OpenBorderShape, Drawer.AnimState.Open], stages);
        Assert.Equal(["opened"], _events);
        Assert.Equal(1f, _drawer.currentAlphaDrawer);
        // The shape serves the animation alone and is switched off once the slots are shown.
        Assert.False(shape.SceneObject.ActiveSelf);
        Assert.True(slot.SceneObject.ActiveInHierarchy);

        // Only the stages are cleared; the events keep adding up, which is why the later check
        // expects both.
        stages.Clear();
        _drawer.ToggleDrawer();
        Record();
        for (int i = 0; i < 30; i++)
        {
            _scene.Frame();
            Record();
        }
        Assert.Equal([Drawer.AnimState.Close, Drawer.AnimState.CloseBorderShape], stages);
        Assert.Equal(["opened", "closed"], _events);
        Assert.Equal(Vector3.Zero, shape.LocalScale);
        Assert.False(_drawer.drawerRoot.SceneObject.ActiveSelf);
        Assert.True(_drawer.IsFullyClosed);
    }

    [Fact]
    public void a_close_during_the_opening_takes_over_and_never_reports_the_drawer_open()
    {
        Make(PowerUpType.MoreTime);
        _drawer.ToggleDrawer();
        // 0.12 s is past the first stage and inside the second, when the slots are partly faded
        // in.
        _scene.Frames(12);
        Assert.Equal(Drawer.AnimState.Open, _drawer.animState);
        float alpha = _drawer.currentAlphaDrawer;
        _drawer.CollapseDrawer();
        _scene.Frame();
        // No jump back to fully shown: the fade goes on down from where it was.
        Assert.True(_drawer.currentAlphaDrawer <= alpha, $"{_drawer.currentAlphaDrawer} after {alpha}");
        _scene.Seconds(0.5f);
        // An opening that is cut short raises no opened event, and the one closed event comes when
        // the closing is done.
        Assert.Equal(["closed"], _events);
        // Collapsing a closed drawer does nothing.
        _drawer.CollapseDrawer();
        _scene.Seconds(0.5f);
        Assert.Equal(["closed"], _events);
    }

    [Fact]
    public void the_drawer_closes_three_seconds_after_the_button_is_released_unless_a_finger_holds_it()
    {
        Make(PowerUpType.MoreTime);
        _drawer.ToggleDrawer();
        // Starts the three-second wait: still open at 2.9 s and closing by 3.05 s.
        _drawer.ExpandDrawerSetAutoClose();
        _scene.Seconds(2.9f);
        Assert.True(_drawer.isOpen);
        _scene.Seconds(0.15f);
        Assert.False(_drawer.isOpen);
        // isOpen falls as soon as the closing starts, but the closed event waits for the
        // animation, so it needs this extra time.
        _scene.Seconds(0.3f);
        Assert.Equal(["opened", "closed"], _events);

        // A finger on the drawer holds it open; lifting it gives another three seconds.
        _drawer.ToggleDrawer();
        _drawer.ExpandDrawerSetAutoClose();
        _scene.Seconds(1f);
        // 140 from the centre lies beyond the slots, which reach about 130 (radius 100 plus half
        // of 60), and inside the backdrop's half width of 150.
        Vector2 backdrop = DrawerFixture.CentreOf(_drawer.drawerRoot!) + new Vector2(0f, 140f);
        _scene.Press(backdrop.X, backdrop.Y);
        _scene.Seconds(5f);
        Assert.True(_drawer.isOpen);
        _scene.Release();
        // The wait starts afresh on release: open after 2.9 s and closed after 3.1 s, although the
        // press itself lasted longer than the wait.
        _scene.Seconds(2.9f);
        Assert.True(_drawer.isOpen);
        _scene.Seconds(0.2f);
        Assert.False(_drawer.isOpen);
    }

    [Fact]
    public void holding_a_slot_shows_its_description_and_letting_go_clears_it()
    {
        Make(PowerUpType.MoreTime);
        _inventory.SetPowerUpContent([new(PowerUpType.MoreTime, 1)]);
        Open();
        Vector2 at = DrawerFixture.CentreOf(Slot(PowerUpType.MoreTime));
        _scene.Press(at.X, at.Y);
        // The tooltip appears after the press has been held for a while, so a quick click would
        // not show it.
        _scene.Seconds(0.6f);
        ToolTipSpawner spawner = Slot(PowerUpType.MoreTime).GetComponent<ToolTipSpawner>()!;
        Tooltip tip = Assert.IsType<Tooltip>(spawner.currentTooltip);
        Assert.Equal("What MoreTime does", tip.descriptiontext!.Content);
        // Beyond its slot, away from the fan's centre.
        Vector2 slotPos = Slot(PowerUpType.MoreTime).GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.True(tip.GetComponent<RectTransform>()!.AnchoredPosition.Length() > slotPos.Length());
        _scene.Release();
        // The spawner lets go of the tooltip on release, while the tooltip itself is still
        // clearing away.
        Assert.True(tip.IsClearing);
        Assert.Null(spawner.currentTooltip);
    }

    [Fact]
    public void a_resting_drawer_open_or_closed_allocates_nothing_per_frame()
    {
        Make(PowerUpType.MoreTime, PowerUpType.ClearAll);
        _inventory.SetPowerUpContent([new(PowerUpType.MoreTime, 1)]);
        // Made once and reused, so that the list itself does not count as an allocation per frame.
        var list = new InterfaceDrawList();
        long Frames(int n)
        {
            // The counter covers the current thread alone, so tests running on other threads do
            // not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                _scene.Frame();
                CanvasRenderPass.Build(list);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // These frames run unmeasured, so that buffers and other first-use allocations are made
        // before counting starts.
        Frames(10);
        Assert.Equal(0, Frames(30));
        // Open, the keys are read every frame and the close is waiting; a slot is selected.
        Open();
        // Selects through the callback and sends no pointer input; the next ten frames absorb
        // whatever opening and selecting allocated.
        _drawer.OnSlotClickedCallback(Slot(PowerUpType.MoreTime));
        Frames(10);
        Assert.Equal(0, Frames(30));
    }

    [Fact]
    public void a_slot_material_without_the_colour_property_logs_the_error_and_still_paints_picture_and_count()
    {
        // The sink comes before the drawer, because the error is logged while the slots are being
        // set up.
        using var log = new CapturingLogSink();
        _drawer = DrawerFixture.Build(_scene.Root, new Vector2(400f, 300f), slotMaterials: false);
        _drawer.SetInventory(_inventory, DrawerFixture.Pool(PowerUpType.MoreTime));
        _inventory.SetPowerUpContent([new(PowerUpType.MoreTime, 1)]);
        DrawerSlot slot = Slot(PowerUpType.MoreTime);
        Assert.Contains(DrawerSlot.NoFrontColorError, log.Errors);
        // The slot still counts as held, so picture and count get the cyan that the background
        // cannot show.
        Assert.Equal(Cyan, slot.imageContent!.Color with { A = 1f });
        Assert.Equal(Cyan, slot.textCount!.Color with { A = 1f });
    }
}
