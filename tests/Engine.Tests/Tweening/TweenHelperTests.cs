/*
 * Drives the value, float, punch and shake tweens on a headless host with a fixed frame time, so
 * the value after a given number of frames can be worked out by hand. Each test creates its host
 * before its tween and then runs frames. The punch and shake tests share Run, which records how
 * far the value strays from rest, because they judge the shape of a motion rather than single
 * values.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Engine.Tests.Tweening;

// The named helpers the interface builds its adapters on.
public class TweenHelperTests
{
    [Fact]
    public void value_tweens_go_from_a_fixed_start_to_the_end_through_the_callback()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        float f = 0f;
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = default;
        // One frame of 0.5 s is half of the 1 s duration, so with linear easing each value lands
        // halfway: 2 to 4 gives 3. Halves have exact floats, which is why no tolerance is needed.
        Tweens.Value(2f, 4f, 1f, x => f = x).SetEase(Ease.Linear);
        Tweens.Value(new Vector2(0f, 2f), new Vector2(2f, 0f), 1f, x => v2 = x).SetEase(Ease.Linear);
        Tweens.Value(Vector3.Zero, new Vector3(2f, 4f, 6f), 1f, x => v3 = x).SetEase(Ease.Linear);
        Tweens.Value(new Color(0f, 0f, 0f, 0f), new Color(1f, 1f, 1f, 1f), 1f, x => c = x).SetEase(Ease.Linear);
        host.RunFrame();
        Assert.Equal(3f, f);
        Assert.Equal(new Vector2(1f, 1f), v2);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
    }

    [Fact]
    public void a_float_tween_reads_its_start_from_the_getter_when_it_first_moves()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        float alpha = 1f;
        // The delay uses up the first frame, and alpha drops to 0.5 before the tween moves. The
        // second frame then goes halfway from 0.5 to 0, giving 0.25; a start read at creation
        // would give 0.5.
        Tweens.Float(() => alpha, x => alpha = x, 0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        alpha = 0.5f;
        host.RunFrames(2);
        Assert.Equal(0.25f, alpha);
    }

    /// <summary>
    /// Starts the tween from make on a value resting at (1, 2, 3) and collects its offset after
    /// each of 63 frames of 1/64 s, just short of a 1 s duration. Two more frames pass the end, so
    /// End tells where the value settles.
    /// </summary>
    private static (List<Vector3> Offsets, Vector3 End) Run(int seed, Func<Func<Vector3>, Action<Vector3>, Tween> make)
    {
        var host = new HeadlessHost(frameTime: 1f / 64f, seed: seed);
        Vector3 rest = new(1f, 2f, 3f);
        Vector3 value = rest;
        make(() => value, v => value = v);
        var offsets = new List<Vector3>();
        for (int i = 0; i < 63; i++)
        {
            host.RunFrame();
            offsets.Add(value - rest);
        }
        host.RunFrames(2);
        return (offsets, value - rest);
    }

    [Fact]
    public void a_punch_swings_first_towards_the_punch_then_back_and_forth_ever_less_and_comes_to_rest()
    {
        var punch = new Vector3(0.3f, 0f, 0f);
        (List<Vector3> offsets, Vector3 end) = Run(1, (get, set) => Tweens.Punch(get, set, punch, 1f, oscillations: 4));
        Assert.True(offsets[0].X > 0f);
        Assert.Contains(offsets, o => o.X < -0.01f);
        Assert.All(offsets, o => Assert.True(o.Y == 0f && o.Z == 0f && MathF.Abs(o.X) <= 0.3f));
        // The peak of frames 33 to 63 must stay under 70% of the peak of frames 1 to 32.
        float firstHalf = offsets.Take(32).Max(o => MathF.Abs(o.X));
        float secondHalf = offsets.Skip(32).Max(o => MathF.Abs(o.X));
        Assert.True(secondHalf < firstHalf * 0.7f, $"{secondHalf} after {firstHalf}");
        Assert.Equal(Vector3.Zero, end);
    }

    [Fact]
    public void a_punch_without_elasticity_never_swings_past_the_rest_value()
    {
        (List<Vector3> offsets, Vector3 end) = Run(1, (get, set) => Tweens.Punch(get, set, Vector3.One, 1f, oscillations: 3, elasticity: 0f));
        // The offset is value minus rest, so rounding can leave it a hair below zero.
        Assert.All(offsets, o => Assert.True(o.X >= -1e-6f, o.ToString()));
        Assert.Contains(offsets, o => o.X > 0.5f);
        Assert.Equal(Vector3.Zero, end);
    }

    [Fact]
    public void a_shake_jitters_within_its_strength_on_the_axes_it_is_given_and_comes_to_rest()
    {
        var strength = new Vector3(0.5f, 0.2f, 0f);
        (List<Vector3> offsets, Vector3 end) = Run(3, (get, set) => Tweens.Shake(get, set, strength, 1f));
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.5f && MathF.Abs(o.Y) <= 0.2f && o.Z == 0f, o.ToString()));
        Assert.Contains(offsets, o => MathF.Abs(o.X) > 0.05f);
        Assert.Contains(offsets, o => o.X > 0f);
        Assert.Contains(offsets, o => o.X < 0f);
        Assert.Equal(Vector3.Zero, end);
    }

    [Fact]
    public void a_shake_repeats_under_the_same_seed_and_differs_under_another()
    {
        static Tween Make(Func<Vector3> get, Action<Vector3> set) => Tweens.Shake(get, set, Vector3.One, 1f);
        List<Vector3> first = Run(11, Make).Offsets;
        List<Vector3> again = Run(11, Make).Offsets;
        List<Vector3> other = Run(12, Make).Offsets;
        // Lists compare element by element, so the repeat must match in each of the 63 offsets.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
