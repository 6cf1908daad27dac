/*
 * Checks how level files become a LevelCatalog and how faults in them are reported. Most tests
 * pass JSON text through FromFiles and then look at two results: the levels that were loaded and
 * the list of problems, in which each entry starts with the file name. Bad data is expected to end
 * up in that list instead of an exception, and to cost no more than the level it belongs to where
 * the file can still be parsed. The last tests read the shipped files from the source tree, which
 * ShippedLevelsFolder finds; the lint tests use that method too.
 */
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using Mode = TwistMatch.Game.GameFlow.GameSettings.GameMode;

namespace TwistMatch.Game.Tests.GameFlow;

public class LevelCatalogTests
{
    private static LevelCatalog FromFiles(params (string File, string Json)[] files) => LevelCatalog.FromTexts(files);

    [Fact]
    public void Levels_take_the_file_defaults_under_their_own_values_and_resolve_requirements_across_files()
    {
        // The first file requires c1 from the second, so requirements can be linked only once all
        // files have been read. In b.json, s1 takes Mode and Shape from the file's defaults, but
        // its own MatchNumber 5 must win over the default 4.
        LevelCatalog c = FromFiles(
            ("Levels/b.json", """
                { "labels": ["Levels"], "defaults": { "Mode": "SphereWorld", "Shape": "Sphere", "MatchNumber": 4 },
                  "levels": [ { "id": "s1", "LevelNumber": 1, "StageNumber": 1, "requirements": ["c1"], "MatchNumber": 5 } ] }
                """),
            ("Levels/a.json", """
                { "labels": ["Levels", "Other"], "levels": [
                  { "id": "c1", "LevelName": "One", "LevelNumber": 1, "StageNumber": 1, "ShapeSize": [4, 4, 4],
                    "AvailablePowerups": "MoreTime, BlockMatch", "rewardPaletteKey": "Ember", "TreePosition": [-1.5, 2] } ] }
                """));

        Assert.Empty(c.Problems);
        // The levels keep the order in which the files were passed, b.json before a.json, and are
        // not sorted by file name or id.
        Assert.Equal(["s1", "c1"], c.Levels.Select(l => l.Id));
        LevelConfig s1 = c.FindById("s1")!;
        LevelConfig c1 = c.FindById("c1")!;
        Assert.Equal((Mode.SphereWorld, GameSettings.CubeShape.Sphere, 5), (s1.Mode, s1.Shape, s1.MatchNumber));
        Assert.Equal([c1], s1.requirements);
        Assert.Equal(new System.Numerics.Vector3(4, 4, 4), c1.ShapeSize);
        Assert.Equal(PowerUpType.MoreTime | PowerUpType.BlockMatch, c1.AvailablePowerups);
        // Neither c1 nor its file sets a move limit, so the 20 of a new LevelConfig remains.
        Assert.Equal(20, c1.TotalMoveAllowed);
        Assert.Equal("Levels/a.json", c1.SourceFile);
        Assert.Equal([-1.5f, 2f], c1.TreePosition!);
        Assert.Null(s1.TreePosition);
        // c1 names no mode and still counts as CubeWorld: the SphereWorld default of b.json must
        // not reach a level of another file.
        Assert.Equal([c1], c.InWorld(Mode.CubeWorld));
    }

    [Fact]
    public void Files_without_the_label_are_left_out()
    {
        // One file has a different label and the other has none. Both are passed over without a
        // problem, since a file that is not marked as level data is not an error.
        LevelCatalog c = FromFiles(
            ("drafts.json", """{ "labels": ["Drafts"], "levels": [ { "id": "d", "LevelNumber": 1 } ] }"""),
            ("plain.json", """{ "levels": [ { "id": "p", "LevelNumber": 1 } ] }"""));
        Assert.Empty(c.Levels);
        Assert.Empty(c.Problems);
    }

    [Fact]
    public void A_requirement_that_names_no_level_is_reported_with_the_file_and_both_names()
    {
        // Opened before the catalog is built, because the problem is logged during loading and the
        // test compares the log with Problems.
        using var log = new CapturingLogSink();
        LevelCatalog c = FromFiles(("Levels/cube.json", """
            { "labels": ["Levels"], "levels": [
              { "id": "cube-1", "LevelNumber": 1 },
              { "id": "cube-2", "LevelNumber": 2, "requirements": ["cube-1", "cube-9"] } ] }
            """));

        string problem = Assert.Single(c.Problems);
        Assert.Equal("Levels/cube.json: level 'cube-2' requires 'cube-9', which is not defined", problem);
        Assert.Equal([problem], log.Errors);
        // The unknown id is dropped from the list while 'cube-1' stays, so the level remains in
        // the catalog with the requirements that could be resolved.
        Assert.Equal(["cube-1"], c.FindById("cube-2")!.requirements.Select(r => r.Id));
    }

    /// <summary>
    /// Each row holds one broken file and the start of the message it must cause. The second row
    /// shows what makes two levels clash: both lack a stage and a letter, so both get the key
    /// CubeWorld_LVL1_STG0_LTR0 despite their different ids. A misspelt member such as "MatchNumbr"
    /// makes the level unreadable instead of being ignored, and a level without an id is named by
    /// its position, counted from 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "LevelNumber": 1 }, { "id": "a", "LevelNumber": 2 } ] }""",
        "level 'a' is defined twice (first in x.json); the second is ignored")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "LevelNumber": 1 }, { "id": "b", "LevelNumber": 1 } ] }""",
        "level 'b' has the same mode, level, stage and letter (CubeWorld_LVL1_STG0_LTR0) as 'a'; they would share one saved record")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "LevelNumber": 1, "MatchNumbr": 4 } ] }""",
        "level 'a' cannot be read")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "ShapeSize": [3, 3] } ] }""",
        "level 'a' cannot be read")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "Mode": "MoonWorld" } ] }""",
        "level 'a' cannot be read")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "LevelNumber": 1 } ] }""",
        "level #1 has no \"id\"")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "requirements": ["a"] } ] }""",
        "level 'a' requires itself")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "Mode": "Arcade", "LevelNumber": 1 } ] }""",
        "level 'a' has mode Arcade")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "Shape": "Sphere", "LevelNumber": 1 } ] }""",
        "level 'a' is a Sphere in CubeWorld, whose levels are of shape Cube")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "MatchNumber": 1, "LevelNumber": 1 } ] }""",
        "level 'a' has a match number below 2")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "TotalMoveAllowed": 0, "LevelNumber": 1 } ] }""",
        "level 'a' allows no move")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "ObjectiveAny": -5, "LevelNumber": 1 } ] }""",
        "level 'a' has a negative objective")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "LevelNumber": 1, "TreePosition": [1] } ] }""",
        "level 'a' has a \"TreePosition\" that is not [lane, depth]")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ { "id": "a", "LevelNumber": 1, "TreePosition": [0, -1] } ] }""",
        "level 'a' has a \"TreePosition\" that is not [lane, depth]")]
    [InlineData("""{ "labels": ["Levels"], "levels": { "id": "a" } }""",
        "\"levels\" must be an array of level objects")]
    [InlineData("""{ "labels": ["Levels"], "levels": [ """, "is not valid JSON")]
    public void Broken_level_data_is_reported_as_file_and_problem(string json, string expected)
    {
        LevelCatalog c = FromFiles(("x.json", json));
        // StartsWith leaves room for details after the expected text, such as a parser's message,
        // and Contains lets the same data cause further problems.
        Assert.Contains(c.Problems, p => p.StartsWith("x.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_level_is_skipped_while_the_rest_of_its_file_loads()
    {
        // The word "one" cannot be read as a level number, so 'a' fails, but reading goes on with
        // 'b' after it.
        LevelCatalog c = FromFiles(("x.json", """
            { "labels": ["Levels"], "levels": [ { "id": "a", "LevelNumber": "one" }, { "id": "b", "LevelNumber": 2 } ] }
            """));
        Assert.Equal(["b"], c.Levels.Select(l => l.Id));
        Assert.Single(c.Problems);
    }

    [Fact]
    public void Levels_behind_a_requirement_cycle_are_reported_as_unplayable()
    {
        // 'a' and 'b' require each other. 'c' is not on the cycle but needs 'b', so it can never
        // be unlocked either, while 'd' requires nothing and must not be reported.
        LevelCatalog c = FromFiles(("x.json", """
            { "labels": ["Levels"], "levels": [
              { "id": "a", "LevelNumber": 1, "requirements": ["b"] },
              { "id": "b", "LevelNumber": 2, "requirements": ["a"] },
              { "id": "c", "LevelNumber": 3, "requirements": ["b"] },
              { "id": "d", "LevelNumber": 4 } ] }
            """));
        // Splitting the message at the quotes puts the level's id at index 1, so this compares
        // which levels are reported, and in which order.
        Assert.Equal(["a", "b", "c"], c.Problems.Select(p => p.Split('\'')[1]));
        Assert.All(c.Problems, p => Assert.EndsWith("can never be played: its requirements form a cycle", p));
    }

    [Fact]
    public void The_shipped_levels_load_without_a_single_problem()
    {
        TwistMatch.Game.Tests.Shape.ShapeKit.Host();
        LevelCatalog c = LevelCatalog.Load(folder: ShippedLevelsFolder());
        // The lint also receives the palette and power-up folders, so rewards and offered
        // power-ups are checked against the shipped files and not against fixtures.
        List<string> problems = LevelLint.Run(ShippedLevelsFolder(), LevelLintTests.ShippedPalettesFolder(), LevelLintTests.ShippedPowerUpsFolder());

        // Joining the problems into the failure message shows all of them in one run.
        Assert.True(problems.Count == 0, string.Join('\n', problems));
        foreach (Mode world in new[] { Mode.CubeWorld, Mode.SphereWorld, Mode.IrregularWorld })
        {
            List<LevelConfig> levels = c.InWorld(world).ToList();
            Assert.True(levels.Count >= 15, $"{world} has {levels.Count} levels");
            // A world needs a level without requirements, or a new player could not begin it.
            Assert.Contains(levels, l => l.requirements.Count == 0);
            Assert.Contains(levels, l => l.requirements.Count > 0);
            Assert.Contains(levels, l => l.rewardPaletteKey.Length > 0);
        }
        // Palettes have four to six colours, so objectives on colours 4 and 5 could be out of reach.
        Assert.All(c.Levels, l => Assert.Equal((0, 0), (l.ObjectiveFaceRight, l.ObjectiveFaceLeft)));
        Assert.All(c.Levels, l => Assert.False(string.IsNullOrWhiteSpace(l.LevelName)));
    }

    [Fact]
    public void Every_reward_of_the_shipped_levels_names_a_shipped_palette()
    {
        // The palettes lie in a folder beside the levels, so the path goes up one step from the
        // levels folder.
        string palettes = Path.Combine(Path.GetDirectoryName(ShippedLevelsFolder())!, "Palettes");
        static string? KeyOf(string file)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // GetString returns a string of its own, which stays valid after the document is
            // disposed. A palette file without "paletteKey" makes GetProperty throw and so fails
            // the test.
            return doc.RootElement.GetProperty("paletteKey").GetString();
        }
        var keys = Directory.GetFiles(palettes, "*.json").Select(KeyOf).ToHashSet();
        LevelCatalog c = LevelCatalog.Load(folder: ShippedLevelsFolder());
        // An empty key means that the level gives no palette, so such levels are filtered out
        // before the lookup.
        Assert.All(c.Levels.Where(l => l.rewardPaletteKey.Length > 0), l => Assert.Contains(l.rewardPaletteKey, keys));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until it meets the one that holds
    /// TwistMatch.sln, so the result depends neither on the working directory nor on the build
    /// configuration.
    /// </summary>
    internal static string ShippedLevelsFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "TwistMatch.sln")))
            {
                return Path.Combine(d.FullName, "src", "App", "Assets", "Levels");
            }
        }
        // Failing here names the real cause; an invented path would show up later as missing
        // levels.
        throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
