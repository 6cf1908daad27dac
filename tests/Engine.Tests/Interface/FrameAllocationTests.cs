/*
 * Measures the bytes allocated by whole frames, each a scene update followed by a draw list build.
 * The constructor sets up a masked scroll view with a grid of twenty labelled buttons and one
 * separate button. Each test then brings the pointer into place and hands its frames to Allocated,
 * which must return zero.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;

namespace TwistMatch.Engine.Tests.Interface;

/// <summary>A screen that stands still, and a scroll view being dragged, cost the frame no allocation.</summary>
public sealed class FrameAllocationTests
{
    private readonly InterfaceScene _scene = new();
    private readonly InterfaceDrawList _list = new();

    public FrameAllocationTests()
    {
        Image view = _scene.Box("View", 100, 100, 200, 300);
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        RectTransform content = RectTransform.Create("Content", view.RectTransform);
        content.SizeDelta = new Vector2(200, 2000);
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        scroll.Content = content;
        for (int i = 0; i < 20; i++)
        {
            RectTransform item = RectTransform.Create("Item" + i, content);
            item.SceneObject.AddComponent<Image>();
            item.SceneObject.AddComponent<Button>();
            Text label = RectTransform.Create("Label", item).SceneObject.AddComponent<Text>();
            label.Content = "Item " + i;
        }
        _scene.Box("Button", 400, 100, 100, 100).SceneObject.AddComponent<Button>();
    }

    private long Allocated(int frames, Action? beforeEachFrame = null)
    {
        // Thirty frames run unmeasured, so that one-time costs such as first layout and growing
        // buffers are not counted.
        for (int i = 0; i < 30; i++)
        {
            beforeEachFrame?.Invoke();
            Frame();
        }
        // Counts this thread only, so work on other threads does not show up here.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            beforeEachFrame?.Invoke();
            Frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    private void Frame()
    {
        _scene.Frame();
        CanvasRenderPass.Build(_list);
    }

    [Fact]
    public void a_steady_frame_allocates_nothing()
    {
        // Rests the pointer on the separate button, so the steady frame includes a hovered
        // control.
        _scene.Host.MouseMove(new Vector2(450, 150));
        Assert.Equal(0, Allocated(60));
    }

    [Fact]
    public void a_frame_of_a_drag_allocates_nothing()
    {
        _scene.Host.MouseDown(new Vector2(150, 150));
        int step = 0;
        // The steps alternate between -2 and +3, so the pointer moves in each frame but drifts
        // only 1 unit in two. The delegate is created before the measuring starts.
        Assert.Equal(0, Allocated(60, () => _scene.Host.Input.MousePosition += new Vector2(0, ++step % 2 == 0 ? 3 : -2)));
        // Without this check, a drag that never began would also pass with zero bytes.
        Assert.True(_scene.Events.GetPointer(PointerEventData.InputButton.Left).Dragging);
    }
}
