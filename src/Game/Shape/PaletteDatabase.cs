namespace TwistMatch.Game.Shape;

/// <summary>
/// The process-wide registry of palettes by key, filled once on first use from the palette assets.
/// </summary>
public static class PaletteDatabase
{
    /// <summary>The palette key used when the player has chosen none.</summary>
    public const string DefaultKey = "Prism";

    private static Dictionary<string, CubePalette>? _byKey;
    private static List<CubePalette>? _all;
    private static Task<List<CubePalette>>? _loading;

    /// <summary>Whether the registry has been filled.</summary>
    public static bool IsInitialized => _byKey != null;

    /// <summary>
    /// Starts reading the palette assets on another thread (the reading touches nothing else), so the first
    /// screen that shows palettes finds them read; <see cref="Initialize()"/> waits for it.
    /// </summary>
    public static void LoadInBackground()
    {
        if (_byKey == null && _loading == null)
        {
            _loading = Task.Run(() => PaletteLoader.LoadAll());
        }
    }

    /// <summary>Fills the registry from the palette assets folder (the background read's, when one was started); later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_byKey != null)
        {
            return;
        }
        Task<List<CubePalette>>? loading = Interlocked.Exchange(ref _loading, null);
        Fill(loading?.Result ?? PaletteLoader.LoadAll());
    }

    /// <summary>Fills the registry from the given palettes instead of the assets (tools and tests); does nothing once filled.</summary>
    public static void Initialize(IEnumerable<CubePalette> palettes)
    {
        if (_byKey != null)
        {
            return;
        }
        Fill(palettes);
    }

    /// <summary>Empties the registry so the next use fills it again.</summary>
    public static void Reset()
    {
        _byKey = null;
        _all = null;
        _loading = null;
    }

    private static void Fill(IEnumerable<CubePalette> palettes)
    {
        _byKey = [];
        _all = [];
        foreach (CubePalette palette in palettes)
        {
            string key = palette.paletteKey ?? "";
            if (_byKey.ContainsKey(key))
            {
                Log.Warning("Duplicate palette key: " + key);
                continue;
            }
            _byKey[key] = palette;
            _all.Add(palette);
        }
    }

    /// <summary>The palette registered under the key, or none (with a warning).</summary>
    public static CubePalette? Get(string key)
    {
        Initialize();
        if (_byKey!.TryGetValue(key ?? "", out CubePalette? palette))
        {
            return palette;
        }
        Log.Warning("Key palette [" + key + "] not found in database");
        return null;
    }

    /// <summary>Every registered palette, in registration order.</summary>
    public static IReadOnlyList<CubePalette> GetAll()
    {
        Initialize();
        return _all!;
    }
}
