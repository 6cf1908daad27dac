/*
 * Checks that a component can drop out of the update pass and come back without losing its place
 * in the order. Sleepers write their Id to a shared static list on each update, so the list shows
 * who ran and in what order over several frames. A sleeper is put to sleep or woken either from
 * inside an update or between frames, since the timing decides in which pass the change shows.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Scenes;

public class UpdateSleepTests
{
    private static readonly List<string> Calls = [];

    /// <summary>Records its updates; sleeps after an update when told to, and on its turn may wake another.</summary>
    private sealed class Sleeper : Component
    {
        public string Id = "";
        public bool SleepAfterUpdate;
        public Sleeper? WakesOnUpdate;

        /// <summary>
        /// Both instructions work once: they are cleared as they are carried out, so a sleeper that
        /// is woken again stays awake. The Id is logged first, so the update that ends in sleep
        /// still counts.
        /// </summary>
        protected internal override void Update()
        {
            Calls.Add(Id);
            WakesOnUpdate?.Wake();
            WakesOnUpdate = null;
            if (SleepAfterUpdate)
            {
                SleepAfterUpdate = false;
                SleepUpdates();
            }
        }

        public void Wake() => WakeUpdates();

        public void Sleep() => SleepUpdates();
    }

    private readonly HeadlessHost _host = new();

    public UpdateSleepTests() => Calls.Clear();

    /// <summary>
    /// Objects are made in the order of the ids, and that is the order in which they update.
    /// </summary>
    private static Sleeper[] Make(params string[] ids)
    {
        var made = new Sleeper[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            made[i] = new SceneObject(ids[i]).AddComponent<Sleeper>();
            made[i].Id = ids[i];
        }
        return made;
    }

    /// <summary>
    /// By frame: a b c, then a b c with b falling asleep after its update, then a c, and after the
    /// wake a b c again. Being appended on waking would have put b last.
    /// </summary>
    [Fact]
    public void a_sleeping_component_is_skipped_until_woken_and_then_updates_in_its_old_place()
    {
        Sleeper[] s = Make("a", "b", "c");
        _host.RunFrame();
        s[1].SleepAfterUpdate = true;
        _host.RunFrames(2);
        s[1].Wake();
        _host.RunFrame();
        Assert.Equal(["a", "b", "c", "a", "b", "c", "a", "c", "a", "b", "c"], Calls);
    }

    // A wake from another component's update: as if it had stayed in the list, it runs in the same pass when
    // its place comes after the waker's, and from the next pass on when it comes before. b sleeps throughout.
    [Theory]
    [InlineData(0, 2, "c | a c")]
    [InlineData(2, 0, "a c | a c")]
    public void a_component_woken_during_the_pass_runs_in_it_only_if_its_place_comes_later(int sleeper, int waker, string expected)
    {
        Sleeper[] s = Make("a", "b", "c");
        _host.RunFrame();
        s[sleeper].SleepAfterUpdate = true;
        s[1].SleepAfterUpdate = true;
        // The chosen sleeper and b update one last time here and then sleep, so only the waker is
        // awake when the measured frames begin.
        _host.RunFrame();
        Calls.Clear();
        s[waker].WakesOnUpdate = s[sleeper];
        _host.RunFrame();
        // Marks the border between the two measured frames, so "c | a c" means c alone in the
        // first, then a and c.
        Calls.Add("|");
        _host.RunFrame();
        Assert.Equal(expected.Split(' '), Calls);
    }

    /// <summary>
    /// Both calls fall between two frames. The wake has to cancel the pending sleep, and the
    /// repeated wake must not list a twice, which would show as an extra "a".
    /// </summary>
    [Fact]
    public void sleep_and_wake_before_the_pass_removes_it_leaves_it_awake_and_listed_once()
    {
        Sleeper[] s = Make("a", "b");
        _host.RunFrame();
        s[0].Sleep();
        s[0].Wake();
        s[0].Wake();
        _host.RunFrames(2);
        Assert.Equal(["a", "b", "a", "b", "a", "b"], Calls);
    }

    /// <summary>
    /// Frames one and two log a and b, with a falling asleep in the second. After the Destroy only
    /// b runs, and the late Wake must not put the dead component back.
    /// </summary>
    [Fact]
    public void a_destroyed_sleeper_woken_later_never_updates_again()
    {
        Sleeper[] s = Make("a", "b");
        _host.RunFrame();
        s[0].SleepAfterUpdate = true;
        _host.RunFrame();
        SceneObject.Destroy(s[0].SceneObject);
        _host.RunFrame();
        s[0].Wake();
        _host.RunFrame();
        Assert.Equal(["a", "b", "a", "b", "b", "b"], Calls);
    }
}
