/*
 * Builds background music as sample buffers computed from note tables. Each public method sets a
 * tempo, chords and bass roots, defines local functions that each add one stem's notes to a
 * buffer, and passes them with their gains to Combine, which renders them one after another and
 * returns the mix. Chords and roots run in parallel, one entry per bar, as MIDI numbers where 12
 * is an octave. Where a stem has a filter or echo, it comes after the notes, because it works on
 * the whole buffer. Nothing is kept between calls, so each call renders its loop anew.
 */
using static TwistMatch.Game.Presentation.SynthNote;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The three music loops: two for games and one for the menus. Each is eight bars at a tempo whose beat is a
/// whole number of samples, mixed from stems (bass, chords, arpeggio or bells, melody, drums) in looping
/// buffers, so the end flows into the start without a seam. Repeated notes are rendered once
/// (<see cref="NoteCache"/>) and a drum bar once for all eight.
/// </summary>
internal static class MusicRecipes
{
    /// <summary>
    /// The chords and roots tables are indexed by bar up to this count, so a higher value needs
    /// more entries in all of them or rendering throws. The melody is placed by absolute beat and
    /// has to be extended by hand.
    /// </summary>
    private const int Bars = 8;

    /// <summary>
    /// Seconds taken by a number of beats: one beat is 0.5 s at 120 a minute, 0.6 s at 100 and
    /// about 0.667 s at 90.
    /// </summary>
    private static float Beats(int bpm, float beats) => beats * 60f / bpm;

    private const int HalfRate = SynthBuffer.SampleRate / 2;

    /// <summary>
    /// Eight bars of four beats make 32 beats, or 16 s at 120 a minute. The length is given in
    /// seconds, so full-rate and half-rate buffers span the same time and line up when mixed.
    /// </summary>
    private static SynthBuffer Loop(int bpm, int rate = SynthBuffer.SampleRate) => new(Beats(bpm, Bars * 4), loop: true, rate: rate);

    // PERF: fresh memory is costly to touch, so every stem renders into one scratch buffer in turn, and only
    // stems that repeat notes (bass, arpeggios, chords hit again and again) keep a note cache. Low, filtered
    // stems render at half the rate.
    private static SynthBuffer Combine(int bpm, params (Action<SynthBuffer> Render, float Gain, bool HalfRate)[] stems)
    {
        SynthBuffer mix = Loop(bpm);
        SynthBuffer? full = null, half = null;
        foreach ((Action<SynthBuffer> render, float gain, bool halfRate) in stems)
        {
            if (halfRate)
            {
                half ??= Loop(bpm, HalfRate);
                // The buffer still holds the previous half-rate stem, which is already in the mix;
                // without clearing, it would be mixed in a second time.
                half.Clear();
                render(half);
                half.UpsampleInto(mix, gain);
            }
            else
            {
                full ??= Loop(bpm);
                full.Clear();
                render(full);
                mix.MixFrom(full, gain);
            }
        }
        return mix;
    }

    private static void Kick(SynthBuffer b, float t, float gain) =>
        b.Add(new SynthNote(Waveform.Sine, t, 0.06f, 120f, gain)
        {
            GlideTo = 45f, Attack = 0.001f, Decay = 0.08f, Sustain = 0f, Release = 0.15f,
        });

    /// <summary>A drum pattern of one bar, rendered once as a one-bar loop and laid under all eight bars.</summary>
    private static void DrumBars(SynthBuffer b, int bpm, Action<SynthBuffer> oneBar)
    {
        // The bar is made at the full rate and its samples are laid end to end, so b has to be
        // full rate too; drum stems therefore pass false for HalfRate. Because the bar loops, the
        // tail of a late hit wraps to its start and rings on from the bar before.
        var bar = new SynthBuffer(Beats(bpm, 4), loop: true);
        oneBar(bar);
        for (int k = 0; k < Bars; k++)
        {
            b.MixAt(bar.Samples, k * bar.Length, 1f);
        }
    }

    private static void Hat(SynthBuffer b, float t, float gain, float length, uint seed) =>
        b.AddNoise(t, length, gain, 0.001f, length * 0.8f, NoiseFilter.HighPass, 7000f, 6000f, 0.7f, seed);

    private static void Clap(SynthBuffer b, float t, float gain, uint seed) =>
        b.AddNoise(t, 0.09f, gain, 0.002f, 0.08f, NoiseFilter.BandPass, 1800f, 1300f, 1.1f, seed);

    /// <summary>Upbeat game loop in A minor, 120 beats a minute.</summary>
    public static SynthBuffer GameLoopOne()
    {
        const int bpm = 120;
        float beat = Beats(bpm, 1);
        // Am, F, C, G, Am, F, Dm, E
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62], [57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59]];
        int[] roots = [45, 41, 48, 43, 45, 41, 38, 40];
        // Semitones above the root for the eight half-beat steps: over root 45 the bar plays 45,
        // 45, 57, 45, 52, 45, 57, 52.
        int[] bassPattern = [0, 0, 12, 0, 7, 0, 12, 7];
        // A short call and answer over the eight bars, in A minor pentatonic: (beat, length, note).
        (float Beat, float Length, int Note)[] melody =
        [
            (0, 1.5f, 76), (1.5f, 0.5f, 74), (2, 2, 72), (4, 1, 69), (5, 1, 72), (6, 2, 74),
            (8, 1.5f, 76), (9.5f, 0.5f, 79), (10, 2, 76), (12, 1, 74), (13, 1, 72), (14, 2, 71),
            (16, 1.5f, 76), (17.5f, 0.5f, 74), (18, 2, 72), (20, 1, 69), (21, 1, 72), (22, 2, 74),
            (24, 1, 77), (25, 1, 76), (26, 1, 74), (27, 1, 72), (28, 3, 71),
        ];

        void Bass(SynthBuffer b)
        {
            // The cache takes the buffer's own rate, here half; notes rendered at another rate
            // would come out at the wrong pitch and length.
            var cache = new NoteCache(b.Rate);
            for (int bar = 0; bar < Bars; bar++)
            {
                for (int e = 0; e < 8; e++)
                {
                    // A note lasts 0.175 s plus a 0.06 s release, 0.235 s in all, so it ends
                    // before the next one starts 0.25 s later.
                    b.Add(new SynthNote(Waveform.Square, (bar * 4 + e * 0.5f) * beat, beat * 0.35f, Midi(roots[bar] + bassPattern[e]), 0.5f)
                    {
                        Attack = 0.004f, Decay = 0.12f, Sustain = 0.5f, Release = 0.06f, PulseWidth = 0.45f,
                    }, cache);
                }
            }
            b.LowPass(900f);
        }

        void Pad(SynthBuffer b)
        {
            for (int bar = 0; bar < Bars; bar++)
            {
                foreach (int note in chords[bar])
                {
                    // Each chord holds for 1.9 s and fades for 0.6 s, so it overlaps the next 2 s
                    // bar by half a second; the last one fades over the loop's first bar.
                    b.Add(new SynthNote(Waveform.Saw, bar * 4 * beat, beat * 3.8f, Midi(note), 0.16f) { Attack = 0.25f, Release = 0.6f, DetuneCents = 9f });
                }
            }
            b.LowPass(1600f);
        }

        void Arpeggio(SynthBuffer b)
        {
            var cache = new NoteCache(b.Rate);
            for (int bar = 0; bar < Bars; bar++)
            {
                for (int s = 0; s < 16; s++)
                {
                    // Runs up the triad, then up the same triad an octave higher, a cycle of six
                    // steps that restarts at each bar. Bar 0 gives 69, 72, 76, 81, 84, 88, then 69
                    // again, and step 15 ends on 81.
                    int tone = chords[bar][s % 3] + (s / 3 % 2 == 1 ? 12 : 0) + 12;
                    b.Add(new SynthNote(Waveform.Fm, (bar * 4 + s * 0.25f) * beat, 0.02f, Midi(tone), 0.2f)
                    {
                        Attack = 0.002f, Decay = 0.08f, Sustain = 0f, Release = 0.12f, FmRatio = 2f, FmIndex = 1.2f, FmDecay = 0.05f,
                    }, cache);
                }
            }
            // Three quarters of a beat is three arpeggio steps, so the echoes fall on the same
            // grid as the notes.
            b.Echo(beat * 0.75f, 0.35f, 0.35f);
        }

        void Lead(SynthBuffer b)
        {
            foreach ((float at, float length, int note) in melody)
            {
                b.Add(new SynthNote(Waveform.Triangle, at * beat, length * beat * 0.9f, Midi(note), 0.35f)
                {
                    Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.15f, VibratoRate = 5f, VibratoDepth = 0.12f,
                });
            }
            b.Echo(beat * 0.75f, 0.3f, 0.3f);
        }

        void Drums(SynthBuffer into) => DrumBars(into, bpm, b =>
        {
            for (int q = 0; q < 4; q++)
            {
                float t = q * beat;
                if (q % 2 == 0)
                {
                    Kick(b, t, 0.9f);
                }
                else
                {
                    Clap(b, t, 0.35f, (uint)(q + 1));
                }
                Hat(b, t + beat / 2, 0.18f, 0.03f, (uint)(q + 100));
                Hat(b, t, 0.08f, 0.02f, (uint)(q + 300));
            }
        });

        return Combine(bpm, (Bass, 0.8f, true), (Pad, 0.7f, true), (Arpeggio, 0.6f, false), (Lead, 0.7f, false), (Drums, 0.7f, false));
    }

    /// <summary>Relaxed game loop in D dorian, 100 beats a minute, electric piano and bells.</summary>
    public static SynthBuffer GameLoopTwo()
    {
        const int bpm = 100;
        float beat = Beats(bpm, 1);
        // Dm7, G7, Dm7, G7, Bbmaj7, C, Am7, Gm7
        int[][] chords =
        [
            [62, 65, 69, 72], [59, 62, 65, 69], [62, 65, 69, 72], [59, 62, 65, 69],
            [58, 62, 65, 69], [60, 64, 67, 72], [57, 60, 64, 67], [55, 58, 62, 65],
        ];
        // The G7 chords are voiced without their root: 59, 62, 65, 69 has no G, so only the bass
        // note 43 supplies it.
        int[] roots = [38, 43, 38, 43, 34, 36, 33, 31];
        (float At, float Length)[] hits = [(0f, 1.4f), (1.5f, 0.9f), (3f, 0.8f)];

        void Bass(SynthBuffer b)
        {
            var cache = new NoteCache(b.Rate);
            for (int bar = 0; bar < Bars; bar++)
            {
                float t0 = bar * 4 * beat;
                b.Add(new SynthNote(Waveform.Sine, t0, beat * 1.6f, Midi(roots[bar]), 0.7f) { Attack = 0.01f, Release = 0.2f }, cache);
                b.Add(new SynthNote(Waveform.Sine, t0 + beat * 2.5f, beat * 1.2f, Midi(roots[bar] + 7), 0.55f) { Attack = 0.01f, Release = 0.2f }, cache);
            }
            b.LowPass(500f);
        }

        void Keys(SynthBuffer b)
        {
            // The cache key includes the note length, so the three hits of a bar render
            // separately. The saving comes across bars: note 62 at one length serves bars 0 to 4
            // and 7.
            var cache = new NoteCache(b.Rate);
            for (int bar = 0; bar < Bars; bar++)
            {
                foreach ((float at, float length) in hits)
                {
                    foreach (int note in chords[bar])
                    {
                        b.Add(new SynthNote(Waveform.Fm, (bar * 4 + at) * beat, length * beat, Midi(note), 0.12f)
                        {
                            Attack = 0.004f, Decay = 0.5f, Sustain = 0.35f, Release = 0.3f, FmRatio = 1f, FmIndex = 1.3f, FmDecay = 0.35f,
                        }, cache);
                    }
                }
            }
            b.LowPass(3500f);
        }

        void Bells(SynthBuffer b)
        {
            for (int bar = 0; bar < Bars; bar += 2)
            {
                // Indexes 3, 2 and 1 need four-note chords. The motif falls through the chord's
                // upper notes an octave up, 84, 81, 77 in bar 0, and starts on beat 2 of every
                // second bar.
                int[] motif = [chords[bar][3] + 12, chords[bar][2] + 12, chords[bar][1] + 12];
                for (int k = 0; k < motif.Length; k++)
                {
                    b.Add(new SynthNote(Waveform.Fm, (bar * 4 + 2 + k * 0.5f) * beat, 0.02f, Midi(motif[k]), 0.2f)
                    {
                        Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Release = 0.6f, FmRatio = 3.5f, FmIndex = 1.6f, FmDecay = 0.2f,
                    });
                }
            }
            b.Echo(beat * 0.75f, 0.4f, 0.45f);
        }

        void Drums(SynthBuffer b)
        {
            DrumBars(b, bpm, bar =>
            {
                for (int e = 0; e < 8; e++)
                {
                    Hat(bar, e * beat / 2, e % 2 == 1 ? 0.16f : 0.07f, e % 2 == 1 ? 0.05f : 0.025f, (uint)(e + 7));
                }
                Kick(bar, 0f, 0.7f);
                Kick(bar, beat * 2.5f, 0.45f);
                Clap(bar, beat, 0.2f, 500);
                Clap(bar, beat * 3, 0.22f, 600);
            });
            b.LowPass(9000f);
        }

        return Combine(bpm, (Bass, 0.9f, true), (Keys, 0.8f, true), (Bells, 0.6f, false), (Drums, 0.6f, false));
    }

    /// <summary>Calm menu loop in C major, 90 beats a minute: pads, slow bells and a low drone, no drums.</summary>
    public static SynthBuffer MenuLoop()
    {
        const int bpm = 90;
        float beat = Beats(bpm, 1);
        // Cmaj7, Am7, Fmaj7, G6, Cmaj7, Em7, Fmaj7, Gsus4
        int[][] chords =
        [
            [60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64],
            [60, 64, 67, 71], [52, 55, 59, 62], [53, 57, 60, 64], [55, 60, 62, 67],
        ];
        int[] roots = [36, 33, 29, 31, 36, 28, 29, 31];

        void Pad(SynthBuffer b)
        {
            var cache = new NoteCache(b.Rate);
            for (int bar = 0; bar < Bars; bar++)
            {
                foreach (int note in chords[bar])
                {
                    b.Add(new SynthNote(Waveform.Triangle, bar * 4 * beat, beat * 3.6f, Midi(note), 0.16f)
                    {
                        Attack = 0.8f, Release = 1.4f, DetuneCents = 7f, VibratoRate = 0.3f, VibratoDepth = 0.05f,
                    }, cache);
                }
            }
            b.LowPass(2200f);
        }

        void Bells(SynthBuffer b)
        {
            var cache = new NoteCache(b.Rate);
            for (int bar = 0; bar < Bars; bar++)
            {
                // The second chord note goes up two octaves and comes last, so the figure keeps
                // rising: bar 0 gives 72, 79, 83, 88.
                int[] arpeggio = [chords[bar][0] + 12, chords[bar][2] + 12, chords[bar][3] + 12, chords[bar][1] + 24];
                for (int k = 0; k < arpeggio.Length; k++)
                {
                    // Odd bars are softer. Gain is not part of the cache key, so a pitch heard at
                    // both levels is still rendered once.
                    b.Add(new SynthNote(Waveform.Fm, (bar * 4 + k) * beat, 0.02f, Midi(arpeggio[k]), bar % 2 == 0 ? 0.2f : 0.14f)
                    {
                        Attack = 0.003f, Decay = 0.4f, Sustain = 0f, Release = 1f, FmRatio = 2f, FmIndex = 1.1f, FmDecay = 0.3f,
                    }, cache);
                }
            }
            b.Echo(beat * 1.5f, 0.45f, 0.4f);
        }

        void Low(SynthBuffer b)
        {
            for (int bar = 0; bar < Bars; bar++)
            {
                // A hold of about 2.53 s and a fade of 0.8 s carry each root about 0.67 s past the
                // bar line, so the drone has no gap.
                b.Add(new SynthNote(Waveform.Sine, bar * 4 * beat, beat * 3.8f, Midi(roots[bar]), 0.5f) { Attack = 0.4f, Release = 0.8f });
            }
            b.LowPass(400f);
        }

        return Combine(bpm, (Pad, 0.8f, true), (Bells, 0.7f, false), (Low, 0.7f, true));
    }
}
