/*
 * Checks colour lookup by id, the static PaletteDatabase registry, and the JSON reading and
 * writing done by PaletteLoader. The registry is shared state, so the constructor and Dispose both
 * reset it, while files go into a temporary folder owned by the test instance. Tests that look at
 * warnings create their CapturingLogSink before the call expected to log. The last two tests read
 * the asset folder of the source tree instead, so editing a shipped palette can make them fail.
 */
using System.Text.Json;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class PaletteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid keeps files written by one test out
    /// of another's LoadAll.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twistmatch-palettes-" + Guid.NewGuid().ToString("N"));

    public PaletteTests()
    {
        // Initialize leaves a filled registry as it is, so palettes left by an earlier test would
        // make this test's own Initialize have no effect.
        PaletteDatabase.Reset();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        PaletteDatabase.Reset();
        Directory.Delete(_folder, true);
    }

    private static CubePalette Named(string key) => ShapeKit.Palette(4, key);

    [Fact]
    public void Colour_lookup_returns_the_entry_or_magenta()
    {
        // Ids 0 and 1 exist. Id 2 lies just past them and -1 just before, and both must give
        // magenta instead of throwing.
        var palette = new CubePalette { colors = [new(0, new Color(1, 0, 0, 1)), new(1, new Color(0, 1, 0, 1))] };

        Assert.Equal(new Color(0, 1, 0, 1), palette.GetColorById(1));
        Assert.Equal(new Color(1, 0, 1, 1), palette.GetColorById(2));
        Assert.Equal(new Color(1, 0, 1, 1), palette.GetColorById(-1));
    }

    [Fact]
    public void Length_counts_entries_whatever_their_ids()
    {
        var palette = new CubePalette();
        // Unordered ids with gaps and a negative one: a length taken from the highest id would
        // give 41, not 5.
        foreach (int id in new[] { 7, 3, 9, -2, 40 })
        {
            palette.colors.Add(new IntColorPair(id, Color.White));
        }

        Assert.Equal(5, palette.Length);
    }

    [Fact]
    public void A_repeated_colour_id_keeps_its_first_colour_with_a_warning()
    {
        // The sink is in place before the palette exists, so the test holds whether the warning
        // comes on construction or on lookup.
        using var log = new CapturingLogSink();
        var palette = new CubePalette { paletteKey = "Twice", colors = [new(0, Color.Red), new(0, Color.Blue)] };

        Assert.Equal(Color.Red, palette.GetColorById(0));
        Assert.Contains(log.Warnings, m => m.Contains("Twice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_duplicate_key_keeps_the_first_palette_and_warns_once()
    {
        using var log = new CapturingLogSink();
        CubePalette first = Named("Prism");
        // The two Prism palettes have equal contents, so only the reference check below can tell
        // which one was kept.
        PaletteDatabase.Initialize([first, Named("Other"), Named("Prism")]);

        Assert.Same(first, PaletteDatabase.Get("Prism"));
        Assert.Equal(2, PaletteDatabase.GetAll().Count);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Duplicate palette key: Prism"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nope")]
    public void A_missing_key_gives_no_palette_and_a_warning(string key)
    {
        // With one palette registered, the null below comes from the key and not from an empty
        // registry.
        PaletteDatabase.Initialize([Named("Prism")]);
        using var log = new CapturingLogSink();

        Assert.Null(PaletteDatabase.Get(key));
        Assert.Contains("Key palette [" + key + "] not found in database", log.Warnings);
    }

    [Fact]
    public void The_registry_is_filled_once()
    {
        PaletteDatabase.Initialize([Named("A"), Named("B")]);
        // Copied with ToList, because a live view of the registry would be compared with itself
        // and could not show a change.
        IReadOnlyList<CubePalette> before = PaletteDatabase.GetAll().ToList();
        PaletteDatabase.Get("A");
        PaletteDatabase.Initialize([Named("C")]);

        Assert.Equal(before, PaletteDatabase.GetAll());
    }

    [Fact]
    public void A_malformed_file_is_skipped_with_a_warning_naming_it_and_the_others_load()
    {
        File.WriteAllText(Path.Combine(_folder, "A.json"), PaletteLoader.ToJson(Named("Alpha")));
        // B.json breaks off in the middle of an object, while C.json is valid JSON with a string
        // where a colour belongs. Both sit between good files, so Delta loads only if reading goes
        // on after each failure.
        File.WriteAllText(Path.Combine(_folder, "B.json"), "{ \"paletteKey\": \"Broken\", \"colors\": [ { \"id\": 0, ");
        File.WriteAllText(Path.Combine(_folder, "C.json"), "{ \"paletteKey\": \"BadColour\", \"structBasic\": \"red\" }");
        File.WriteAllText(Path.Combine(_folder, "D.json"), PaletteLoader.ToJson(Named("Delta")));
        using var log = new CapturingLogSink();

        List<CubePalette> loaded = PaletteLoader.LoadAll(_folder);

        Assert.Equal(["Alpha", "Delta"], loaded.Select(p => p.paletteKey));
        Assert.Contains(log.Warnings, m => m.StartsWith("Palette file B.json could not be read", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, m => m.StartsWith("Palette file C.json could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_folder_gives_no_palettes_and_a_warning()
    {
        using var log = new CapturingLogSink();

        Assert.Empty(PaletteLoader.LoadAll(Path.Combine(_folder, "absent")));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Colours_are_read_as_arrays_or_objects_and_a_palette_survives_a_round_trip()
    {
        // Three numbers leave alpha at 1, the object form keeps a red of 2.5 unclamped, and the
        // omitted pixelTwinkleHigh must fall back to white.
        File.WriteAllText(Path.Combine(_folder, "Forms.json"), """
            {
              "paletteKey": "Forms",
              "edgeBasic": [0.1, 0.2, 0.3],
              "edgeSelect": { "r": 2.5, "g": 1, "b": 0, "a": 0.5 },
              "pixelGridSize": 24,
              "colors": [ { "id": 0, "color": [1, 0, 0, 1] } ]
            }
            """);

        CubePalette p = PaletteLoader.LoadFile(Path.Combine(_folder, "Forms.json"))!;
        CubePalette again = JsonSerializer.Deserialize<CubePalette>(PaletteLoader.ToJson(p), PaletteLoader.Options)!;

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), p.edgeBasic);
        Assert.Equal(new Color(2.5f, 1, 0, 0.5f), p.edgeSelect);
        Assert.Equal(new Color(1, 1, 1, 1), p.pixelTwinkleHigh);
        Assert.Equal(24, again.pixelGridSize);
        Assert.Equal(p.edgeSelect, again.edgeSelect);
        Assert.Equal(Color.Red, again.GetColorById(0));
    }

    // Read on first use, or read beside the start-up with the first use waiting for the read.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_palettes_load_with_the_default_first_among_at_least_eight(bool readInBackground)
    {
        // Set before either way of loading starts, since the read looks for the palettes under
        // this root.
        AssetPaths.Root = ShapeKit.SourceAssetsFolder;
        using var log = new CapturingLogSink();
        if (readInBackground)
        {
            PaletteDatabase.LoadInBackground();
        }

        IReadOnlyList<CubePalette> all = PaletteDatabase.GetAll();

        Assert.Empty(log.Warnings);
        Assert.True(all.Count >= 8);
        Assert.NotNull(PaletteDatabase.Get(PaletteDatabase.DefaultKey));
        Assert.Equal(all.Count, all.Select(p => p.paletteKey).Distinct().Count());
        foreach (CubePalette p in all)
        {
            Assert.InRange(p.Length, 4, 6);
            // Sorted ids must be exactly 0 to Length - 1, so four colours need 0, 1, 2 and 3 in
            // whatever order the file lists them. A gap or a repeated id fails.
            Assert.Equal(Enumerable.Range(0, p.Length), p.colors.Select(c => c.id).Order());
            Assert.False(string.IsNullOrWhiteSpace(p.paletteName));
            // Colours of one palette must be told apart at a glance.
            foreach (IntColorPair a in p.colors)
            {
                // Taking only larger ids visits each pair once (six pairs for four colours) and
                // skips comparing a colour with itself, which would give distance 0 and fail.
                foreach (IntColorPair b in p.colors.Where(b => b.id > a.id))
                {
                    // The limit is on the squared distance, so it stands for a distance of about
                    // 0.14.
                    Assert.True(Color.DistanceSquared(a.color, b.color) > 0.02f, $"{p.paletteKey}: {a.id} and {b.id}");
                }
            }
        }
        // Some palettes are dark and some light.
        Assert.Contains(all, p => Luminance(p.structBasic) < 0.1f);
        Assert.Contains(all, p => Luminance(p.structBasic) > 0.8f);
    }

    [Fact]
    public void Every_shipped_palette_file_spells_out_every_palette_field()
    {
        string folder = Path.Combine(ShapeKit.SourceAssetsFolder, PaletteLoader.FolderName);
        // Read by reflection, so a public instance field added to CubePalette is at once required
        // in the shipped files, under exactly the same name and casing.
        string[] fields = typeof(CubePalette).GetFields().Where(f => f.IsPublic && !f.IsStatic).Select(f => f.Name).ToArray();

        foreach (string file in Directory.GetFiles(folder, "*.json"))
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
            Assert.All(fields, f => Assert.Contains(f, names));
        }
    }

    /// <summary>
    /// Rec. 709 weights, which add up to 1: black gives 0 and white gives 1. The components are
    /// used as stored, without gamma conversion.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
