/*
 * Checks how an ObjectTemplate reuses the objects it rents out. Release switches a rented object
 * off and leaves it idle, and a later Rent prefers an idle object to building a new one. The
 * counters on Lamp tell which lifecycle calls an object received on the way, while RentedMade and
 * IdleCount tell what the template did. Host and template are instance fields, and xUnit creates
 * the class anew for each test, so the counts start from zero every time.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Scenes;

public sealed class RentedObjectTests
{
    /// <summary>
    /// The first four counters follow lifecycle calls. Lit is touched by no callback, so it shows
    /// whether renting again resets an object's own state.
    /// </summary>
    private sealed class Lamp : Component
    {
        public int Wakes;
        public int Enables;
        public int Disables;
        public int Destroys;
        public int Lit;

        protected internal override void Awake() => Wakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        protected internal override void OnDestroy() => Destroys++;
    }

    private readonly HeadlessHost _host = new();
    private readonly ObjectTemplate _template = new("Lamp", parent =>
    {
        var obj = new SceneObject("Lamp", parent);
        obj.AddComponent<Lamp>();
        _ = new SceneObject("Bulb", obj.Transform);
        return obj;
    });

    /// <summary>
    /// The lamp is rented, released and rented again. It wakes once, is enabled twice and disabled
    /// once, and Lit keeps its 7: a renter must set up such state itself.
    /// </summary>
    [Fact]
    public void a_released_object_is_switched_off_and_the_next_rent_hands_it_out_again_under_its_new_parent()
    {
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        SceneObject lamp = _template.Rent(first.Transform);
        Lamp l = lamp.GetComponent<Lamp>()!;
        l.Lit = 7;

        SceneObject.Release(lamp);
        Assert.False(lamp.ActiveSelf);
        Assert.True(lamp.IdleInPool);
        Assert.Equal(1, _template.IdleCount);
        // A queued Destroy would be carried out in this frame, so surviving it shows that the
        // release kept the object.
        _host.RunFrame();
        Assert.False(lamp.IsDestroyed);

        SceneObject again = _template.Rent(second.Transform);
        Assert.Same(lamp, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.False(again.IdleInPool);
        Assert.Same(second.Transform, again.Transform.Parent);
        Assert.DoesNotContain(lamp.Transform, Children(first));
        // Woken once; switched off and on again; its state is the caller's to set up.
        Assert.Equal((1, 2, 1, 0, 7), (l.Wakes, l.Enables, l.Disables, l.Destroys, l.Lit));
        Assert.Equal(1, _template.RentedMade);
        Assert.Equal(0, _template.IdleCount);
    }

    /// <summary>
    /// Five are rented and released, then eight are rented: the five idle ones come back and three
    /// are built, so RentedMade ends at 8 and not 13.
    /// </summary>
    [Fact]
    public void rents_beyond_the_idle_ones_make_new_objects_and_all_of_them_are_reused_afterwards()
    {
        // Select is lazy, so ToArray is what makes the rents happen here, and only once.
        // Enumerating the query again later would rent more objects.
        SceneObject[] firstRound = Enumerable.Range(0, 5).Select(_ => _template.Rent()).ToArray();
        foreach (SceneObject o in firstRound)
        {
            SceneObject.Release(o);
        }
        SceneObject[] secondRound = Enumerable.Range(0, 8).Select(_ => _template.Rent()).ToArray();

        Assert.Equal(8, _template.RentedMade);
        Assert.Equal(8, secondRound.Distinct().Count());
        // The first argument is the superset: all five objects of the first round must turn up
        // among the eight.
        Assert.Subset(secondRound.ToHashSet(), firstRound.ToHashSet());
        foreach (SceneObject o in secondRound)
        {
            SceneObject.Release(o);
        }
        Assert.Equal(8, _template.IdleCount);
        _ = Enumerable.Range(0, 8).Select(_ => _template.Rent()).ToArray();
        Assert.Equal(8, _template.RentedMade);
    }

    /// <summary>
    /// An idle object stays below the parent it was released under, so destroying that parent
    /// destroys it too. The next Rent must notice this and build a second object, hence a
    /// RentedMade of 2.
    /// </summary>
    [Fact]
    public void an_idle_object_that_went_with_its_parent_is_never_handed_out()
    {
        var parent = new SceneObject("Cubelet");
        SceneObject lamp = _template.Rent(parent.Transform);
        SceneObject.Release(lamp);
        SceneObject.Destroy(parent);
        _host.RunFrame();
        Assert.True(lamp.IsDestroyed);

        SceneObject next = _template.Rent();
        Assert.NotSame(lamp, next);
        Assert.False(next.IsDestroyed);
        Assert.Equal(2, _template.RentedMade);
    }

    /// <summary>
    /// An object from Instantiate does not belong to the pool, so Release queues it for
    /// destruction: it is still active until the frame runs, and IdleCount stays 0. A second
    /// Release of a rented object must not list it twice, or two renters could be given the same
    /// one.
    /// </summary>
    [Fact]
    public void releasing_an_object_made_without_renting_destroys_it_and_releasing_twice_does_nothing()
    {
        SceneObject made = _template.Instantiate();
        SceneObject.Release(made);
        Assert.True(made.ActiveSelf);
        _host.RunFrame();
        Assert.True(made.IsDestroyed);
        Assert.Equal(0, _template.IdleCount);

        SceneObject rented = _template.Rent();
        SceneObject.Release(rented);
        SceneObject.Release(rented);
        Assert.Equal(1, _template.IdleCount);
        Assert.Equal(1, rented.GetComponent<Lamp>()!.Disables);
    }

    private static List<Transform> Children(SceneObject o) =>
        Enumerable.Range(0, o.Transform.ChildCount).Select(o.Transform.GetChild).ToList();
}
