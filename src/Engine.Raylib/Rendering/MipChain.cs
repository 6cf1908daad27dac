namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The mipmap levels of an RGBA image made on the processor, every level after the other in one buffer (the
/// layout the texture upload takes). The software GL builds its mipmap generator the first time it is asked
/// for one, which cost the menu's first frame a good tenth of a second; a small icon's levels cost nothing here.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1×1 (each half the one before, at least 1), the image itself first.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>
    /// The image followed by its smaller levels. Each texel blends the 2×2 it covers (2×1 once a side is 1) the
    /// way the GL's linear filter does at their shared corner: each row's pair halved and rounded up, then the
    /// two rows, so the levels match the GL's own generator to the bit and the pictures stay the same.
    /// </summary>
    public static byte[] Build(byte[] pixels, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(pixels, 0, chain, 0, width * height * 4);
        int src = 0;
        int sw = width;
        int sh = height;
        int dst = width * height * 4;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2);
            int dh = Math.Max(1, sh / 2);
            // The second texel of a pair, across and down: the same one where that side is 1 already.
            int across = sw > 1 ? 4 : 0;
            int down = sh > 1 ? sw * 4 : 0;
            for (int y = 0; y < dh; y++)
            {
                for (int x = 0; x < dw; x++)
                {
                    int s = src + ((y * (sh > 1 ? 2 : 1) * sw) + x * (sw > 1 ? 2 : 1)) * 4;
                    int d = dst + (y * dw + x) * 4;
                    for (int c = 0; c < 4; c++)
                    {
                        int top = (chain[s + c] + chain[s + across + c] + 1) >> 1;
                        int bottom = (chain[s + down + c] + chain[s + down + across + c] + 1) >> 1;
                        chain[d + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
