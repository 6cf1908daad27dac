/*
 * Checks the glow colour derived from a face colour: its brightest channel reaches 1, its hue
 * leader stays the same and little white remains. Colours without a hue fall back to white.
 */
using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Tests.Presentation;

public sealed class GlowLookTests
{
    [Theory]
    [InlineData("a pastel pink", 0.96f, 0.7f, 0.75f)]
    [InlineData("a pale green", 0.7f, 0.92f, 0.72f)]
    [InlineData("a dark blue", 0.19f, 0.39f, 0.56f)]
    [InlineData("a pure red", 1f, 0f, 0f)]
    public void a_glow_keeps_the_hue_of_its_colour_at_full_strength_with_little_white_in_it(string what, float r, float g, float b)
    {
        var c = new Color(r, g, b, 1f);
        Color glow = GlowLook.GlowTint(c);
        Assert.True(MathF.Abs(glow.MaxColorComponent - 1f) < 1e-5f, $"{what}: glow {glow}");
        float low = MathF.Min(glow.R, MathF.Min(glow.G, glow.B));
        // The colour's own white share once scaled to full strength. For the pastel pink that is
        // 0.7 / 0.96, about 0.73, so there the fixed limit of 0.6 is the stricter one.
        float white = MathF.Min(c.R, MathF.Min(c.G, c.B)) / c.MaxColorComponent;
        Assert.True(low <= white + 1e-5f && low < 0.6f, $"{what}: glow {glow} keeps white {low}");
        // The strongest channel stays the strongest.
        int Strongest(Color x) => x.R >= x.G && x.R >= x.B ? 0 : x.G >= x.B ? 1 : 2;
        Assert.Equal(Strongest(c), Strongest(glow));
    }

    [Fact]
    public void a_grey_or_black_colour_glows_white()
    {
        Assert.Equal(new Color(1, 1, 1, 1), GlowLook.GlowTint(new Color(0.5f, 0.5f, 0.5f, 1f)));
        // Black has no channel to scale up, yet it must still give white, with the alpha of 0.5
        // carried over.
        Assert.Equal(new Color(1, 1, 1, 0.5f), GlowLook.GlowTint(new Color(0f, 0f, 0f, 0.5f)));
    }
}
