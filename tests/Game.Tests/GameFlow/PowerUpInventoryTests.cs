/*
 * Checks how the inventory counts bonuses per kind and which events it raises, without a running
 * game. The constructor turns each event into a line of text in one shared list, so a test can
 * compare content and order together. Tests that begin with a stored bonus clear the list after
 * adding it, so only the step under test is left.
 */
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Tests.GameFlow;

public sealed class PowerUpInventoryTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so inventory and list start out
    /// empty.
    /// </summary>
    private readonly Inventory _inventory = new();
    private readonly List<string> _events = [];

    public PowerUpInventoryTests()
    {
        // Writes the whole map on each change, in the map's own order, for example "changed
        // MoreTime=2,Shuffle=1".
        _inventory.onInventoryChanged += map => _events.Add("changed " + string.Join(",", map.Select(p => $"{p.Key}={p.Value}")));
        _inventory.onPowerUpRemoved += t => _events.Add("removed " + t);
        _inventory.onPowerUpBlockedChanged += (t, b) => _events.Add($"blocked {t} {b}");
    }

    /// <summary>
    /// Leaves the collectible flag at its default, which the inventory accepts.
    /// </summary>
    private static PowerUp Bonus(PowerUpType type) => new() { name = type.ToString(), type = type };

    [Fact]
    public void Collecting_bonuses_counts_them_per_kind_and_reports_each_change()
    {
        _inventory.AddPowerUp(Bonus(PowerUpType.MoreTime));
        _inventory.AddPowerUp(Bonus(PowerUpType.Shuffle));
        _inventory.AddPowerUp(Bonus(PowerUpType.MoreTime));

        Assert.Equal(["changed MoreTime=1", "changed MoreTime=1,Shuffle=1", "changed MoreTime=2,Shuffle=1"], _events);
    }

    [Fact]
    public void A_malus_never_reaches_the_inventory()
    {
        _inventory.AddPowerUp(new PowerUp { type = PowerUpType.BlockMatch, collectible = false });
        // A null is ignored in the same way as a malus: no exception, no event and no entry.
        _inventory.AddPowerUp(null);

        Assert.Empty(_events);
        Assert.Empty(_inventory.powerUpStored);
    }

    [Fact]
    public void Using_a_bonus_reports_the_change_then_the_removal_and_leaves_a_zero_entry()
    {
        _inventory.AddPowerUp(Bonus(PowerUpType.AutoResolve));
        _events.Clear();

        Assert.True(_inventory.RemovePowerUp(PowerUpType.AutoResolve));
        // The entry is still there but stands at zero, so the second use returns false and adds no
        // event to the two of the first.
        Assert.False(_inventory.RemovePowerUp(PowerUpType.AutoResolve));

        Assert.Equal(["changed AutoResolve=0", "removed AutoResolve"], _events);
        Assert.Equal(0, _inventory.powerUpStored[PowerUpType.AutoResolve]);
    }

    [Fact]
    public void Using_a_kind_never_collected_fails_silently()
    {
        Assert.False(_inventory.RemovePowerUp(PowerUpType.ClearAll));

        Assert.Empty(_events);
        Assert.Equal(0, _inventory.GetCount(PowerUpType.ClearAll));
    }

    [Fact]
    public void A_debug_set_adds_each_pair_with_a_change_each()
    {
        _inventory.AddPowerUp(Bonus(PowerUpType.MoreMove));
        _events.Clear();

        // The amounts are added to what is stored: 1 + 2 = 3 for MoreMove, while ClearAll starts
        // from nothing and gets 3.
        _inventory.SetPowerUpContent([new(PowerUpType.MoreMove, 2), new(PowerUpType.ClearAll, 3)]);

        Assert.Equal(["changed MoreMove=3", "changed MoreMove=3,ClearAll=3"], _events);
    }

    [Fact]
    public void Blocking_only_reports_and_changes_no_count()
    {
        _inventory.AddPowerUp(Bonus(PowerUpType.ClearAll));
        _events.Clear();

        // Blocking is only an announcement to listeners; the stored bonus stays and the count is
        // still one afterwards.
        _inventory.BlockPowerUp(PowerUpType.ClearAll);
        _inventory.UnBlockPowerUp(PowerUpType.ClearAll);

        Assert.Equal(["blocked ClearAll True", "blocked ClearAll False"], _events);
        Assert.Equal(1, _inventory.GetCount(PowerUpType.ClearAll));
    }
}
