/*
 * Checks how pointer input is routed: hit order, bubbling, clicks, drags, enter and exit, the
 * wheel, and whether the interface claims a press. Tests place images in a headless scene and
 * attach recorders that write to one shared log. Each pointer step runs a frame, after which the
 * log is filtered by event kind and compared in order. Buttons stand beside recorders where the
 * effect on a real control matters.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class PointerEventTests
{
    private readonly InterfaceScene _scene = new();
    /// <summary>
    /// Entries have the form "Name:kind". The recorders of a test share this list, so it shows the
    /// order of events across elements.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// With handles false the recorder still logs the event but doesn't take it, so the event goes
    /// on to the parent.
    /// </summary>
    private EventRecorder Recorder(Image image, bool handles = true)
    {
        EventRecorder r = _scene.Add<EventRecorder>(image);
        r.Log = _log;
        r.Handles = handles;
        return r;
    }

    /// <summary>
    /// Keeps the log's order. The colon in the suffix makes the whole kind match, not just its
    /// ending.
    /// </summary>
    private List<string> Only(string kind) => [.. _log.Where(e => e.EndsWith(":" + kind, StringComparison.Ordinal))];

    [Fact]
    public void the_hit_list_is_front_most_first_across_siblings_nesting_and_canvases()
    {
        Image back = _scene.Box("Back", 0, 0, 400, 400);
        // Nested positions add up: this covers 50 to 150 on both axes, and Front covers 100 to
        // 300, so the probe at (120, 120) is inside every image.
        Image child = _scene.Box("Child", 50, 50, 100, 100, back.RectTransform);
        Image front = _scene.Box("Front", 100, 100, 200, 200);
        Canvas popup = Canvas.CreateRoot("Popup", new Vector2(800, 600));
        popup.GetComponent<CanvasScaler>()!.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        popup.SortingOrder = 5;
        Image onTop = _scene.Box("OnTop", 0, 0, 800, 600, popup.RectTransform);
        // A later canvas with a lower order is still behind.
        Canvas under = Canvas.CreateRoot("Under", new Vector2(800, 600));
        under.GetComponent<CanvasScaler>()!.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        under.SortingOrder = -1;
        Image below = _scene.Box("Below", 0, 0, 800, 600, under.RectTransform);

        var hits = new List<RaycastResult>();
        InterfaceRaycast.RaycastAll(new Vector2(120, 120), hits);
        Assert.Equal([onTop.SceneObject, front.SceneObject, child.SceneObject, back.SceneObject, below.SceneObject], hits.Select(h => h.SceneObject));

        // Without its raycaster the popup drops out of the hits although it is still the top
        // canvas. The same list is passed again with five old results in it, so the first entry
        // being Front also shows that the call replaces them.
        popup.GetComponent<GraphicRaycaster>()!.Enabled = false;
        InterfaceRaycast.RaycastAll(new Vector2(120, 120), hits);
        Assert.Equal(front.SceneObject, hits[0].SceneObject);
    }

    [Fact]
    public void the_deepest_element_gets_a_press_first_and_it_bubbles_until_handled()
    {
        Image outer = _scene.Box("Outer", 0, 0, 400, 400);
        Image middle = _scene.Box("Middle", 10, 10, 300, 300, outer.RectTransform);
        Image inner = _scene.Box("Inner", 10, 10, 100, 100, middle.RectTransform);
        Recorder(outer);
        Recorder(middle);
        Recorder(inner, handles: false);

        // Inner starts at (20, 20) on the canvas, so this point is inside all three. Outer must
        // log nothing, because Middle takes the press before it gets there.
        _scene.Press(50, 50);
        Assert.Equal(["Inner:down", "Middle:down"], Only("down"));
        // PointerPress is the element that took the press, while RawPointerPress is the deepest
        // one hit, even though it declined.
        Assert.Equal(middle.SceneObject, _scene.Events.GetPointer(PointerEventData.InputButton.Left).PointerPress);
        Assert.Equal(inner.SceneObject, _scene.Events.GetPointer(PointerEventData.InputButton.Left).RawPointerPress);
        _scene.Release();
        // Up goes to the element that took the press; the click to the first that takes clicks from the release point.
        Assert.Equal(["Middle:up"], Only("up"));
        Assert.Equal(["Inner:click", "Middle:click"], Only("click"));
    }

    /// <summary>
    /// The button covers x 20 to 120 and y 20 to 80, so (50, 50) and (60, 55) are on it and (300,
    /// 300) is only on the background.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> Clicks => new()
    {
        { "released where pressed", new(50, 50), new(60, 55), true },
        { "released on the background", new(50, 50), new(300, 300), false },
        { "pressed on the background, released on the button", new(300, 300), new(50, 50), false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void a_click_is_a_press_and_a_release_over_the_same_element(string name, Vector2 down, Vector2 up, bool clicked)
    {
        Image background = _scene.Box("Background", 0, 0, 800, 600);
        Image button = _scene.Box("Button", 20, 20, 100, 60, background.RectTransform);
        Recorder(background);
        Recorder(button);
        _scene.Press(down.X, down.Y);
        _scene.MoveTo(up.X, up.Y);
        _scene.Release();
        // Only the button's entry counts. The background records too, and its own clicks must not
        // decide the result.
        Assert.True(clicked == Only("click").Contains("Button:click"), name);
    }

    [Fact]
    public void a_click_shorter_than_a_frame_is_still_a_click()
    {
        Image button = _scene.Box("Button", 20, 20, 100, 60);
        Recorder(button);
        _scene.Host.MouseMove(new Vector2(50, 50));
        // No frame has run since the move, so the position, the press and the release all arrive
        // in the one frame below.
        _scene.Host.Input.ClickMouseButton(0);
        _scene.Frame();
        Assert.Equal(["Button:down", "Button:up", "Button:click"], _log.Where(e => e.EndsWith("down") || e.EndsWith("up") || e.EndsWith("click")).ToList());
        // A second frame without new input must not deliver the click again.
        _scene.Frame();
        Assert.Single(Only("click"));
    }

    [Fact]
    public void a_drag_begins_past_the_threshold_and_ends_on_release()
    {
        Image pad = _scene.Box("Pad", 0, 0, 400, 400);
        Recorder(pad);
        _scene.Press(100, 100);
        Assert.Equal(["Pad:potential"], Only("potential"));
        // About 6.4 pixels from the press, which is still under the threshold.
        _scene.MoveTo(105, 104);
        Assert.Empty(Only("begin"));
        // 12 pixels from the press, past the threshold. The frame that begins the drag also sends
        // the first drag event.
        _scene.MoveTo(112, 100);
        Assert.Equal(["Pad:begin"], Only("begin"));
        Assert.Single(Only("drag"));
        _scene.MoveTo(130, 100);
        // Moving to the same point again is no movement, so only the first of these two calls adds
        // a drag event.
        _scene.MoveTo(130, 100);
        Assert.Equal(2, Only("drag").Count);
        _scene.Release();
        Assert.Equal(["Pad:end"], Only("end"));
        Assert.Equal(["Pad:drop"], Only("drop"));
        // The same element took the press and the drag: releasing over it still clicks.
        Assert.Equal(["Pad:click"], Only("click"));
    }

    [Fact]
    public void a_potential_drag_handler_can_switch_the_threshold_off()
    {
        Image slider = _scene.Box("Slider", 0, 0, 400, 40);
        // The recorder switches the threshold off when told of the potential drag, so a single
        // pixel of movement is enough to begin.
        Recorder(slider).DisableThreshold = true;
        _scene.Press(100, 20);
        _scene.MoveTo(101, 20);
        Assert.Equal(["Slider:begin"], Only("begin"));
    }

    [Fact]
    public void a_drag_taken_by_a_parent_lets_the_pressed_button_go_without_a_click()
    {
        Image list = _scene.Box("List", 0, 0, 400, 400);
        Image row = _scene.Box("Row", 0, 100, 400, 50, list.RectTransform);
        Recorder(list);
        Button button = row.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        _scene.Press(100, 120);
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentSelectionState);
        // The pointer is still on the row, which spans y 100 to 150. The button loses its pressed
        // state because the list took the drag, not because the pointer left.
        _scene.MoveTo(100, 140);
        Assert.Equal(["List:begin"], Only("begin"));
        Assert.NotEqual(Selectable.SelectionState.Pressed, button.CurrentSelectionState);
        // The release comes over the same row as the press, and still no click may follow.
        _scene.MoveTo(100, 125);
        _scene.Release();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void enter_and_exit_follow_the_pointer_through_the_hierarchy()
    {
        Image a = _scene.Box("A", 0, 0, 300, 300);
        Image b = _scene.Box("B", 0, 0, 100, 100, a.RectTransform);
        Image c = _scene.Box("C", 500, 0, 100, 100);
        Recorder(a);
        Recorder(b);
        Recorder(c);
        _scene.MoveTo(200, 200);
        Assert.Equal(["A:enter"], _log);
        _log.Clear();
        // B is a child of A, so the pointer is still within A and A gets no exit.
        _scene.MoveTo(50, 50);
        Assert.Equal(["B:enter"], _log);
        _log.Clear();
        // Leaving both at once reports the exits from the child outwards, and only then the entry
        // into C.
        _scene.MoveTo(550, 50);
        Assert.Equal(["B:exit", "A:exit", "C:enter"], _log);
        _log.Clear();
        _scene.MoveTo(700, 500);
        Assert.Equal(["C:exit"], _log);
    }

    public static TheoryData<string, Vector2> FlatSizes => new()
    {
        { "zero width", new(0, 50) },
        { "zero height", new(50, 0) },
        { "negative width", new(-50, 50) },
        { "negative both", new(-10, -10) },
    };

    [Theory]
    [MemberData(nameof(FlatSizes))]
    public void a_rectangle_without_area_takes_no_input_and_draws_nothing(string name, Vector2 size)
    {
        Image flat = _scene.Box(name, 100, 100, size.X, size.Y);
        Recorder(flat);
        _scene.Click(100, 100);
        // With a size of (-10, -10) the image would cover 90 to 100 on both axes if its corners
        // were swapped into order. This point would hit it then, so it shows that negative sizes
        // are not normalised.
        _scene.Click(95, 95);
        Assert.Empty(_log);
        Assert.False(EventSystem.IsPointerOverInterface(new Vector2(100, 100)));
        Assert.Equal(0, _scene.Draw().QuadCount);
    }

    [Fact]
    public void the_wheel_goes_to_the_element_under_the_pointer_and_bubbles()
    {
        Image panel = _scene.Box("Panel", 0, 0, 400, 400);
        Image label = _scene.Box("Label", 10, 10, 100, 30, panel.RectTransform);
        Recorder(panel);
        Recorder(label, handles: false);
        _scene.Host.MouseMove(new Vector2(20, 20));
        // The move above has not had a frame of its own, so the wheel must be routed by the
        // position set in this same frame.
        _scene.Host.Input.Wheel = new Vector2(0, 1);
        _scene.Frame();
        Assert.Equal(["Label:scroll", "Panel:scroll"], Only("scroll"));
    }

    [Fact]
    public void the_touch_routing_can_ask_whether_the_interface_took_a_press()
    {
        Image button = _scene.Box("Button", 0, 0, 100, 100);
        Image passThrough = _scene.Box("Glass", 200, 0, 100, 100);
        // The image is still there to be seen, but its group lets the pointer through, so a press
        // on it counts as a press outside the interface.
        _scene.Add<CanvasGroup>(passThrough).BlocksRaycasts = false;
        var answers = new List<bool>();
        InputAction press = InputSystem.FindAction("Gameplay", "ClickPress")!;
        // The 3D routing asks from the action's callback, before the event system's pass of that frame.
        press.StartedEvent += _ => answers.Add(EventSystem.InterfaceTookPress);

        _scene.Press(50, 50);
        Assert.True(EventSystem.InterfaceTookPress);
        Assert.True(EventSystem.IsPointerOverInterface());
        // The pointer leaves the button with the mouse button held. The press stays claimed until
        // the release, wherever the pointer goes.
        _scene.MoveTo(500, 500);
        Assert.True(EventSystem.InterfaceTookPress);
        _scene.Release();
        Assert.False(EventSystem.InterfaceTookPress);

        _scene.Press(250, 50);
        Assert.False(EventSystem.InterfaceTookPress);
        _scene.Release();
        _scene.Press(500, 300);
        Assert.False(EventSystem.InterfaceTookPress);
        _scene.Release();
        // One answer for each of the three presses, taken inside the callback: on the button, on
        // the glass and on empty canvas.
        Assert.Equal([true, false, false], answers);
        Assert.True(button.RaycastTarget);
    }

    [Fact]
    public void a_right_click_does_not_press_a_button_and_bubbles_to_a_parent_that_takes_it()
    {
        Image panel = _scene.Box("Panel", 0, 0, 400, 400);
        Image row = _scene.Box("Row", 0, 0, 200, 50, panel.RectTransform);
        Button button = row.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        Recorder(panel);
        _scene.Host.MouseMove(new Vector2(50, 20));
        // Held for one frame and released in the next, since a press and a release in turn are
        // what make the click.
        _scene.Host.Input.RightButton = true;
        _scene.Frame();
        _scene.Host.Input.RightButton = false;
        _scene.Frame();
        Assert.Equal(0, clicks);
        // The button's row is hit first but doesn't take the right button, so both the press and
        // the click go up to the panel.
        Assert.Equal(["Panel:down"], Only("down"));
        Assert.Equal(["Panel:click"], Only("click"));
    }
}
