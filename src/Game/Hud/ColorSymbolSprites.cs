using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;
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

    /// <summary>Whether the HUD shows symbols now: the game's colour-blind mode, else the player's settings.</summary>
    public static bool ShownInHud => GameManager.Current is { IsDestroyed: false } game
        ? game.colorBlindMode
        : ColorSymbols.IsOn(SettingsHolder.Instance?.CachedPlayerSettings);

    /// <summary>Puts a colour's symbol on an image and shows or hides it with its group (the image itself when none).</summary>
    public static void Show(Image? image, SceneObject? group, int colorId, bool shown)
    {
        if (image == null)
        {
            return;
        }
        image.Sprite = Get(ColorSymbols.SymbolOf(colorId));
        (group ?? image.SceneObject).SetActive(shown && image.Sprite != null);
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
