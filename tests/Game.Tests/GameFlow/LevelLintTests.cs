/*
 * Checks the lint that looks for levels which load correctly but cannot be won, unlocked or shown
 * properly. Most tests write a few levels as JSON, let Catalog turn them into a LevelCatalog that
 * must be free of loading problems, and compare the messages of LevelLint.Check with the expected
 * ones. Other tests call CheckPlaceable and StuckSlices directly, or run the lint on a folder of
 * files. Because loading has to succeed first, a message in the Check tests comes from the lint
 * and not from the catalog.
 */
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

public class LevelLintTests
{
    /// <summary>
    /// The colour counts matter: Small has 4 colours, so an objective on colour 4 or 5 cannot be
    /// met with it, while colours 0 to 3 exist in all three. Prism is the palette that players own
    /// from the start.
    /// </summary>
    private static readonly (string File, CubePalette Palette)[] Palettes =
    [
        ("Palettes/Prism.json", ShapeKit.Palette(6, "Prism")),
        ("Palettes/Small.json", ShapeKit.Palette(4, "Small")),
        ("Palettes/Wide.json", ShapeKit.Palette(5, "Wide")),
    ];

    // A generous 3×3×3 level: 20 moves, 120 s, match 3; plausible harvest min(20 × 9, 120 × 2) = 180 faces.
    private static List<string> Lint(params string[] levels) => LevelLint.Check(Catalog(levels).Levels, Palettes);

    private static LevelCatalog Catalog(params string[] levels)
    {
        ShapeKit.Host();
        // The defaults set each objective to 0, because a new LevelConfig asks for 100 each and
        // would exceed the plausible harvest in tests about something else.
        string json = "{ \"labels\": [\"Levels\"], \"defaults\": { \"TotalMoveAllowed\": 20, \"TimeToResolveSec\": 120, "
            + "\"ObjectiveFaceUp\": 0, \"ObjectiveFaceDown\": 0, \"ObjectiveFaceFront\": 0, \"ObjectiveFaceBack\": 0, "
            + "\"ObjectiveFaceRight\": 0, \"ObjectiveFaceLeft\": 0, \"ObjectiveAny\": 0 }, \"levels\": ["
            + string.Join(",", levels) + "] }";
        LevelCatalog catalog = LevelCatalog.FromTexts([("Levels/x.json", json)]);
        // Stops a test whose level text is itself broken; the lint would otherwise check fewer
        // levels than the test wrote.
        Assert.Empty(catalog.Problems);
        return catalog;
    }

    /// <summary>
    /// The limits follow from 9 faces per move and 2 per second, whichever gives less. Two moves
    /// give 18, below the 24 asked for; 10 seconds give 20, below a score of 30. Ten moves give 90,
    /// of which a single colour is granted 45, below 50. With unlimited time and moves even 5000
    /// passes. A cube of side 3 has 6 × 9 = 54 faces, too few for match number 60.
    /// </summary>
    [Theory]
    [InlineData("\"ObjectiveFaceUp\": 9", null)]
    [InlineData("\"rewardPaletteKey\": \"Nope\"", "rewards the palette 'Nope', which no palette file defines")]
    [InlineData("\"rewardPaletteKey\": \"Prism\"", "rewards the palette 'Prism', which every player has from the start")]
    [InlineData("\"ObjectiveFaceRight\": 5", "sets an objective on colour 4, which the 4-colour palette 'Small' lacks")]
    [InlineData("\"TotalMoveAllowed\": 2, \"ObjectiveFaceUp\": 8, \"ObjectiveFaceDown\": 8, \"ObjectiveFaceFront\": 8",
        "asks for 24 faces over its colour objectives, more than the about 18 that 2 moves in 120 s can plausibly match")]
    [InlineData("\"TimeToResolveSec\": 10, \"ObjectiveAny\": 30", "asks for a score of 30, more than the about 20 faces that 20 moves in 10 s")]
    [InlineData("\"InfiniteTime\": true, \"TotalMoveAllowed\": 10, \"ObjectiveFaceBack\": 50",
        "asks for 50 faces of colour 3, more than one colour's share (about 45) of what 10 moves can plausibly match")]
    [InlineData("\"InfiniteTime\": true, \"InfiniteMove\": true, \"ObjectiveFaceUp\": 5000", null)]
    [InlineData("\"Mode\": \"SphereWorld\", \"Shape\": \"Sphere\", \"ShapeSize\": [2, 2, 2]", "has a shape without a single face")]
    [InlineData("\"ShapeSize\": [24, 24, 24]", "has a shape size outside 1 to 20; its shape was not built")]
    [InlineData("\"MatchNumber\": 60", "has 54 faces, fewer than its match number 60")]
    public void Each_problem_of_one_level_is_reported_with_its_file_and_id(string members, string? expected)
    {
        List<string> problems = Lint($"{{ \"id\": \"a\", \"LevelNumber\": 1, {members} }}");
        // A row with null stands for a level that the lint must accept, so not a single problem
        // may appear.
        if (expected == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.StartsWith("Levels/x.json: level 'a' " + expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_palette_is_the_reward_of_one_level_and_each_palette_but_the_default_of_some_level()
    {
        // Both levels reward Small. The first in order keeps it and the second is reported.
        LevelCatalog c = Catalog(
            """{ "id": "a", "LevelNumber": 1, "rewardPaletteKey": "Small" }""",
            """{ "id": "b", "LevelNumber": 2, "rewardPaletteKey": "Small" }""");

        List<string> fixtureRun = LevelLint.Check(c.Levels, Palettes);
        // With everyPaletteRewarded the lint also reports Wide, which no level rewards. Prism is
        // rewarded by no level either, but it is left out as players already own it. Without the
        // flag neither is mentioned, so fixtures need not reward each palette.
        List<string> shippedRun = LevelLint.Check(c.Levels, Palettes, everyPaletteRewarded: true);

        Assert.Equal(["Levels/x.json: level 'b' rewards the palette 'Small', which is already the reward of 'a'"], fixtureRun);
        Assert.Equal([.. fixtureRun, "Palettes/Wide.json: palette 'Wide' is the reward of no level, so no player can unlock it"], shippedRun);
    }

    [Fact]
    public void Tree_positions_must_not_overlap_and_must_grow_away_from_the_required_level()
    {
        // Positions are lane and depth. 'same' is just 0.1 and 0.05 away from 'up', which counts
        // as the same place. 'back' has depth 1 like the level it requires, and equal depth is not
        // deep enough. 'other-world' shares [0, 0] with 'root' without a message, because it
        // belongs to another mode.
        List<string> problems = Lint(
            """{ "id": "root", "LevelNumber": 1, "TreePosition": [0, 0] }""",
            """{ "id": "up", "LevelNumber": 2, "requirements": ["root"], "TreePosition": [-1, 1] }""",
            """{ "id": "same", "LevelNumber": 3, "requirements": ["root"], "TreePosition": [-1.1, 1.05] }""",
            """{ "id": "back", "LevelNumber": 4, "requirements": ["up"], "TreePosition": [1, 1] }""",
            """{ "id": "other-world", "LevelNumber": 1, "Mode": "SphereWorld", "Shape": "Sphere", "ShapeSize": [5, 5, 5], "TreePosition": [0, 0] }""");

        Assert.Equal(
        [
            "Levels/x.json: level 'same' sits on the tree where 'up' already is",
            "Levels/x.json: level 'back' sits no deeper on the tree than 'up', which it requires",
        ], problems);
    }

    [Fact]
    public void A_power_up_kind_is_offered_among_others_only_after_a_required_level_offered_it_alone()
    {
        // 'both' passes because requirements are followed through several levels: 'moves' offers
        // MoreMove alone, and behind it 'time' offers MoreTime alone. 'early' requires just
        // 'time', so 'moves' does not help it although it exists, and ClearAll is offered alone
        // nowhere.
        List<string> problems = Lint(
            """{ "id": "time", "LevelNumber": 1, "AvailablePowerups": "MoreTime" }""",
            """{ "id": "moves", "LevelNumber": 2, "requirements": ["time"], "AvailablePowerups": "MoreMove" }""",
            """{ "id": "both", "LevelNumber": 3, "requirements": ["moves"], "AvailablePowerups": "MoreTime, MoreMove" }""",
            """{ "id": "early", "LevelNumber": 4, "requirements": ["time"], "AvailablePowerups": "MoreTime, ClearAll, MoreMove" }""");

        Assert.Equal(
        [
            "Levels/x.json: level 'early' offers ClearAll among other kinds, but no level it requires offers ClearAll alone first",
            "Levels/x.json: level 'early' offers MoreMove among other kinds, but no level it requires offers MoreMove alone first",
        ], problems);
    }

    [Fact]
    public void A_kind_the_power_up_pool_holds_nothing_of_is_reported()
    {
        LevelCatalog c = Catalog("""{ "id": "a", "LevelNumber": 1, "AvailablePowerups": "MoreTime, BlockMatchNeighb, ClearAll" }""");

        // The second argument is the set of kinds the pool can place. Of the three kinds offered,
        // BlockMatchNeighb is missing from it, and a message names that kind alone.
        Assert.Equal(["Levels/x.json: level 'a' offers BlockMatchNeighb, which the game's power-up pool cannot place"],
            LevelLint.CheckPlaceable(c.Levels, PowerUpType.MoreTime | PowerUpType.ClearAll));
    }

    [Fact]
    public void A_slice_whose_cross_section_has_no_turn_symmetry_is_found()
    {
        ShapeKit.Host();
        CubeGenerator g = ShapeKit.Generator(new Vector3Int(3, 3, 3));
        CubeData whole = g.GenerateCube(hollow: true);
        // The whole cube is the control: it has no stuck slice, so the ones found below come from
        // the removed corner.
        Assert.Empty(LevelLint.StuckSlices(whole));

        // The same cube without its corner cubelet (0, 0, 0): the three outer slices through it lose their symmetry.
        Cubelet corner = g.LogicalCubeletsLayoutAtInit[new Vector3Int(0, 0, 0)];
        List<Cubelet> cubelets = [.. whole.Cubelets.Where(c => c != corner)];
        // The faces of the corner have to go with it, or the new cube would list facelets whose
        // cubelet it does not hold.
        List<Facelet> facelets = [.. whole.Facelets.Where(f => !corner.validFaces.Contains(f))];
        var slots = facelets.Select(CubeData.SlotOf).ToHashSet();
        var graph = new OrderedDictionary<FaceletKey, List<FaceletKey>>();
        // A removed slot can appear in the graph as a key and as a neighbour. Both are filtered,
        // so that each slot named in the new graph still has a facelet.
        foreach ((FaceletKey key, List<FaceletKey> next) in whole.LogicalFaceletGraph.Where(e => slots.Contains(e.Key)))
        {
            graph[key] = [.. next.Where(slots.Contains)];
        }
        var cut = new CubeData(3, ShapeKit.Spacing, 3, false, whole.Parent, whole.Palette, cubelets, facelets,
            [.. cubelets.Select(c => c.Transform.LocalPosition)], graph);

        // The corner lies in slice 0 of each axis, so those three are stuck. The slices 1 and 2 do
        // not contain it and keep their symmetry.
        Assert.Equal([("x", 0), ("y", 0), ("z", 0)], LevelLint.StuckSlices(cut));
    }

    [Fact]
    public void A_broken_file_is_named_in_the_log_and_by_the_lint_while_the_other_files_load()
    {
        ShapeKit.Host();
        // The random part of the name keeps test runs at the same time from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "twistmatch-lint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "a-good.json"),
                """{ "labels": ["Levels"], "levels": [ { "id": "g1", "LevelNumber": 1, "ObjectiveFaceUp": 9 } ] }""");
            // The text breaks off inside the level, so the file cannot be parsed and yields no
            // level, unlike c-typo.json, which loses one level out of two.
            File.WriteAllText(Path.Combine(folder, "b-syntax.json"), """{ "labels": ["Levels"], "levels": [ { "id": "s1" """);
            File.WriteAllText(Path.Combine(folder, "c-typo.json"), """
                { "labels": ["Levels"], "levels": [
                  { "id": "t1", "LevelNumber": 3, "MatchNumbr": 4 },
                  { "id": "t2", "LevelNumber": 4 } ] }
                """);
            // Has to be open before Load, whose errors are checked in the log below.
            using var log = new CapturingLogSink();

            LevelCatalog catalog = LevelCatalog.Load(folder: folder);
            List<string> lint = LevelLint.Run(folder, ShippedPalettesFolder());

            // 't1' is gone because of its misspelt member, while 't2' from the same file and 'g1'
            // from another are kept.
            Assert.Equal(["g1", "t2"], catalog.Levels.Select(l => l.Id));
            Assert.Contains(log.Errors, e => e.Contains("b-syntax.json: is not valid JSON", StringComparison.Ordinal));
            // The entry must also contain the misspelt name, so that whoever edits the level can
            // find it in the file.
            Assert.Contains(log.Errors, e => e.Contains("c-typo.json: level 't1' cannot be read", StringComparison.Ordinal)
                && e.Contains("MatchNumbr", StringComparison.Ordinal));
            Assert.Contains(lint, p => p.Contains("b-syntax.json: is not valid JSON", StringComparison.Ordinal));
            Assert.Contains(lint, p => p.Contains("c-typo.json: level 't1' cannot be read", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion as well, so no folder is left behind in the temporary
            // directory.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Derived from the levels folder, so the search for the repository root exists once; the
    /// palettes and power-ups must remain beside the levels.
    /// </summary>
    internal static string ShippedPalettesFolder() =>
        Path.Combine(Path.GetDirectoryName(LevelCatalogTests.ShippedLevelsFolder())!, "Palettes");

    internal static string ShippedPowerUpsFolder() =>
        Path.Combine(Path.GetDirectoryName(LevelCatalogTests.ShippedLevelsFolder())!, "PowerUps");
}
