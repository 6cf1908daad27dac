using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The colour-blind symbols as white interface images (the shape in the alpha), drawn once from the same
/// outlines the cubelet shader uses, for the objective bars and lists.
/// </summary>
public static class ColorSymbolSprites
{
    public const int Size = 64;

    private static readonly Sprite?[] Cache = new Sprite?[ColorSymbols.Count];

    /// <summary>The image of a symbol id (ids wrap like colour ids); null for −1.</summary>
    public static Sprite? Get(int symbol)
    {
        if (symbol < 0)
        {
            return null;
        }
        symbol %= ColorSymbols.Count;
        return Cache[symbol] ??= Draw(symbol);
    }

    private static Sprite Draw(int symbol)
    {
        var texture = new Texture2D("Symbol " + ColorSymbols.Names[symbol], Size, Size);
        float edge = 2f / Size;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f;
                float v = 1f - (y + 0.5f) / Size * 2f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, ColorSymbols.Coverage(symbol, u, v, edge)));
            }
        }
        return new Sprite(texture);
    }
}
