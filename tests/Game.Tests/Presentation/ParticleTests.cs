/*
 * Follows guided particles from the pool through rise, wiggle, flight or fade, and back to the
 * pool. Most tests build a ParticleScene, call Launch and step the headless host until the
 * recorded Calls show completion, then often run on to catch a second callback. The rule they
 * share is that a launch raises its completion and its power-up callback once each, whether it
 * ends normally, runs out of time, is switched off or has no pool. Targets come from
 * DefaultTarget, as the scene has no interface.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Presentation;

public sealed class ParticleTests
{
    // Rise 0.3 s, wiggle 0.5 s, a phase at most 8 s, fade 0.4 s: a launch ends well inside ten seconds.
    private static readonly int EnoughFrames = ParticleScene.FramesFor(10f);

    [Fact]
    public void before_the_first_frame_the_pool_holds_its_particles_as_inactive_children()
    {
        // The scene sets poolSize after adding the pool component and then runs one frame, so a
        // count of five shows that the pool was filled from the size set here.
        var scene = new ParticleScene(poolSize: 5);
        Assert.Equal(5, scene.Pool.pool.Count);
        Assert.All(scene.Pool.pool, p =>
        {
            Assert.False(p.SceneObject.ActiveSelf);
            Assert.Same(scene.Pool.Transform, p.Transform.Parent);
            Assert.Same(scene.Pool, p.pool);
        });
    }

    [Fact]
    public void an_empty_pool_makes_a_new_particle_from_the_template()
    {
        // With a size of zero nothing is prepared, so GetParticle has to build a particle, link it
        // to the pool and give it its materials on the spot.
        var scene = new ParticleScene(poolSize: 0);
        Assert.Empty(scene.Pool.pool);
        GuidedParticle? p = scene.Pool.GetParticle();
        Assert.NotNull(p);
        Assert.True(p!.SceneObject.ActiveInHierarchy);
        Assert.Same(scene.Pool, p.pool);
        Assert.NotNull(p.coreMaterial);
        Assert.NotNull(p.shellMaterial);
    }

    [Fact]
    public void returned_particles_are_handed_out_again_first_in_first_out()
    {
        var scene = new ParticleScene(poolSize: 3);
        GuidedParticle a = scene.Pool.GetParticle()!;
        GuidedParticle b = scene.Pool.GetParticle()!;
        GuidedParticle c = scene.Pool.GetParticle()!;
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Empty(scene.Pool.pool);

        scene.Pool.ReturnParticle(b);
        scene.Pool.ReturnParticle(a);
        // The second return of the same particle must be ignored. Queued twice, it could be handed
        // out to two launches at once, and the count below would be 3.
        scene.Pool.ReturnParticle(a);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(2, scene.Pool.pool.Count);

        Assert.Same(b, scene.Pool.GetParticle());
        Assert.Same(a, scene.Pool.GetParticle());
        // The queue is empty again and c was never returned, so this particle must be a new one.
        GuidedParticle fresh = scene.Pool.GetParticle()!;
        Assert.DoesNotContain(fresh, new[] { a, b, c });
    }

    /// <summary>
    /// Each row holds a label, the group size, the particle's number in the group and whether it
    /// sits on the ring. The label is more than text: the test looks for "power-up" and "malus" in
    /// it to choose the facelet's power-up, so rewording a row can change its case.
    /// </summary>
    public static TheoryData<string, int, int, bool> Launches => new()
    {
        { "a group of one", 1, 0, false },
        { "a collectible power-up in a group", 3, 1, false },
        { "a malus in a group", 2, 1, false },
        { "the second of four", 4, 1, true },
        { "the fourth of four", 4, 3, true },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void a_particle_starts_inside_its_face_and_rises_straight_out_spread_on_a_ring_only_in_a_plain_group(
        string what, int count, int number, bool ring)
    {
        var scene = new ParticleScene();
        Facelet f = scene.Near;
        if (what.Contains("power-up"))
        {
            f.SetPowerUp(ParticleScene.MakePowerUp(collectible: true));
        }
        else if (what.Contains("malus"))
        {
            f.SetPowerUp(ParticleScene.MakePowerUp(collectible: false));
        }
        Vector3 face = f.Transform.LocalPosition;
        // The cubelet's centre is its local origin, so the direction to the face centre is also
        // the face's outward normal.
        Vector3 n = Vector3.Normalize(face);
        (GuidedParticle p, _) = scene.Launch(f, hasObjective: true, count, number);

        Assert.Same(scene.Cubelet.Transform, p.Transform.Parent);
        Assert.Equal(new Vector3(0.35f), p.Transform.LocalScale);
        Assert.True(Vector3.Dot(p.Transform.Forward, n) > 0.999f, $"{what}: looks along {p.Transform.Forward}");
        // What is left after taking away the face centre and the start depth along the normal is
        // the sideways shift: zero for a single particle or a power-up, a ring position otherwise.
        Vector3 offset = p.Transform.LocalPosition - (face + n * p.distanceBelow);
        // The rise runs straight out along the face normal, to the same offset above the face.
        Vector3 above = p.moveAboveTarget - offset - face;
        Assert.True(Geometry.VecEquals(above, n * (p.distanceAbove - p.distanceBelow), 1e-8f), $"{what}: rises to {above} over the face");
        if (ring)
        {
            Assert.Equal(0.1f, offset.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(offset, n), 4);
            // Spreads the group evenly round a circle of radius 0.1. For number 1 of 4 the angle
            // is 90 degrees, giving (0, 0.1, 0) before the circle is turned from the forward axis
            // onto the face normal.
            float angle = 2f * MathF.PI * number / count;
            Vector3 expected = Vector3.Transform(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) / 10f, Geometry.FromToRotation(Directions.Forward, n));
            Assert.True(Geometry.VecEquals(expected, offset, 1e-8f), $"{what}: offset {offset}, expected {expected}");
        }
        else
        {
            Assert.True(offset.Length() < 1e-5f, $"{what}: offset {offset}");
        }
    }

    [Fact]
    public void a_particle_with_no_objective_rises_wiggles_and_fades_over_its_face_and_completes_once()
    {
        var scene = new ParticleScene();
        Facelet f = scene.Near;
        (GuidedParticle p, ParticleScene.Calls calls) = scene.Launch(f, hasObjective: false);
        float furthest = 0f;
        bool detached = false;
        bool trail = false;
        Assert.True(scene.Host.RunUntil(() =>
        {
            // Sampled only while launched, because a particle back in the pool is a child of the
            // pool and would look detached from its cubelet.
            if (p.IsLaunched)
            {
                furthest = MathF.Max(furthest, Vector3.Distance(p.Transform.Position, f.Transform.Position));
                detached |= p.Transform.Parent != scene.Cubelet.Transform;
                trail |= p.trail!.Enabled;
            }
            return calls.Completed > 0;
        }, EnoughFrames));
        // Half a second more, in which a repeated callback would raise the counts checked below.
        scene.Host.RunFrames(60);

        Assert.False(detached, "a particle with nowhere to go never leaves its cubelet");
        Assert.False(trail);
        Assert.True(furthest < 0.5f, $"it stays over its face (went {furthest} away)");
        Assert.Equal(1, calls.Completed);
        Assert.Equal(1, calls.PowerUpCalls);
        // The power-up callback is raised even when there is nothing to hand over, and then
        // receives null.
        Assert.Null(calls.Given);
        Assert.Contains(p, scene.Pool.pool);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    public static TheoryData<string> PowerUps => new() { "none", "collectible" };

    [Theory]
    [MemberData(nameof(PowerUps))]
    public void a_particle_going_to_the_interface_arrives_on_its_target_and_completes_once(string powerUp)
    {
        var scene = new ParticleScene();
        Facelet f = scene.Far;
        PowerUp? given = powerUp == "collectible" ? ParticleScene.MakePowerUp(true) : null;
        if (given != null)
        {
            f.SetPowerUp(given);
        }
        // The power-up flies to the power-up button even for a colour without an objective.
        (GuidedParticle p, ParticleScene.Calls calls) = scene.Launch(f, hasObjective: given == null);
        int frames = 0;
        Assert.True(scene.Host.RunUntil(() =>
        {
            frames++;
            return calls.Completed > 0;
        }, EnoughFrames));
        scene.Host.RunFrames(120);

        // Rise and wiggle, at most one phase-long flight, then the fade.
        Assert.True(frames * ParticleScene.Dt < 0.3f + 0.5f + p.maxAnimDuration + p.fadeOutDuration + 0.1f, $"took {frames} frames");
        Assert.Equal(1, calls.Completed);
        Assert.Equal(1, calls.PowerUpCalls);
        Assert.Same(given, calls.Given);
        Vector3 target = scene.DefaultTarget();
        Assert.True(Vector3.Distance(calls.PositionAtComplete!.Value, target) < 0.1f, $"ended at {calls.PositionAtComplete}, target {target}");
        Assert.Contains(p, scene.Pool.pool);
    }

    [Fact]
    public void a_flight_that_cannot_arrive_is_ended_after_the_longest_phase_on_its_target()
    {
        var scene = new ParticleScene();
        (GuidedParticle p, ParticleScene.Calls calls) = scene.Launch(scene.Far, hasObjective: true, maxDuration: 1f);
        // Slowed so far that the flight cannot reach the target within its limit of one second,
        // which leaves the time limit as the only way to end.
        p.speed = 0.01f;
        Assert.True(scene.Host.RunUntil(() => calls.Completed > 0, ParticleScene.FramesFor(0.3f + 0.5f + 1f + 0.4f + 0.2f)));
        // The tolerance is a hundred times tighter than for a normal arrival, because a flight
        // that times out must be put on the target itself, not left near it.
        Assert.True(Vector3.Distance(calls.PositionAtComplete!.Value, scene.DefaultTarget()) < 1e-3f);
        Assert.Equal(1, calls.PowerUpCalls);
    }

    /// <summary>
    /// Times are seconds after launch. The rise lasts until 0.3, the wiggle until 0.8 and the
    /// flight follows, so 0.1, 0.5 and 1.2 fall in the three phases. Changing the default rise or
    /// wiggle of Launch means choosing these again.
    /// </summary>
    public static TheoryData<string, float, string> Interruptions => new()
    {
        { "while rising", 0.1f, "collectible" },
        { "while wiggling", 0.5f, "malus" },
        { "in flight", 1.2f, "collectible" },
        { "in flight", 1.2f, "none" },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void a_particle_switched_off_before_it_ends_still_completes_once_and_hands_over_only_a_collectible(
        string when, float seconds, string powerUp)
    {
        var scene = new ParticleScene();
        Facelet f = scene.Far;
        PowerUp? p0 = powerUp == "none" ? null : ParticleScene.MakePowerUp(powerUp == "collectible");
        if (p0 != null)
        {
            f.SetPowerUp(p0);
        }
        (GuidedParticle p, ParticleScene.Calls calls) = scene.Launch(f, hasObjective: true);
        scene.Host.RunSeconds(seconds);
        Assert.True(p.IsLaunched, when);
        // Guards the setup: the interruption means something only if the launch has not completed
        // by itself.
        Assert.Equal(0, calls.Completed);

        p.SceneObject.SetActive(false);
        scene.Host.RunFrames(10);
        // Switched on again and given longer than a whole launch takes, so that a phase resuming
        // where it stopped would show up as a second completion.
        p.SceneObject.SetActive(true);
        scene.Host.RunSeconds(10f);

        Assert.Equal(1, calls.Completed);
        Assert.Equal(1, calls.PowerUpCalls);
        // A malus and no power-up both give null; only the collectible comes back, as the same
        // instance.
        Assert.Same(powerUp == "collectible" ? p0 : null, calls.Given);
    }

    [Fact]
    public void a_relaunched_particle_raises_only_its_new_callbacks()
    {
        // A pool of one makes the second launch take the same particle, which the test confirms
        // before it looks at the callbacks.
        var scene = new ParticleScene(poolSize: 1);
        (GuidedParticle first, ParticleScene.Calls one) = scene.Launch(scene.Near, hasObjective: false);
        Assert.True(scene.Host.RunUntil(() => one.Completed > 0, EnoughFrames));
        (GuidedParticle second, ParticleScene.Calls two) = scene.Launch(scene.Far, hasObjective: true);
        Assert.Same(first, second);
        Assert.True(scene.Host.RunUntil(() => two.Completed > 0, EnoughFrames));
        scene.Host.RunFrames(60);
        // The first launch's counts must still be 1 after the second has ended; callbacks left
        // over from it would have raised them to 2.
        Assert.Equal((1, 1), (one.Completed, one.PowerUpCalls));
        Assert.Equal((1, 1), (two.Completed, two.PowerUpCalls));
    }

    public static TheoryData<string> PauseWays => new() { "pause event", "game clock" };

    [Theory]
    [MemberData(nameof(PauseWays))]
    public void pausing_freezes_a_particle_in_flight_and_resuming_lets_it_arrive(string how)
    {
        var scene = new ParticleScene();
        (GuidedParticle p, ParticleScene.Calls calls) = scene.Launch(scene.Far, hasObjective: true);
        // Rise and wiggle take 0.8 s, so this stops 0.2 s into the flight.
        scene.Host.RunSeconds(0.3f + 0.5f + 0.2f);
        Assert.True(p.transitionedToWiggle && !p.transitionedToFinal, "the particle is in flight");

        SetPaused(how, true);
        Vector3 at = p.Transform.Position;
        // Timer and alpha are held as well as the position, because a timer that ran on through
        // the pause could end the flight early after resuming.
        float timer = p.timer;
        float alpha = p.coreMaterial!.Alpha;
        scene.Host.RunSeconds(3f);
        Assert.Equal(at, p.Transform.Position);
        Assert.Equal(timer, p.timer);
        Assert.Equal(alpha, p.coreMaterial.Alpha);
        Assert.Equal(0, calls.Completed);

        SetPaused(how, false);
        Assert.True(scene.Host.RunUntil(() => calls.Completed > 0, EnoughFrames));
        Assert.True(Vector3.Distance(calls.PositionAtComplete!.Value, scene.DefaultTarget()) < 0.1f);
    }

    /// <summary>
    /// Pauses in one of two independent ways: through the event the game manager raises, or by
    /// stopping the game clock. Any label other than "pause event" takes the clock path.
    /// </summary>
    private static void SetPaused(string how, bool paused)
    {
        if (how == "pause event")
        {
            GameManager.RaisePauseTriggered(paused);
        }
        else
        {
            Clock.Game.IsPaused = paused;
        }
    }

    [Fact]
    public void an_interface_change_sends_a_landed_particle_to_the_new_target()
    {
        var scene = new ParticleScene();
        (GuidedParticle p, ParticleScene.Calls calls) = scene.Launch(scene.Far, hasObjective: true);
        // Stops once the particle has landed but before its launch completes, the moment at which
        // a moved target would otherwise be missed.
        Assert.True(scene.Host.RunUntil(() => p.transitionedToFinal, EnoughFrames));
        scene.Host.Resize(720, 1280);
        Assert.True(p.uiChanging);
        // The final phase must be undone, so that the particle flies again instead of fading at
        // the old place.
        Assert.False(p.transitionedToFinal);
        Assert.True(scene.Host.RunUntil(() => calls.Completed > 0, EnoughFrames));
        // DefaultTarget is worked out from the screen when called, so after the resize it gives
        // the new position.
        Assert.True(Vector3.Distance(calls.PositionAtComplete!.Value, scene.DefaultTarget()) < 0.1f, "ends on the target of the new layout");
        Assert.Equal(1, calls.Completed);
    }

    [Fact]
    public void a_power_up_particle_cycles_through_the_palette()
    {
        var scene = new ParticleScene();
        scene.Near.SetPowerUp(ParticleScene.MakePowerUp(true));
        (GuidedParticle p, _) = scene.Launch(scene.Near, hasObjective: false);
        var seen = new HashSet<Color>();
        for (int i = 0; i < 60; i++)
        {
            scene.Host.RunFrame();
            seen.Add(p.CurrentColor);
        }
        Assert.True(seen.Count > 30, $"only {seen.Count} colours over half a second");
        // Game time gives a position that wraps round the palette: the whole part picks a colour
        // and the fraction blends into the next. With four colours, 3.25 lies a quarter of the way
        // from the last colour back to the first, which is why the next index is taken modulo the
        // length.
        float x = Geometry.Repeat(Clock.Game.Time * p.speed * 4f, scene.Palette.Length);
        int i0 = (int)MathF.Floor(x);
        Color expected = Color.Lerp(scene.Palette.colors[i0].color, scene.Palette.colors[(i0 + 1) % scene.Palette.Length].color, x - i0);
        Assert.True(Color.DistanceSquared(expected, p.CurrentColor) < 1e-8f, $"{p.CurrentColor} against {expected}");
    }

    [Fact]
    public void a_particle_without_a_pool_reports_it_and_goes()
    {
        var scene = new ParticleScene();
        using var log = new CapturingLogSink();
        (GuidedParticle p, ParticleScene.Calls calls) = scene.Launch(scene.Near, hasObjective: false);
        // Unlinked only after the launch, since the particle comes from the pool. When it ends it
        // has nowhere to return to, so it must log the error and destroy itself, and still
        // complete once.
        p.pool = null;
        Assert.True(scene.Host.RunUntil(() => calls.Completed > 0, EnoughFrames));
        scene.Host.RunFrame();
        Assert.True(p.SceneObject.IsDestroyed);
        Assert.Contains("No pool linked to this particle", log.Errors);
        Assert.Equal(1, calls.Completed);
    }
}
