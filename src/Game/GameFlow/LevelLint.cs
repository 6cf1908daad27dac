using System.Globalization;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// Checks of the level content that need more than one level file: rewards and objectives against the
/// palettes, objectives against what the limits can plausibly match, tree positions, and every slice of
/// every shape built by the shape generator. Problems read "file: problem", like the loader's.
/// </summary>
public static class LevelLint
{
    /// <summary>Faces of all colours a player plausibly matches per turn, as a multiple of the match number.</summary>
    public const float FacesPerTurnPerMatchNumber = 3f;

    /// <summary>Faces of all colours a player plausibly matches per second: the match animations set the pace.</summary>
    public const float FacesPerSecond = 2f;

    /// <summary>The largest share of the plausible harvest one colour can take: new colours are dealt evenly.</summary>
    public const float OneColourShare = 0.5f;

    /// <summary>Shapes above this size are not built (the game offers sizes 1 to 20).</summary>
    public const int MaxShapeSize = 20;

    private const float SameSpot = 0.25f;

    /// <summary>
    /// Loads the levels, palettes and the game's power-up pool of the given folders (the shipped ones by
    /// default) and checks them all.
    /// </summary>
    public static List<string> Run(string? levelFolder = null, string? paletteFolder = null, string? powerUpFolder = null)
    {
        LevelCatalog catalog = LevelCatalog.Load(folder: levelFolder);
        var problems = new List<string>(catalog.Problems);
        var palettes = new List<(string File, CubePalette Palette)>();
        string folder = paletteFolder ?? PaletteLoader.DefaultFolder;
        string[] files = JsonAssetFiles.List(folder, "Palette");
        if (files.Length == 0)
        {
            problems.Add($"{PaletteLoader.FolderName}: no palette file in {folder}");
        }
        foreach (string file in files)
        {
            string name = PaletteLoader.FolderName + "/" + Path.GetFileName(file);
            if (PaletteLoader.LoadFile(file) is CubePalette palette)
            {
                palettes.Add((name, palette));
            }
            else
            {
                problems.Add($"{name}: cannot be read as a palette");
            }
        }
        problems.AddRange(Check(catalog.Levels, palettes, everyPaletteRewarded: true));
        PowerUpType placeable = PowerUpLoader.LoadGamePool(powerUpFolder).powerUpList.Aggregate(PowerUpType.None, (set, p) => set | p.type);
        problems.AddRange(CheckPlaceable(catalog.Levels, placeable));
        return problems;
    }

    /// <summary>Levels offering a power-up kind that the game's pool holds no power-up of: it would never appear.</summary>
    public static List<string> CheckPlaceable(IReadOnlyList<LevelConfig> levels, PowerUpType placeable) =>
        [.. from l in levels
            from kind in Kinds(l.AvailablePowerups & ~placeable)
            select $"{l.SourceFile}: level '{l.Id}' offers {kind}, which the game's power-up pool cannot place"];

    /// <summary>
    /// The checks over loaded levels. <paramref name="everyPaletteRewarded"/> also asks that each palette
    /// other than the default one be the reward of a level (the whole shipped set; fixtures leave it out).
    /// </summary>
    public static List<string> Check(IReadOnlyList<LevelConfig> levels, IReadOnlyList<(string File, CubePalette Palette)> palettes,
        bool everyPaletteRewarded = false)
    {
        var problems = new List<string>();
        void Report(LevelConfig l, string problem) => problems.Add($"{l.SourceFile}: level '{l.Id}' {problem}");

        CheckRewards(levels, palettes, everyPaletteRewarded, problems, Report);
        // Any palette can be the player's once unlocked, so objectives must fit the smallest one.
        (string File, CubePalette Palette)? smallest = palettes.Count == 0 ? null : palettes.MinBy(p => p.Palette.Length);
        foreach (LevelConfig l in levels)
        {
            if (smallest is { } s)
            {
                foreach ((int colour, int amount) in l.GetObjectives())
                {
                    if (amount > 0 && colour >= s.Palette.Length)
                    {
                        Report(l, $"sets an objective on colour {colour}, which the {s.Palette.Length}-colour palette '{s.Palette.paletteKey}' lacks");
                    }
                }
            }
            CheckSupply(l, Report);
            foreach (string problem in CheckShape(l))
            {
                Report(l, problem);
            }
        }
        CheckTreePositions(levels, Report);
        CheckPowerUpIntroductions(levels, Report);
        return problems;
    }

    // Each kind is met first on a level that offers it alone: a level offering several kinds must, for each
    // of them, require (directly or further back, in any world) a level that offers that kind alone.
    private static void CheckPowerUpIntroductions(IReadOnlyList<LevelConfig> levels, Action<LevelConfig, string> report)
    {
        foreach (LevelConfig l in levels)
        {
            PowerUpType[] kinds = Kinds(l.AvailablePowerups);
            if (kinds.Length < 2)
            {
                continue;
            }
            HashSet<PowerUpType> taught = [.. Ancestors(l).Select(a => a.AvailablePowerups).Where(k => Kinds(k).Length == 1)];
            foreach (PowerUpType kind in kinds.Where(k => !taught.Contains(k)))
            {
                report(l, $"offers {kind} among other kinds, but no level it requires offers {kind} alone first");
            }
        }
    }

    private static PowerUpType[] Kinds(PowerUpType set) =>
        [.. Enum.GetValues<PowerUpType>().Where(k => k != PowerUpType.None && (set & k) == k)];

    private static HashSet<LevelConfig> Ancestors(LevelConfig level)
    {
        var seen = new HashSet<LevelConfig>();
        var stack = new Stack<LevelConfig>(level.requirements);
        while (stack.TryPop(out LevelConfig? r))
        {
            if (seen.Add(r))
            {
                foreach (LevelConfig next in r.requirements)
                {
                    stack.Push(next);
                }
            }
        }
        return seen;
    }

    private static void CheckRewards(IReadOnlyList<LevelConfig> levels, IReadOnlyList<(string File, CubePalette Palette)> palettes,
        bool everyPaletteRewarded, List<string> problems, Action<LevelConfig, string> report)
    {
        var keys = palettes.Select(p => p.Palette.paletteKey).ToHashSet(StringComparer.Ordinal);
        var rewardedBy = new Dictionary<string, LevelConfig>(StringComparer.Ordinal);
        foreach (LevelConfig l in levels.Where(l => l.rewardPaletteKey.Length > 0))
        {
            string key = l.rewardPaletteKey;
            if (!keys.Contains(key))
            {
                report(l, $"rewards the palette '{key}', which no palette file defines");
            }
            else if (key == PaletteDatabase.DefaultKey)
            {
                report(l, $"rewards the palette '{key}', which every player has from the start");
            }
            else if (rewardedBy.TryGetValue(key, out LevelConfig? first))
            {
                report(l, $"rewards the palette '{key}', which is already the reward of '{first.Id}'");
            }
            else
            {
                rewardedBy.Add(key, l);
            }
        }
        if (!everyPaletteRewarded)
        {
            return;
        }
        foreach ((string file, CubePalette palette) in palettes)
        {
            if (palette.paletteKey != PaletteDatabase.DefaultKey && !rewardedBy.ContainsKey(palette.paletteKey))
            {
                problems.Add($"{file}: palette '{palette.paletteKey}' is the reward of no level, so no player can unlock it");
            }
        }
    }

    /// <summary>
    /// Faces of all colours a player can plausibly match within the level's limits: each turn about
    /// <see cref="FacesPerTurnPerMatchNumber"/> times the match number, each second <see cref="FacesPerSecond"/>,
    /// whichever limit is tighter. Infinity when neither moves nor time run out.
    /// </summary>
    public static float PlausibleFaces(LevelConfig l)
    {
        float byMoves = l.InfiniteMove ? float.PositiveInfinity : l.TotalMoveAllowed * FacesPerTurnPerMatchNumber * l.MatchNumber;
        float byTime = l.InfiniteTime ? float.PositiveInfinity : l.TimeToResolveSec * FacesPerSecond;
        return MathF.Min(byMoves, byTime);
    }

    private static void CheckSupply(LevelConfig l, Action<LevelConfig, string> report)
    {
        float reach = PlausibleFaces(l);
        if (float.IsPositiveInfinity(reach))
        {
            return;
        }
        string limits = Limits(l);
        int colours = l.GetObjectives().Values.Where(v => v > 0).Sum();
        if (colours > reach)
        {
            report(l, $"asks for {colours} faces over its colour objectives, more than the about {reach:0} that {limits} can plausibly match");
        }
        if (l.ObjectiveAny > reach)
        {
            report(l, $"asks for a score of {l.ObjectiveAny}, more than the about {reach:0} faces that {limits} can plausibly match");
        }
        foreach ((int colour, int amount) in l.GetObjectives())
        {
            if (amount > reach * OneColourShare)
            {
                report(l, $"asks for {amount} faces of colour {colour}, more than one colour's share (about {reach * OneColourShare:0}) of what {limits} can plausibly match");
            }
        }
    }

    private static string Limits(LevelConfig l) => (l.InfiniteMove, l.InfiniteTime) switch
    {
        (false, false) => string.Create(CultureInfo.InvariantCulture, $"{l.TotalMoveAllowed} moves in {l.TimeToResolveSec} s"),
        (false, true) => string.Create(CultureInfo.InvariantCulture, $"{l.TotalMoveAllowed} moves"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{l.TimeToResolveSec} s"),
    };

    /// <summary>
    /// Builds the level's shape with the shape generator and reports a shape without faces, one too small to
    /// hold a group, and every slice that cannot turn.
    /// </summary>
    public static List<string> CheckShape(LevelConfig l)
    {
        var problems = new List<string>();
        Vector3Int size = new((int)l.ShapeSize.X, (int)l.ShapeSize.Y, (int)l.ShapeSize.Z);
        bool usesAllAxes = l.Shape == GameSettings.CubeShape.Irregular;
        int largest = usesAllAxes ? Math.Max(size.X, Math.Max(size.Y, size.Z)) : size.X;
        int smallest = usesAllAxes ? Math.Min(size.X, Math.Min(size.Y, size.Z)) : size.X;
        if (smallest < 1 || largest > MaxShapeSize)
        {
            problems.Add($"has a shape size outside 1 to {MaxShapeSize}; its shape was not built");
            return problems;
        }
        var root = new SceneObject("LevelLintShape");
        try
        {
            var palette = new CubePalette { paletteKey = "LevelLint" };
            for (int i = 0; i < 4; i++)
            {
                palette.colors.Add(new IntColorPair(i, new Color(0.2f * i, 0.5f, 1f - 0.2f * i, 1f)));
            }
            var generator = new CubeGenerator(new CubeletTemplate().ToObjectTemplate(), root, 1.05f, size, l.MatchNumber, palette, null, false)
            {
                Random = new SeededRandom(1),
            };
            CubeData shape = l.Shape switch
            {
                GameSettings.CubeShape.Sphere => generator.GenerateSphere(l.IsShapeHollow),
                GameSettings.CubeShape.Irregular => generator.GenerateIrregular(l.IsShapeHollow),
                _ => generator.GenerateCube(l.IsShapeHollow),
            };
            if (shape.Facelets.Count == 0)
            {
                problems.Add("has a shape without a single face");
                return problems;
            }
            if (shape.Facelets.Count < l.MatchNumber)
            {
                problems.Add($"has {shape.Facelets.Count} faces, fewer than its match number {l.MatchNumber}");
            }
            foreach ((string axis, int slice) in StuckSlices(shape))
            {
                problems.Add($"has a slice that cannot turn (across {axis}, slice {slice})");
            }
        }
        finally
        {
            SceneObject.DestroyImmediate(root);
        }
        return problems;
    }

    /// <summary>Every slice of the shape, by axis name and slice index, that has no legal move.</summary>
    public static IEnumerable<(string Axis, int Slice)> StuckSlices(CubeData shape)
    {
        (string Name, Vector3 Axis)[] axes = [("x", Directions.Right), ("y", Directions.Up), ("z", Directions.Forward)];
        foreach ((string name, Vector3 axis) in axes)
        {
            var turning = shape.ValidMoves.Where(m => m.Axis == axis).Select(m => m.SliceCoordinate).ToHashSet();
            var slices = new SortedSet<int>(shape.Cubelets.Select(c => Geometry.RoundToInt(Vector3.Dot(axis, c.logicalPosition))));
            foreach (int slice in slices.Where(s => !turning.Contains(s)))
            {
                yield return (name, slice);
            }
        }
    }

    // The tree draws each level where its TreePosition says: two on one spot hide each other, and a level
    // no deeper than a level it requires makes its link run sideways or backwards.
    private static void CheckTreePositions(IReadOnlyList<LevelConfig> levels, Action<LevelConfig, string> report)
    {
        foreach (IGrouping<GameSettings.GameMode, LevelConfig> world in levels.Where(l => l.TreePosition is { Length: 2 }).GroupBy(l => l.Mode))
        {
            var placed = new List<LevelConfig>();
            foreach (LevelConfig l in world)
            {
                float[] at = l.TreePosition!;
                if (placed.FirstOrDefault(o => MathF.Abs(o.TreePosition![0] - at[0]) < SameSpot && MathF.Abs(o.TreePosition![1] - at[1]) < SameSpot) is { } other)
                {
                    report(l, $"sits on the tree where '{other.Id}' already is");
                }
                placed.Add(l);
                foreach (LevelConfig r in l.requirements.Where(r => r.Mode == l.Mode && r.TreePosition is { Length: 2 }))
                {
                    if (r.TreePosition![1] >= at[1])
                    {
                        report(l, $"sits no deeper on the tree than '{r.Id}', which it requires");
                    }
                }
            }
        }
    }
}
