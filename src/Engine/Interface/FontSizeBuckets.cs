namespace TwistMatch.Engine.Interface;

/// <summary>
/// The whole pixel sizes fonts are rasterised at. Up to <see cref="ExactUpTo"/> pixels every size has its own
/// glyph images, drawn one texel to one pixel; above, sizes share images rasterised up to 10 % larger, drawn a
/// little smaller, so a growing title does not rasterise the font at every size it passes.
/// </summary>
public static class FontSizeBuckets
{
    public const int Smallest = 6;
    public const int ExactUpTo = 48;
    public const int Largest = 256;

    private static readonly int[] Large = BuildLarge();

    /// <summary>The rasterised size text of a given pixel size is drawn from.</summary>
    public static int BucketFor(float pixelSize)
    {
        if (!float.IsFinite(pixelSize) || pixelSize <= Smallest)
        {
            return Smallest;
        }
        if (pixelSize <= ExactUpTo + 0.5f)
        {
            return (int)MathF.Round(pixelSize, MidpointRounding.AwayFromZero);
        }
        foreach (int b in Large)
        {
            if (b >= pixelSize - 0.01f)
            {
                return b;
            }
        }
        return Largest;
    }

    /// <summary>Whether images of this bucket are drawn one texel to one pixel rather than scaled to the text's size.</summary>
    public static bool IsExact(int bucket) => bucket <= ExactUpTo;

    private static int[] BuildLarge()
    {
        var sizes = new List<int>();
        for (float s = ExactUpTo * 1.1f; s < Largest; s *= 1.1f)
        {
            sizes.Add((int)MathF.Ceiling(s));
        }
        sizes.Add(Largest);
        return [.. sizes];
    }
}
