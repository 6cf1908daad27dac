using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The power-up pool: decides, each time a facelet gets a colour, whether a power-up is placed on it and which,
/// never keeping more than <see cref="maxSpawned"/> on the shape at once.
/// </summary>
public sealed class PowerUpArray
{
    private IRandomSource? _random;

    /// <summary>Asset name.</summary>
    public string name = "";

    /// <summary>The power-ups the pool can place, in draw order.</summary>
    public List<PowerUp> powerUpList = [];

    /// <summary>
    /// Layers shown on facelets: each power-up's array index, plus layer 6 (virus) and layer 7 (points lost).
    /// Filled in by the presentation layer; every cubelet's material receives it.
    /// </summary>
    public TextureArray? powerUpTexture;

    /// <summary>Chance, per colour given to a facelet, that a power-up is placed.</summary>
    public float probability;

    /// <summary>Largest number of power-ups present on the shape at once.</summary>
    public int maxSpawned;

    /// <summary>Power-ups present now.</summary>
    public int amountPresent;

    /// <summary>Kinds allowed in this game.</summary>
    public PowerUpType availablePowerups;

    /// <summary>A power-up reached the player.</summary>
    public event Action<PowerUp>? onPowerUpCatched;

    /// <summary>The source of both draws; the shared seeded source unless set.</summary>
    public IRandomSource Random
    {
        get => _random ?? RandomSource.Shared;
        set => _random = value;
    }

    /// <summary>Starts a game: allows the given kinds and forgets every power-up counted as present.</summary>
    public void SetPowerUpListAndResetCount(PowerUpType flags)
    {
        availablePowerups = flags;
        amountPresent = 0;
    }

    /// <summary>Maybe places a power-up: none when the cap is reached, the chance draw fails or no allowed kind is listed.</summary>
    public PowerUp? TrySpawnPowerUp()
    {
        if (powerUpList == null || powerUpList.Count == 0 || amountPresent >= maxSpawned)
        {
            return null;
        }
        float u = Random.ValueInclusive();
        if (u > probability)
        {
            return null;
        }
        float sum = 0f;
        PowerUp? last = null;
        foreach (PowerUp p in powerUpList)
        {
            if (IsAvailable(p))
            {
                sum += p.probability;
                last = p;
            }
        }
        if (last == null)
        {
            return null;
        }
        float w = Random.Range(0f, sum);
        PowerUp chosen = last;
        float running = 0f;
        foreach (PowerUp p in powerUpList)
        {
            if (!IsAvailable(p))
            {
                continue;
            }
            running += p.probability;
            if (w <= running)
            {
                chosen = p;
                break;
            }
        }
        amountPresent++;
        Log.Info(SpawnLine(chosen.name));
        return chosen;
    }

    // The log line of each power-up name, made once: a power-up may spawn at every colour change.
    private readonly Dictionary<string, string> spawnLines = [];

    private string SpawnLine(string powerUpName)
    {
        if (!spawnLines.TryGetValue(powerUpName, out string? line))
        {
            line = "[PowerUP] : Spawning " + powerUpName;
            spawnLines[powerUpName] = line;
        }
        return line;
    }

    private bool IsAvailable(PowerUp? p) => p != null && (p.type & ~availablePowerups) == 0;

    /// <summary>A power-up left the shape without being collected (matched or recoloured).</summary>
    public void DeclareOneLessPresent()
    {
        // Never below zero: a stray call must not let the pool exceed its cap later.
        if (amountPresent > 0)
        {
            amountPresent--;
        }
    }

    /// <summary>A power-up's particle reached the player.</summary>
    public void PlayerCatchPowerUp(PowerUp powerUp) => onPowerUpCatched?.Invoke(powerUp);

    public int GetMaximumSpawn() => maxSpawned;
}
