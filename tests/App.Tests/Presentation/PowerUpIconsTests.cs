/*
 * Checks the power-up icons as raw pixels, without a window. The first test draws each icon and
 * compares the images with one another; the other two go through the texture array, first with a
 * small hand-made list, then with the shipped power-ups. Layers are compared with a fresh draw of
 * the expected icon, so these checks rely on drawing the same icon twice giving the same bytes.
 */
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App.Tests.Presentation;

public sealed class PowerUpIconsTests
{
    /// <summary>
    /// Returns the share of pixels that are more than half opaque. Pixels holds four bytes each
    /// with alpha last, so the loop starts at 3 and steps by 4.
    /// </summary>
    private static float Coverage(Texture2D t)
    {
        int opaque = 0;
        for (int i = 3; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] > 128)
            {
                opaque++;
            }
        }
        return opaque / (float)(t.Width * t.Height);
    }

    [Fact]
    public void every_icon_is_a_distinct_symbol_that_leaves_a_margin()
    {
        var icons = Enum.GetValues<PowerUpIcons.Icon>().Select(i => PowerUpIcons.Draw(i)).ToList();
        foreach (Texture2D t in icons)
        {
            float c = Coverage(t);
            Assert.InRange(c, 0.08f, 0.6f);
            // Corners stay clear so neighbouring atlas layers never bleed into a face.
            Assert.Equal(0, t.Pixels[3]);
            // The last byte is the alpha of the final pixel, the corner opposite the first.
            Assert.Equal(0, t.Pixels[t.Pixels.Length - 1]);
        }
        for (int a = 0; a < icons.Count; a++)
        {
            for (int b = a + 1; b < icons.Count; b++)
            {
                // Only pairs with b above a are compared, so no icon meets itself.
                Assert.False(icons[a].Pixels.AsSpan().SequenceEqual(icons[b].Pixels), $"icons {a} and {b} are the same image");
            }
        }
    }

    [Fact]
    public void the_array_puts_each_power_up_at_its_index_and_the_maluses_at_six_and_seven()
    {
        var list = new List<PowerUp>
        {
            new() { type = PowerUpType.MoreTime, arrayIndex = 2 },
            new() { type = PowerUpType.Shuffle, arrayIndex = 9 },
        };
        TextureArray array = PowerUpIcons.BuildArray(list);
        // Index 9 needs ten layers, although the list holds only two power-ups.
        Assert.Equal(10, array.LayerCount);
        Assert.Equal(PowerUpIcons.Draw(PowerUpIcons.Icon.MoreTime).Pixels, array.GetLayer(2).Pixels);
        Assert.Equal(PowerUpIcons.Draw(PowerUpIcons.Icon.Shuffle).Pixels, array.GetLayer(9).Pixels);
        Assert.Equal(PowerUpIcons.Draw(PowerUpIcons.Icon.Virus).Pixels, array.GetLayer(PowerUpIcons.VirusLayer).Pixels);
        Assert.Equal(PowerUpIcons.Draw(PowerUpIcons.Icon.PointsLost).Pixels, array.GetLayer(PowerUpIcons.PointsLostLayer).Pixels);
        // The same image serves the interface: the power-up's texture and its sprite.
        Assert.Same(list[0].texture, list[0].Sprite!.Texture);
        Assert.Equal(list[0].texture!.Pixels, array.GetLayer(2).Pixels);
    }

    [Fact]
    public void the_shipped_power_ups_all_get_an_icon_in_the_pool_array()
    {
        var pool = new PowerUpArray { powerUpList = PowerUpLoader.LoadPowerUps() };
        TextureArray array = PowerUpIcons.Install(pool);
        // Install both returns the array and stores it in the pool.
        Assert.Same(array, pool.powerUpTexture);
        Assert.NotEmpty(pool.powerUpList);
        Assert.All(pool.powerUpList, p => Assert.NotNull(p.texture));
        Assert.True(array.LayerCount >= PowerUpIcons.LayerCount);
    }
}
