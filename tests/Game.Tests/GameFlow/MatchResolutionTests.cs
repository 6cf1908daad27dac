/*
 * Plays scripted match resolutions on a GameKit and checks the score, particles, malus effects,
 * pause and locks they leave behind. Most tests build a level, paint chosen groups of connected
 * facelets with colour ids, place power-ups on them, start the resolution and then advance
 * simulated time before asserting. Painting comes before the power-ups, and both come before the
 * resolution starts, because the first pass works on the cube as it then stands. Other tests enter
 * through the clear-all, the shuffle or a hinted move, and the last one times the flash wave on
 * its own. Checks made in mid-flight use exact numbers, while those made once the game is idle
 * often use lower bounds, since cascades may add points and passes.
 */
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

public class MatchResolutionTests
{
    /// <summary>
    /// The collectible flag separates this from Malus: a matched collectible ends up in the
    /// inventory, while a malus acts on its group.
    /// </summary>
    private static PowerUp Bonus(PowerUpType type) => new() { name = type.ToString(), type = type, collectible = true };

    private static PowerUp Malus(PowerUpType type) => new() { name = type.ToString(), type = type, collectible = false };

    /// <summary>Counts the particles launched, by the facelets' colour before the match.</summary>
    private static int ParticlesLaunched(GameKit kit) => kit.States.traces.Count(t => t == "Particle");

    /// <summary>
    /// Nine facelets under a multiplier of two make (4 + 5) * 2 = 18 particles, and each particle
    /// is worth one point when it lands.
    /// </summary>
    [Fact]
    public void two_groups_all_at_once_with_multiplier_two_launch_eighteen_particles_worth_a_point_each()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 500));
        // Switched on before the resolution starts, because ParticlesLaunched counts the entries
        // named "Particle" in the traces.
        kit.States.showTraces = true;
        Facelet a = kit.Cube.Facelets[0];
        List<Facelet> four = kit.ConnectedAround(a, 4);
        // The second group grows from a facelet far from the first, so the two stay separate
        // groups; their colours, 1 and 3, differ as well.
        List<Facelet> five = kit.ConnectedAround(kit.FarFrom(four), 5);
        kit.Paint((four, 1), (five, 3));
        // Set straight on the timer, so no boost is spent and no countdown has to be played first.
        kit.Hud.scoreMultiplierTimer!.currentMultiplier = 2;

        kit.Resolve();
        Assert.True(kit.Resolving);
        // Both groups resolve in the first pass: their particles are all out after the match effects' waits.
        kit.Host.RunSeconds(1.0f);
        Assert.Equal(2, kit.Game.LastPassGroups!.Count);
        // A particle in flight is a trace and a landed one is a point, so the sum stays at 18
        // however many have landed by this moment.
        Assert.Equal(18, ParticlesLaunched(kit) + kit.Game.score);
        Assert.True(kit.RunUntilIdle());
        // Cascades may add more; every point is one landed particle.
        Assert.True(kit.Game.score >= 18);
        // Each point is also credited to one colour, so the total and the per-colour counts have
        // to agree even after cascades.
        Assert.Equal(kit.Game.score, kit.Game.currentColorScores.Sum());
        Assert.Equal(0, kit.States.pendingActions);
    }

    /// <summary>
    /// With showEachMatchs on, a pass resolves one group only and the next pass searches the cube
    /// again, so the second group must survive the first one's animation untouched.
    /// </summary>
    [Fact]
    public void one_group_at_a_time_resolves_the_first_group_then_finds_the_second_again()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 500));
        kit.Game.showEachMatchs = true;
        List<Facelet> first = kit.ConnectedAround(kit.Cube.Facelets[0], 3);
        List<Facelet> second = kit.ConnectedAround(kit.FarFrom(first), 3);
        kit.Paint((first, 2), (second, 4));
        // The order in which groups are resolved comes from the search and not from the painting,
        // so the test asks which colour is found first and treats the other group as the later
        // one.
        int firstGroupColor = kit.Cube.FindMatchingGroups(kit.Cube.CurrentFaceletMap)[0][0].ColorId;
        List<Facelet> later = firstGroupColor == 2 ? second : first;
        kit.Resolve();
        // Long enough for the first group to be animating, yet short enough that the second pass
        // has not recoloured the later group.
        kit.Host.RunSeconds(1.2f);
        // Still untouched while the first group animates.
        Assert.All(later, f => Assert.Equal(firstGroupColor == 2 ? 4 : 2, f.ColorId));
        Assert.True(kit.RunUntilResolved());
        // One pass for each of the two groups and a closing pass that finds nothing make three; a
        // cascade only adds to that.
        Assert.True(kit.Game.ResolutionPasses >= 3);
        Assert.Empty(kit.Cube.FindMatchingGroups(kit.Cube.CurrentFaceletMap));
    }

    /// <summary>
    /// The multiplier applies to the plain facelets but not to the one carrying the bonus: three
    /// facelets at three points and one at one point give 3 * 3 + 1 = 10.
    /// </summary>
    [Fact]
    public void a_collectible_power_up_under_multiplier_three_is_worth_one_and_reaches_the_inventory()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 500));
        kit.States.showTraces = true;
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[5], 4);
        kit.Paint((group, 0));
        group[2].SetPowerUp(Bonus(PowerUpType.MoreTime));
        kit.Hud.scoreMultiplierTimer!.currentMultiplier = 3;
        kit.Resolve();
        kit.Host.RunSeconds(1.0f);
        // Particles still flying and points already landed are added together, so the exact second
        // at which this is read does not matter.
        Assert.Equal(10, ParticlesLaunched(kit) + kit.Game.score);
        Assert.True(kit.RunUntilIdle());
        Assert.Equal(1, kit.Game.inventory.GetCount(PowerUpType.MoreTime));
        Assert.True(kit.Hud.CollectEffects >= 1);
    }

    [Fact]
    public void a_virus_group_scores_nothing_changes_every_colour_and_switches_its_effect_off_after_the_wait()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 500));
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[3], 5);
        kit.Paint((group, 1));
        // One infected member is enough: the whole group of five changes colour and none of it
        // scores.
        group[4].SetPowerUp(Malus(PowerUpType.BlockMatch));
        kit.States.showTraces = true;
        kit.Resolve();
        // Two frames let the routine reach the start of the spread, where the effect is on and the
        // message has been announced.
        kit.Host.RunFrames(2);
        Assert.True(kit.Effects.MalusVirus);
        Assert.Contains("VIRUS SPREAD", kit.Notifier.History);
        // At the second pass the spread is over: every facelet changed, nothing scored.
        Assert.True(kit.Host.RunUntil(() => kit.Game.ResolutionPasses >= 2 || !kit.Game.inAnimationMatch, 2000));
        // Checked as soon as the second pass begins, because from then on a cascade could score or
        // recolour these facelets again and the exact checks would no longer hold.
        Assert.All(group, f => Assert.NotEqual(1, f.ColorId));
        Assert.Equal(0, ParticlesLaunched(kit) + kit.Game.score);
        Assert.False(kit.Effects.MalusVirus);
        Assert.False(kit.Game.isPDVirus);
        Assert.True(kit.RunUntilIdle());
    }

    /// <summary>
    /// Three facelets of colour 4 meet a progress of 2 and a score of 5. The first lightning leaves
    /// 1 and 4, the second 0 and 3, and the third finds no progress and leaves the score alone, so
    /// the end is 0 and 3 and not 0 and 2.
    /// </summary>
    [Fact]
    public void points_lost_against_a_progress_of_two_takes_two_points_and_two_units()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 500));
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[7], 3);
        kit.Paint((group, 4));
        group[0].SetPowerUp(Malus(PowerUpType.ReduceScore));
        // Progress and score are set by hand after painting and before the resolution, so the
        // losses are measured from known values.
        kit.Game.currentColorScores[4] = 2;
        kit.Game.score = 5;
        kit.Resolve();
        kit.Host.RunFrames(2);
        Assert.True(kit.Effects.MalusLoss);
        Assert.Contains("POINTS LOST", kit.Notifier.History);
        // Two lightnings take what there was; the third facelet finds no progress left and takes nothing.
        Assert.True(kit.Host.RunUntil(() => kit.Game.ResolutionPasses >= 2 || !kit.Game.inAnimationMatch, 2000));
        Assert.Equal((0, 3), (kit.Game.currentColorScores[4], kit.Game.score));
        Assert.False(kit.Effects.MalusLoss);
        Assert.True(kit.RunUntilIdle());
    }

    /// <summary>
    /// Both messages appear, but only the virus acts. Colour 2 starts at 5, and the four facelets
    /// would have lowered it had the lightning run; cascades can only raise it, hence the lower
    /// bound at the end.
    /// </summary>
    [Fact]
    public void a_group_with_both_maluses_takes_the_virus_spread_and_announces_both()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 500));
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[9], 4);
        kit.Paint((group, 2));
        group[0].SetPowerUp(Malus(PowerUpType.ReduceScore));
        group[3].SetPowerUp(Malus(PowerUpType.BlockMatch));
        kit.Game.currentColorScores[2] = 5;
        kit.Resolve();
        Assert.True(kit.RunUntilResolved());
        Assert.Contains("POINTS LOST", kit.Notifier.History);
        Assert.Contains("VIRUS SPREAD", kit.Notifier.History);
        // The virus spread wins: no lightning took progress.
        Assert.True(kit.Game.currentColorScores[2] >= 5);
    }

    [Fact]
    public void clear_all_scores_every_facelet_and_nothing_with_a_virus_anywhere()
    {
        // Each half has its own kit in its own block, so the first game is disposed before the
        // second is built.
        using (var kit = new GameKit(GameKit.Level(up: 0, any: 5000)))
        {
            kit.States.showTraces = true;
            // Painting without groups leaves a cube with no match on it, so what scores at first
            // comes from the clear-all alone.
            kit.Paint();
            kit.Game.PU_MatchEverything();
            kit.Host.RunSeconds(1.0f);
            // No multiplier is active, so each facelet is worth one particle, still flying or
            // already landed.
            Assert.Equal(kit.Cube.Facelets.Count, ParticlesLaunched(kit) + kit.Game.score);
            Assert.True(kit.RunUntilIdle());
            // A lower bound, because the new colours may form groups that score on top of the
            // clear-all.
            Assert.True(kit.Game.score >= kit.Cube.Facelets.Count);
            Assert.False(kit.Effects.BonusClearAll);
        }
        using (var kit = new GameKit(GameKit.Level(up: 0, any: 5000)))
        {
            kit.Paint();
            // A single virus on any facelet cancels the score of the whole clear-all, as the zero
            // below shows.
            kit.Cube.Facelets[20].SetPowerUp(Malus(PowerUpType.BlockMatch));
            kit.Game.PU_MatchEverything();
            kit.Host.RunSeconds(1.5f);
            Assert.Equal(0, kit.Game.score);
            Assert.Empty(kit.States.traces);
            Assert.True(kit.RunUntilIdle());
        }
    }

    /// <summary>
    /// A refused bonus must leave no trace: the count of pending actions stays as the running
    /// resolution left it, and neither of the two flags is raised.
    /// </summary>
    [Fact]
    public void clear_all_and_shuffle_are_refused_while_a_resolution_runs()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 5000));
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[0], 3);
        kit.Paint((group, 1));
        kit.Resolve();
        int before = kit.States.pendingActions;
        kit.Game.PU_MatchEverything();
        kit.Game.PU_Randomize();
        Assert.Equal(before, kit.States.pendingActions);
        Assert.False(kit.Game.isPUClearAll || kit.Game.isPUShuffling);
    }

    [Fact]
    public void a_shuffle_recolours_every_facelet_then_resolves_the_matches_it_made()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 5000));
        // Starting from a cube without matches means that the passes and points counted below come
        // from the shuffle.
        kit.Paint();
        int[] before = kit.Cube.Facelets.Select(f => f.ColorId).ToArray();
        int passes = kit.Game.ResolutionPasses;
        kit.Game.PU_Randomize();
        Assert.True(kit.Game.inAnimationMatch);
        // By now the new colours are in place; later passes would recolour some facelets again and
        // could bring an old colour back.
        kit.Host.RunSeconds(0.9f);
        int[] after = kit.Cube.Facelets.Select(f => f.ColorId).ToArray();
        // Compared index by index over the same facelet list, so one facelet that kept its colour
        // is enough to fail.
        Assert.All(Enumerable.Range(0, before.Length), i => Assert.NotEqual(before[i], after[i]));
        Assert.True(kit.RunUntilIdle());
        Assert.Empty(kit.Cube.FindMatchingGroups(kit.Cube.CurrentFaceletMap));
        Assert.False(kit.Effects.BonusRandomize);
        // The new colours made groups, which scored and were resolved pass after pass like a turn's cascade.
        Assert.True(kit.Game.ResolutionPasses - passes >= 2, $"{kit.Game.ResolutionPasses - passes} passes");
        Assert.NotNull(kit.Game.LastPassGroups);
        Assert.True(kit.Game.score > 0);
    }

    [Fact]
    public void a_turn_without_a_group_ends_the_routine_a_frame_later_unlocks_and_asks_for_a_hint()
    {
        using var kit = new GameKit(GameKit.Level());
        kit.Host.RunFrames(120);
        kit.Paint();
        kit.Resolve();
        // Read before any frame runs: the rotator is locked by the call that starts the
        // resolution, not by a later update.
        Assert.True(kit.Router.FaceRotator.IsLocked);
        kit.Host.RunFrame();
        kit.Host.RunFrame();
        Assert.False(kit.Game.inAnimationMatch);
        Assert.False(kit.Router.FaceRotator.IsLocked);
        // The turn costs its move even though it matched nothing.
        Assert.Equal(19, kit.Game.moveLeft);
    }

    [Fact]
    public void pause_freezes_the_cascade_and_the_clock_mid_flight_and_resuming_finishes_them()
    {
        using var kit = new GameKit(GameKit.Level(up: 0, any: 500));
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[2], 6);
        kit.Paint((group, 5));
        kit.Resolve();
        // Stops the cascade part way, so that actions are pending and the pause has something to
        // freeze.
        kit.Host.RunSeconds(0.9f);
        int pending = kit.States.pendingActions;
        int score = kit.Game.score;
        int time = kit.Game.timeLeft;
        int passes = kit.Game.ResolutionPasses;
        // The same call pauses and resumes: this one freezes the game and the second, further
        // down, lets it go on.
        kit.Hud.GotToPause();
        kit.Host.RunSeconds(10f);
        // Ten seconds of host time must move none of the four values: pending actions, score,
        // clock and passes.
        Assert.Equal((pending, score, time, passes), (kit.States.pendingActions, kit.Game.score, kit.Game.timeLeft, kit.Game.ResolutionPasses));
        Assert.True(kit.Game.inAnimationMatch);
        kit.Hud.GotToPause();
        Assert.True(kit.RunUntilIdle());
        Assert.True(kit.Game.score >= 6);
    }

    [Fact]
    public void following_the_hint_through_the_slice_rotator_makes_the_matches_it_showed()
    {
        // The fixed seed gives the same cube, and so the same hint, on each run.
        using var kit = new GameKit(GameKit.Level(up: 0, any: 5000), seed: 21);
        Assert.True(kit.Host.RunUntil(() => kit.Game.LastHint != null && !kit.Game.lookingForClue, 400));
        (CubeData.Move move, List<List<Facelet>> shown) = kit.Game.LastHint!.Value;
        // Taken before the move and stored in lists, since the turn carries facelets to other
        // slots.
        var expected = shown.Select(g => g.Select(CubeData.SlotOf).ToHashSet()).ToList();
        // The router has to accept the freeze before an automatic move can be applied to it.
        Assert.True(kit.Router.FreezeForAutoResolve());
        kit.Router.ApplyAutoMove(move);
        Assert.True(kit.Host.RunUntil(() => kit.Game.inAnimationMatch, 600));
        // The facelets that moved into the hinted slots are the ones that match.
        List<List<Facelet>> made = kit.Game.LastPassGroups!;
        var madeSlots = made.Select(g => g.Select(f => f).ToList()).ToList();
        Assert.Equal(shown.Count, made.Count);
        // Compares the facelets of all groups as sets, so neither the order of the groups nor the
        // order inside them matters.
        Assert.Equal(
            shown.SelectMany(g => g).ToHashSet(),
            made.SelectMany(g => g).ToHashSet());
        Assert.Equal(expected.Count, madeSlots.Count);
        Assert.True(kit.RunUntilIdle());
    }
    [Theory]
    [InlineData(0.2f, 0.05f)]
    [InlineData(0f, 0.1f)]
    public void the_flash_wave_flashes_the_rings_around_its_source_one_after_another_at_even_steps(float delay, float between)
    {
        using var kit = new GameKit(GameKit.Level());
        Assert.True(kit.RunUntilIdle());
        FaceletKey source = CubeData.SlotOf(kit.Cube.Facelets[4]);
        // Ring by ring, the slots the wave should reach from the source; the ring count also fixes
        // how long each flash lasts.
        List<List<FaceletKey>> rings = CubeData.GetWaveLayer(source, kit.Cube.LogicalFaceletGraph);
        foreach (Facelet f in kit.Cube.Facelets)
        {
            // A negative duration marks a facelet that has not flashed, as the wave writes a value
            // of zero or more.
            f.FlashDurationModified = -1f;
        }
        var flashedAt = new Dictionary<FaceletKey, int>();
        int frame = 0;
        int wave = 0;
        // Notes the frame in which each slot is first seen flashing. TryAdd refuses a slot already
        // noted, so a later look neither moves its frame nor checks its duration again.
        void Record()
        {
            foreach ((FaceletKey slot, Facelet f) in kit.Cube.CurrentFaceletMap)
            {
                if (f.FlashDurationModified >= 0f && flashedAt.TryAdd(slot, frame))
                {
                    // The full flash duration is shared out evenly between the rings, so with five
                    // rings each facelet would flash for a fifth of it.
                    Assert.True(MathF.Abs(Facelet.flashDuration / rings.Count - f.FlashDurationModified) < 1e-6f, $"wave {wave} frame {frame} slot {slot}: {f.FlashDurationModified} for {Facelet.flashDuration} / {rings.Count}");
                }
            }
        }

        // Twice, so the second wave runs on a reused run object.
        for (wave = 0; wave < 2; wave++)
        {
            flashedAt.Clear();
            frame = 0;
            foreach (Facelet f in kit.Cube.Facelets)
            {
                f.FlashDurationModified = -1f;
            }
            kit.Game.RunRoutine(kit.Game.FlashSpreadingAnimation([source], delay, between));
            // Recorded before any frame runs, so a wave without delay can show its first ring at
            // frame 0.
            Record();
            // Ends once each slot has flashed; the cap of 600 frames keeps a stalled wave from
            // looping for ever, and the lookup below then throws on the missing slot.
            while (flashedAt.Count < kit.Cube.Facelets.Count && frame < 600)
            {
                frame++;
                kit.Host.RunFrame();
                Record();
            }

            // Single throws unless all slots of a ring flashed in the same frame, so this line is
            // itself a check.
            var ringFrames = rings.Select(r => r.Select(k => flashedAt[k]).Distinct().Single()).ToList();
            // The first ring after the delay (a frame either way for the clock's rounding), at once without one.
            int first = (int)MathF.Round(delay * 60f);
            // At 60 frames a second a delay of 0.2 gives frame 12, so 11 to 13 pass; no delay
            // gives 0, so frames 0 and 1 pass.
            Assert.InRange(ringFrames[0], first - 1, first + 1);
            // Pairs each ring with the next: frames 12, 15 and 18 give gaps of 3 and 3, which
            // Distinct folds into one. A second value would mean uneven steps, and a gap of zero
            // two rings at once.
            var gaps = ringFrames.Zip(ringFrames.Skip(1), (a, b) => b - a).Distinct().ToList();
            Assert.True(Assert.Single(gaps) > 0);
            // The last rings' flashes end before the next wave (a flash's end resets its facelet's duration).
            kit.Host.RunFrames(120);
        }
    }
}
