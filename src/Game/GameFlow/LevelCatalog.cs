/*
 * Turns JSON texts into a linked, checked set of levels. Load, LoadRoutine and FromTexts each
 * start an empty catalogue, pass every text through ReadText and ReadLevel, and then call Finish
 * once. Reading fills the level list and the id index; linking has to wait for Finish, because a
 * level may require one from a file read later. Problems gather in one list along the way and
 * reach the log only at the end of Finish. Callers receive the catalogue after that step, so its
 * requirements are already resolved.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using TwistMatch.Engine.Platform;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The level definitions of the asset files that carry a label (the game's levels carry "Levels"). Each
/// file holds a list of levels, with optional defaults merged under each; requirements name other levels by
/// their id, in any file. Problems are collected as "file: problem" lines and logged; a broken level is
/// skipped, the rest still load.
/// </summary>
public sealed class LevelCatalog
{
    public const string LevelsLabel = "Levels";

    /// <summary>
    /// Nesting deeper than 16 makes the parser throw, and the whole file is then reported as
    /// invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Unknown keys are refused, so a misspelled field makes its level fail with a reported problem
    /// instead of quietly loading with a default. Key names are matched with their letter case.
    /// </summary>
    private static readonly JsonSerializerOptions LevelOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true), new ShapeSizeJsonConverter() },
    };

    /// <summary>
    /// Holds the same levels as the id index, which has no order to rely on; ReadLevel adds to both
    /// together, and they must stay in step.
    /// </summary>
    private readonly List<LevelConfig> _levels = [];
    private readonly List<string> _problems = [];
    private readonly Dictionary<string, LevelConfig> _byId = new(StringComparer.Ordinal);

    private LevelCatalog()
    {
    }

    /// <summary>Every loaded level, files in name order, levels in file order.</summary>
    public IReadOnlyList<LevelConfig> Levels => _levels;

    /// <summary>"file: problem" lines, in the order found.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The folder of the level assets.</summary>
    public static string DefaultFolder => AssetPaths.Combine("Levels");

    /// <summary>
    /// Ids are compared by exact letter case; an unknown id gives null.
    /// </summary>
    public LevelConfig? FindById(string id) => _byId.GetValueOrDefault(id);

    /// <summary>The levels of one world, in catalogue order.</summary>
    public IEnumerable<LevelConfig> InWorld(GameSettings.GameMode mode) => _levels.Where(l => l.Mode == mode);

    /// <summary>Loads every level carrying the label at once.</summary>
    public static LevelCatalog Load(string label = LevelsLabel, string? folder = null)
    {
        var catalog = new LevelCatalog();
        foreach (string file in ListFiles(folder ?? DefaultFolder, catalog))
        {
            catalog.ReadFile(file, label);
        }
        // Must follow the last file: a requirement on a level not yet read would be reported as
        // undefined.
        catalog.Finish();
        return catalog;
    }

    /// <summary>A staged load reading one file per frame, then calling <paramref name="onLoaded"/>.</summary>
    public static IEnumerator LoadRoutine(Action<LevelCatalog> onLoaded, string label = LevelsLabel, string? folder = null)
    {
        // Nothing runs until the routine is first advanced; that step lists the files and reads
        // the first one. With three files it pauses three times, and the fourth step finishes and
        // calls back. With no files the callback comes in the first step, and a routine dropped
        // midway never calls it.
        var catalog = new LevelCatalog();
        foreach (string file in ListFiles(folder ?? DefaultFolder, catalog))
        {
            catalog.ReadFile(file, label);
            yield return null;
        }
        catalog.Finish();
        onLoaded(catalog);
    }

    /// <summary>Builds a catalogue from in-memory files (name, JSON text).</summary>
    public static LevelCatalog FromTexts(IEnumerable<(string File, string Json)> files, string label = LevelsLabel)
    {
        // Texts are read in the order given, without sorting, so that order decides which of two
        // levels with the same id is kept.
        var catalog = new LevelCatalog();
        foreach ((string file, string json) in files)
        {
            catalog.ReadText(file, json, label);
        }
        catalog.Finish();
        return catalog;
    }

    /// <summary>
    /// Searches subfolders too. A missing or unreadable folder is reported and gives an empty list,
    /// so the load still finishes with an empty catalogue.
    /// </summary>
    private static List<string> ListFiles(string folder, LevelCatalog catalog)
    {
        if (!Directory.Exists(folder))
        {
            catalog.Report(folder, "the level folder does not exist");
            return [];
        }
        try
        {
            // The spread walks the lazy listing inside the try block, so an error met in a
            // subfolder is caught here as well; the whole listing is then given up.
            List<string> files = [.. Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)];
            // The file system promises no order; sorting keeps the level order, and the winner
            // among duplicate ids, the same on each run.
            files.Sort(StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            catalog.Report(folder, $"cannot list the level files ({e.Message})");
            return [];
        }
    }

    /// <summary>
    /// A file that cannot be read costs only its own levels, as the caller goes on to the next one.
    /// </summary>
    private void ReadFile(string path, string label)
    {
        string name = DisplayName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(name, $"cannot be read ({e.Message})");
            return;
        }
        ReadText(name, text, label);
    }

    /// <summary>
    /// Gives the name used in problem lines and in SourceFile: relative to the asset root with
    /// forward slashes, such as "Levels/a.json", or the full path when the file lies outside the
    /// root.
    /// </summary>
    private static string DisplayName(string path)
    {
        string relative = Path.GetRelativePath(AssetPaths.Root, path);
        return (relative.StartsWith("..", StringComparison.Ordinal) ? path : relative).Replace('\\', '/');
    }

    private void ReadText(string file, string text, string label)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: DocumentOptions);
        }
        catch (JsonException e)
        {
            Report(file, $"is not valid JSON ({e.Message})");
            return;
        }
        // A file holding only the JSON value null parses to a null node and ends up here too.
        if (root is not JsonObject obj)
        {
            Report(file, "the file must hold a JSON object with \"labels\" and \"levels\"");
            return;
        }
        // A file without the label is passed over without a problem, since it may belong to
        // another catalogue. The syntax and root checks come earlier, so a malformed file is
        // reported whatever its label.
        if (!HasLabel(obj, label))
        {
            return;
        }
        // Missing or null defaults are fine. Defaults of another type are reported, but the levels
        // are still read without them.
        JsonObject? defaults = obj["defaults"] as JsonObject;
        if (obj["defaults"] != null && defaults == null)
        {
            Report(file, "\"defaults\" must be an object");
        }
        if (obj["levels"] is not JsonArray levels)
        {
            Report(file, "\"levels\" must be an array of level objects");
            return;
        }
        for (int i = 0; i < levels.Count; i++)
        {
            ReadLevel(file, i, levels[i], defaults);
        }
    }

    private static bool HasLabel(JsonObject obj, string label)
    {
        if (obj["labels"] is not JsonArray labels)
        {
            return false;
        }
        foreach (JsonNode? l in labels)
        {
            // Entries that are not strings are skipped, and the comparison respects letter case.
            if (l is JsonValue v && v.TryGetValue(out string? s) && s == label)
            {
                return true;
            }
        }
        return false;
    }

    private void ReadLevel(string file, int index, JsonNode? node, JsonObject? defaults)
    {
        if (node is not JsonObject own)
        {
            Report(file, $"level #{index + 1} is not an object");
            return;
        }
        // The level's own values are written after the defaults and win. The merge is shallow: an
        // own array or object replaces the default one whole, and an explicit null also overrides.
        // Keys differing in letter case do not replace each other.
        var merged = new JsonObject();
        if (defaults != null)
        {
            foreach (KeyValuePair<string, JsonNode?> p in defaults)
            {
                // A JSON node can have only one parent, so each value is cloned before it joins
                // the merged object; the defaults are also needed again for the next level.
                merged[p.Key] = p.Value?.DeepClone();
            }
        }
        foreach (KeyValuePair<string, JsonNode?> p in own)
        {
            merged[p.Key] = p.Value?.DeepClone();
        }
        // Names the level in messages even when it cannot be deserialized: its own id if that is a
        // string, otherwise its position counted from 1, so index 2 reads "#3".
        string label = own["id"] is JsonValue idValue && idValue.TryGetValue(out string? idText) ? $"'{idText}'" : $"#{index + 1}";
        LevelConfig? level;
        try
        {
            level = merged.Deserialize<LevelConfig>(LevelOptions);
        }
        catch (JsonException e)
        {
            Report(file, $"level {label} cannot be read ({e.Message})");
            return;
        }
        catch (InvalidOperationException e)
        {
            Report(file, $"level {label} cannot be read ({e.Message})");
            return;
        }
        if (level == null)
        {
            Report(file, $"level {label} is empty");
            return;
        }
        level.SourceFile = file;
        // An explicit null in the file can leave these members null; Finish loops over
        // RequirementIds without a check.
        level.LevelName ??= "";
        level.rewardPaletteKey ??= "";
        level.RequirementIds ??= [];
        if (string.IsNullOrWhiteSpace(level.Id))
        {
            Report(file, $"level {label} has no \"id\"; other levels could not require it");
            return;
        }
        // The first definition wins and stays indexed, so requirements naming this id lead to that
        // one.
        if (_byId.TryGetValue(level.Id, out LevelConfig? first))
        {
            Report(file, $"level '{level.Id}' is defined twice (first in {first.SourceFile}); the second is ignored");
            return;
        }
        Check(level);
        _byId.Add(level.Id, level);
        _levels.Add(level);
    }

    /// <summary>
    /// Reports doubtful values but rejects nothing: ReadLevel adds the level afterwards in either
    /// case. The only value changed here is a bad TreePosition.
    /// </summary>
    private void Check(LevelConfig l)
    {
        string at = $"level '{l.Id}'";
        if (l.Mode is not (GameSettings.GameMode.CubeWorld or GameSettings.GameMode.SphereWorld or GameSettings.GameMode.IrregularWorld))
        {
            Report(l.SourceFile, $"{at} has mode {l.Mode}; levels belong to CubeWorld, SphereWorld or IrregularWorld");
        }
        // Debug and Arcade fall to Cube, so a Sphere level in Arcade gets two problems, one for
        // its mode and one for its shape.
        GameSettings.CubeShape expected = l.Mode switch
        {
            GameSettings.GameMode.SphereWorld => GameSettings.CubeShape.Sphere,
            GameSettings.GameMode.IrregularWorld => GameSettings.CubeShape.Irregular,
            _ => GameSettings.CubeShape.Cube,
        };
        if (l.Shape != expected)
        {
            Report(l.SourceFile, $"{at} is a {l.Shape} in {l.Mode}, whose levels are of shape {expected}");
        }
        if (l.ShapeSize.X < 1f || l.ShapeSize.Y < 1f || l.ShapeSize.Z < 1f)
        {
            Report(l.SourceFile, $"{at} has a shape size below 1");
        }
        if (l.MatchNumber < 2)
        {
            Report(l.SourceFile, $"{at} has a match number below 2");
        }
        // The infinite flags waive their limits, so a move or time limit of 0 is accepted when the
        // matching flag is set.
        if (!l.InfiniteMove && l.TotalMoveAllowed <= 0)
        {
            Report(l.SourceFile, $"{at} allows no move");
        }
        if (!l.InfiniteTime && l.TimeToResolveSec <= 0)
        {
            Report(l.SourceFile, $"{at} gives no time");
        }
        // An absent position is accepted. The lane may be negative but the depth may not: [-1.5,
        // 0] passes, while [1, -2] is reported and cleared.
        if (l.TreePosition is { } position && (position.Length != 2 || !float.IsFinite(position[0]) || !float.IsFinite(position[1]) || position[1] < 0f))
        {
            Report(l.SourceFile, $"{at} has a \"TreePosition\" that is not [lane, depth] with a depth of 0 or more; the tree places it itself");
            l.TreePosition = null;
        }
        int[] objectives = [l.ObjectiveFaceUp, l.ObjectiveFaceDown, l.ObjectiveFaceFront, l.ObjectiveFaceBack, l.ObjectiveFaceRight, l.ObjectiveFaceLeft, l.ObjectiveAny];
        if (objectives.Any(o => o < 0))
        {
            Report(l.SourceFile, $"{at} has a negative objective");
        }
    }

    private void Finish()
    {
        var byHash = new Dictionary<string, LevelConfig>(StringComparer.Ordinal);
        foreach (LevelConfig level in _levels)
        {
            string hash = level.GetHashKey();
            // Both levels stay in the catalogue after a clash; later ones with the same hash are
            // compared with the first holder.
            if (!byHash.TryAdd(hash, level))
            {
                Report(level.SourceFile, $"level '{level.Id}' has the same mode, level, stage and letter ({hash}) as '{byHash[hash].Id}'; they would share one saved record");
            }
            // Each level needs a list, even an empty one, before the cycle search walks it.
            // Self-references and unknown ids are reported and left out, so they do not count as
            // cycles there.
            level.requirements = [];
            foreach (string reference in level.RequirementIds)
            {
                if (reference == level.Id)
                {
                    Report(level.SourceFile, $"level '{level.Id}' requires itself");
                }
                else if (_byId.TryGetValue(reference, out LevelConfig? required))
                {
                    level.requirements.Add(required);
                }
                else
                {
                    Report(level.SourceFile, $"level '{level.Id}' requires '{reference}', which is not defined");
                }
            }
        }
        // Runs after the linking loop, as it follows the finished lists, and before the logging
        // loop, so that cycle problems are logged too.
        ReportCycles();
        foreach (string problem in _problems)
        {
            Log.Error(problem);
        }
    }

    // A level inside a requirement cycle can never be unlocked.
    private void ReportCycles()
    {
        // Shared by all the searches, so a level's requirements are walked only once, however many
        // levels lead to it.
        var state = new Dictionary<LevelConfig, int>();
        foreach (LevelConfig level in _levels)
        {
            if (Visit(level, state))
            {
                Report(level.SourceFile, $"level '{level.Id}' can never be played: its requirements form a cycle");
            }
        }
    }

    // 1 = on the current path, 2 = done and outside any cycle, 3 = done and in (or behind) a cycle.
    private static bool Visit(LevelConfig level, Dictionary<LevelConfig, int> state)
    {
        if (state.TryGetValue(level, out int s))
        {
            // Meeting state 1 means the path has come back to a level still being walked, which is
            // a cycle; state 3 passes on an earlier finding. If A and B require each other, the
            // walk goes A, B, A, and both end as 3. A level C that requires A then also gets 3, as
            // it can never be unlocked either.
            return s != 2;
        }
        state[level] = 1;
        bool cyclic = false;
        foreach (LevelConfig r in level.requirements)
        {
            cyclic |= Visit(r, state);
        }
        // Set only after all requirements are visited; a 2 therefore means that no cycle can be
        // reached from this level.
        state[level] = cyclic ? 3 : 2;
        return cyclic;
    }

    /// <summary>
    /// Only collects the line; Finish does the logging, so a problem added after it would not reach
    /// the log.
    /// </summary>
    private void Report(string file, string problem) => _problems.Add($"{file}: {problem}");
}
