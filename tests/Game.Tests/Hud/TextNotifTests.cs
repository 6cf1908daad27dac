/*
 * Checks the order and timing of the messages on the notification line, by stepping a headless
 * host 0.01 s at a time. Tests queue messages of several types, then call Run, which steps frames
 * and notes in shown the time and text of each message that comes up. The waits in the tests add
 * up the 0.4 s slides and the hold or blink times, so a change to those durations in TextNotif
 * means working the waits out again.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Hud;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.Game.Tests.Hud;

public class TextNotifTests
{
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the line's component is
    /// created.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.01f);
    private readonly TextNotif line = new SceneObject("Notif").AddComponent<TextNotif>();
    private readonly List<(float Time, string Text)> shown = [];
    private string? lastSeen;

    public TextNotifTests()
    {
        host.RunFrame();
    }

    /// <summary>Runs for a while and notes when each message starts showing.</summary>
    private void Run(float seconds)
    {
        // Rounding keeps a quotient just below a whole number from losing a frame: 0.6 s at 0.01 s
        // has to give 60 frames, not 59.
        for (int i = 0; i < (int)MathF.Round(seconds / host.FrameTime); i++)
        {
            host.RunFrame();
            string? now = line.Current?.text;
            // A message is noted when its text differs from the frame before. Two equal texts with
            // no empty frame between them would count once, so the tests give their messages
            // different texts.
            if (now != null && now != lastSeen)
            {
                shown.Add((Clock.Frame.Time, now));
            }
            lastSeen = now;
        }
    }

    [Fact]
    public void a_malus_cuts_a_held_info_short_then_slides_in_and_blinks_for_a_second_and_a_half()
    {
        line.QueueNotif("info", White, TextNotif.NotifType.Info);
        Run(0.6f);
        Assert.Equal(1f, line.Visibility, 3);
        line.QueueNotif("malus", White, TextNotif.NotifType.Malus);
        // The info slides out (0.4 s) before the malus comes.
        Run(0.2f);
        Assert.Equal("info", line.Current?.text);
        Assert.True(line.Visibility < 1f);
        // Counted from the queueing of the malus, the info is gone at 0.4 s and the malus is in
        // place at 0.8 s. It blinks until 2.3 s and has slid out by 2.7 s. The checks fall at 0.5,
        // 1.0, 2.5 and 3.0 s, clear of those limits.
        Run(0.3f);
        Assert.Equal("malus", line.Current?.text);
        Run(0.5f);
        Assert.True(line.IsBlinking);
        Run(1.5f);
        Assert.False(line.IsBlinking);
        Run(0.5f);
        Assert.Null(line.Current);
        Assert.Equal(int.MaxValue, line.CurrentPriority);
    }

    [Fact]
    public void a_basic_message_waits_for_a_malus_and_a_malus_jumps_the_queue_of_basics()
    {
        line.QueueNotif("first malus", White, TextNotif.NotifType.Malus);
        line.QueueNotif("basic 1", White, TextNotif.NotifType.Basic);
        line.QueueNotif("basic 2", White, TextNotif.NotifType.Basic);
        line.QueueNotif("second malus", White, TextNotif.NotifType.Malus);
        // Two maluses at 0.4 + 1.5 + 0.4 s and two basics at 0.4 + 1 + 0.4 s take 8.2 s, so 10 s
        // is enough for all four.
        Run(10f);
        Assert.Equal(["first malus", "second malus", "basic 1", "basic 2"], shown.Select(s => s.Text));
    }

    [Fact]
    public void bonuses_queued_together_show_in_arrival_order_one_second_each_and_faster_when_accelerated()
    {
        foreach (string t in new[] { "a", "b", "c" })
        {
            line.QueueNotif(t, White, TextNotif.NotifType.Bonus);
        }
        Run(6f);
        Assert.Equal(["a", "b", "c"], shown.Select(s => s.Text));
        // Slide in 0.4 s, held 1 s, slide out 0.4 s.
        Assert.Equal(1.8f, shown[1].Time - shown[0].Time, 1);

        // Emptying the list makes indexes 0 and 1 stand for "d" and "e" below.
        shown.Clear();
        Clock.Game.Speed = 4f;
        line.QueueNotif("d", White, TextNotif.NotifType.Bonus);
        line.QueueNotif("e", White, TextNotif.NotifType.Bonus);
        Run(4f);
        // At speed 4 the hold drops from 1 s to 0.25 s while the slides keep their 0.4 s, which
        // gives 1.05 s. Slides sped up as well would give 0.45 s and fail.
        Assert.InRange(shown[1].Time - shown[0].Time, 1.0f, 1.1f);
    }

    [Fact]
    public void messages_queued_one_after_another_all_show_in_turn_and_the_history_keeps_the_latest()
    {
        // Six messages more than the history holds, so m0 to m5 must drop out and the history must
        // run from m6 to the last one, oldest first.
        int count = TextNotif.HistoryLength + 6;
        for (int i = 0; i < count; i++)
        {
            line.QueueNotif($"m{i}", White, TextNotif.NotifType.Basic);
        }
        // Each shows for 0.4 + 1 + 0.4 s; the run that ends one starts the next.
        Run(2f * count + 2f);
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"m{i}"), shown.Select(s => s.Text));
        Assert.Null(line.Current);
        Assert.Equal(Enumerable.Range(6, TextNotif.HistoryLength).Select(i => $"m{i}"), line.History);
    }
}
