using TwistMatch.Engine.Raylib.Rendering;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// Mipmap levels made on the processor: laid out one after the other down to 1×1, each texel the GL linear filter's
/// blend of the texels it covers (a row's pair rounded up, then the rows), so uploads keep the pictures identical.
/// </summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(32, 32, 6, 4 * (1024 + 256 + 64 + 16 + 4 + 1))]
    [InlineData(4, 1, 3, 4 * (4 + 2 + 1))]
    [InlineData(2, 8, 4, 4 * (16 + 4 + 2 + 1))]
    public void the_levels_halve_each_side_down_to_one_texel_one_after_the_other(int width, int height, int levels, int bytes)
    {
        byte[] chain = MipChain.Build(new byte[width * height * 4], width, height, out int count);
        Assert.Equal(levels, count);
        Assert.Equal(bytes, chain.Length);
    }

    // One channel of a 2×2 image, read as top-left, top-right, bottom-left, bottom-right, and the texel of its next level.
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(255, 255, 255, 255, 255)]
    [InlineData(255, 0, 0, 0, 64)]
    [InlineData(1, 0, 0, 0, 1)]
    [InlineData(1, 0, 1, 0, 1)]
    [InlineData(1, 1, 0, 0, 1)]
    [InlineData(3, 0, 0, 0, 1)]
    [InlineData(10, 20, 30, 41, 26)]
    public void a_texel_blends_its_square_as_the_linear_filter_rounds(byte a, byte b, byte c, byte d, byte expected)
    {
        byte[] image = new byte[2 * 2 * 4];
        byte[] corners = [a, b, c, d];
        for (int i = 0; i < 4; i++)
        {
            // The other channels hold constants: each channel is blended on its own.
            for (int ch = 0; ch < 4; ch++)
            {
                image[i * 4 + ch] = ch == 0 ? corners[i] : (byte)(40 * ch);
            }
        }
        byte[] chain = MipChain.Build(image, 2, 2, out _);
        Assert.Equal(expected, chain[16]);
        Assert.Equal([40, 80, 120], chain[17..20]);
        Assert.Equal(image, chain[..16]);
    }

    [Fact]
    public void once_a_side_is_one_texel_the_pairs_run_along_the_other()
    {
        // 4×2: level 1 is 2×1 (squares), level 2 is 1×1 from the two texels of level 1.
        byte[] image = new byte[4 * 2 * 4];
        byte[] column = [0, 100, 200, 255, 10, 110, 210, 255];
        for (int i = 0; i < 8; i++)
        {
            image[i * 4] = column[i];
        }
        byte[] chain = MipChain.Build(image, 4, 2, out int levels);
        Assert.Equal(3, levels);
        int left = (((0 + 100 + 1) >> 1) + ((10 + 110 + 1) >> 1) + 1) >> 1;
        int right = (((200 + 255 + 1) >> 1) + ((210 + 255 + 1) >> 1) + 1) >> 1;
        Assert.Equal(left, chain[32]);
        Assert.Equal(right, chain[36]);
        Assert.Equal((left + right + 1) >> 1, chain[40]);
    }
}
