/*
 * Synthesises the game's short sounds in code, one method per sound. Each recipe creates a fresh
 * SynthBuffer of a set length, mixes notes and noise into it, in some cases filters or echoes the
 * mix, and returns it. Note and Bell fill in the envelope of most tones, and callers add glide,
 * vibrato, detune or pulse width through a with expression. The methods share no state, and the
 * two that scatter notes or bursts start from fixed numbers, so call order does not matter.
 * Timings are plain seconds set by hand against the buffer length, so moving a note means checking
 * that its tail still fits.
 */
using static TwistMatch.Game.Presentation.SynthNote;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The short sounds of the game, each drawn from a few notes and noise bursts. Every recipe returns its raw
/// mix; <see cref="SoundBank"/> levels it and guards its edges.
/// </summary>
internal static class SoundRecipes
{
    /// <summary>
    /// With the defaults, decay 0 and sustain 1 hold the note at full level for its whole length,
    /// and only the release fades it. Percussive callers pass sustain 0 with a short decay instead,
    /// so the sound dies away by itself. A note takes up start + length + release seconds of its
    /// buffer.
    /// </summary>
    private static SynthNote Note(Waveform wave, float start, float length, float frequency, float gain,
        float attack = 0.004f, float decay = 0f, float sustain = 1f, float release = 0.05f) =>
        new(wave, start, length, frequency, gain) { Attack = attack, Decay = decay, Sustain = sustain, Release = release };

    /// <summary>
    /// One ring value scales the whole tail: a ring of 0.25 gives decay 0.125, release 0.25 and
    /// FmDecay 0.1, so the FM brightness fades before the tone does. The held length stays at 0.02,
    /// which makes a bell end at about start + 0.02 + ring; use that sum when choosing the buffer
    /// length.
    /// </summary>
    private static SynthNote Bell(float start, float frequency, float gain, float ring, float ratio = 2f, float index = 1.5f) =>
        new(Waveform.Fm, start, 0.02f, frequency, gain)
        {
            Attack = 0.002f, Decay = ring * 0.5f, Sustain = 0f, Release = ring, FmRatio = ratio, FmIndex = index, FmDecay = ring * 0.4f,
        };

    // Slices and shape.

    public static SynthBuffer FaceStep()
    {
        // The tone ends at 0.004 + 0.02 = 0.024 s, about half of the buffer.
        var b = new SynthBuffer(0.05f);
        b.Add(Note(Waveform.Sine, 0f, 0.004f, 2400f, 0.8f, attack: 0.0008f, decay: 0.006f, sustain: 0f, release: 0.02f) with { GlideTo = 1800f });
        b.AddNoise(0f, 0.012f, 0.25f, 0.0005f, 0.01f, NoiseFilter.HighPass, 4000f, 3000f, 0.7f, 11);
        return b;
    }

    /// <summary>
    /// Layers a low sine gliding from 170 to 95 Hz, which carries the weight, under two quieter
    /// short tones and a noise burst that give the click. All start at 0 so that they are heard as
    /// one hit; shifting one would split it.
    /// </summary>
    public static SynthBuffer FaceSnap()
    {
        var b = new SynthBuffer(0.16f);
        b.Add(Note(Waveform.Sine, 0f, 0.03f, 170f, 1f, attack: 0.001f, decay: 0.03f, sustain: 0f, release: 0.08f) with { GlideTo = 95f });
        b.Add(Note(Waveform.Triangle, 0f, 0.01f, 1150f, 0.35f, attack: 0.0008f, decay: 0.012f, sustain: 0f, release: 0.03f));
        b.Add(Note(Waveform.Sine, 0f, 0.01f, 620f, 0.3f, attack: 0.0008f, decay: 0.015f, sustain: 0f, release: 0.03f));
        b.AddNoise(0f, 0.015f, 0.3f, 0.0005f, 0.012f, NoiseFilter.BandPass, 2500f, 1800f, 1.2f, 12);
        return b;
    }

    public static SynthBuffer ShapeSnap()
    {
        var b = new SynthBuffer(0.22f);
        // The longest tone here: 0.04 + 0.12 = 0.16 s of the 0.22 s buffer. Its gain of 1 against
        // 0.12 for the triangle keeps the snap dull and heavy.
        b.Add(Note(Waveform.Sine, 0f, 0.04f, 140f, 1f, attack: 0.002f, decay: 0.05f, sustain: 0f, release: 0.12f) with { GlideTo = 80f });
        b.Add(Note(Waveform.Triangle, 0f, 0.008f, 440f, 0.12f, attack: 0.001f, decay: 0.01f, sustain: 0f, release: 0.03f));
        b.AddNoise(0f, 0.05f, 0.25f, 0.001f, 0.04f, NoiseFilter.LowPass, 900f, 400f, 0.7f, 13);
        return b;
    }

    public static SynthBuffer ShapeWoosh()
    {
        // Built from noise alone, with no note, so it has no definite pitch. The louder
        // band-passed layer lies over a quieter low-passed one of the same 0.38 s length.
        var b = new SynthBuffer(0.4f);
        b.AddNoise(0f, 0.38f, 1f, 0.15f, 0.22f, NoiseFilter.BandPass, 350f, 2600f, 1.2f, 14);
        b.AddNoise(0f, 0.38f, 0.3f, 0.12f, 0.25f, NoiseFilter.LowPass, 600f, 900f, 0.7f, 15);
        return b;
    }

    public static SynthBuffer CubeletSelected()
    {
        var b = new SynthBuffer(0.1f);
        // Glides up about a whole tone, from 1046.5 to 1174.7 Hz, while the sine below it stays an
        // octave above the starting pitch.
        b.Add(Note(Waveform.Triangle, 0f, 0.02f, 1046.5f, 0.6f, attack: 0.002f, decay: 0.03f, sustain: 0f, release: 0.05f) with { GlideTo = 1174.7f });
        b.Add(Note(Waveform.Sine, 0f, 0.01f, 2093f, 0.15f, attack: 0.002f, decay: 0.02f, sustain: 0f, release: 0.04f));
        return b;
    }

    // Facelets.

    public static SynthBuffer MatchPreview()
    {
        var b = new SynthBuffer(0.8f, loop: true);
        // The hits are 0.4 s apart inside the lap and also across the loop point: 0.5 + 0.4 = 0.9,
        // which is 0.1 in the next 0.8 s lap. Changing the buffer length or one of the times alone
        // makes the pulse uneven.
        foreach (float t in new[] { 0.1f, 0.5f })
        {
            b.Add(Bell(t, 1318.5f, 0.5f, 0.2f, ratio: 2f, index: 1.2f));
            b.Add(Note(Waveform.Sine, t, 0.05f, 1975.5f, 0.2f, attack: 0.01f, decay: 0.06f, sustain: 0.2f, release: 0.2f));
        }
        return b;
    }

    public static SynthBuffer MatchStart()
    {
        var b = new SynthBuffer(0.32f);
        // Rises one octave in 0.22 s. The sine added next has the same length and also doubles its
        // frequency, so it stays an octave above for the whole glide.
        b.Add(new SynthNote(Waveform.Fm, 0f, 0.22f, 523.25f, 0.7f)
        {
            GlideTo = 1046.5f, Attack = 0.03f, Release = 0.1f, FmRatio = 1f, FmIndex = 2f, FmDecay = 0.15f,
        });
        b.Add(Note(Waveform.Sine, 0f, 0.22f, 1046.5f, 0.2f, attack: 0.05f, release: 0.1f) with { GlideTo = 2093f });
        return b;
    }

    public static SynthBuffer MatchStartLow()
    {
        // Both voices climb by a fifth over the same 0.26 s, the square an octave below the
        // triangle: 98 to 146.8 Hz against 196 to 293.7 Hz.
        var b = new SynthBuffer(0.38f);
        b.Add(Note(Waveform.Triangle, 0f, 0.26f, 196f, 0.7f, attack: 0.04f, release: 0.12f) with { GlideTo = 293.7f });
        b.Add(Note(Waveform.Square, 0f, 0.26f, 98f, 0.25f, attack: 0.04f, release: 0.12f) with { GlideTo = 146.8f, PulseWidth = 0.3f });
        // Filters the finished mix, so it must follow the notes it is meant to soften.
        b.LowPass(2000f);
        return b;
    }

    public static SynthBuffer MatchStartEnergized()
    {
        var b = new SynthBuffer(0.34f);
        float[] notes = [84, 88, 91, 96];
        // Each bell starts 0.05 s after the one before, while that one still rings, so the four
        // blur into a rising run. The last starts at 0.15 and ends at 0.15 + 0.02 + 0.12 = 0.29 s,
        // inside the 0.34 s buffer.
        for (int i = 0; i < notes.Length; i++)
        {
            b.Add(Bell(i * 0.05f, Midi(notes[i]), 0.5f, 0.12f, ratio: 3f, index: 1.5f));
        }
        b.AddNoise(0f, 0.3f, 0.08f, 0.05f, 0.2f, NoiseFilter.HighPass, 6000f, 8000f, 0.7f, 21);
        return b;
    }

    public static SynthBuffer MatchEnd()
    {
        var b = new SynthBuffer(0.4f);
        // A ratio of 3.5 is not a whole number, so the FM partials fall outside the harmonic
        // series and sound metallic, unlike the bells at ratio 2 or 3.
        b.Add(Bell(0f, 1568f, 0.7f, 0.25f, ratio: 3.5f, index: 1.4f));
        b.Add(Note(Waveform.Sine, 0f, 0.01f, 2349.3f, 0.3f, attack: 0.002f, decay: 0.08f, sustain: 0f, release: 0.2f));
        b.Add(Note(Waveform.Sine, 0f, 0.015f, 600f, 0.4f, attack: 0.001f, release: 0.03f) with { GlideTo = 300f });
        return b;
    }

    public static SynthBuffer MatchEndArcade()
    {
        var b = new SynthBuffer(0.32f);
        // Falls by more than an octave; the low-pass below then takes the edge off the bright
        // square wave.
        b.Add(Note(Waveform.Square, 0f, 0.18f, 392f, 0.5f, attack: 0.005f, release: 0.1f) with { GlideTo = 165f, PulseWidth = 0.35f, DetuneCents = 8f });
        b.LowPass(1800f);
        return b;
    }

    public static SynthBuffer MatchEndElec()
    {
        var b = new SynthBuffer(0.35f);
        // Drops two octaves, from 880 to 220 Hz, with vibrato at 38 cycles a second, fast enough
        // to be heard as a buzz and not as a waver.
        b.Add(Note(Waveform.Saw, 0f, 0.22f, 880f, 0.45f, attack: 0.002f, release: 0.1f) with { GlideTo = 220f, VibratoRate = 38f, VibratoDepth = 1.5f });
        b.AddNoise(0f, 0.3f, 0.35f, 0.002f, 0.15f, NoiseFilter.BandPass, 3000f, 1200f, 2f, 22);
        b.LowPass(6000f);
        return b;
    }

    /// <summary>
    /// Plays eight notes that sound random but are the same on every call, because the generator
    /// starts from a constant. Changing that constant or the note list changes the tune.
    /// </summary>
    public static SynthBuffer SpreadRandom()
    {
        var b = new SynthBuffer(0.5f);
        float[] pentatonic = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96];
        uint state = 0x2545F491u;
        for (int i = 0; i < 8; i++)
        {
            // The multiplication is meant to overflow: uint arithmetic wraps at 32 bits, which
            // keeps the sequence going.
            state = state * 1664525u + 1013904223u;
            // Drops the low 16 bits, which vary least in this kind of generator, then takes the
            // remainder by the 11 notes. The first draw gives 58007 % 11 = 4, so the first note is
            // 81.
            float note = pentatonic[(state >> 16) % (uint)pentatonic.Length];
            b.Add(Note(Waveform.Triangle, i * 0.045f, 0.02f, Midi(note), 0.35f, attack: 0.002f, decay: 0.05f, sustain: 0f, release: 0.1f));
            // Doubles the note an octave up (+12 semitones), 5 ms later and much quieter, as a
            // sparkle on its attack.
            b.Add(Bell(i * 0.045f + 0.005f, Midi(note + 12f), 0.12f, 0.08f, ratio: 3f, index: 1f));
        }
        return b;
    }

    public static SynthBuffer SpreadVirus()
    {
        // Four pulses a lap, quiet at the loop point, so the sound also works played once.
        var b = new SynthBuffer(1f, loop: true);
        for (int k = 0; k < 4; k++)
        {
            // Pulses fall at 0.06, 0.31, 0.56 and 0.81 s. The step of 0.25 divides the 1 s lap
            // exactly, so the gap across the loop point equals the others.
            float t = 0.06f + k * 0.25f;
            b.Add(Note(Waveform.Square, t, 0.12f, 110f, 0.6f, attack: 0.02f, release: 0.08f) with { DetuneCents = 14f, VibratoRate = 6f, VibratoDepth = 0.3f });
            b.Add(Note(Waveform.Sine, t, 0.12f, 55f, 0.5f, attack: 0.02f, release: 0.08f));
        }
        b.LowPass(900f);
        return b;
    }

    // Game.

    public static SynthBuffer CollectBonus()
    {
        // Plays four rising notes 0.06 s apart, then lets the top one ring on.
        var b = new SynthBuffer(0.55f);
        float[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            b.Add(Note(Waveform.Triangle, i * 0.06f, 0.05f, Midi(notes[i]), 0.5f, attack: 0.003f, decay: 0.1f, sustain: 0.3f, release: 0.15f));
        }
        // Starts with the last note of the run (3 * 0.06 = 0.18 s) and on the same pitch, 96. Keep
        // both in step if the run changes.
        b.Add(Bell(0.18f, Midi(96), 0.35f, 0.3f, ratio: 2f, index: 1f));
        return b;
    }

    public static SynthBuffer CollectMalus()
    {
        var b = new SynthBuffer(0.6f);
        b.Add(Note(Waveform.Square, 0f, 0.2f, 311.1f, 0.5f, attack: 0.006f, release: 0.12f) with { GlideTo = 233.1f, PulseWidth = 0.4f, DetuneCents = 25f });
        // Begins at the pitch the first note glides to, 233.1 Hz, and 0.02 s before that note's
        // length is over, so the two join into one long fall.
        b.Add(Note(Waveform.Square, 0.18f, 0.22f, 233.1f, 0.5f, attack: 0.006f, release: 0.15f) with { GlideTo = 185f, PulseWidth = 0.4f, DetuneCents = 30f });
        b.LowPass(1500f);
        return b;
    }

    public static SynthBuffer HintAppear()
    {
        var b = new SynthBuffer(0.75f);
        b.Add(Bell(0f, 880f, 0.5f, 0.35f));
        // Enters while the first bell still rings and ends near 0.12 + 0.02 + 0.35 = 0.49 s; the
        // rest of the 0.75 s buffer leaves room for the echo.
        b.Add(Bell(0.12f, 1318.5f, 0.45f, 0.35f));
        b.Echo(0.11f, 0.3f, 0.25f);
        return b;
    }

    /// <summary>
    /// Scatters seven noise bursts over the first 0.4 s, above a falling, fast-wavering saw. The
    /// scatter comes from a fixed starting number, so each call gives the same pattern.
    /// </summary>
    public static SynthBuffer SpreadSkull()
    {
        var b = new SynthBuffer(0.7f);
        uint state = 0x9E3779B9u;
        for (int i = 0; i < 7; i++)
        {
            state = state * 1664525u + 1013904223u;
            // The shift leaves 24 bits, and dividing by 2^24 gives a fraction from 0 up to but not
            // including 1, so t stays below 0.4 s. Times come out unsorted, and bursts may
            // overlap.
            float t = (state >> 8) / (float)(1 << 24) * 0.4f;
            // Lengths cycle through 0.02, 0.035 and 0.05 s as i % 3 runs 0, 1, 2. The final
            // argument differs for each burst, from 30 to 36.
            b.AddNoise(t, 0.02f + i % 3 * 0.015f, 0.5f, 0.001f, 0.01f, NoiseFilter.HighPass, 2000f, 1500f, 0.8f, 30u + (uint)i);
        }
        b.Add(Note(Waveform.Saw, 0f, 0.45f, 1400f, 0.3f, attack: 0.003f, release: 0.2f) with { GlideTo = 180f, VibratoRate = 55f, VibratoDepth = 2f });
        b.LowPass(7000f);
        return b;
    }

    public static SynthBuffer SpreadMatchAll()
    {
        var b = new SynthBuffer(1.1f);
        b.AddNoise(0f, 0.6f, 0.5f, 0.4f, 0.25f, NoiseFilter.BandPass, 300f, 5000f, 1.5f, 40);
        // The four notes, a major chord with its root doubled an octave up, strike together at
        // 0.45 s, before the 0.6 s noise has run out, so the noise leads into them. They end at
        // 0.45 + 0.1 + 0.4 = 0.95 s.
        foreach (float note in new float[] { 72, 76, 79, 84 })
        {
            b.Add(new SynthNote(Waveform.Fm, 0.45f, 0.1f, Midi(note), 0.3f)
            {
                Attack = 0.005f, Decay = 0.3f, Sustain = 0.2f, Release = 0.4f, FmRatio = 2f, FmIndex = 1f, FmDecay = 0.2f,
            });
        }
        b.Echo(0.09f, 0.3f, 0.2f);
        return b;
    }

    public static SynthBuffer Move()
    {
        var b = new SynthBuffer(0.6f, loop: true);
        // Uses the loop form of noise, which takes no start or length, because the sound has to
        // run on from lap to lap.
        b.AddNoiseLoop(1f, NoiseFilter.BandPass, 1400f, 2.5f, 2, 0.5f, 50);
        return b;
    }

    // Menus.

    public static SynthBuffer LevelSelected()
    {
        // Steps up from 659.3 to 987.8 Hz, about a fifth; LevelUnSelected plays the same two
        // pitches in the opposite order, so change them together.
        var b = new SynthBuffer(0.3f);
        b.Add(Note(Waveform.Triangle, 0f, 0.04f, 659.3f, 0.5f, attack: 0.002f, decay: 0.05f, sustain: 0.3f, release: 0.1f));
        b.Add(Note(Waveform.Triangle, 0.06f, 0.05f, 987.8f, 0.5f, attack: 0.002f, decay: 0.08f, sustain: 0.3f, release: 0.15f));
        b.Add(Note(Waveform.Sine, 0f, 0.003f, 2000f, 0.2f, attack: 0.0005f, release: 0.01f));
        return b;
    }

    public static SynthBuffer LevelUnSelected()
    {
        var b = new SynthBuffer(0.25f);
        // Starts on the higher pitch and falls, at gain 0.4 against 0.5 in LevelSelected, so that
        // deselecting sounds lighter.
        b.Add(Note(Waveform.Triangle, 0f, 0.03f, 987.8f, 0.4f, attack: 0.002f, decay: 0.04f, sustain: 0.3f, release: 0.08f));
        b.Add(Note(Waveform.Triangle, 0.05f, 0.04f, 659.3f, 0.4f, attack: 0.002f, decay: 0.06f, sustain: 0.3f, release: 0.12f));
        return b;
    }

    public static SynthBuffer SelectionPopupNoise()
    {
        var b = new SynthBuffer(2f, loop: true);
        b.AddNoiseLoop(0.6f, NoiseFilter.LowPass, 700f, 0.8f, 1, 0.4f, 60);
        // Over the 2 s lap the three drones make 440, 660 and 880 whole cycles, so each wave meets
        // its own start at the loop point. A frequency or buffer length that breaks this can click
        // there.
        b.AddDrone(Waveform.Sine, 220f, 0.15f, 1, 0.5f, 0f);
        b.AddDrone(Waveform.Sine, 330f, 0.1f, 2, 0.6f, 0.5f);
        b.AddDrone(Waveform.Triangle, 440f, 0.04f, 1, 0.8f, 0.25f);
        return b;
    }

    public static SynthBuffer BigScreenFade()
    {
        var b = new SynthBuffer(0.7f);
        b.AddNoise(0f, 0.65f, 0.6f, 0.35f, 0.3f, NoiseFilter.LowPass, 300f, 2200f, 0.9f, 70);
        // Swells slowly, with an attack of half its 0.4 s length, and ends at 0.65 s, together
        // with the noise length above.
        b.Add(Note(Waveform.Sine, 0f, 0.4f, 110f, 0.4f, attack: 0.2f, release: 0.25f) with { GlideTo = 82.4f });
        return b;
    }

    public static SynthBuffer SwipeCards()
    {
        // Noise only, like ShapeWoosh, but shorter: 0.25 s in a 0.28 s buffer.
        var b = new SynthBuffer(0.28f);
        b.AddNoise(0f, 0.25f, 0.8f, 0.06f, 0.18f, NoiseFilter.BandPass, 1200f, 4500f, 1.3f, 80);
        return b;
    }

    public static SynthBuffer PaletteSelected()
    {
        // Three bells, each higher than the last and 0.05 s later, all with a 0.25 s ring, so they
        // overlap into a chord. The last ends near 0.37 s.
        var b = new SynthBuffer(0.5f);
        b.Add(Bell(0f, 1568f, 0.4f, 0.25f, ratio: 3f, index: 1.2f));
        b.Add(Bell(0.05f, 1975.5f, 0.4f, 0.25f, ratio: 3f, index: 1.2f));
        b.Add(Bell(0.1f, 2349.3f, 0.4f, 0.25f, ratio: 3f, index: 1.2f));
        return b;
    }

    public static SynthBuffer ChangeContent()
    {
        var b = new SynthBuffer(0.1f);
        // A very short blip, over by 0.005 + 0.04 = 0.045 s.
        b.Add(Note(Waveform.Sine, 0f, 0.005f, 1760f, 0.5f, attack: 0.001f, decay: 0.02f, sustain: 0f, release: 0.04f));
        b.AddNoise(0f, 0.006f, 0.15f, 0.0005f, 0.004f, NoiseFilter.HighPass, 5000f, 5000f, 0.7f, 90);
        return b;
    }

    public static SynthBuffer ButtonDown()
    {
        var b = new SynthBuffer(0.08f);
        b.Add(Note(Waveform.Sine, 0f, 0.01f, 560f, 0.8f, attack: 0.001f, decay: 0.025f, sustain: 0f, release: 0.04f) with { GlideTo = 430f });
        // Starts an octave above the main tone (1120 against 560 Hz) but does not glide, and is
        // gone sooner, so it colours only the onset.
        b.Add(Note(Waveform.Triangle, 0f, 0.005f, 1120f, 0.15f, attack: 0.001f, decay: 0.01f, sustain: 0f, release: 0.02f));
        return b;
    }

    public static SynthBuffer TouchTest()
    {
        var b = new SynthBuffer(0.35f);
        // An index of 0.8, below Bell's default of 1.5, gives weaker FM partials and a rounder
        // tone.
        b.Add(Bell(0f, 880f, 0.7f, 0.25f, ratio: 2f, index: 0.8f));
        return b;
    }

    // In-game interface.

    public static SynthBuffer SpeedUp()
    {
        var b = new SynthBuffer(0.4f);
        // Sweeps up to six times the starting pitch, 220 to 1320 Hz, over the same 0.3 s as the
        // noise, so both layers rise and stop together.
        b.Add(Note(Waveform.Saw, 0f, 0.3f, 220f, 0.4f, attack: 0.02f, release: 0.08f) with { GlideTo = 1320f, DetuneCents = 12f });
        b.AddNoise(0f, 0.3f, 0.2f, 0.05f, 0.1f, NoiseFilter.BandPass, 800f, 5000f, 1f, 100);
        b.LowPass(5000f);
        return b;
    }

    public static SynthBuffer GameOver()
    {
        var b = new SynthBuffer(1.8f);
        (float Note, float Start, float Length)[] phrase = [(67, 0f, 0.2f), (65, 0.25f, 0.2f), (63, 0.5f, 0.25f), (60, 0.8f, 0.5f)];
        foreach ((float note, float start, float length) in phrase)
        {
            // Picks the closing note by its pitch, so only that one gets vibrato. The exact float
            // comparison works because small whole numbers are stored exactly; if the phrase ends
            // on another note or repeats 60, this test must change too.
            bool last = note == 60;
            b.Add(Note(Waveform.Triangle, start, length, Midi(note), 0.45f, attack: 0.01f, decay: 0.3f, sustain: 0.5f, release: 0.4f)
                with { VibratoRate = last ? 5f : 0f, VibratoDepth = last ? 0.15f : 0f });
            // Doubles the melody an octave lower (-12 semitones) without vibrato, which keeps the
            // bass steady under the wavering last note.
            b.Add(Note(Waveform.Sine, start, length, Midi(note - 12f), 0.3f, attack: 0.01f, decay: 0.3f, sustain: 0.5f, release: 0.4f));
        }
        // The last note ends at 0.8 + 0.5 + 0.4 = 1.7 s, so the echo has only 0.1 s of empty
        // buffer after it.
        b.Echo(0.18f, 0.3f, 0.25f);
        return b;
    }

    public static SynthBuffer GameWin()
    {
        var b = new SynthBuffer(1.7f);
        float[] arpeggio = [72, 76, 79];
        // Three notes at 0, 0.09 and 0.18 s, each with a quiet bell an octave above, lead up to
        // the chord at 0.3 s.
        for (int i = 0; i < arpeggio.Length; i++)
        {
            b.Add(Note(Waveform.Triangle, i * 0.09f, 0.07f, Midi(arpeggio[i]), 0.45f, attack: 0.003f, decay: 0.1f, sustain: 0.4f, release: 0.1f));
            b.Add(Bell(i * 0.09f, Midi(arpeggio[i] + 12f), 0.15f, 0.15f));
        }
        foreach (float note in new float[] { 72, 76, 79, 84 })
        {
            // The chord repeats the run's three pitches and adds the upper root, 84. It ends at
            // 0.3 + 0.4 + 0.6 = 1.3 s, leaving 0.4 s for the echo. The noise below starts at the
            // same 0.3 s, so move them together.
            b.Add(new SynthNote(Waveform.Fm, 0.3f, 0.4f, Midi(note), 0.25f)
            {
                Attack = 0.006f, Decay = 0.5f, Sustain = 0.4f, Release = 0.6f, FmRatio = 2f, FmIndex = 1.2f, FmDecay = 0.3f,
                VibratoRate = 5.5f, VibratoDepth = 0.08f,
            });
        }
        b.AddNoise(0.3f, 0.5f, 0.05f, 0.05f, 0.4f, NoiseFilter.HighPass, 7000f, 9000f, 0.7f, 110);
        b.Echo(0.12f, 0.25f, 0.2f);
        return b;
    }

    public static SynthBuffer FillingUp()
    {
        var b = new SynthBuffer(0.8f, loop: true);
        float[] notes = [79, 81, 84, 86];
        for (int k = 0; k < notes.Length; k++)
        {
            // Notes start at 0.05, 0.25, 0.45 and 0.65 s, and the next lap's first follows 0.2 s
            // later again, so the loop has no gap. The last tail ends at 0.76 s, before the 0.8 s
            // loop point.
            float t = 0.05f + k * 0.2f;
            b.Add(Note(Waveform.Sine, t, 0.03f, Midi(notes[k]), 0.4f, attack: 0.003f, decay: 0.05f, sustain: 0f, release: 0.08f));
            b.Add(Note(Waveform.Triangle, t, 0.02f, Midi(notes[k] + 12f), 0.1f, attack: 0.003f, decay: 0.03f, sustain: 0f, release: 0.05f));
        }
        return b;
    }

    public static SynthBuffer FillingDown()
    {
        var b = new SynthBuffer(0.32f);
        b.Add(Note(Waveform.Sine, 0f, 0.15f, 880f, 0.6f, attack: 0.003f, decay: 0.1f, sustain: 0.3f, release: 0.12f) with { GlideTo = 392f });
        // Keeps an octave below the first tone from start to end: 440 to 196 Hz under 880 to 392
        // Hz.
        b.Add(Note(Waveform.Triangle, 0f, 0.15f, 440f, 0.2f, attack: 0.003f, decay: 0.1f, sustain: 0.3f, release: 0.12f) with { GlideTo = 196f });
        return b;
    }

    public static SynthBuffer Ticking()
    {
        // Ticks away from the loop point, so a stop between two ticks is silent.
        var b = new SynthBuffer(1f, loop: true);
        // The ticks are 0.5 s apart both within the lap and across the loop point, and their two
        // pitches alternate as tick and tock. The pitch also serves as the noise call's last
        // argument, so the two clicks differ there too.
        foreach ((float t, float f) in new[] { (0.25f, 3200f), (0.75f, 2400f) })
        {
            b.Add(Note(Waveform.Sine, t, 0.003f, f, 0.7f, attack: 0.0005f, decay: 0.008f, sustain: 0f, release: 0.02f));
            b.AddNoise(t, 0.005f, 0.3f, 0.0005f, 0.004f, NoiseFilter.HighPass, 5000f, 5000f, 0.7f, (uint)f);
        }
        return b;
    }

    public static SynthBuffer DrawerSpawn()
    {
        var b = new SynthBuffer(0.45f);
        b.AddNoise(0f, 0.3f, 0.5f, 0.1f, 0.15f, NoiseFilter.LowPass, 400f, 1800f, 0.9f, 120);
        // Lands at 0.28 s, just before the noise length of 0.3 s is up, so the slide seems to end
        // in a thud. The triangle below shares this start and must move with it.
        b.Add(Note(Waveform.Sine, 0.28f, 0.02f, 180f, 0.7f, attack: 0.002f, decay: 0.05f, sustain: 0f, release: 0.1f) with { GlideTo = 120f });
        b.Add(Note(Waveform.Triangle, 0.28f, 0.005f, 660f, 0.2f, attack: 0.001f, decay: 0.01f, sustain: 0f, release: 0.03f));
        return b;
    }

    public static SynthBuffer BonusUse()
    {
        var b = new SynthBuffer(0.65f);
        b.Add(new SynthNote(Waveform.Fm, 0f, 0.25f, 330f, 0.5f)
        {
            GlideTo = 990f, Attack = 0.02f, Release = 0.1f, FmRatio = 1.5f, FmIndex = 3f, FmDecay = 0.2f,
        });
        foreach (float note in new float[] { 79, 83, 86 })
        {
            // The bells strike at 0.25 s, exactly when the rising tone's length ends, as the
            // arrival of the sweep. They finish near 0.25 + 0.02 + 0.3 = 0.57 s.
            b.Add(Bell(0.25f, Midi(note), 0.3f, 0.3f));
        }
        b.AddNoise(0f, 0.25f, 0.15f, 0.1f, 0.05f, NoiseFilter.HighPass, 2000f, 8000f, 0.7f, 130);
        return b;
    }

    public static SynthBuffer BonusSelect()
    {
        var b = new SynthBuffer(0.15f);
        b.Add(Note(Waveform.Square, 0f, 0.03f, 784f, 0.3f, attack: 0.002f, release: 0.04f) with { PulseWidth = 0.3f });
        // Enters during the release of the first note, which lasts until 0.07 s, and ends at 0.045
        // + 0.04 + 0.06 = 0.145 s. That leaves 5 ms of buffer, so a longer release needs a longer
        // buffer.
        b.Add(Note(Waveform.Square, 0.045f, 0.04f, 1174.7f, 0.3f, attack: 0.002f, release: 0.06f) with { PulseWidth = 0.3f });
        b.LowPass(4000f);
        return b;
    }

    public static SynthBuffer PopIn()
    {
        var b = new SynthBuffer(0.2f);
        // PopOut runs this glide backwards, 980 to 420 Hz, with the same envelope; keep the two
        // pairs of numbers matched so they stay recognisable as opposites.
        b.Add(Note(Waveform.Sine, 0f, 0.06f, 420f, 0.8f, attack: 0.003f, release: 0.08f) with { GlideTo = 980f });
        b.Add(Note(Waveform.Triangle, 0f, 0.005f, 2000f, 0.15f, attack: 0.001f, release: 0.02f));
        return b;
    }

    public static SynthBuffer PopOut()
    {
        var b = new SynthBuffer(0.2f);
        // Ends at 0.06 + 0.08 = 0.14 s of the 0.2 s buffer, without the extra click that PopIn
        // has.
        b.Add(Note(Waveform.Sine, 0f, 0.06f, 980f, 0.8f, attack: 0.003f, release: 0.08f) with { GlideTo = 420f });
        return b;
    }
}
