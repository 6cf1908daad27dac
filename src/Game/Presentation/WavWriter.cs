/*
 * Builds a whole WAV file in memory, a 44-byte header followed by the samples in their given
 * order, which WriteFile then saves in one call.
 */
using System.Buffers.Binary;
using TwistMatch.Engine.Audio;

namespace TwistMatch.Game.Presentation;

/// <summary>Writes clips as 16-bit PCM WAV files.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static byte[] ToBytes(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> h = bytes;
        // One frame holds a 2-byte sample per channel: stereo gives 4, so 44100 Hz gives a byte
        // rate of 176400.
        int blockAlign = clip.Channels * 2;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own 8 leading bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        Span<byte> data = h[HeaderSize..];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Sample i starts at byte 2i of the data, low byte first whatever the machine's byte
            // order.
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], clip.Samples[i]);
        }
        return bytes;
    }

    public static void WriteFile(string path, AudioClip clip) => File.WriteAllBytes(path, ToBytes(clip));
}
