namespace TwistMatch.Game.GameFlow;

/// <summary>The bonuses the player holds during one game; made empty with each game and never saved.</summary>
public sealed class Inventory
{
    /// <summary>Count per kind, in the order kinds were first added; an entry stays at 0 once used up.</summary>
    public readonly OrderedDictionary<PowerUpType, int> powerUpStored = [];

    /// <summary>Raised with the whole store after every change of a count.</summary>
    public event Action<IReadOnlyDictionary<PowerUpType, int>>? onInventoryChanged;

    /// <summary>Raised after a bonus was taken out for use.</summary>
    public event Action<PowerUpType>? onPowerUpRemoved;

    /// <summary>Raised when a kind is blocked (true) or freed (false).</summary>
    public event Action<PowerUpType, bool>? onPowerUpBlockedChanged;

    /// <summary>A kind and an amount, to fill an inventory for tests and debug games.</summary>
    public readonly record struct PowerUpSetDebug(PowerUpType type, int amount);

    /// <summary>Adds each pair's amount under its kind, raising the change event after each pair.</summary>
    public void SetPowerUpContent(PowerUpSetDebug[]? set)
    {
        if (set == null)
        {
            return;
        }
        foreach (PowerUpSetDebug pair in set)
        {
            powerUpStored.TryGetValue(pair.type, out int count);
            powerUpStored[pair.type] = count + pair.amount;
            onInventoryChanged?.Invoke(powerUpStored);
        }
    }

    /// <summary>Adds one of the power-up's kind; a malus is ignored.</summary>
    public void AddPowerUp(PowerUp? powerUp)
    {
        if (powerUp == null || !powerUp.collectible)
        {
            return;
        }
        powerUpStored.TryGetValue(powerUp.type, out int count);
        powerUpStored[powerUp.type] = count + 1;
        onInventoryChanged?.Invoke(powerUpStored);
    }

    /// <summary>Takes one bonus of the kind out for use; false, with no event, when none is held.</summary>
    public bool RemovePowerUp(PowerUpType type)
    {
        if (!powerUpStored.TryGetValue(type, out int count) || count <= 0)
        {
            return false;
        }
        powerUpStored[type] = count - 1;
        onInventoryChanged?.Invoke(powerUpStored);
        onPowerUpRemoved?.Invoke(type);
        return true;
    }

    /// <summary>Reports the kind as blocked; no count changes.</summary>
    public void BlockPowerUp(PowerUpType type) => onPowerUpBlockedChanged?.Invoke(type, true);

    /// <summary>Reports the kind as usable again; no count changes.</summary>
    public void UnBlockPowerUp(PowerUpType type) => onPowerUpBlockedChanged?.Invoke(type, false);

    /// <summary>The count held for a kind (0 when never collected).</summary>
    public int GetCount(PowerUpType type) => powerUpStored.TryGetValue(type, out int n) ? n : 0;
}
