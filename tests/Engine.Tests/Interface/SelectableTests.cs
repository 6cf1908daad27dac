/*
 * Drives buttons and toggles through a simulated scene with pointer moves, clicks and key taps,
 * then checks selection states, tints, events and which object holds the selection. MakeButton and
 * MakeToggle build the controls on scene boxes, and the tests read results from the control itself
 * or from the scene's CurrentSelected. Positions grow to the right and upward, so a box at y 400
 * lies above one at y 300. Where start-up work matters, such as a toggle group's first choice, the
 * controls are set up before the first frame runs.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using State = TwistMatch.Engine.Interface.Selectable.SelectionState;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class SelectableTests
{
    private readonly InterfaceScene _scene = new();

    /// <summary>
    /// The position is the lower left corner: a default button at (100, 100) covers x 100 to 200
    /// and y 100 to 140, so a pointer at (150, 120) is on its centre.
    /// </summary>
    private Button MakeButton(string name, float x, float y, float w = 100, float h = 40, RectTransform? parent = null) =>
        _scene.Box(name, x, y, w, h, parent).SceneObject.AddComponent<Button>();

    /// <summary>
    /// The recorded list ties numbers to states: 0 Normal, 1 Highlighted, 2 Pressed, 3 Selected, 4
    /// Disabled. The opening Normal raises no event, so the list starts with the first pointer
    /// move.
    /// </summary>
    [Fact]
    public void a_selectable_goes_through_its_five_states_and_reports_each_number()
    {
        Button button = MakeButton("Button", 100, 100);
        var states = new List<int>();
        button.OnStateChanged += states.Add;
        _scene.Frame();
        Assert.Equal(State.Normal, button.CurrentSelectionState);

        _scene.MoveTo(150, 120);
        Assert.Equal(State.Highlighted, button.CurrentSelectionState);
        _scene.Press(150, 120);
        Assert.Equal(State.Pressed, button.CurrentSelectionState);
        // The press has already selected the button, so leaving it while held shows Selected
        // rather than Normal, and coming back shows Pressed again.
        _scene.MoveTo(400, 400);
        Assert.Equal(State.Selected, button.CurrentSelectionState);
        _scene.MoveTo(150, 120);
        Assert.Equal(State.Pressed, button.CurrentSelectionState);
        // The pointer is still over the button, so Selected takes precedence over Highlighted.
        _scene.Release();
        Assert.Equal(State.Selected, button.CurrentSelectionState);
        button.Interactable = false;
        Assert.Equal(State.Disabled, button.CurrentSelectionState);
        // The selection outlives being disabled: the state returns to 3, and only the click on
        // empty space brings it to 0.
        button.Interactable = true;
        _scene.Click(600, 500);
        Assert.Equal(State.Normal, button.CurrentSelectionState);

        Assert.Equal([1, 2, 3, 2, 3, 4, 3, 0], states);
    }

    /// <summary>
    /// The tint moves to the state's colour over FadeDuration. Running 0.2 s, twice the fade, lets
    /// it arrive, while the single frame after disabling has to be shorter than 0.1 s for the
    /// NotEqual check to hold.
    /// </summary>
    [Fact]
    public void the_state_tints_the_target_graphic_over_the_fade()
    {
        Button button = MakeButton("Button", 100, 100);
        Image image = button.GetComponent<Image>()!;
        button.Colors = ColorBlock.Default with { FadeDuration = 0.1f };
        _scene.Frame();
        Assert.Equal(button.Colors.NormalColor, image.Tint);
        _scene.MoveTo(150, 120);
        _scene.Host.RunSeconds(0.2f);
        Assert.Equal(button.Colors.HighlightedColor, image.Tint);
        button.Interactable = false;
        _scene.Frame();
        Assert.NotEqual(button.Colors.DisabledColor, image.Tint);
        _scene.Host.RunSeconds(0.2f);
        Assert.Equal(button.Colors.DisabledColor, image.Tint);
    }

    [Fact]
    public void arrow_keys_move_the_selection_to_the_nearest_selectable_in_that_direction()
    {
        // Two rows of three, the second row slightly offset, and a lone one far right and a little lower.
        Button[,] grid = new Button[2, 3];
        // Row 0 gets x 50, 200 and 350 at y 400, row 1 x 70, 220 and 370 at y 300. No button is
        // exactly above another, so Up and Down must pick the nearest instead of an equal x.
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                grid[row, col] = MakeButton($"B{row}{col}", 50 + col * 150 + row * 20, 400 - row * 100);
            }
        }
        Button far = MakeButton("Far", 700, 380);
        _scene.Frame();

        // With nothing selected, the first arrow picks a starting point, here the top left button,
        // and does not move on from it.
        _scene.Host.Tap(Key.Down);
        Assert.Equal(grid[0, 0].SceneObject, _scene.Events.CurrentSelected);
        (Key Key, Button Expected)[] steps =
        [
            (Key.Right, grid[0, 1]), (Key.Right, grid[0, 2]), (Key.Right, far), (Key.Left, grid[0, 2]),
            (Key.Down, grid[1, 2]), (Key.Left, grid[1, 1]), (Key.Up, grid[0, 1]), (Key.Up, grid[0, 1]),
        ];
        // Far is 20 lower than row 0 and still counts as right of B02. Left from it returns to B02
        // and not to B12, which is nearer in x but 80 lower. The last Up finds nothing above B01
        // and leaves the selection there.
        foreach ((Key key, Button expected) in steps)
        {
            _scene.Host.Tap(key);
            Assert.Equal(expected.SceneObject, _scene.Events.CurrentSelected);
            Assert.Equal(State.Selected, expected.CurrentSelectionState);
        }
    }

    [Fact]
    public void navigation_skips_disabled_selectables_and_obeys_explicit_links()
    {
        Button a = MakeButton("A", 0, 100);
        Button b = MakeButton("B", 150, 100);
        Button c = MakeButton("C", 300, 100);
        Button d = MakeButton("D", 0, 300);
        // B lies between A and C, so one Right that lands on C shows the search passing over B
        // instead of stopping at it.
        b.Interactable = false;
        _scene.Frame();
        a.Select();
        _scene.Host.Tap(Key.Right);
        Assert.Equal(c.SceneObject, _scene.Events.CurrentSelected);

        // Explicit mode replaces the search by position. Only Up has a link, so Left stays on C
        // although A lies that way.
        c.Navigation = new Navigation(Navigation.NavigationMode.Explicit, SelectOnUp: d);
        _scene.Host.Tap(Key.Up);
        Assert.Equal(d.SceneObject, _scene.Events.CurrentSelected);
        c.Select();
        _scene.Host.Tap(Key.Left);
        Assert.Equal(c.SceneObject, _scene.Events.CurrentSelected);
    }

    /// <summary>
    /// The buttons are created out of reading order, so the walk cannot follow creation order. D is
    /// one unit higher than C and a strict sort by height would visit it first; the expected C, D
    /// shows that so small a difference still makes one row.
    /// </summary>
    [Fact]
    public void tab_and_shift_tab_walk_in_reading_order_and_wrap_skipping_what_takes_no_input()
    {
        // Two rows, the second a few pixels lower on its right: still one row for the reader.
        Button b = MakeButton("B", 300, 400);
        Button a = MakeButton("A", 50, 400);
        Button d = MakeButton("D", 300, 201);
        Button c = MakeButton("C", 50, 200);
        Button off = MakeButton("Off", 500, 300);
        off.Interactable = false;
        _scene.Frame();
        void Tab(bool back = false)
        {
            if (back)
            {
                // Shift must be down before Tab is tapped, and its release below keeps the next
                // Tab from going backwards too.
                _scene.Host.Key(Key.LeftShift, true);
            }
            _scene.Host.Tap(Key.Tab);
            _scene.Host.Key(Key.LeftShift, false);
        }

        // The first Tab lands on A, four more visit the rest and wrap to A, and Shift+Tab from A
        // wraps the other way to D.
        Tab();
        Assert.Equal(a.SceneObject, _scene.Events.CurrentSelected);
        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Tab();
            order.Add(_scene.Events.CurrentSelected!.Name);
        }
        Assert.Equal(["B", "C", "D", "A"], order);
        Tab(back: true);
        Assert.Equal(d.SceneObject, _scene.Events.CurrentSelected);
        Tab(back: true);
        Assert.Equal(c.SceneObject, _scene.Events.CurrentSelected);
    }

    [Fact]
    public void a_navigation_scope_keeps_tab_and_the_arrows_inside_it_and_lets_space_press_there_only()
    {
        Button outside = MakeButton("Outside", 50, 500);
        RectTransform window = _scene.Box("Window", 0, 0, 800, 400).RectTransform;
        NavigationScope scope = window.SceneObject.AddComponent<NavigationScope>();
        Button first = MakeButton("First", 50, 300, parent: window);
        Button second = MakeButton("Second", 50, 100, parent: window);
        int presses = 0;
        first.OnClick += () => presses++;
        int outsidePresses = 0;
        outside.OnClick += () => outsidePresses++;
        _scene.Frame();

        // Tab goes to Second and back to First, then both Ups find nothing higher inside the
        // window. Outside sits straight above at y 500, so it is the scope that holds the
        // selection back.
        first.Select();
        foreach (Key key in (Key[])[Key.Tab, Key.Tab, Key.Up, Key.Up])
        {
            _scene.Host.Tap(key);
            Assert.NotEqual(outside.SceneObject, _scene.Events.CurrentSelected);
        }
        Assert.Equal(first.SceneObject, _scene.Events.CurrentSelected);

        // A click on nothing clears the selection; Tab then starts inside the window, not above it.
        _scene.Click(700, 390);
        Assert.Null(_scene.Events.CurrentSelected);
        _scene.Host.Tap(Key.Tab);
        Assert.Equal(first.SceneObject, _scene.Events.CurrentSelected);

        // Space submits nothing until the scope's SpaceSubmits is set, and Outside, which is not
        // under the scope, gets no click from it even when selected.
        _scene.Host.Tap(Key.Space);
        Assert.Equal(0, presses);
        scope.SpaceSubmits = true;
        _scene.Host.Tap(Key.Space);
        Assert.Equal(1, presses);
        outside.Select();
        _scene.Host.Tap(Key.Space);
        Assert.Equal(0, outsidePresses);
    }

    /// <summary>
    /// Enter acts on the current selection, so it does nothing while there is none, and the count
    /// stays at 1 once Play is disabled. Escape is reported by the event system, not by the button.
    /// </summary>
    [Fact]
    public void enter_submits_the_selected_button_and_esc_raises_a_cancel()
    {
        Button play = MakeButton("Play", 100, 100);
        int clicks = 0;
        play.OnClick += () => clicks++;
        int cancels = 0;
        _scene.Events.OnCancel += () => cancels++;
        _scene.Frame();
        _scene.Host.Tap(Key.Enter);
        Assert.Equal(0, clicks);

        play.Select();
        _scene.Host.Tap(Key.Enter);
        Assert.Equal(1, clicks);
        _scene.Host.Tap(Key.Escape);
        Assert.Equal(1, cancels);

        play.Interactable = false;
        _scene.Host.Tap(Key.Enter);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Press and release both reach the input before the one frame runs, so a check of which keys
    /// are held during that frame would miss the tap.
    /// </summary>
    [Fact]
    public void a_key_tapped_within_one_frame_still_navigates()
    {
        Button a = MakeButton("A", 0, 100);
        Button b = MakeButton("B", 150, 100);
        _scene.Frame();
        a.Select();
        _scene.Host.Input.TapKey(Key.Right);
        _scene.Frame();
        Assert.Equal(b.SceneObject, _scene.Events.CurrentSelected);
    }

    [Fact]
    public void a_press_on_nothing_clears_the_selection()
    {
        Button a = MakeButton("A", 0, 100);
        _scene.Click(50, 120);
        Assert.Equal(a.SceneObject, _scene.Events.CurrentSelected);
        _scene.Click(500, 500);
        Assert.Null(_scene.Events.CurrentSelected);
        Assert.Equal(State.Normal, a.CurrentSelectionState);
    }

    private Toggle MakeToggle(string name, float x, ToggleGroup? group)
    {
        Image box = _scene.Box(name, x, 100, 60, 60);
        Image check = _scene.Box(name + "Check", 10, 10, 40, 40, box.RectTransform);
        // The check mark covers the middle of the box, where the tests click, so it is kept out of
        // pointer hits and the box carrying the Toggle receives them.
        check.RaycastTarget = false;
        Toggle t = box.SceneObject.AddComponent<Toggle>();
        t.CheckMark = check;
        t.Group = group;
        return t;
    }

    [Fact]
    public void a_toggle_group_keeps_exactly_one_toggle_on()
    {
        ToggleGroup group = _scene.Box("Group", 0, 0, 1, 1).SceneObject.AddComponent<ToggleGroup>();
        Toggle[] toggles = [MakeToggle("T0", 0, group), MakeToggle("T1", 100, group), MakeToggle("T2", 200, group)];
        var changes = new List<string>();
        // Listeners are attached before the first frame so that the group's own switching on of T0
        // is recorded as well.
        foreach (Toggle t in toggles)
        {
            t.OnValueChanged += on => changes.Add($"{t.Name}={on}");
        }
        _scene.Frame();
        // A group that must keep one on switches its first on.
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        // (230, 130) is the centre of T2. The first click there adds two entries to the list, T0
        // off and T2 on; the repeated click adds none.
        _scene.Click(230, 130);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal(0f, toggles[0].CheckMark!.Tint.A);
        Assert.Equal(1f, toggles[2].CheckMark!.Tint.A);
        // Clicking the one that is on keeps it on.
        _scene.Click(230, 130);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        toggles[1].IsOn = true;
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The toggle switched off by the group reports before the one switched on.
        Assert.Equal(["T0=True", "T0=False", "T2=True", "T2=False", "T1=True"], changes);
    }

    [Fact]
    public void a_group_that_allows_it_can_have_every_toggle_off_and_a_toggle_alone_just_flips()
    {
        ToggleGroup group = _scene.Box("Group", 0, 0, 1, 1).SceneObject.AddComponent<ToggleGroup>();
        // This has to be set before the first frame, where a group without it would switch A on.
        group.AllowSwitchOff = true;
        Toggle a = MakeToggle("A", 0, group);
        Toggle b = MakeToggle("B", 100, group);
        Toggle alone = MakeToggle("Alone", 300, null);
        _scene.Frame();
        Assert.False(group.AnyTogglesOn());
        _scene.Click(30, 130);
        _scene.Click(130, 130);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        _scene.Click(130, 130);
        Assert.False(group.AnyTogglesOn());

        // Enter on a selected toggle flips it as a click would.
        alone.Select();
        _scene.Host.Tap(Key.Enter);
        Assert.True(alone.IsOn);
        alone.SetIsOnWithoutNotify(false);
        Assert.False(alone.IsOn);
    }
}
