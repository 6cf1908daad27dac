/*
 * Checks how PowerUpArray decides whether to place a power-up, which kind it picks, and how it
 * counts the ones present. Kind builds one entry and Pool a ready pool whose draws come from a
 * ScriptedRandom. TrySpawnPowerUp takes a chance draw first and a weighted draw second, so
 * scripted reals are listed in that order. The later tests cover the cap, the log line, the catch
 * event, the reset at a game start and the sprite made from an icon.
 */
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

public sealed class PowerUpPoolTests
{
    private static PowerUp Kind(PowerUpType type, float weight, bool collectible = true) =>
        new() { name = type.ToString(), type = type, probability = weight, collectible = collectible };

    /// <summary>
    /// The allowed mask leaves out BlockMatch and MoreMove, so entries of those kinds are never
    /// candidates in a pool built here. The cap of 10 is above what the tests place, which leaves
    /// the 0.5 chance to decide unless a test changes it.
    /// </summary>
    private static PowerUpArray Pool(ScriptedRandom random, params PowerUp[] list)
    {
        var pool = new PowerUpArray { powerUpList = [.. list], probability = 0.5f, maxSpawned = 10, Random = random };
        pool.SetPowerUpListAndResetCount(PowerUpType.AutoResolve | PowerUpType.ClearAll | PowerUpType.MoreTime | PowerUpType.Shuffle);
        return pool;
    }

    [Theory]
    [InlineData(1.0f, PowerUpType.AutoResolve)]
    [InlineData(1.2f, PowerUpType.ClearAll)]
    [InlineData(0f, PowerUpType.AutoResolve)]
    [InlineData(4.0f, PowerUpType.ClearAll)]
    public void The_weighted_draw_takes_the_first_whose_running_sum_reaches_w(float w, PowerUpType expected)
    {
        // The first real, 0.1, passes the 0.5 chance; the second is w. Weights 1 and 3 give
        // running sums 1 and 4, so 1.0 still takes the first kind while 1.2 needs the second.
        var random = new ScriptedRandom().Reals(0.1f, w);
        PowerUpArray pool = Pool(random, Kind(PowerUpType.AutoResolve, 1f), Kind(PowerUpType.ClearAll, 3f));

        PowerUp? chosen = pool.TrySpawnPowerUp();

        Assert.Equal(expected, chosen!.type);
        // Index 1 is the weighted draw, which must be asked for over zero to the total weight, 1 +
        // 3 = 4.
        Assert.Equal((0f, 4f), random.RealRanges[1]);
        Assert.Equal(1, pool.amountPresent);
    }

    [Fact]
    public void Rounding_past_the_sum_falls_back_to_the_last_candidate()
    {
        // 4.5 lies beyond the total of 4, so no running sum reaches it and the last candidate has
        // to be returned instead of null.
        PowerUpArray pool = Pool(new ScriptedRandom().Reals(0f, 4.5f), Kind(PowerUpType.AutoResolve, 1f), Kind(PowerUpType.ClearAll, 3f));

        Assert.Equal(PowerUpType.ClearAll, pool.TrySpawnPowerUp()!.type);
    }

    [Fact]
    public void Only_allowed_kinds_are_drawn()
    {
        var random = new ScriptedRandom();
        var pool = new PowerUpArray
        {
            powerUpList = [Kind(PowerUpType.MoreTime, 1f), Kind(PowerUpType.ClearAll, 9f)],
            probability = 1f,
            maxSpawned = 1000,
            Random = random,
        };
        // ClearAll holds nine tenths of the weight but is outside this mask, so it must be dropped
        // before the weights are summed.
        pool.SetPowerUpListAndResetCount(PowerUpType.MoreTime);

        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(PowerUpType.MoreTime, pool.TrySpawnPowerUp()!.type);
        }
    }

    [Fact]
    public void The_chance_draw_above_the_pool_probability_places_nothing()
    {
        // 0.51 fails the 0.5 chance; 0.5 equals it and passes, so the bound is inclusive.
        PowerUpArray pool = Pool(new ScriptedRandom().Reals(0.51f, 0.5f), Kind(PowerUpType.AutoResolve, 1f));

        Assert.Null(pool.TrySpawnPowerUp());
        Assert.Equal(PowerUpType.AutoResolve, pool.TrySpawnPowerUp()!.type);
    }

    [Fact]
    public void The_cap_holds_until_a_power_up_leaves_the_shape()
    {
        PowerUpArray pool = Pool(new ScriptedRandom(), Kind(PowerUpType.Shuffle, 1f));
        // A chance of 1 leaves the cap as the one reason for a refusal.
        pool.probability = 1f;
        pool.maxSpawned = 2;

        Assert.NotNull(pool.TrySpawnPowerUp());
        Assert.NotNull(pool.TrySpawnPowerUp());
        Assert.Null(pool.TrySpawnPowerUp());
        // Lowers the present count from 2 to 1, which frees one place; GetMaximumSpawn still
        // reports the cap itself.
        pool.DeclareOneLessPresent();
        Assert.NotNull(pool.TrySpawnPowerUp());
        Assert.Equal(2, pool.GetMaximumSpawn());
    }

    [Fact]
    public void The_present_count_never_drops_below_zero()
    {
        var pool = new PowerUpArray();

        pool.DeclareOneLessPresent();

        Assert.Equal(0, pool.amountPresent);
    }

    [Fact]
    public void An_empty_pool_or_no_allowed_kind_places_nothing()
    {
        var empty = new PowerUpArray { probability = 1f, maxSpawned = 5 };
        // The list has an entry, but its kind is outside the mask that Pool sets, so there is no
        // candidate.
        PowerUpArray none = Pool(new ScriptedRandom().Reals(0f), Kind(PowerUpType.BlockMatch, 1f, collectible: false));
        none.probability = 1f;

        Assert.Null(empty.TrySpawnPowerUp());
        Assert.Null(none.TrySpawnPowerUp());
        Assert.Equal(0, none.amountPresent);
    }

    [Fact]
    public void A_placement_is_logged_with_the_asset_name_and_catching_raises_the_event()
    {
        PowerUpArray pool = Pool(new ScriptedRandom().Reals(0f, 0.5f), Kind(PowerUpType.MoreTime, 1f));
        var caught = new List<PowerUp>();
        pool.onPowerUpCatched += caught.Add;
        // The sink has to be in place before the spawn, or the log line is missed.
        using var log = new CapturingLogSink();

        PowerUp p = pool.TrySpawnPowerUp()!;
        pool.PlayerCatchPowerUp(p);

        Assert.Contains("[PowerUP] : Spawning MoreTime", log.Infos);
        Assert.Equal([p], caught);
    }

    [Fact]
    public void A_game_start_allows_its_kinds_and_forgets_what_was_present()
    {
        var pool = new PowerUpArray { amountPresent = 3 };

        pool.SetPowerUpListAndResetCount(PowerUpType.MoreMove | PowerUpType.MoreTime);

        Assert.Equal(0, pool.amountPresent);
        Assert.Equal(PowerUpType.MoreMove | PowerUpType.MoreTime, pool.availablePowerups);
        // A flags enum prints its names from the lowest value up, whatever order they were
        // combined in.
        Assert.Equal("MoreTime, MoreMove", pool.availablePowerups.ToString());
    }

    [Fact]
    public void A_sprite_is_made_once_from_the_icon_with_a_centred_pivot()
    {
        var p = new PowerUp();
        // Without a texture the sprite is null, and that null must not be kept, because the
        // texture set next has to yield a sprite.
        Assert.Null(p.Sprite);
        p.texture = new TwistMatch.Engine.Rendering.Texture2D("Icon", 8, 4);

        PowerUpSprite sprite = p.Sprite!;

        Assert.Same(sprite, p.Sprite);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal((8, 4), (sprite.Width, sprite.Height));
    }
}
