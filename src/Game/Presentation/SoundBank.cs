using System.Collections.Concurrent;
using TwistMatch.Engine.Audio;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Every sound and music loop of the game, synthesised by the game's own code (no sample files). Sounds are
/// named after the fields that play them. Synthesis is deterministic: the same build always produces the same
/// samples. The library's sounds exist at once; each one's samples are made on other threads ahead of need
/// (<see cref="SynthesiseInBackground"/>), or, for a sound asked for before that, when it is asked for.
/// </summary>
public static class SoundBank
{
    // Slices, shape and touch.
    public const string FaceStep = "sfxFaceStep";
    public const string FaceSnap = "sfxFaceSnap";
    public const string ShapeSnap = "sfxShapeSnap";
    public const string ShapeWoosh = "sfxShapeWoosh";
    public const string CubeletSelected = "sfxCubeletSelected";

    // Facelets.
    public const string MatchPreview = "sfxMatchPreview";
    public const string MatchStart = "sfxMatchStart";
    public const string MatchStartLow = "sfxMatchStartLow";
    public const string MatchStartEnergized = "sfxMatchStartEnergized";
    public const string MatchEnd = "sfxMatchEnd";
    public const string MatchEndArcade = "sfxMatchEndArcade";
    public const string MatchEndElec = "sfxMatchEndElec";
    public const string SpreadRandom = "sfxSpreadRandom";
    public const string SpreadVirus = "sfxSpreadVirus";

    // Game controller, particles and lightning.
    public const string CollectBonus = "sfxCollectBonus";
    public const string CollectMalus = "sfxCollectMalus";
    public const string HintAppear = "sfxHintAppear";
    public const string SpreadSkull = "sfxSpreadSkull";
    public const string SpreadMatchAll = "sfxSpreadMatchAll";
    public const string ParticleMove = "sfxMove";

    // Menus.
    public const string LevelSelected = "levelSelected";
    public const string LevelUnSelected = "levelUnSelected";
    public const string SelectionPopupNoise = "selectionPopupNoise";
    public const string BigScreenFade = "bigScreenFade";
    public const string SwipeCards = "swipeCards";
    public const string PaletteSelected = "paletteSelected";
    public const string ChangeContent = "changeContent";
    public const string ButtonDown = "btDown";
    public const string TouchTestSound = "touchTestSound";

    // In-game interface.
    public const string SpeedUp = "speedUpSound";
    public const string GameOver = "gameOverSound";
    public const string GameWin = "gameWinSound";
    public const string FillingUp = "sfxFillingUp";
    public const string FillingDown = "sfxFillingDown";
    public const string Ticking = "tickingSound";
    public const string DrawerSpawn = "drawerSpawn";
    public const string BonusUse = "bonusUse";
    public const string BonusSelect = "bonusSelect";
    public const string PopIn = "popInSound";
    public const string PopOut = "popOutSound";

    // Music.
    public const string Music1 = "sfxMusic1";
    public const string Music2 = "sfxMusic2";
    public const string MenuMusic = "menuMusic";

    /// <summary>What the boot screen and the menu play: made first, so the menu finds them made.</summary>
    public static readonly IReadOnlyList<string> MenuSounds =
    [
        MenuMusic, ButtonDown, BigScreenFade, SwipeCards, LevelSelected, LevelUnSelected, SelectionPopupNoise,
        PaletteSelected, ChangeContent, TouchTestSound, PopIn, PopOut,
    ];

    /// <summary>Peak of every clip: one decibel below full scale.</summary>
    internal const float ClipPeak = 0.891f;

    internal sealed record Recipe(string Name, SoundCategory Category, float Volume, float PitchVariance, bool Loop, string Description, Func<SynthBuffer> Render);

    internal static readonly Recipe[] Recipes =
    [
        // Slices, shape and touch.
        new(FaceStep, SoundCategory.SFX, 0.3f, 0.08f, false, "tiny tick while a slice turns", SoundRecipes.FaceStep),
        new(FaceSnap, SoundCategory.SFX, 0.6f, 0.05f, false, "clack of a slice locking in", SoundRecipes.FaceSnap),
        new(ShapeSnap, SoundCategory.SFX, 0.5f, 0.05f, false, "soft thud as the shape settles", SoundRecipes.ShapeSnap),
        new(ShapeWoosh, SoundCategory.SFX, 0.4f, 0.05f, false, "turning whoosh", SoundRecipes.ShapeWoosh),
        new(CubeletSelected, SoundCategory.SFX, 0.5f, 0.03f, false, "soft blip on touching a cubelet", SoundRecipes.CubeletSelected),
        // Facelets.
        new(MatchPreview, SoundCategory.SFX, 0.25f, 0f, true, "shimmering double chime", SoundRecipes.MatchPreview),
        new(MatchStart, SoundCategory.SFX, 0.25f, 0.05f, false, "bright rising charge", SoundRecipes.MatchStart),
        new(MatchStartLow, SoundCategory.SFX, 0.3f, 0.05f, false, "dark rising charge", SoundRecipes.MatchStartLow),
        new(MatchStartEnergized, SoundCategory.SFX, 0.2f, 0.03f, false, "sparkling rising chimes", SoundRecipes.MatchStartEnergized),
        new(MatchEnd, SoundCategory.SFX, 0.25f, 0.05f, false, "bright pop and chime", SoundRecipes.MatchEnd),
        new(MatchEndArcade, SoundCategory.SFX, 0.3f, 0.05f, false, "falling bloop", SoundRecipes.MatchEndArcade),
        new(MatchEndElec, SoundCategory.SFX, 0.3f, 0.05f, false, "electric fizzle", SoundRecipes.MatchEndElec),
        new(SpreadRandom, SoundCategory.SFX, 0.2f, 0.02f, false, "flurry of random plucks", SoundRecipes.SpreadRandom),
        new(SpreadVirus, SoundCategory.SFX, 0.5f, 0.03f, true, "low buzzing pulses", SoundRecipes.SpreadVirus),
        // Game controller, particles and lightning.
        new(CollectBonus, SoundCategory.SFX, 0.6f, 0.01f, false, "rising sparkling arpeggio", SoundRecipes.CollectBonus),
        new(CollectMalus, SoundCategory.SFX, 0.6f, 0.02f, false, "falling sour buzz", SoundRecipes.CollectMalus),
        new(HintAppear, SoundCategory.SFX, 0.5f, 0.01f, false, "two gentle bell notes", SoundRecipes.HintAppear),
        new(SpreadSkull, SoundCategory.SFX, 0.35f, 0.05f, false, "crackling electric zap", SoundRecipes.SpreadSkull),
        new(SpreadMatchAll, SoundCategory.SFX, 0.8f, 0.02f, false, "rising sweep into a bright chord", SoundRecipes.SpreadMatchAll),
        new(ParticleMove, SoundCategory.SFX, 0.1f, 0.05f, true, "airy whistle of a flying particle", SoundRecipes.Move),
        // Menus.
        new(LevelSelected, SoundCategory.UI, 0.6f, 0.01f, false, "two rising notes", SoundRecipes.LevelSelected),
        new(LevelUnSelected, SoundCategory.UI, 0.5f, 0.01f, false, "two falling notes", SoundRecipes.LevelUnSelected),
        new(SelectionPopupNoise, SoundCategory.UI, 0.3f, 0f, true, "soft airy hum while a level is selected", SoundRecipes.SelectionPopupNoise),
        new(BigScreenFade, SoundCategory.UI, 0.5f, 0.03f, false, "soft low whoosh", SoundRecipes.BigScreenFade),
        new(SwipeCards, SoundCategory.UI, 0.5f, 0.05f, false, "quick swish", SoundRecipes.SwipeCards),
        new(PaletteSelected, SoundCategory.UI, 0.6f, 0.01f, false, "three quick bells", SoundRecipes.PaletteSelected),
        new(ChangeContent, SoundCategory.UI, 0.5f, 0.03f, false, "tab tick", SoundRecipes.ChangeContent),
        new(ButtonDown, SoundCategory.UI, 0.6f, 0.04f, false, "button press", SoundRecipes.ButtonDown),
        new(TouchTestSound, SoundCategory.UI, 0.7f, 0f, false, "test ping at the chosen volume", SoundRecipes.TouchTest),
        // In-game interface.
        new(SpeedUp, SoundCategory.UI, 0.6f, 0.02f, false, "rising zip", SoundRecipes.SpeedUp),
        new(GameOver, SoundCategory.UI, 0.9f, 0f, false, "falling minor phrase", SoundRecipes.GameOver),
        new(GameWin, SoundCategory.UI, 0.9f, 0f, false, "rising fanfare and chord", SoundRecipes.GameWin),
        new(FillingUp, SoundCategory.UI, 0.35f, 0f, true, "four rising blips", SoundRecipes.FillingUp),
        new(FillingDown, SoundCategory.UI, 0.5f, 0.02f, false, "falling blip", SoundRecipes.FillingDown),
        new(Ticking, SoundCategory.UI, 0.4f, 0f, true, "clock tick and tock", SoundRecipes.Ticking),
        new(DrawerSpawn, SoundCategory.UI, 0.5f, 0.03f, false, "sliding drawer and thunk", SoundRecipes.DrawerSpawn),
        new(BonusUse, SoundCategory.SFX, 0.7f, 0.02f, false, "power-up charge and chord", SoundRecipes.BonusUse),
        new(BonusSelect, SoundCategory.UI, 0.5f, 0.01f, false, "two-note select blip", SoundRecipes.BonusSelect),
        new(PopIn, SoundCategory.UI, 0.5f, 0.03f, false, "upward pop of an opening window", SoundRecipes.PopIn),
        new(PopOut, SoundCategory.UI, 0.45f, 0.03f, false, "downward pop of a closing window", SoundRecipes.PopOut),
        // Music.
        new(Music1, SoundCategory.Music, 0.8f, 0f, true, "game music: bass, arpeggio and drums, 120 bpm", MusicRecipes.GameLoopOne),
        new(Music2, SoundCategory.Music, 0.55f, 0f, true, "game music: electric piano and bells, 100 bpm", MusicRecipes.GameLoopTwo),
        new(MenuMusic, SoundCategory.Music, 0.55f, 0f, true, "menu music: pads and slow bells, 90 bpm", MusicRecipes.MenuLoop),
    ];

    private static readonly Lock Gate = new();
    private static SoundLibrary? _library;

    /// <summary>The names of every sound, music included.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>Real time the last synthesis of the whole library took, in milliseconds (0 until one ends).</summary>
    public static double SynthesisMilliseconds { get; private set; }

    /// <summary>The library: every sound, its samples made on first use unless made in the background before.</summary>
    public static SoundLibrary Library
    {
        get
        {
            lock (Gate)
            {
                return _library ??= CreateDeferred();
            }
        }
    }

    /// <summary>The sound of that name from <see cref="Library"/>, or null with a warning.</summary>
    public static Sound? Get(string name)
    {
        Sound? sound = Library.Get(name);
        if (sound == null)
        {
            Log.Warning($"No sound named '{name}'.");
        }
        return sound;
    }

    /// <summary>Whether the sound is made to loop seamlessly.</summary>
    public static bool IsLoop(string name) => Array.Exists(Recipes, r => r.Name == name && r.Loop);

    /// <summary>What the sound is, for the sound lab.</summary>
    public static string Describe(string name) => Array.Find(Recipes, r => r.Name == name)?.Description ?? "";

    /// <summary>A new library whose sounds make their samples when first asked for.</summary>
    internal static SoundLibrary CreateDeferred()
    {
        var library = new SoundLibrary();
        foreach (Recipe r in Recipes)
        {
            Sound sound = NewSound(r, null);
            sound.Defer(() => Render(r));
            library.sounds.Add(sound);
        }
        return library;
    }

    /// <summary>
    /// Makes, on other threads and side by side, the samples of the named sounds of <see cref="Library"/> (every
    /// sound when none are named) that are not made yet, the longest first. A sound asked for meanwhile waits
    /// for its own samples only.
    /// </summary>
    public static Task SynthesiseInBackground(IEnumerable<string>? names = null) => Synthesise(Library, names);

    internal static Task Synthesise(SoundLibrary library, IEnumerable<string>? names)
    {
        HashSet<string>? wanted = names == null ? null : [.. names];
        Sound[] sounds = [.. library.sounds.Where(s => !s.IsReady && (wanted == null || wanted.Contains(s.name))).OrderBy(Rank)];
        if (sounds.Length == 0)
        {
            return Task.CompletedTask;
        }
        return Task.Run(() =>
        {
            StartupTrace.Mark($"sounds: {sounds.Length} to synthesise");
            var watch = TimingStopwatch.StartNew();
            Parallel.ForEach(Partitioner.Create(sounds, EnumerablePartitionerOptions.NoBuffering), s => _ = s.clip);
            StartupTrace.Mark($"sounds: {sounds.Length} synthesised");
            if (wanted == null && ReferenceEquals(library, _library))
            {
                SynthesisMilliseconds = watch.ElapsedMilliseconds;
            }
            Log.Info($"Synthesised {sounds.Length} sounds in {watch.ElapsedMilliseconds:0} ms");
        });
    }

    private static int Rank(Sound s) => Rank(s.category, IsLoop(s.name));

    // The music takes longest: started first, the short sounds fill the other cores meanwhile.
    private static int Rank(SoundCategory category, bool loop) => category == SoundCategory.Music ? 0 : loop ? 1 : 2;

    /// <summary>Synthesises every sound into a new library now (sounds in parallel, each one alone, so the result never varies).</summary>
    public static SoundLibrary Build()
    {
        var watch = TimingStopwatch.StartNew();
        var clips = new AudioClip[Recipes.Length];
        int[] order = [.. Enumerable.Range(0, Recipes.Length).OrderBy(i => Rank(Recipes[i].Category, Recipes[i].Loop))];
        Parallel.ForEach(
            Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering),
            i => clips[i] = Render(Recipes[i]));
        var library = new SoundLibrary();
        for (int i = 0; i < Recipes.Length; i++)
        {
            library.sounds.Add(NewSound(Recipes[i], clips[i]));
        }
        SynthesisMilliseconds = watch.ElapsedMilliseconds;
        Log.Info($"Synthesised {Recipes.Length} sounds in {SynthesisMilliseconds:0} ms");
        return library;
    }

    private static Sound NewSound(Recipe r, AudioClip? clip) => new()
    {
        clip = clip, category = r.Category, volume = r.Volume, pitch = 1f, pitchVariance = r.PitchVariance, name = r.Name,
    };

    internal static AudioClip Render(Recipe recipe)
    {
        SynthBuffer b = recipe.Render();
        b.RemoveDc();
        if (recipe.Category != SoundCategory.Music)
        {
            // Takes the glassy edge off bells and bright waves; a sound heard hundreds of times should not tire the ear.
            b.LowPass(12000f);
        }
        if (!recipe.Loop)
        {
            b.FadeEdges(0.001f, 0.006f);
        }
        return b.ToClip(recipe.Name, ClipPeak);
    }

    /// <summary>Writes every sound as "name.wav" (16-bit mono PCM, 44.1 kHz) into a folder; returns how many were written.</summary>
    public static int ExportWav(string folder)
    {
        int written = 0;
        try
        {
            Directory.CreateDirectory(folder);
            SynthesiseInBackground().Wait();
            foreach (Sound sound in Library.sounds)
            {
                if (sound.clip != null)
                {
                    WavWriter.WriteFile(Path.Combine(folder, sound.name + ".wav"), sound.clip);
                    written++;
                }
            }
            Log.Info($"Wrote {written} sounds to {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the sounds to {folder}: {e.Message}");
        }
        return written;
    }
}
