/*
 * Checks that a tween or sequence linked to a scene object or component stops when that object
 * dies, without running its callbacks. Each test starts a linear tween of 1 s, runs one frame of
 * 0.25 s, destroys the object and then runs past the tween's natural end. The value left behind
 * tells a tween that was stopped, near 0.25, from one that finished at 1.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Tweening;
using static TwistMatch.Engine.Tests.Tweening.TweenTestKit;

namespace TwistMatch.Engine.Tests.Tweening;

// Tweens that end with the scene object they animate. The host rethrows, so any callback reaching into a
// destroyed object would fail the test.
public class TweenLinkTests
{
    private sealed class Widget : Component
    {
        public float Alpha;
    }

    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own host.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.25f);

    /// <summary>
    /// Pairs what the tween is linked to with how it dies. The test matches these strings
    /// literally, and an unknown second string falls into the component branch.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "object", "destroyed at the end of the frame" },
        { "object", "destroyed at once" },
        { "object", "parent destroyed" },
        { "component", "destroyed at the end of the frame" },
        { "component", "component destroyed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_linked_tween_dies_with_its_object_before_touching_it_again(string linkTo, string how)
    {
        var parent = new SceneObject("panel");
        var obj = new SceneObject("button", parent.Transform);
        Widget widget = obj.AddComponent<Widget>();
        // A pending destroy counts as gone too, because Destroy only marks the object until the
        // frame ends.
        bool Gone() => obj.IsDestroyed || obj.IsDestroyPending || widget.IsDestroyed;
        void Touch()
        {
            if (Gone())
            {
                throw new InvalidOperationException("touched a destroyed widget");
            }
        }

        Tween t = Tweens.Float(() => widget.Alpha, v =>
            {
                Touch();
                widget.Alpha = v;
            }, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(Touch).OnComplete(Touch).OnKill(Touch);
        if (linkTo == "object")
        {
            t.SetLink(obj);
        }
        else
        {
            t.SetLink(widget);
        }
        _host.RunFrame();
        switch (how)
        {
            case "destroyed at the end of the frame":
                SceneObject.Destroy(obj);
                break;
            case "destroyed at once":
                SceneObject.DestroyImmediate(obj);
                break;
            case "parent destroyed":
                SceneObject.DestroyImmediate(parent);
                break;
            default:
                // The component is destroyed while its object lives on. The range checked at the
                // end, 0.25 to 0.5, leaves room for one more step of the tween.
                SceneObject.Destroy(widget);
                _host.RunFrame();
                break;
        }
        // Six frames are 1.5 s, longer than the whole tween. One that was still alive would
        // complete and also leave the count at 0, but with Alpha at 1, outside the range.
        _host.RunFrames(6);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.Count);
        Assert.InRange(widget.Alpha, 0.25f, 0.5f);
    }

    [Fact]
    public void a_linked_tween_inside_a_sequence_stops_alone_and_the_sequence_plays_on()
    {
        var obj = new SceneObject("badge");
        Box gone = new(), kept = new();
        int completed = 0;
        Sequence s = Tweens.Sequence()
            .Append(Linear(gone, 1f, 1f).SetLink(obj).OnComplete(() => throw new InvalidOperationException("completed a dead tween")))
            .Join(Linear(kept, 1f, 1f))
            .OnComplete(() => completed++);
        _host.RunFrame();
        SceneObject.DestroyImmediate(obj);
        _host.RunFrames(4);
        // The dead tween keeps its 0.25 from the first frame, while the other reaches 1 after five
        // frames and the sequence completes once.
        Assert.Equal((0.25f, 1f, 1), (gone.V, kept.V, completed));
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void a_linked_sequence_dies_whole_and_quietly()
    {
        var obj = new SceneObject("popup");
        Box a = new();
        bool called = false;
        // The flag is shared by the child's kill callback, the appended callback and the
        // sequence's own kill callback, so one assertion covers them.
        Sequence s = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f).OnKill(() => called = true))
            .AppendCallback(() => called = true)
            .SetLink(obj)
            .OnKill(() => called = true);
        _host.RunFrame();
        SceneObject.Destroy(obj);
        _host.RunFrames(6);
        Assert.False(called);
        Assert.False(s.IsActive);
        // Destroying marks the object at once, so the sequence stops before the frame moves it.
        Assert.Equal(0.25f, a.V);
    }

    [Fact]
    public void the_linked_object_is_the_target_when_none_is_given()
    {
        var obj = new SceneObject("icon");
        Vector3 scale = Vector3.One;
        Tween t = Tweens.Punch(() => scale, v => scale = v, new Vector3(0.2f), 1f).SetLink(obj);
        Assert.Same(obj, t.Target);
        Assert.Same(obj, t.Link);
        // No target was set, yet the kill finds the tween through the object that SetLink filled
        // in.
        Assert.Equal(1, Tweens.KillTarget(obj));
    }
}
