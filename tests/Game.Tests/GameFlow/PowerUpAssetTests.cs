/*
 * Checks what PowerUpLoader makes of power-up and pool files, first with the assets the game ships
 * and then with folders that are broken or absent. The shipped set is held to fixed rules on
 * kinds, indices and chances, while the other tests show that bad input costs a warning and an
 * entry but no exception. Where warnings matter, the log sink is created before the loader runs,
 * so that it captures them.
 */
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

public sealed class PowerUpAssetTests
{
    private static string Folder => Path.Combine(ShapeKit.SourceAssetsFolder, PowerUpLoader.FolderName);

    [Fact]
    public void One_power_up_ships_per_kind_bonuses_collectible_and_maluses_not()
    {
        using var log = new CapturingLogSink();
        List<PowerUp> all = PowerUpLoader.LoadPowerUps(Folder);

        PowerUpType[] kinds =
        [
            PowerUpType.AutoResolve, PowerUpType.BoostScore, PowerUpType.ClearAll, PowerUpType.Shuffle,
            PowerUpType.MoreTime, PowerUpType.MoreMove, PowerUpType.ReduceScore, PowerUpType.BlockMatch,
        ];
        Assert.Empty(log.Warnings);
        // Both sides are sorted, so file order is irrelevant, but a missing, extra or doubled kind
        // fails.
        Assert.Equal(kinds.Order(), all.Select(p => p.type).Order());
        Assert.All(all, p => Assert.Equal(p.type is not (PowerUpType.ReduceScore or PowerUpType.BlockMatch), p.collectible));
        Assert.All(all, p => Assert.True(p.probability > 0f));
        Assert.All(all, p => Assert.True(p.description.Length > 20, p.name));
        Assert.All(all, p => Assert.Null(p.texture));
        Assert.Equal(6, all.Single(p => p.type == PowerUpType.BlockMatch).arrayIndex);
        Assert.Equal(7, all.Single(p => p.type == PowerUpType.ReduceScore).arrayIndex);
        // The indices must be exactly 0 to 7, each used once; a gap or a duplicate breaks the
        // match.
        Assert.Equal(Enumerable.Range(0, 8), all.Select(p => p.arrayIndex).Order());
    }

    [Fact]
    public void The_game_pool_lists_every_power_up_with_a_chance_and_a_cap()
    {
        PowerUpArray pool = PowerUpLoader.LoadGamePool(Folder);

        Assert.Equal(8, pool.powerUpList.Count);
        Assert.InRange(pool.probability, 0.001f, 1f);
        Assert.True(pool.maxSpawned > 0);
        Assert.Null(pool.powerUpTexture);
    }

    [Fact]
    public void Broken_power_up_files_are_skipped_by_name_and_unknown_pool_entries_ignored()
    {
        // The random suffix keeps runs at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "twistmatch-powerups-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Pools"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "Good.json"), """{ "type": "MoreTime", "probability": 2 }""");
            File.WriteAllText(Path.Combine(folder, "Bad.json"), """{ "type": "NoSuchKind" }""");
            // Of the three names only Good survives: Bad exists but has an unknown type, and
            // Missing has no file at all.
            File.WriteAllText(Path.Combine(folder, "Pools", "Game.json"),
                """{ "probability": 0.5, "maxSpawned": 2, "powerUpList": ["Good", "Bad", "Missing"] }""");
            using var log = new CapturingLogSink();

            PowerUpArray pool = PowerUpLoader.LoadGamePool(folder);

            // The JSON holds no name, so "Good" comes from the file's name.
            Assert.Equal(["Good"], pool.powerUpList.Select(p => p.name));
            Assert.Contains(log.Warnings, m => m.StartsWith("Power-up file Bad.json could not be read", StringComparison.Ordinal));
            Assert.Contains(log.Warnings, m => m.Contains("\"Missing\"", StringComparison.Ordinal));
            Assert.Equal(PowerUpType.MoreTime, pool.powerUpList[0].type);
        }
        finally
        {
            // Runs even when an assertion fails, so no test folder is left behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_missing_pool_file_gives_a_pool_that_never_places_anything()
    {
        using var log = new CapturingLogSink();

        PowerUpArray pool = PowerUpLoader.LoadGamePool(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid()));

        // The caller gets an empty pool and not null, so it can go on asking for a spawn and
        // simply receives none.
        Assert.Empty(pool.powerUpList);
        Assert.Null(pool.TrySpawnPowerUp());
        Assert.Single(log.Warnings);
    }
}
