/*
 * Drives the named input actions and the key queries through a HeadlessHost, with no window. A
 * test changes the simulated device state, and RunFrame then turns that state into events and
 * readable values, so each check follows a frame. Handlers append to a phases list where the order
 * of events matters.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;

namespace TwistMatch.Engine.Tests.Input;

public class InputActionTests
{
    [Fact]
    public void the_mouse_drives_click_press_and_position_phases()
    {
        var host = new HeadlessHost();
        var phases = new List<string>();
        InputAction press = InputSystem.FindAction("Gameplay", "ClickPress")!;
        InputAction pos = InputSystem.FindAction("Gameplay", "Position")!;
        press.StartedEvent += _ => phases.Add("started");
        press.CanceledEvent += _ => phases.Add("cancelled");
        pos.PerformedEvent += c => phases.Add("pos " + c.ReadVector2());
        host.MouseDown(new Vector2(10, 20));
        host.RunFrame();
        host.RunFrame(); // no change, no event
        host.MouseMove(new Vector2(15, 20));
        host.RunFrame();
        host.MouseUp();
        host.RunFrame();
        // On the press frame the position event comes before "started". The release moves nothing,
        // so it adds only "cancelled".
        Assert.Equal(["pos <10, 20>", "started", "pos <15, 20>", "cancelled"], phases);
    }

    [Fact]
    public void a_press_handler_reads_the_position_of_the_same_frame()
    {
        var host = new HeadlessHost();
        InputAction press = InputSystem.FindAction("Gameplay", "ClickPress")!;
        InputAction pos = InputSystem.FindAction("Gameplay", "Position")!;
        // This first frame leaves (1, 1) as the old position. A handler that ran before the
        // position was updated would read that instead of (300, 200).
        host.MouseMove(new Vector2(1, 1));
        host.RunFrame();
        Vector2 seen = Vector2.Zero;
        press.StartedEvent += _ => seen = pos.ReadVector2();
        host.MouseDown(new Vector2(300, 200));
        host.RunFrame();
        Assert.Equal(new Vector2(300, 200), seen);
    }

    [Fact]
    public void disabling_a_map_cancels_a_held_press_and_mutes_it()
    {
        var host = new HeadlessHost();
        var phases = new List<string>();
        InputActionMap map = InputSystem.FindMap("Gameplay")!;
        InputAction press = map.FindAction("ClickPress")!;
        press.StartedEvent += _ => phases.Add("started");
        press.CanceledEvent += _ => phases.Add("cancelled");
        host.MouseDown(Vector2.Zero);
        host.RunFrame();
        // The button is still down here, so the single "cancelled" ends that press. The release
        // and the new press that follow add nothing while the map is disabled.
        map.Disable();
        host.MouseUp();
        host.RunFrame();
        host.MouseDown(Vector2.Zero);
        host.RunFrame();
        Assert.Equal(["started", "cancelled"], phases);
    }

    [Fact]
    public void touch_points_feed_the_touch_map_and_the_wheel_lasts_one_frame()
    {
        var host = new HeadlessHost();
        InputAction contact = InputSystem.FindAction("Touch", "SecondaryTouchContact")!;
        InputAction second = InputSystem.FindAction("Touch", "SecondaryFingerPosition")!;
        InputAction wheel = InputSystem.FindAction("Touch", "ScrollWheel")!;
        host.Input.Touches.Add(new TouchPoint(0, new Vector2(1, 1)));
        // The two points differ so that reading the first finger by mistake would give (1, 1) and
        // fail.
        host.Input.Touches.Add(new TouchPoint(1, new Vector2(50, 60)));
        host.Input.Wheel = new Vector2(0, 2);
        host.RunFrame();
        Assert.True(contact.IsPressed);
        Assert.Equal(new Vector2(50, 60), second.ReadVector2());
        Assert.Equal(new Vector2(0, 2), wheel.ReadVector2());
        // The test does not reset the wheel itself: the zero read after this frame shows that the
        // value was used up by the one before.
        host.RunFrame();
        Assert.Equal(Vector2.Zero, wheel.ReadVector2());
    }

    [Fact]
    public void key_presses_are_seen_once()
    {
        var host = new HeadlessHost();
        host.Key(Key.Space, true);
        host.RunFrame();
        Assert.True(InputSystem.GetKeyDown(Key.Space));
        // The key is still held, so the second frame keeps GetKey true while GetKeyDown has
        // already gone false.
        host.RunFrame();
        Assert.False(InputSystem.GetKeyDown(Key.Space));
        Assert.True(InputSystem.GetKey(Key.Space));
        host.Key(Key.Space, false);
        host.RunFrame();
        Assert.True(InputSystem.GetKeyUp(Key.Space));
    }
}
