/*
 * Checks the lightning flash between a facelet and the bar: the shape of its path, its regular
 * redraws, its end and its behaviour under pause. Spawn makes a flash from the template and gives
 * it its origin, and the headless host of ParticleScene then advances time. The tests on its end
 * also set up a GameStateManager with pending actions, because a flash must take its own action
 * off that count exactly once, however it ends.
 */
using System.Numerics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Presentation;

public sealed class LightningLineTests
{
    private static LightningLine Spawn(ParticleScene scene, Facelet from)
    {
        LightningLine line = LightningLine.CreateTemplate().Instantiate().GetComponent<LightningLine>()!;
        line.SetFaceletOriginToTarget(from, from.ColorId, 1.2f, from.Color);
        return line;
    }

    /// <summary>How far the path strays from the straight segment between its ends, at most.</summary>
    private static float FurthestFromChord(ReadOnlySpan<Vector3> points)
    {
        Vector3 a = points[0];
        Vector3 b = points[^1];
        Vector3 ab = b - a;
        float furthest = 0f;
        foreach (Vector3 p in points)
        {
            // Clamping measures a point beyond either end to that end, not to the endless line.
            // The ends must differ, since the division is by their squared distance.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            furthest = MathF.Max(furthest, Vector3.Distance(p, a + ab * t));
        }
        return furthest;
    }

    [Theory]
    [InlineData("towards the bar", false)]
    [InlineData("away from the bar", true)]
    public void a_flash_runs_straight_from_a_face_turned_to_the_bar_and_arcs_from_one_turned_away(string facing, bool arcs)
    {
        var scene = new ParticleScene();
        Facelet from = arcs ? scene.Far : scene.Near;
        LightningLine line = Spawn(scene, from);
        for (int redraw = 0; redraw < 5; redraw++)
        {
            // updateRate is the number of seconds between redraws, so each round looks at a newly
            // jagged path.
            scene.Host.RunSeconds(line.updateRate);
            ReadOnlySpan<Vector3> points = line.Points;
            Assert.Equal(line.segmentCount + 1, points.Length);
            // The two ends are never jittered: the flash leaves the face and lands on the bar.
            Vector3 n = Vector3.Normalize(from.Transform.LocalPosition);
            // The start lies one unit out from the face along its normal, in the cubelet's space,
            // and is then taken to world space.
            Vector3 start = scene.Cubelet.Transform.TransformPoint(from.Transform.LocalPosition + n);
            Assert.True(Vector3.Distance(start, points[0]) < 1e-4f, $"{facing}: starts at {points[0]}, face point {start}");
            Assert.True(Vector3.Distance(scene.DefaultTarget(), points[^1]) < 1e-3f, $"{facing}: ends at {points[^1]}");
            float stray = FurthestFromChord(points);
            if (arcs)
            {
                // Jitter alone keeps a path within jaggedness of the chord, as the other branch
                // checks, so straying further shows a real arc.
                Assert.True(stray > line.jaggedness, $"{facing}: strays only {stray}");
            }
            else
            {
                Assert.True(stray <= line.jaggedness + 1e-4f, $"{facing}: strays {stray}");
            }
            Assert.True(line.line!.Positions.SequenceEqual(points), "the glow is drawn through the path");
        }
    }

    [Fact]
    public void the_path_is_drawn_again_with_fresh_jags_every_update()
    {
        var scene = new ParticleScene();
        LightningLine line = Spawn(scene, scene.Near);
        // Copied, because Points is a span and the redraw could change what it shows.
        Vector3[] first = line.Points.ToArray();
        scene.Host.RunSeconds(line.updateRate + 0.01f);
        Assert.False(first.AsSpan().SequenceEqual(line.Points));
    }

    /// <summary>
    /// Registers two actions, of which the flash should remove only its own. A final count of 1 is
    /// therefore exact: 2 would mean it never unregistered, 0 that it did so twice.
    /// </summary>
    private static GameStateManager States()
    {
        GameStateManager states = new SceneObject("States").AddComponent<GameStateManager>();
        states.RegisterPendingAction("Other");
        states.RegisterPendingAction(LightningLine.PendingActionName);
        return states;
    }

    [Fact]
    public void a_flash_ends_after_its_short_life_and_unregisters_once()
    {
        var scene = new ParticleScene();
        GameStateManager states = States();
        LightningLine line = Spawn(scene, scene.Near);
        Assert.True(scene.Host.RunUntil(() => line.SceneObject.IsDestroyed, ParticleScene.FramesFor(1f)), "the flash outlives a second");
        // Runs on after the flash is gone, so that a late second unregistration would show in the
        // count.
        scene.Host.RunSeconds(1f);
        Assert.Equal(1, states.pendingActions);
    }

    [Fact]
    public void a_flash_torn_down_early_still_unregisters_once()
    {
        var scene = new ParticleScene();
        GameStateManager states = States();
        LightningLine line = Spawn(scene, scene.Near);
        scene.Host.RunSeconds(0.1f);
        // Destroys the flash before its life is over, so the unregistration has to come from the
        // teardown and not from the normal end.
        SceneObject.Destroy(line.SceneObject);
        scene.Host.RunSeconds(1f);
        Assert.True(line.HasUnregistered);
        Assert.Equal(1, states.pendingActions);
    }

    [Fact]
    public void a_flash_stands_still_while_the_game_clock_is_paused()
    {
        var scene = new ParticleScene();
        LightningLine line = Spawn(scene, scene.Near);
        Engine.Services.Clock.Game.IsPaused = true;
        Vector3[] held = line.Points.ToArray();
        // Two seconds is longer than a flash lives on a running clock, as the wait of at most one
        // second below shows, so surviving it proves that its age stands still too.
        scene.Host.RunSeconds(2f);
        Assert.False(line.SceneObject.IsDestroyed);
        Assert.True(held.AsSpan().SequenceEqual(line.Points));
        Engine.Services.Clock.Game.IsPaused = false;
        Assert.True(scene.Host.RunUntil(() => line.SceneObject.IsDestroyed, ParticleScene.FramesFor(1f)));
    }
}
