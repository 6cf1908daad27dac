/*
 * Spends bonuses on a running game and checks their effect on clock, moves, score multiplier and
 * shape, along with the rules for when one may be spent. Most tests put a bonus in the inventory
 * and take it out again, since the removal is what sets the effect off; others go through the
 * drawer's slots or its number keys. The automatic turns get the closest look: how many are
 * played, what they cost, and how they meet a timeout, a forced end or a turn already under way.
 * Counters hooked to game events record what happens while the host runs frames, so they are
 * attached before the bonus is spent.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Hud;

namespace TwistMatch.Game.Tests.GameFlow;

/// <summary>Bonuses spent from the inventory on scripted games, and the drawer's number keys.</summary>
public sealed class PowerUpEffectsTests
{
    /// <summary>
    /// The order matters: it gives the slots their ranks, so slot 0 is MoreTime, 2 is ClearAll and
    /// 3 is Shuffle, and the first digit key stands for slot 0.
    /// </summary>
    private static readonly PowerUpType[] DrawerKinds =
        [PowerUpType.MoreTime, PowerUpType.MoreMove, PowerUpType.ClearAll, PowerUpType.Shuffle, PowerUpType.AutoResolve, PowerUpType.BoostScore];

    /// <summary>
    /// Adds one bonus and removes it at once. The game reacts to the removal, so the effect has
    /// begun when this returns; the assertion stops the test if there was nothing to remove.
    /// </summary>
    private static void Spend(GameKit kit, PowerUpType kind)
    {
        kit.Game.inventory.SetPowerUpContent([new(kind, 1)]);
        Assert.True(kit.Game.inventory.RemovePowerUp(kind));
    }

    /// <summary>
    /// Ties a drawer to the game's own inventory, so using a slot spends from the same counts the
    /// tests read.
    /// </summary>
    private static Drawer DrawerFor(GameKit kit)
    {
        Drawer drawer = DrawerFixture.Build(null, Vector2.Zero);
        drawer.SetInventory(kit.Game.inventory, DrawerFixture.Pool(DrawerKinds));
        return drawer;
    }

    [Theory]
    [InlineData(PowerUpType.MoreTime, "+00:30 TIMES", 30, 0)]
    [InlineData(PowerUpType.MoreMove, "+5 MOVES", 0, 5)]
    public void a_time_or_move_bonus_adds_its_amount_announced_in_green_and_reported_as_a_raise(PowerUpType kind, string text, int seconds, int moves)
    {
        using var kit = new GameKit(GameKit.Level(time: 60, moves: 10));
        var raised = new List<string>();
        // Attached after the kit is built, so changes made while setting up the game are not in
        // the list.
        GameManager.OnTimeLeftChanged += (t, bonus) => raised.Add($"time {t} {bonus}");
        GameManager.OnMoveLeftChanged += (m, bonus) => raised.Add($"moves {m} {bonus}");
        int time = kit.Game.timeLeft;

        Spend(kit, kind);

        Assert.Equal((time + seconds, 10 + moves), (kit.Game.timeLeft, kit.Game.moveLeft));
        // Exactly one event may arrive, for the value that changed and with the bonus flag set; a
        // report on the other value would add an entry and fail.
        Assert.Equal([seconds > 0 ? $"time {time + 30} True" : "moves 15 True"], raised);
        // The message may already be on show or still be waiting, so the test takes whichever is
        // there.
        TextNotif.QueuedNotif shown = kit.Notifier.Current ?? kit.Notifier.Queue[0];
        Assert.Equal((text, TextNotif.NotifType.Bonus, new Engine.Mathematics.Color(0f, 1f, 0f, 1f)), (shown.text, shown.type, shown.textColor));
        Assert.Equal(time + seconds, kit.Hud.ShownTime);
        Assert.Equal(10 + moves, kit.Hud.ShownMoves);
    }

    [Fact]
    public void a_score_boost_lasts_ten_seconds_and_a_second_one_three_seconds_later_makes_three_and_starts_the_ten_again()
    {
        using var kit = new GameKit(GameKit.Level(time: 120));
        BarTimer bar = kit.Game.scoreMultiplierTimer!;
        Spend(kit, PowerUpType.BoostScore);
        Assert.Equal(2, bar.GetMultiplier());
        Assert.True(kit.Effects.BonusScoreMulti);
        // At 9.5 seconds the boost still holds, and the further 0.7 brings it to 10.2, just past
        // its ten seconds.
        kit.Host.RunSeconds(9.5f);
        Assert.Equal(2, bar.GetMultiplier());
        kit.Host.RunSeconds(0.7f);
        Assert.Equal(1, bar.GetMultiplier());
        Assert.False(kit.Effects.BonusScoreMulti);

        Spend(kit, PowerUpType.BoostScore);
        kit.Host.RunSeconds(3f);
        // Spent with the first boost still running, so the multiplier climbs from 2 to 3 instead
        // of starting over at 2.
        Spend(kit, PowerUpType.BoostScore);
        Assert.Equal(3, bar.GetMultiplier());
        // Ten seconds from the second boost, not from the first (the bar counts whole seconds, so the first of
        // them may already be part gone).
        kit.Host.RunSeconds(8.9f);
        // This is 3 + 8.9 = 11.9 seconds after the first boost, so the 3 can only hold if the
        // second one restarted the countdown.
        Assert.Equal(3, bar.GetMultiplier());
        kit.Host.RunSeconds(1.3f);
        Assert.Equal(1, bar.GetMultiplier());
        Assert.False(kit.Effects.BonusScoreMulti);
    }

    [Fact]
    public void auto_resolve_plays_exactly_ten_turns_that_cost_no_move_then_hands_the_shape_back()
    {
        using var kit = new GameKit(GameKit.Level(time: 600, moves: 20, up: 0, any: 100000));
        int commits = 0;
        kit.Router.OnRotationFinishedFromFace += () => commits++;
        var blocked = new Dictionary<PowerUpType, bool>();
        // Keeps the latest state of each kind, so the same map shows the block at the start and
        // its release at the end.
        kit.Game.inventory.onPowerUpBlockedChanged += (k, b) => blocked[k] = b;

        Spend(kit, PowerUpType.AutoResolve);
        Assert.True(kit.Router.GetAutoResolveMode());
        Assert.True(kit.Effects.BonusAutoResolve);
        // The whole run of automatic turns holds one pending action, which is why the wait below
        // needs the count back at zero.
        Assert.Equal(1, kit.States.pendingActions);
        Assert.True(blocked[PowerUpType.ClearAll]);

        // The limit is in frames: 60 * 300 is five minutes at 60 frames a second. On a timeout the
        // message tells how far the run got.
        Assert.True(kit.Host.RunUntil(() => !kit.Game.autoResolverLogic && kit.States.pendingActions == 0, 60 * 300),
            $"{commits} turns played, {kit.Game.autoResolverMoveLeft} left");
        // One more second, in which an eleventh turn would show up in the count.
        kit.Host.RunSeconds(1f);

        Assert.Equal(10, commits);
        Assert.Equal(20, kit.Game.moveLeft);
        Assert.False(kit.Router.GetAutoResolveMode());
        Assert.False(kit.Effects.BonusAutoResolve);
        Assert.False(kit.Game.isAutoResolving);
        Assert.Equal([false, false, false], [blocked[PowerUpType.AutoResolve], blocked[PowerUpType.Shuffle], blocked[PowerUpType.ClearAll]]);
        Assert.True(kit.Game.score > 0);

        // The player's turns count again.
        Assert.True(kit.Router.FreezeForAutoResolve());
        // Uses the same router call as an automatic turn, but with the mode over it costs a move:
        // 20 becomes 19.
        kit.Router.ApplyAutoMove(kit.Cube.GetRandomMove());
        Assert.True(kit.Host.RunUntil(() => commits == 11, 600));
        Assert.True(kit.RunUntilIdle());
        Assert.Equal(11, commits);
        Assert.Equal(19, kit.Game.moveLeft);
    }

    [Fact]
    public void auto_resolve_with_no_scoring_turn_plays_ten_random_turns_none_undoing_the_one_before()
    {
        // Groups of 50 never form on a 3x3x3 cube: no turn ever scores.
        GameSettings level = GameKit.Level(time: 600, moves: 20, up: 0, any: 100000);
        level.MatchNumber = 50;
        using var kit = new GameKit(level);
        var moves = new List<CubeData.Move>();
        // The event reports false when a search ends, and by then lastAutoMove holds the chosen
        // move, so the list gains one entry per turn.
        GameManager.OnSearchingAutoResolve += searching =>
        {
            if (!searching)
            {
                moves.Add(kit.Game.lastAutoMove);
            }
        };
        Spend(kit, PowerUpType.AutoResolve);
        Assert.True(kit.Host.RunUntil(() => !kit.Game.autoResolverLogic && kit.States.pendingActions == 0, 60 * 300));

        Assert.Equal(10, moves.Count);
        // Starts at 1 because the first turn has none before it to undo.
        for (int i = 1; i < moves.Count; i++)
        {
            // A turn undoes the last one when it has the same axis and the opposite angle. The
            // tolerances absorb rounding in the floats.
            bool undoes = FaceRotator.AreVectorsEqual(moves[i].Axis, moves[i - 1].Axis, 0.001f)
                && FaceRotator.AreFloatsEqual(moves[i].Angle, -moves[i - 1].Angle, 1e-4f);
            Assert.False(undoes, $"turn {i} undoes turn {i - 1}");
        }
        Assert.Equal(0, kit.Game.score);
        Assert.Equal(20, kit.Game.moveLeft);
    }

    [Fact]
    public void time_running_out_during_the_automatic_turns_ends_the_game_only_after_the_tenth()
    {
        GameSettings level = GameKit.Level(time: 2, moves: 20, up: 0, any: 100000);
        level.MatchNumber = 50;
        using var kit = new GameKit(level);
        int commits = 0;
        // The starting values of -1 and true cannot pass the final checks, so those also prove
        // that the end event came.
        int commitsAtEnd = -1;
        kit.Router.OnRotationFinishedFromFace += () => commits++;
        bool resolvingAtEnd = true;
        int passesAtEnd = 0;
        // Copies the state at the moment the event fires; reading it after the wait could show a
        // later state.
        GameStateManager.OnEndOfGameReady += _ => (commitsAtEnd, resolvingAtEnd, passesAtEnd) = (commits, kit.Game.inAnimationMatch, kit.Game.ResolutionPasses);
        int passes = kit.Game.ResolutionPasses;
        Spend(kit, PowerUpType.AutoResolve);

        // Outlasts the two-second clock, so the end has been requested, but it is held back while
        // automatic turns remain.
        kit.Host.RunSeconds(2.5f);
        Assert.True(kit.States.endGameRequested);
        Assert.True(commits < 10, $"{commits} turns before the time ran out");
        Assert.False(kit.Game.EndDelivered);
        Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 60 * 20));
        // The tenth turn was committed and its resolution over before the end came.
        Assert.Equal(10, commitsAtEnd);
        // No group can form, so each of the ten turns takes a single pass that finds nothing.
        Assert.Equal(passes + 10, passesAtEnd);
        Assert.False(resolvingAtEnd);
        Assert.False(kit.Game.autoResolverLogic);
    }

    [Fact]
    public void after_a_forced_end_no_automatic_turn_starts_until_the_game_is_continued()
    {
        GameSettings level = GameKit.Level(time: 600, moves: 20, up: 0, any: 100000);
        level.MatchNumber = 50;
        using var kit = new GameKit(level);
        int commits = 0;
        kit.Router.OnRotationFinishedFromFace += () => commits++;
        Spend(kit, PowerUpType.AutoResolve);
        Assert.True(kit.Host.RunUntil(() => commits == 3, 60 * 30));
        Assert.True(kit.RunUntilResolved());
        // The end as its time-out delivers it, with turns still to play.
        kit.Game.GameEndCallback(GameStateManager.EndState.NoTime);
        kit.Host.RunSeconds(5f);
        // A fourth turn may already have been under way when the end came, so three or four are
        // accepted; beyond that, none may start.
        Assert.InRange(commits, 3, 4);
        int frozen = commits;

        // Continuing the game takes up the run where it stopped, and the turns from before the end
        // still count towards the ten.
        kit.Game.AdSeenCallback();
        Assert.True(kit.Host.RunUntil(() => !kit.Game.autoResolverLogic, 60 * 60));
        Assert.Equal(10, commits);
        Assert.True(frozen < 10);
    }

    /// <summary>
    /// A held drag is sent back and never commits, which leaves ten turns and all 20 moves. A
    /// released one is already snapping, so it commits as the player's own: eleven turns and 19
    /// moves.
    /// </summary>
    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 19)]
    public void auto_resolve_begun_under_a_players_turn_sends_a_held_turn_back_and_counts_a_released_one_as_the_players(bool released, int movesAfter)
    {
        using var kit = new GameKit(GameKit.Level(time: 600, moves: 20, up: 0, any: 100000));
        int commits = 0;
        kit.Router.OnRotationFinishedFromFace += () => commits++;
        var centre = new Vector2(640, 360);
        // Drags 240 pixels to the right in twelve steps and keeps the button down, so the slice is
        // turning but undecided.
        kit.Host.Drag(centre, centre + new Vector2(240, 0), steps: 12, release: false);
        if (released)
        {
            kit.Host.MouseUp();
            kit.Host.RunFrame();
            Assert.True(kit.Router.FaceRotator.IsSnapping);
        }
        Assert.True(kit.Router.FaceRotator.IsRotating);

        Spend(kit, PowerUpType.AutoResolve);
        // Lets go of the button in the held case, after the bonus has already taken over.
        kit.Host.MouseUp();
        Assert.True(kit.Host.RunUntil(() => !kit.Game.autoResolverLogic && kit.States.pendingActions == 0, 60 * 300),
            $"{commits} turns, {kit.Game.autoResolverMoveLeft} automatic left");

        Assert.Equal(released ? 11 : 10, commits);
        Assert.Equal(movesAfter, kit.Game.moveLeft);
    }

    [Fact]
    public void the_drawer_refuses_the_special_bonuses_while_a_turn_resolves_and_offers_them_again_after()
    {
        // Created first, so that the drawer's refusal message is captured.
        using var log = new CapturingLogSink();
        using var kit = new GameKit(GameKit.Level(up: 0, any: 5000));
        Drawer drawer = DrawerFor(kit);
        kit.Game.inventory.SetPowerUpContent([new(PowerUpType.ClearAll, 1), new(PowerUpType.Shuffle, 1), new(PowerUpType.MoreTime, 1)]);
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[0], 3);
        kit.Paint((group, 1));
        kit.Resolve();

        Assert.True(drawer.spawnedItems[PowerUpType.ClearAll].IsLocked());
        // Slots 2 and 3 hold ClearAll and Shuffle; being refused, they must keep their count of
        // one and set off nothing.
        drawer.UseSlotByKey(2);
        drawer.UseSlotByKey(3);
        Assert.Equal((1, 1), (kit.Game.inventory.GetCount(PowerUpType.ClearAll), kit.Game.inventory.GetCount(PowerUpType.Shuffle)));
        Assert.False(kit.Game.isPUClearAll || kit.Game.isPUShuffling);
        Assert.Contains(Drawer.LockedUseMessage, log.Infos);
        // More time is not a special bonus: it is spent at once.
        int time = kit.Game.timeLeft;
        drawer.UseSlotByKey(0);
        Assert.Equal(time + 30, kit.Game.timeLeft);

        Assert.True(kit.RunUntilIdle());
        Assert.False(drawer.spawnedItems[PowerUpType.ClearAll].IsLocked());
        // The same slot that was refused above is now spent, which shows that the lock went with
        // the resolution.
        drawer.UseSlotByKey(2);
        Assert.Equal(0, kit.Game.inventory.GetCount(PowerUpType.ClearAll));
        Assert.True(kit.Game.isPUClearAll);
        // The clear-all blocks the others until it has resolved.
        Assert.True(drawer.spawnedItems[PowerUpType.Shuffle].IsLocked());
        Assert.True(kit.RunUntilIdle());
        Assert.False(drawer.spawnedItems[PowerUpType.Shuffle].IsLocked());
    }

    [Fact]
    public void number_keys_spend_the_slot_of_their_rank_only_while_the_game_runs()
    {
        using var kit = new GameKit(GameKit.Level(time: 60, moves: 10));
        Drawer drawer = DrawerFor(kit);
        // Three MoreTime, of which only the first key press may take one: each refused press
        // further down must leave the count at two.
        kit.Game.inventory.SetPowerUpContent([new(PowerUpType.MoreTime, 3), new(PowerUpType.MoreMove, 1)]);
        int time = kit.Game.timeLeft;

        kit.Host.Tap(Key.Digit1);
        Assert.Equal(time + 30, kit.Game.timeLeft);
        kit.Host.Tap(Key.Digit2);
        Assert.Equal(15, kit.Game.moveLeft);
        // An empty slot and a key past the pool's kinds do nothing.
        kit.Host.Tap(Key.Digit2);
        kit.Host.Tap(Key.Digit9);
        Assert.Equal(15, kit.Game.moveLeft);

        // From here on one condition at a time stands in the way of the key: the pause, a held
        // mouse button, then a requested end. The first two are lifted again before the next is
        // tried, so each is tested alone.
        kit.Hud.GotToPause();
        kit.Host.RunFrame();
        kit.Host.Tap(Key.Digit1);
        Assert.Equal(2, kit.Game.inventory.GetCount(PowerUpType.MoreTime));
        kit.Hud.GotToPause();
        kit.Host.RunFrame();

        // Held mouse button (a turn may be under way): no key spends.
        kit.Host.Input.LeftButton = true;
        kit.Host.Tap(Key.Digit1);
        kit.Host.Input.LeftButton = false;
        kit.Host.RunFrame();
        Assert.Equal(2, kit.Game.inventory.GetCount(PowerUpType.MoreTime));

        kit.States.RequestEndOfGame(GameStateManager.EndState.NoTime);
        kit.Host.RunSeconds(0.5f);
        kit.Host.Tap(Key.Digit1);
        Assert.Equal(2, kit.Game.inventory.GetCount(PowerUpType.MoreTime));
        Assert.NotNull(drawer);
    }
    [Fact]
    public void a_repeated_bonus_still_fires_while_the_game_plays_itself()
    {
        // Turns can only lower the 200 moves, so a figure above 200 proves that the repeated
        // MoreMove was paid out, and faster than the turns used it up.
        using var kit = new GameKit(GameKit.Level(time: 600, moves: 200));
        kit.Game.hintEnabled = false;
        kit.Game.autoPlay = true;
        kit.Game.repeatBonus = PowerUpType.MoreMove;

        kit.Host.RunSeconds(5f);

        // The self-playing turns start the moment the shape rests; the bonus must still find its frames.
        Assert.True(kit.Game.moveLeft > 200, $"moves left {kit.Game.moveLeft}");
    }
}
