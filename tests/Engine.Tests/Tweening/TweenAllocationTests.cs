/*
 * Checks that tweens and sequences already running allocate no managed memory per frame. It starts
 * 200 endless ones with mixed eases, loops, clocks and links, warms them up, then reads the
 * thread's allocation counter before and after 240 updates. Everything must loop forever, or the
 * count would fall.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void steady_frames_of_two_hundred_tweens_and_sequences_allocate_nothing()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("widget");
        Ease[] eases = Enum.GetValues<Ease>();
        float f = 0f;
        Vector3 v = Vector3.Zero;
        int calls = 0;
        for (int i = 0; i < 120; i++)
        {
            // The float tweens last from 0.2 to 1.38 seconds, so their loop ends are spread over
            // many frames.
            Tween t = i % 2 == 0
                ? Tweens.To(() => f, x => f = x, 1f, 0.2f + i * 0.01f)
                : Tweens.To(() => v, x => v = x, Vector3.One, 0.3f);
            t.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 3 == 0 ? LoopType.Yoyo : LoopType.Restart).OnUpdate(() => calls++);
            if (i % 4 == 0)
            {
                t.SetClock(Clock.Game).SetLink(obj);
            }
        }
        for (int i = 0; i < 80; i++)
        {
            Tweens.Sequence()
                .Append(Tweens.To(() => f, x => f = x, 1f, 0.1f))
                .AppendCallback(() => calls++)
                .Append(Tweens.To(() => v, x => v = x, Vector3.One, 0.1f))
                .Join(Tweens.Punch(() => v, x => v = x, Vector3.One, 0.1f))
                .AppendInterval(0.05f)
                .SetEase(i % 2 == 0 ? Ease.Linear : Ease.InOutSine)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo)
                .SetLink(obj);
        }
        Assert.Equal(200, Tweens.Count);
        // Warm up past several loop ends so that every path has run once.
        host.RunFrames(300);

        // This counter covers the current thread only and never goes down when garbage is
        // collected.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            // Calling Update directly leaves the host's own frame work out of the measurement.
            Tweens.Update();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, Tweens.Count);
        // Guards against a pass in which nothing ran.
        Assert.True(calls > 0);
    }
}
