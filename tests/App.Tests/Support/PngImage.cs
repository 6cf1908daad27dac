/*
 * Decodes a PNG into a flat RGBA array and offers pixel sampling and comparison on top of it. Load
 * is the way in, since the constructor is private: it walks the chunks, joins and inflates the
 * image data, undoes the row filters and widens RGB to RGBA. The indexer, MeanDifference and
 * DistinctSampledColours then read that array, and none of them looks at alpha. Files outside the
 * supported formats raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TwistMatch.App.Tests.Support;

/// <summary>
/// Reads the 8-bit, non-interlaced RGB and RGBA PNG files the app writes, enough to sample pixels in tests.
/// </summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row 0 at the top, four bytes per pixel.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // With a width of 10, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>The mean difference per colour channel between two pictures over a box (window pixels), sampled every few pixels.</summary>
    public static double MeanDifference(PngImage a, PngImage b, Engine.Interface.Rect box)
    {
        long sum = 0;
        int n = 0;
        // The box is clipped to both pictures, so sizes may differ. A box wholly outside them
        // takes no samples and gives 0, the same as identical pictures.
        for (int y = Math.Max(0, (int)box.YMin); y < Math.Min((int)box.YMax, Math.Min(a.Height, b.Height)); y += 3)
        {
            for (int x = Math.Max(0, (int)box.XMin); x < Math.Min((int)box.XMax, Math.Min(a.Width, b.Width)); x += 3)
            {
                (byte R, byte G, byte B) p = a[x, y];
                (byte R, byte G, byte B) q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                // Three channels per sample: one pixel differing by (3, 0, 0) gives a mean of 1.
                n += 3;
            }
        }
        return n == 0 ? 0 : sum / (double)n;
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G')
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }
        // Chunks start after the 8-byte signature.
        int pos = 8;
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method.
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("Only 8-bit non-interlaced PNG files are read here.");
                }
                colorType = data[9];
            }
            else if (type == "IDAT")
            {
                // The image data may be split over several IDAT chunks that form one zlib stream,
                // so they are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Length, type and checksum take 4 bytes each around the data.
            pos += 12 + length;
        }
        int channels = colorType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {colorType} is not read here."),
        };
        // Writing left the position at the end; without the rewind the inflater would read
        // nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[width * height * channels];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte, so rows lie stride + 1 bytes apart.
            int filter = bytes[y * (stride + 1)];
            var line = new ReadOnlySpan<byte>(bytes, y * (stride + 1) + 1, stride);
            Span<byte> outLine = pixels.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the byte above, c the one above
                // a; left of the first pixel counts as 0. They must come from decoded bytes, so
                // rows and bytes are handled in order.
                int a = i >= channels ? outLine[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + ((a + b) >> 1),
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                outLine[i] = (byte)v;
            }
            outLine.CopyTo(prev);
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many distinct colours a sparse grid of samples finds (a blank image finds one).</summary>
    public int DistinctSampledColours(int step = 16)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
            {
                (byte r, byte g, byte b) = this[x, y];
                // Keeps the top 5 bits per channel, so near shades count as one: 200 and 207 both
                // become 25, while 208 becomes 26.
                seen.Add((r >> 3 << 10) | (g >> 3 << 5) | (b >> 3));
            }
        }
        return seen.Count;
    }
}
