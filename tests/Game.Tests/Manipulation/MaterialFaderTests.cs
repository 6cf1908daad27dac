/*
 * Checks how MaterialFader writes alpha, glow and colours into the property blocks of its
 * renderers. The constructor gives two renderers one material with an alpha of 0.6, which is the
 * level a fade in must reach. No component drives the fader here, so Step runs a host frame and
 * then calls Update, and every test measures its fades in such steps.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Tests.Manipulation;

public class MaterialFaderTests
{
    /// <summary>
    /// A hundredth of a second per frame turns durations into frame counts: a 0.2 s fade takes 20
    /// frames and a 0.1 s delay takes 10.
    /// </summary>
    private const float Frame = 1f / 100f;

    private readonly HeadlessHost host = new(frameTime: Frame);
    private readonly List<Renderer> renderers = [];

    public MaterialFaderTests()
    {
        Material mat = ArrowTemplates.CreateArrowMaterial();
        mat.Properties.SetFloat("_Alpha", 0.6f);
        for (int i = 0; i < 2; i++)
        {
            Renderer r = new SceneObject($"R{i}").AddComponent<Renderer>();
            r.Material = mat;
            renderers.Add(r);
        }
    }

    /// <summary>
    /// Reads the renderer's own property block, not the shared material, which holds the target of
    /// 0.6.
    /// </summary>
    private static float Alpha(Renderer r) => r.CurrentBlock.GetFloat("_Alpha");

    private static float Glow(Renderer r) => r.CurrentBlock.GetFloat("_EmissionFade");

    /// <summary>
    /// The frame runs first so that time has moved on when Update is called. The callback is passed
    /// on every call, which lets a test count how often the end is reported.
    /// </summary>
    private static void Step(MaterialFader fader, HeadlessHost host, int frames, Action? onOver = null)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            fader.Update(onOver);
        }
    }

    [Fact]
    public void a_new_fader_hides_every_renderer_and_fades_in_to_the_material_alpha()
    {
        var fader = new MaterialFader(renderers, false);
        Assert.All(renderers, r => Assert.Equal(0f, Alpha(r)));
        fader.FadeIn(0.2f, 0.1f);
        Step(fader, host, 10);
        // Half of the 20 frames gives about 0.3. The delay of 0.1 s is also passed in, yet does
        // not hold the alpha back, because this fader has no glow.
        Assert.All(renderers, r => Assert.InRange(Alpha(r), 0.2f, 0.4f));
        Step(fader, host, 11);
        Assert.All(renderers, r => Assert.Equal(0.6f, Alpha(r), 5));
    }

    [Fact]
    public void with_glow_the_glow_leads_and_the_alpha_waits_for_the_delay()
    {
        var fader = new MaterialFader(renderers, true);
        fader.FadeIn(0.2f, 0.1f);
        // Eight frames are 0.08 s, still inside the 0.1 s delay, so only the glow has moved.
        Step(fader, host, 8);
        Assert.Equal(0f, Alpha(renderers[0]));
        Assert.True(Glow(renderers[0]) > 0.1f);
        Step(fader, host, 25);
        Assert.Equal(0.6f, Alpha(renderers[1]), 5);
        Assert.Equal(0.6f, Glow(renderers[1]), 5);
    }

    /// <summary>
    /// The 0.2 s fade needs 20 frames and one to spare; with glow the 0.1 s delay adds ten more.
    /// </summary>
    [Theory]
    [InlineData(false, 21)]
    [InlineData(true, 31)]
    public void a_fade_out_reports_its_end_once(bool glow, int framesToEnd)
    {
        var fader = new MaterialFader(renderers, glow);
        // A fade in of zero length is complete after one step, so the fade out starts from full
        // alpha.
        fader.FadeIn(0f, 0f);
        Step(fader, host, 1);
        int over = 0;
        fader.FadeOut(0.2f, 0.1f);
        Step(fader, host, framesToEnd - 3, () => over++);
        Assert.Equal(0, over);
        // Runs far past the end, so a callback repeated on each later frame would raise the count
        // above one.
        Step(fader, host, 40, () => over++);
        Assert.Equal(1, over);
        Assert.Equal(0f, Alpha(renderers[0]));
    }

    [Fact]
    public void asking_again_for_the_running_fade_does_not_restart_it()
    {
        var fader = new MaterialFader(renderers, false);
        fader.FadeIn(0.2f, 0f);
        Step(fader, host, 10);
        float halfway = Alpha(renderers[0]);
        fader.FadeIn(0.2f, 0f);
        // No step lies between the two reads, so a restart from zero would show at once.
        Assert.Equal(halfway, Alpha(renderers[0]));
    }

    [Fact]
    public void a_paused_fader_is_hidden_and_stands_still()
    {
        var fader = new MaterialFader(renderers, false);
        fader.FadeIn(0.2f, 0f);
        Step(fader, host, 5);
        fader.SetPauseForce(true);
        // Fifty frames are longer than the whole fade; had it run on unseen, the alpha would not
        // be zero here.
        Step(fader, host, 50);
        Assert.Equal(0f, Alpha(renderers[0]));
        fader.SetPauseForce(false);
        Step(fader, host, 30);
        Assert.Equal(0.6f, Alpha(renderers[0]), 5);
    }

    [Fact]
    public void colours_reach_tint_and_rim_and_a_material_without_alpha_fades_to_opaque()
    {
        Renderer plain = new SceneObject("Plain").AddComponent<Renderer>();
        // This material never sets its alpha, so the fade aims for 1. The 0.56 in the colour stays
        // part of the tint and does not change that target.
        plain.Material = new Material("Arrow");
        var fader = new MaterialFader(plain, false);
        fader.SetColorWithFresnel(new Color(0.2f, 0.4f, 0.6f, 0.56f));
        fader.FadeIn(0f, 0f);
        Step(fader, host, 1);
        Assert.Equal(1f, Alpha(plain));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.56f), plain.CurrentBlock.GetColor("_Tint"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.56f), plain.CurrentBlock.GetColor("_FresnelColor"));
    }
}
