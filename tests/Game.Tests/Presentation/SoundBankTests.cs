/*
 * Checks the game's synthesised sounds as data: which names exist, their format and loudness,
 * clean edges and loop points, repeatable synthesis, and export to WAV. Most tests read the shared
 * SoundBank.Library, while the repeatability test builds a second library and compares it sample
 * by sample. The list of played names is the reference: it feeds the per-sound theories and must
 * match the bank exactly, so adding or removing a sound means changing both.
 */
using System.Buffers.Binary;
using TwistMatch.Engine.Audio;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Tests.Presentation;

public class SoundBankTests
{
    // Every sound field the game's components play, and the three music loops.
    private static readonly string[] Played =
    [
        "sfxFaceStep", "sfxFaceSnap", "sfxShapeSnap", "sfxShapeWoosh", "sfxCubeletSelected",
        "sfxMatchPreview", "sfxMatchStart", "sfxMatchStartLow", "sfxMatchStartEnergized", "sfxMatchEnd",
        "sfxMatchEndArcade", "sfxMatchEndElec", "sfxSpreadRandom", "sfxSpreadVirus",
        "sfxCollectBonus", "sfxCollectMalus", "sfxHintAppear", "sfxSpreadSkull", "sfxSpreadMatchAll", "sfxMove",
        "levelSelected", "levelUnSelected", "selectionPopupNoise", "bigScreenFade", "swipeCards", "paletteSelected",
        "changeContent", "btDown", "touchTestSound",
        "speedUpSound", "gameOverSound", "gameWinSound", "sfxFillingUp", "sfxFillingDown", "tickingSound",
        "drawerSpawn", "bonusUse", "bonusSelect", "popInSound", "popOutSound",
        "sfxMusic1", "sfxMusic2", "menuMusic",
    ];

    /// <summary>
    /// Gives one theory case per name, so a failure names the sound.
    /// </summary>
    public static TheoryData<string> PlayedSounds => new(Played);

    /// <summary>
    /// An unknown name fails here with a null reference, not with an assertion message.
    /// </summary>
    private static short[] Samples(string name) => SoundBank.Library.Get(name)!.clip!.Samples;

    [Theory]
    [MemberData(nameof(PlayedSounds))]
    public void Every_played_sound_is_a_mono_clip_at_one_decibel_below_full_scale(string name)
    {
        Sound? sound = SoundBank.Library.Get(name);
        Assert.NotNull(sound);
        AudioClip clip = sound!.clip!;
        Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
        // The cast to int comes first because Math.Abs throws on the smallest short, -32768, which
        // has no positive short counterpart.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // Peak level against full scale in decibels. The range allows peaks from about 28870 to
        // 29543; exactly -1 dB would be about 29205.
        Assert.InRange(20 * Math.Log10(peak / 32768.0), -1.1, -0.9);
        bool music = name is "sfxMusic1" or "sfxMusic2" or "menuMusic";
        // Checked in both directions: the three music loops must be in the music category, and no
        // other sound may be.
        Assert.Equal(music, sound.category == SoundCategory.Music);
        // Lengths are in seconds: 12 to 25 for music, 0.04 to 2 for effects.
        Assert.InRange(clip.Length, music ? 12f : 0.04f, music ? 25f : 2f);
        Assert.InRange(sound.volume, 0.05f, 1f);
        Assert.InRange(sound.pitchVariance, 0f, 0.1f);
    }

    [Fact]
    public void The_bank_holds_exactly_the_played_sounds()
    {
        // Both sides are sorted but duplicates are kept, so a name listed twice on one side fails
        // as well.
        Assert.Equal(Played.Order(), SoundBank.Names.Order());
        // Not sorted here: the library must hold its sounds in the same order as Names.
        Assert.Equal(SoundBank.Names, SoundBank.Library.sounds.Select(s => s.name));
    }

    [Theory]
    [MemberData(nameof(PlayedSounds))]
    public void No_sound_clicks_at_its_edges_or_at_its_loop_point(string name)
    {
        short[] s = Samples(name);
        // A loop may start and end at any level as long as the two ends join; a one-shot has to
        // begin and end near silence.
        if (SoundBank.IsLoop(name))
        {
            // The step from the last sample to the first must be no bigger than the steps around it.
            const int around = 256;
            int local = 0;
            // Finds the largest step between neighbouring samples among the first 256 and the last
            // 256 steps. A loud or noisy loop thus allows a larger seam than a quiet one.
            for (int i = 0; i < around; i++)
            {
                local = Math.Max(local, Math.Abs(s[i + 1] - s[i]));
                local = Math.Max(local, Math.Abs(s[s.Length - 1 - i] - s[s.Length - 2 - i]));
            }
            int seam = Math.Abs(s[0] - s[^1]);
            Assert.True(seam <= local, $"{name}: a step of {seam} at the loop point, at most {local} around it");
        }
        else
        {
            // 8 out of 32768 is about -72 dB, too small a jump to be heard as a click.
            Assert.True(Math.Abs((int)s[0]) <= 8 && Math.Abs((int)s[^1]) <= 8, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        // Makes the samples anew, so a recipe using unseeded random numbers would differ from the
        // shared library.
        SoundLibrary again = SoundBank.Build();
        foreach (Sound sound in again.sounds)
        {
            Assert.True(sound.clip!.Samples.AsSpan().SequenceEqual(Samples(sound.name)), sound.name);
        }
    }

    [Fact]
    public void The_bank_says_which_sounds_loop()
    {
        // Sorted, so a new loop has to be entered at its sorted place in the expected list.
        string[] loops = SoundBank.Names.Where(SoundBank.IsLoop).Order().ToArray();
        Assert.Equal(
            ["menuMusic", "selectionPopupNoise", "sfxFillingUp", "sfxMatchPreview", "sfxMove", "sfxMusic1", "sfxMusic2", "sfxSpreadVirus", "tickingSound"],
            loops);
    }

    [Fact]
    public void Exported_wav_files_carry_a_pcm_header_and_the_clip_samples()
    {
        // A fresh name for each run keeps runs apart, and since the folder does not exist yet,
        // ExportWav has to create it.
        string folder = Path.Combine(Path.GetTempPath(), "twistmatch-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(SoundBank.Names.Count, SoundBank.ExportWav(folder));
            Assert.Equal(SoundBank.Names.Count, Directory.GetFiles(folder, "*.wav").Length);

            byte[] wav = File.ReadAllBytes(Path.Combine(folder, "sfxFaceSnap.wav"));
            short[] expected = Samples("sfxFaceSnap");
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
            // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
            Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
            // Format code 1 means uncompressed PCM. The fields after it are channels, sample rate,
            // bits per sample and the byte count of the data.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
            // Two bytes for each 16-bit mono sample.
            Assert.Equal(expected.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
            // Spot-checks every 97th sample. The data begins after the 44-byte header, so sample
            // 97 is read at byte 238.
            for (int i = 0; i < expected.Length; i += 97)
            {
                Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Exporting_into_an_unusable_folder_reports_an_error_and_writes_nothing()
    {
        // A file already sits at this path, so it cannot serve as a folder.
        string file = Path.GetTempFileName();
        try
        {
            using var log = new TwistMatch.Engine.Services.CapturingLogSink();
            // The failure comes back as a count of zero with one logged error; an exception would
            // fail the test.
            Assert.Equal(0, SoundBank.ExportWav(file));
            Assert.Single(log.Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
