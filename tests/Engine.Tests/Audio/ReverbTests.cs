/*
 * Feeds known signals through Reverb at 48 kHz and measures what comes back. Process overwrites
 * the buffer it is given, so tests that compare before and after keep a clone. Stereo buffers are
 * interleaved, which makes a length in floats twice the length in frames. The tail tests send a
 * single impulse followed by silence, so later sound can only come from the room, and Energy sums
 * it over chosen time windows.
 */
using TwistMatch.Engine.Audio;

namespace TwistMatch.Engine.Tests.Audio;

public sealed class ReverbTests
{
    /// <summary>
    /// Frames per second. An array of Rate floats is half a second of stereo but a full second of
    /// mono.
    /// </summary>
    private const int Rate = 48000;

    /// <summary>
    /// None is left out, as these theories need a preset that makes a tail.
    /// </summary>
    public static TheoryData<ReverbPreset> Rooms => [ReverbPreset.Drugged, ReverbPreset.Psychotic, ReverbPreset.ConcertHall, ReverbPreset.Auditorium];

    /// <summary>The right channel of a stereo impulse through the room, processed in blocks as the device would.</summary>
    private static float[] ImpulseResponse(ReverbPreset preset, float seconds, int block = 512)
    {
        // A new Reverb for each call keeps the tail of one room out of the next measurement. The
        // returned array holds both channels, left at even and right at odd indexes.
        var reverb = new Reverb(Rate);
        reverb.SetPreset(preset);
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        samples[0] = 1f;
        samples[1] = 1f;
        // The step counts floats, two per frame. With 0.5 s and 512 frames there are 48000 floats:
        // 46 blocks of 1024, then a last one of 896, which Math.Min cuts to fit.
        for (int start = 0; start < samples.Length; start += block * 2)
        {
            reverb.Process(samples.AsSpan(start, Math.Min(block * 2, samples.Length - start)), 2);
        }
        return samples;
    }

    /// <summary>
    /// Sum of squares of both channels from the first time up to, not including, the second. The
    /// end must lie within the buffer: 0.05 s starts at frame 2400, index 4800.
    /// </summary>
    private static double Energy(float[] stereo, float fromSeconds, float toSeconds)
    {
        double sum = 0;
        for (int f = (int)(fromSeconds * Rate); f < (int)(toSeconds * Rate); f++)
        {
            sum += stereo[f * 2] * stereo[f * 2] + stereo[f * 2 + 1] * stereo[f * 2 + 1];
        }
        return sum;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void silence_stays_exact_silence_in_every_room(ReverbPreset preset)
    {
        var reverb = new Reverb(Rate);
        reverb.SetPreset(preset);
        var samples = new float[Rate];
        reverb.Process(samples, 2);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void an_impulse_leaves_a_tail_that_dies_away(ReverbPreset preset)
    {
        float[] r = ImpulseResponse(preset, 3f);
        // The three windows are all 0.45 s long, so their sums compare directly. The first starts
        // at 0.05 s to leave out the impulse itself.
        double early = Energy(r, 0.05f, 0.5f);
        double middle = Energy(r, 1f, 1.45f);
        double late = Energy(r, 2.5f, 2.95f);
        Assert.True(early > middle && middle > late, $"{preset}: {early} {middle} {late}");
        Assert.True(late > 0, $"{preset}: the tail is gone before 2.5 s");
        Assert.All(r, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 4f));
    }

    [Fact]
    public void the_rooms_sound_different_and_the_long_ones_ring_longer()
    {
        // Dividing by the early energy cancels the room's overall loudness, leaving how slowly it
        // decays.
        double Late(ReverbPreset p) => Energy(ImpulseResponse(p, 3f), 2f, 3f) / Energy(ImpulseResponse(p, 3f), 0.05f, 1f);

        // The decay times: drugged 8.4 s, psychotic 7.5 s, auditorium 4.3 s, concert hall 3.9 s.
        Assert.True(Late(ReverbPreset.Drugged) > Late(ReverbPreset.Auditorium));
        Assert.True(Late(ReverbPreset.Psychotic) > Late(ReverbPreset.ConcertHall));
        Assert.True(Late(ReverbPreset.Auditorium) > Late(ReverbPreset.ConcertHall));
        ReverbPreset[] rooms = [ReverbPreset.Drugged, ReverbPreset.Psychotic, ReverbPreset.ConcertHall, ReverbPreset.Auditorium];
        float[][] responses = rooms.Select(room => ImpulseResponse(room, 0.5f)).ToArray();
        for (int a = 0; a < responses.Length; a++)
        {
            for (int b = a + 1; b < responses.Length; b++)
            {
                Assert.False(responses[a].SequenceEqual(responses[b]), $"rooms {a} and {b} give the same tail");
            }
        }
    }

    [Fact]
    public void without_a_room_the_sound_passes_untouched()
    {
        var reverb = new Reverb(Rate);
        float[] samples = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.05f)).ToArray();
        float[] before = (float[])samples.Clone();
        reverb.Process(samples, 2);
        Assert.Equal(before, samples);
        Assert.False(reverb.IsSounding);
    }

    [Fact]
    public void leaving_a_room_lets_its_tail_ring_out_and_then_stops_with_the_dry_sound_intact()
    {
        var reverb = new Reverb(Rate);
        reverb.SetPreset(ReverbPreset.ConcertHall);
        var samples = new float[Rate / 10 * 2];
        samples[0] = samples[1] = 1f;
        reverb.Process(samples, 2);
        reverb.SetPreset(ReverbPreset.None);

        // The input here is all zeros, so any other value is the tail of the room just left.
        var next = new float[Rate / 10 * 2];
        reverb.Process(next, 2);
        Assert.Contains(next, s => s != 0f);

        // Five seconds of silence give the tail time to end; only then can the dry signal be
        // expected back bit for bit.
        var rest = new float[Rate * 5 * 2];
        reverb.Process(rest, 2);
        Assert.False(reverb.IsSounding);
        float[] dry = Enumerable.Range(0, 200).Select(i => i % 7 * 0.1f).ToArray();
        float[] copy = (float[])dry.Clone();
        reverb.Process(copy, 2);
        Assert.Equal(dry, copy);
    }

    [Fact]
    public void a_mono_buffer_is_processed_in_place()
    {
        var reverb = new Reverb(Rate);
        reverb.SetPreset(ReverbPreset.Auditorium);
        var samples = new float[Rate];
        samples[0] = 1f;
        reverb.Process(samples, 1);
        // The impulse sits at sample 0, so sound in the second half-second can only be the tail.
        Assert.Contains(samples.Skip(Rate / 2), s => s != 0f);
    }
}
