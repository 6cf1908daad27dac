/*
 * Drives components through whole frames with a HeadlessHost and checks which lifecycle calls they
 * get, in what order and at what moment. Each test creates its host first, then builds objects,
 * steps frames by hand and reads back either a log of calls or a set of counters. The log belongs
 * to Recorder and is static, so it must be emptied before a test compares it. Calls fall into two
 * groups: waking, enabling and disabling can happen inside the call that triggers them, while
 * Start, the updates and the end of a queued Destroy need a frame.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Scenes;

public class LifecycleTests
{
    internal sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by every Recorder, so calls from different objects land in one list in the order
        /// they really happened. Being static, it outlives a test and carries old entries into the
        /// next one unless it is cleared.
        /// </summary>
        public static readonly List<string> Calls = [];
        public string Id = "";

        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// The Id is set before the component is attached, so a call made during AddComponent is
    /// already logged under the right name rather than as ".Awake".
    /// </summary>
    private static Recorder Make(string id, SceneObject obj)
    {
        var r = new Recorder { Id = id };
        obj.AddComponent(r);
        return r;
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before every one of
    /// them. The list is cleared after the host is made, which also drops anything logged up to
    /// that point.
    /// </summary>
    public LifecycleTests()
    {
        _ = new HeadlessHost();
        Recorder.Calls.Clear();
    }

    /// <summary>
    /// The expected list has eleven entries: Awake, OnEnable and Start once, an Update and
    /// LateUpdate pair for each of three frames, then OnDisable and OnDestroy. The third pair shows
    /// that an object queued for destruction still gets its updates in the frame that removes it.
    /// </summary>
    [Fact]
    public void a_component_wakes_enables_starts_updates_then_disables_and_is_destroyed()
    {
        var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var obj = new SceneObject("a");
        Make("a", obj);
        host.RunFrames(2);
        SceneObject.Destroy(obj);
        // Destroy only queues the object. It stays usable until the next frame has run, so code
        // that needs it gone at once has to call DestroyImmediate.
        Assert.False(obj.IsDestroyed);
        host.RunFrame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate",
             "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"],
            Recorder.Calls);
    }

    /// <summary>
    /// Activity is inherited: the child is active itself, but its parent is not, so its component
    /// stays silent even through a frame.
    /// </summary>
    [Fact]
    public void an_inactive_object_wakes_only_when_activated()
    {
        var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        Make("c", child);
        host.RunFrame();
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        // No frame has run since SetActive, so Awake and OnEnable must come from inside that call.
        // Start is absent here and arrives with the next frame.
        Assert.Equal(["c.Awake", "c.OnEnable"], Recorder.Calls);
        host.RunFrame();
        Assert.Contains("c.Start", Recorder.Calls);
        Recorder.Calls.Clear();
        // Switching off also acts at once, and gives OnDisable alone, with no OnDestroy.
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Recorder.Calls);
    }

    /// <summary>
    /// Three frames run with the component disabled in the middle one. That gives two updates
    /// (frames one and three), two OnEnable calls (on attaching and on re-enabling) and a single
    /// Start.
    /// </summary>
    [Fact]
    public void disabling_a_component_stops_its_updates_and_reenabling_does_not_start_it_again()
    {
        var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var obj = new SceneObject("a");
        Recorder r = Make("a", obj);
        host.RunFrame();
        r.Enabled = false;
        host.RunFrame();
        r.Enabled = true;
        host.RunFrame();
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a.Start"));
        Assert.Equal(2, Recorder.Calls.Count(c => c == "a.Update"));
        Assert.Equal(2, Recorder.Calls.Count(c => c == "a.OnEnable"));
    }

    [Fact]
    public void a_template_builds_its_whole_hierarchy_before_anything_wakes()
    {
        var host = new HeadlessHost();
        // Starts at -1 so that an Awake that never ran can be told from one that ran and saw 0
        // children.
        int childrenSeenInAwake = -1;
        var template = new ObjectTemplate("T", parent =>
        {
            var root = new SceneObject("root", parent);
            // The probe is attached before the two kids exist. If it woke here it would report 0,
            // so a report of 2 proves that waking is held back until the builder has returned.
            root.AddComponent(new ProbeChildren(c => childrenSeenInAwake = c));
            _ = new SceneObject("kid1", root.Transform);
            _ = new SceneObject("kid2", root.Transform);
            return root;
        });
        var holder = new SceneObject("holder");
        SceneObject made = template.Instantiate(holder.Transform);
        Assert.Equal(2, childrenSeenInAwake);
        Assert.Same(holder.Transform, made.Transform.Parent);
    }

    /// <summary>
    /// Hands the number of direct children, as seen at the moment of Awake, to the callback.
    /// </summary>
    private sealed class ProbeChildren(Action<int> report) : Component
    {
        protected internal override void Awake() => report(Transform.ChildCount);
    }

    /// <summary>
    /// The tree is root with children a and a2, and b below a. The walk finishes the whole branch
    /// of a before it turns to a2, so b's component comes first although it lies deeper.
    /// </summary>
    [Fact]
    public void components_are_found_on_the_object_and_its_children_depth_first()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        Recorder rb = Make("b", b);
        Recorder ra = Make("a2", new SceneObject("a2", root.Transform));
        Assert.Same(rb, root.GetComponentInChildren<Recorder>());
        Assert.Equal([rb, ra], root.GetComponentsInChildren<Recorder>());
        // GetComponent looks at the object itself only, and root has no Recorder of its own.
        Assert.Null(root.GetComponent<Recorder>());
        // The upward search begins with the object it is called on, so b finds its own component.
        Assert.Same(rb, b.GetComponentInParent<Recorder>());
        // With b inactive, the default search passes over its component and finds the one on a2.
        // Only includeInactive brings the count back to 2.
        b.SetActive(false);
        Assert.Same(ra, root.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
    }

    /// <summary>
    /// Removing slots 1 and 3 of five must close the gaps without reordering: r0, r2, r4. Moving
    /// the last component into a gap would put r4 ahead of r2 and fail here.
    /// </summary>
    [Fact]
    public void destroying_one_component_keeps_the_others_in_order()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("o");
        Recorder[] rs = [.. Enumerable.Range(0, 5).Select(i => Make("r" + i, obj))];
        SceneObject.Destroy(rs[1]);
        SceneObject.Destroy(rs[3]);
        host.RunFrame();
        Assert.Equal([rs[0], rs[2], rs[4]], obj.Components);
        Assert.Equal([rs[0], rs[2], rs[4]], obj.GetComponents<Recorder>());
        Recorder late = Make("late", obj);
        // Three components are left, so a new one is appended at index 3 and not put into a freed
        // slot.
        Assert.Same(late, obj.Components[3]);
        // Takes effect within the call, so the checks below need no frame, and it destroys the
        // attached components too.
        SceneObject.DestroyImmediate(obj);
        Assert.Empty(obj.Components);
        Assert.True(late.IsDestroyed);
    }

    /// <summary>
    /// LateUpdates is declared here although only the derived class raises it, so the test can read
    /// it as 0 on a plain Counter.
    /// </summary>
    private class Counter : Component
    {
        public int Updates;
        public int LateUpdates;
        public int Starts;

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;
    }

    // Inherits its Update from Counter and adds only a late update.
    private sealed class LateCounter : Counter
    {
        protected internal override void LateUpdate() => LateUpdates++;
    }

    private sealed class StartOnly : Component
    {
        public int Starts;

        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// LateCounter gets Start and Update only by inheritance, and StartOnly has no update at all.
    /// Whatever decides which components get frame calls must therefore count inherited overrides
    /// and cope with a type that has only some of them.
    /// </summary>
    [Fact]
    public void inherited_and_partial_overrides_still_get_their_frame_calls()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("o");
        LateCounter late = obj.AddComponent<LateCounter>();
        StartOnly start = obj.AddComponent<StartOnly>();
        Counter counter = obj.AddComponent<Counter>();
        host.RunFrames(3);
        Assert.Equal((1, 3, 3), (late.Starts, late.Updates, late.LateUpdates));
        Assert.Equal((1, 3, 0), (counter.Starts, counter.Updates, counter.LateUpdates));
        Assert.Equal(1, start.Starts);

        // A component disabled before its first frame starts only once it is enabled.
        Counter waiting = new SceneObject("w").AddComponent<Counter>();
        waiting.Enabled = false;
        host.RunFrames(2);
        Assert.Equal((0, 0), (waiting.Starts, waiting.Updates));
        // The Start it missed is made up in the first enabled frame, ahead of that frame's Update,
        // so one frame yields both.
        waiting.Enabled = true;
        host.RunFrame();
        Assert.Equal((1, 1), (waiting.Starts, waiting.Updates));
    }
}
