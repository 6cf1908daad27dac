/*
 * Feeds touches and wheel movement to a ScrollRectUserDrag and compares the events it raises, in
 * order, with an expected list of strings. The constructor subscribes to every event and runs one
 * frame before a test touches the input. Pinches come from Fingers, while drags are started by
 * calling the page directly.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Tests.Manipulation;

public class ScrollRectUserDragTests
{
    private readonly HeadlessHost host = new();
    private readonly ScrollRectUserDrag page;
    private readonly List<string> events = [];

    public ScrollRectUserDragTests()
    {
        page = new SceneObject("Page").AddComponent<ScrollRectUserDrag>();
        page.OnUserBeginZoom += c => events.Add($"begin {c.X:0},{c.Y:0}");
        page.OnUserZoom += (z, c) => events.Add($"zoom {z:0.00} {c.X:0},{c.Y:0}");
        page.OnUserEndZoom += () => events.Add("end");
        page.OnUserBeginDrag += () => events.Add("drag");
        page.OnUserEndDrag += () => events.Add("drop");
        host.RunFrame();
    }

    /// <summary>
    /// Replaces both touches under the same two ids, so successive calls read as one moving pinch.
    /// The centre lies midway: 100 and 200 give 150,100.
    /// </summary>
    private void Fingers(float left, float right)
    {
        host.Input.Touches.Clear();
        host.Input.Touches.Add(new TouchPoint(0, new Vector2(left, 100)));
        host.Input.Touches.Add(new TouchPoint(1, new Vector2(right, 100)));
        host.RunFrame();
    }

    [Fact]
    public void a_pinch_zooms_out_as_the_fingers_part_and_in_as_they_close_and_ends_on_lift()
    {
        Fingers(100, 200);
        Assert.True(page.IsUserZooming);
        Assert.False(page.ScrollingEnabled);
        // The gap grows from 100 to 120 and reports 0.10. The next half pixel is too small to
        // report, and closing back to 100 gives -0.10.
        Fingers(90, 210);
        Fingers(90, 210.5f);
        Fingers(100, 200);
        host.Input.Touches.Clear();
        host.RunFrame();
        Assert.Equal(["begin 150,100", "zoom 0.10 150,100", "zoom -0.10 150,100", "end"], events);
        Assert.True(page.ScrollingEnabled);
    }

    [Fact]
    public void the_wheel_zooms_by_a_tenth_of_its_movement_about_the_origin()
    {
        host.Input.Wheel = new Vector2(0, 2);
        host.RunFrame();
        // A tenth of 0.005 is too small to raise an event, so the list keeps only the 0.20 from
        // the first movement.
        host.Input.Wheel = new Vector2(0, 0.005f);
        host.RunFrame();
        Assert.Equal(["zoom 0.20 0,0"], events);
    }

    [Fact]
    public void a_drag_that_starts_with_two_fingers_or_while_zooming_is_ignored()
    {
        // Refused for its two fingers; the next attempt has one finger but comes during a pinch.
        // Only the third, after the lift, raises drag and drop.
        page.BeginDrag(2);
        Fingers(100, 300);
        page.BeginDrag(1);
        Assert.False(page.IsUserDragging);
        host.Input.Touches.Clear();
        host.RunFrame();
        page.BeginDrag(1);
        page.EndDrag();
        Assert.Equal(["begin 200,100", "end", "drag", "drop"], events);
    }

    [Fact]
    public void a_page_going_away_leaves_the_shared_map_on_for_the_others()
    {
        var other = new SceneObject("Other page").AddComponent<ScrollRectUserDrag>();
        host.RunFrame();
        // Both pages use the same input map, which must stay enabled until the last of them is
        // switched off.
        other.SceneObject.SetActive(false);
        Assert.True(InputSystem.FindMap("Touch")!.Enabled);
        page.SceneObject.SetActive(false);
        Assert.False(InputSystem.FindMap("Touch")!.Enabled);
    }
}
