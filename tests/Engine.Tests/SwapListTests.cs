/*
 * Checks SwapList, which keeps each item's slot in the item itself and fills a gap with the last
 * item. That makes order unstable after a removal, so the tests look at the stored indices and at
 * what ForEach visits.
 */
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests;

public class SwapListTests
{
    private sealed class Item(string name) : ISwapListed
    {
        public string Name { get; } = name;

        /// <summary>
        /// Written by the list; -1 means the item is in no list.
        /// </summary>
        public int SwapListIndex { get; set; } = -1;
    }

    /// <summary>
    /// With a, b, c in slots 0 to 2, removing a moves c into slot 0, leaves b in slot 1 and sets a
    /// back to -1.
    /// </summary>
    [Fact]
    public void removal_moves_the_last_item_into_the_gap_and_an_item_is_listed_once()
    {
        var list = new SwapList<Item>();
        Item a = new("a"), b = new("b"), c = new("c");
        Assert.True(list.Add(a) && list.Add(b) && list.Add(c));
        Assert.False(list.Add(b));
        Assert.True(list.Remove(a));
        Assert.False(list.Remove(a));
        Assert.Equal((-1, 0, 1), (a.SwapListIndex, c.SwapListIndex, b.SwapListIndex));
        var seen = new List<string>();
        list.ForEach(i => seen.Add(i.Name));
        Assert.Equal(["c", "b"], seen);
    }

    [Fact]
    public void an_item_removed_during_a_walk_is_not_visited_and_one_listed_elsewhere_is_not_removed()
    {
        var list = new SwapList<Item>();
        var other = new SwapList<Item>();
        Item a = new("a"), b = new("b"), stranger = new("s");
        list.Add(a);
        list.Add(b);
        other.Add(stranger);
        // The stranger holds slot 0 of the other list, a slot that this list has too. The index
        // alone is not enough, so Remove must also tell whose item it is.
        Assert.False(list.Remove(stranger));
        var seen = new List<string>();
        list.ForEach(i =>
        {
            seen.Add(i.Name);
            // Runs while a is being visited, so b is gone before the walk would reach it.
            list.Remove(b);
        });
        Assert.Equal(["a"], seen);
        Assert.Equal(1, list.Count);
    }
}
