/*
 * Checks how a scroll view moves its content by drag, flick, wheel and normalised position, and
 * how it masks what lies outside. The constructor builds a vertical view over a taller content
 * column and runs a frame, and the tests then change the movement type, inertia or content size.
 * Input goes through the headless host, and the result is read mostly as the content's anchored y.
 * That value is 0 at the top and 600 at the bottom for the default sizes.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class ScrollRectTests
{
    private readonly InterfaceScene _scene = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    /// <summary>A 200 x 300 view at (100, 100) over a content column as wide as the view and 900 tall, top edges together.</summary>
    public ScrollRectTests()
    {
        Image view = _scene.Box("View", 100, 100, 200, 300);
        view.SceneObject.AddComponent<RectMask>();
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _content = RectTransform.Create("Content", view.RectTransform);
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = new Vector2(1f, 1f);
        // Anchors and pivot both sit on the top edge, so the anchored y is how far the content has
        // moved up past the view's top. The range is 900 - 300 = 600.
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = new Vector2(0f, 900f);
        _scroll.Content = _content;
        _scene.Frame();
    }

    private float Y => _content.AnchoredPosition.Y;

    [Fact]
    public void a_clamped_view_stops_the_content_at_its_ends()
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        // Without inertia, the position after a drag comes from the pointer's travel alone.
        _scroll.Inertia = false;
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 4);
        // The pointer travels 270 pixels and the content moves the full 270, so the drag threshold
        // costs no distance.
        _scene.Host.Drag(new Vector2(200, 120), new Vector2(200, 390), steps: 6);
        Assert.Equal(270f, Y, 2);
        // Three drags ask for 810 in total and must stop at 600. The three back ask for 840 and
        // must stop at 0.
        _scene.Host.Drag(new Vector2(200, 120), new Vector2(200, 390), steps: 6);
        _scene.Host.Drag(new Vector2(200, 120), new Vector2(200, 390), steps: 6);
        Assert.Equal(600f, Y, 2);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 4);
        _scene.Host.Drag(new Vector2(200, 390), new Vector2(200, 110), steps: 6);
        _scene.Host.Drag(new Vector2(200, 390), new Vector2(200, 110), steps: 6);
        _scene.Host.Drag(new Vector2(200, 390), new Vector2(200, 110), steps: 6);
        Assert.Equal(0f, Y, 2);
    }

    [Fact]
    public void an_elastic_view_follows_the_finger_less_past_an_edge_and_springs_back()
    {
        _scroll.Inertia = false;
        // Pull the top edge 200 pixels down past the view's top.
        _scene.Host.Drag(new Vector2(200, 150), new Vector2(200, -50), steps: 8, release: false);
        float pulled = -Y;
        Assert.InRange(pulled, 20f, 199f);
        _scene.Host.MouseUp();
        _scene.Frame();
        _scene.Host.RunSeconds(0.1f);
        // After a tenth of a second at least half of the pull must be gone, without passing beyond
        // the edge.
        Assert.InRange(-Y, 0f, pulled * 0.5f);
        _scene.Host.RunSeconds(0.6f);
        Assert.Equal(0f, Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void a_flick_glides_on_and_slows_down_and_without_inertia_it_stops_at_once()
    {
        // Tall enough that the glide ends by slowing down and not by reaching the end of the
        // content.
        _content.SizeDelta = new Vector2(0f, 20000f);
        _scene.Host.Drag(new Vector2(200, 110), new Vector2(200, 250), steps: 4);
        float released = Y;
        float speed = _scroll.Velocity.Y;
        Assert.True(speed > 1000f, $"release speed {speed}");
        _scene.Frames(10);
        Assert.True(Y > released + 10f, "glides on");
        Assert.True(_scroll.Velocity.Y < speed, "slows down");
        _scene.Host.RunSeconds(8f);
        // Compared exactly: the speed must drop to zero and not just become tiny, or the content
        // would keep creeping in the frames below.
        Assert.Equal(0f, _scroll.Velocity.Y);
        float rest = Y;
        _scene.Frames(5);
        Assert.Equal(rest, Y);

        _scroll.Inertia = false;
        _scene.Host.Drag(new Vector2(200, 110), new Vector2(200, 250), steps: 4);
        float stopped = Y;
        _scene.Frames(10);
        Assert.Equal(stopped, Y);
    }

    [Fact]
    public void the_wheel_scrolls_by_the_sensitivity_and_stays_within_the_ends()
    {
        _scroll.ScrollSensitivity = 50f;
        _scene.Host.MouseMove(new Vector2(200, 200));
        // Two notches down at 50 each move the content up by 100. The larger turns below ask for
        // 250 back and for 5000, and stop at 0 and 600.
        _scene.Host.Input.Wheel = new Vector2(0f, -2f);
        _scene.Frame();
        Assert.Equal(100f, Y, 2);
        _scene.Host.Input.Wheel = new Vector2(0f, 5f);
        _scene.Frame();
        Assert.Equal(0f, Y, 2);
        _scene.Host.Input.Wheel = new Vector2(0f, -100f);
        _scene.Frame();
        Assert.Equal(600f, Y, 2);
        // Outside the view the wheel does nothing.
        _scene.Host.MouseMove(new Vector2(600, 500));
        _scene.Host.Input.Wheel = new Vector2(0f, 3f);
        _scene.Frame();
        Assert.Equal(600f, Y, 2);
    }

    /// <summary>
    /// 1 is the top and 0 the bottom, so y is (1 - position) * 600. For 0.25 that is 450.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0f, 600f)]
    [InlineData(0.25f, 450f)]
    public void a_normalised_position_places_the_content(float normalised, float expectedY)
    {
        _scroll.VerticalNormalizedPosition = normalised;
        Assert.Equal(expectedY, Y, 2);
        Assert.Equal(normalised, _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void content_shorter_than_the_view_is_held_at_its_pivot_side()
    {
        // The content is 200 shorter than the view, so there is no range to scroll and it must
        // come back to its top-aligned place after the drag.
        _content.SizeDelta = new Vector2(0f, 100f);
        _scroll.Inertia = false;
        _scene.Host.Drag(new Vector2(200, 150), new Vector2(200, 250), steps: 5);
        _scene.Host.RunSeconds(1f);
        Assert.Equal(0f, Y, 1);
    }

    [Fact]
    public void a_tap_on_an_item_clicks_it_and_a_drag_over_it_scrolls_without_a_click()
    {
        Image item = _scene.Box("Item", 0, -60, 200, 60, _content);
        // Box anchors to the bottom-left, so the anchors are moved to the content's top-left. The
        // item's bottom edge is then 60 below the top, and it spans y 340 to 400 on screen.
        item.RectTransform.AnchorMin = item.RectTransform.AnchorMax = new Vector2(0f, 1f);
        Button button = item.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        _scene.Click(200, 370);
        Assert.Equal(1, clicks);
        // Starts on the item and travels 150 pixels. The view takes the drag, so the button must
        // not count a click. Inertia is on, so only a lower bound for y is checked.
        _scene.Host.Drag(new Vector2(200, 370), new Vector2(200, 520), steps: 6);
        Assert.Equal(1, clicks);
        Assert.True(Y > 100f);
    }

    [Fact]
    public void items_outside_the_view_are_not_drawn_and_the_rest_are_clipped_to_it()
    {
        for (int i = 0; i < 15; i++)
        {
            // Row i covers 60 * i to 60 * (i + 1) below the top. Row 4 ends at 300, the view's
            // height, and row 5 only touches that edge.
            Image row = _scene.Box("Row" + i, 0, -60 * (i + 1), 200, 60, _content);
            row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0f, 1f);
        }
        InterfaceDrawList list = _scene.Draw();
        // The view itself and the five rows that meet it (the sixth row starts at its bottom edge).
        Assert.Equal(1 + 5, list.GraphicCount);
        // The rows are drawn after the view's own image, so they are in the last batch.
        DrawBatch rows = list.Batches[^1];
        Assert.True(rows.HasClip);
        // The clip is the view's rectangle. The probe at y 90 is 10 below it, where Row5 lies but
        // is masked.
        Assert.Equal(new Rect(100, 100, 200, 300), rows.Clip);
        // Items outside the mask take no pointer either.
        Assert.False(EventSystem.IsPointerOverInterface(new Vector2(200, 90)));
    }
}
