/*
 * Checks the synthesiser's sample buffer, above all that a looping buffer wraps whatever runs past
 * its end back to its start, while a one-shot cuts it off. Expected positions are worked out by
 * hand at 44100 samples per second, so 0.1 s is 4410 samples and 0.08 s is sample 3528.
 */
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Tests.Presentation;

public class SynthBufferTests
{
    /// <summary>
    /// Sounds for 0.03 s plus a release of 0.02 s, so a start at 0.08 s ends at 0.13 s, past a
    /// buffer of 0.1 s.
    /// </summary>
    private static SynthNote Tone(float start) => new(Waveform.Fm, start, 0.03f, 440f, 0.5f) { Release = 0.02f, FmIndex = 1f, DetuneCents = 5f };

    [Fact]
    public void A_note_ringing_past_the_end_of_a_loop_carries_on_at_its_start()
    {
        var loop = new SynthBuffer(0.1f, loop: true);
        var open = new SynthBuffer(0.2f);
        loop.Add(Tone(0.08f));
        open.Add(Tone(0.08f));

        // The longer open buffer shows the note uncut. Its 1323 samples or so past the loop's end
        // must turn up at the loop's start, and 1500 covers them all.
        int end = loop.Length;
        Assert.Equal(open.Samples[3528..end], loop.Samples[3528..end]);
        Assert.Equal(open.Samples[end..(end + 1500)], loop.Samples[..1500]);
        Assert.Contains(loop.Samples[..1500], v => MathF.Abs(v) > 0.1f);
    }

    [Fact]
    public void A_one_shot_drops_what_rings_past_its_end()
    {
        var b = new SynthBuffer(0.1f);
        b.Add(Tone(0.08f));
        // The note starts at sample 3528, so anything before that could only have come from
        // wrapping.
        Assert.All(b.Samples[..3528], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Echoes_and_filters_of_a_loop_wrap_around_its_end()
    {
        var b = new SynthBuffer(0.1f, loop: true);
        b.Samples[^10] = 1f;
        b.Echo(0.001f, 0.5f, 1f);
        // The delay is 44 samples. The impulse sits at 4400, so its first echo falls on 4444,
        // which wraps to 34, and the second, at half strength, on 78.
        int d = (int)(0.001f * SynthBuffer.SampleRate);
        Assert.Equal(1f, b.Samples[d - 10], 5);
        Assert.Equal(0.5f, b.Samples[2 * d - 10], 5);

        var f = new SynthBuffer(0.1f, loop: true);
        // An impulse on the very last sample reaches sample 0 only if the filter carries its state
        // around the end.
        f.Samples[^1] = 1f;
        f.LowPass(1000f);
        Assert.True(f.Samples[0] > 0f);
    }

    [Fact]
    public void A_drone_meets_itself_at_the_loop_point()
    {
        var b = new SynthBuffer(0.1f, loop: true);
        // 443 Hz would make 44.3 cycles in 0.1 s and leave a jump at the seam. The limit below
        // assumes the nearest whole number, 44 cycles, which is 440 Hz.
        b.AddDrone(Waveform.Sine, 443f, 1f, 1, 0.3f, 0f);
        float step = MathF.Abs(b.Samples[0] - b.Samples[^1]);
        // The steepest step of a full-scale 440 Hz sine, about 0.063 per sample, with 5 percent to
        // spare.
        float maxStep = 2f * MathF.PI * 440f / SynthBuffer.SampleRate * 1.05f;
        Assert.True(step <= maxStep, $"step {step}");
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        float[] Render(uint seed)
        {
            var b = new SynthBuffer(0.05f);
            b.AddNoise(0f, 0.05f, 1f, 0.001f, 0.01f, NoiseFilter.BandPass, 500f, 4000f, 1f, seed);
            return b.Samples;
        }

        Assert.Equal(Render(3), Render(3));
        Assert.NotEqual(Render(3), Render(4));
    }

    [Fact]
    public void Notes_end_at_silence_after_their_release()
    {
        var b = new SynthBuffer(0.2f);
        b.Add(new SynthNote(Waveform.Saw, 0f, 0.05f, 220f, 1f) { Release = 0.05f });
        // 0.05 s of note and 0.05 s of release end at sample 4410. The level must be almost zero
        // just before it and exactly zero from there on.
        int end = (int)(0.1f * SynthBuffer.SampleRate);
        Assert.True(MathF.Abs(b.Samples[end - 2]) < 0.01f);
        Assert.All(b.Samples[end..], v => Assert.Equal(0f, v));
    }
}
