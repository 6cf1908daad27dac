/*
 * Checks how reduced flashing tones down effects, and how text glyphs are glitched. The first two
 * tests switch the static FlashSafety setting on and put it back off in a finally block, since it
 * outlives a test and a failed assertion would otherwise leave it on for later ones. The glitcher
 * test works on plain glyph arrays with seeded random numbers, so its runs repeat.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Presentation;

public sealed class FlashSafetyTests
{
    [Fact]
    public void softening_keeps_values_as_they_are_until_asked_and_then_shrinks_only_the_swing()
    {
        // Set explicitly, so that the first assertions don't depend on the state an earlier test
        // left.
        FlashSafety.Set(false);
        Assert.Equal((0.8f, 15f, 0.4f), (FlashSafety.Soften(0.8f), FlashSafety.Soften(15f, 0f), FlashSafety.Slower(0.4f)));
        FlashSafety.Set(true);
        try
        {
            Assert.Equal(0.8f * FlashSafety.KeptShare, FlashSafety.Soften(0.8f), 5);
            // The second argument is the resting value. From 3 to a rest of 1 the swing is 2, and
            // only that 2 is scaled by KeptShare.
            Assert.Equal(1f + 2f * FlashSafety.KeptShare, FlashSafety.Soften(3f, 1f), 5);
            Assert.Equal(new Color(FlashSafety.KeptShare, 0f, 0f, FlashSafety.KeptShare), FlashSafety.Soften(Color.Red, Color.Clear));
            Assert.True(FlashSafety.Slower(0.4f) > 0.4f);
        }
        finally
        {
            FlashSafety.Set(false);
        }
    }

    [Fact]
    public void lightning_is_dimmer_and_rejags_far_less_often_with_flashing_reduced()
    {
        var scene = new ParticleScene();
        Facelet from = scene.Near;
        LightningLine Spawn()
        {
            LightningLine l = LightningLine.CreateTemplate().Instantiate().GetComponent<LightningLine>()!;
            // A life of ten seconds keeps the line alive through every wait below.
            l.durationSec = 10f;
            l.SetFaceletOriginToTarget(from, from.ColorId, 1.2f, from.Color);
            return l;
        }
        // Spawned before the setting is turned on, so its start colour is the full-strength
        // reference.
        LightningLine plain = Spawn();
        FlashSafety.Set(true);
        try
        {
            LightningLine soft = Spawn();
            Assert.True(soft.line!.StartColor.A < plain.line!.StartColor.A * 0.5f);
            // The middle point is watched because the ends of a path carry no jitter and would not
            // show a redraw.
            Vector3 before = soft.Points[soft.segmentCount / 2];
            scene.Host.RunSeconds(soft.updateRate * 2f);
            Assert.Equal(before, soft.Points[soft.segmentCount / 2]);
            // With the wait before it, this passes ReducedUpdateRate, so the path must have been
            // redrawn by now.
            scene.Host.RunSeconds(LightningLine.ReducedUpdateRate);
            Assert.NotEqual(before, soft.Points[soft.segmentCount / 2]);
        }
        finally
        {
            FlashSafety.Set(false);
        }
    }

    private static TextGlyph Glyph(char c, float x) => new()
    {
        Codepoint = c,
        BottomLeft = new Vector2(x, 0),
        TopLeft = new Vector2(x, 10),
        TopRight = new Vector2(x + 8, 10),
        BottomRight = new Vector2(x + 8, 0),
    };

    [Fact]
    public void the_glitcher_moves_each_character_as_one_within_its_jitter_and_tears_by_whole_steps()
    {
        TextGlyph[] glyphs = [Glyph('A', 0), Glyph(' ', 10), Glyph('B', 20)];
        TextGlyph[] before = (TextGlyph[])glyphs.Clone();
        TextGlitcher.Glitch(glyphs, 2f, 0f, new SeededRandom(3));
        Assert.Equal(before[1], glyphs[1]);
        foreach (int i in (int[])[0, 2])
        {
            Vector2 d = glyphs[i].BottomLeft - before[i].BottomLeft;
            Assert.InRange(MathF.Abs(d.X), 0f, 2f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 2f);
            // Equal displacement at opposite corners means the quad was shifted, not stretched.
            Assert.True(Vector2.Distance(d, glyphs[i].TopRight - before[i].TopRight) < 1e-4f);
            Assert.True(Vector2.Distance(d, glyphs[i].TopLeft - before[i].TopLeft) < 1e-4f);
        }

        // With no jitter and a sure tear, every move is a whole number of units in [-20, 19].
        var seen = new HashSet<float>();
        for (int round = 0; round < 200; round++)
        {
            TextGlyph[] one = [Glyph('C', 0)];
            TextGlitcher.Glitch(one, 0f, 1f, new SeededRandom(round));
            // The glyph starts at x = 0, so its left edge is the tear distance itself.
            float dx = one[0].BottomLeft.X;
            Assert.Equal(MathF.Round(dx), dx);
            Assert.InRange(dx, -20f, 19f);
            Assert.Equal(0f, one[0].BottomLeft.Y);
            seen.Add(dx);
        }
        // Rules out a tear that is stuck on a few values: 200 seeds must give more than 10 of the
        // 40 possible steps.
        Assert.True(seen.Count > 10);
    }
}
