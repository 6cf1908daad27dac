/*
 * Checks the screen effects as they are built, the command line options that steer them and their
 * preview mode. Build creates the effects from an object template and runs a frame, after which
 * the tests call the controller and read the features that PostProcessState gathers. The preview
 * name is static, so the test that sets it must clear it again.
 */
using TwistMatch.App.Boot;
using TwistMatch.App.Screens.Effects;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App.Tests.Screens.Effects;

public sealed class ScreenEffectsPartsTests
{
    private static EffectsController Build(HeadlessHost host)
    {
        EffectsController? effects = null;
        // The controller is made inside the template's factory, so it is passed out through a
        // captured variable that is set once Instantiate has run.
        new ObjectTemplate("Effects", _ =>
        {
            var root = new SceneObject("Root");
            effects = ScreenEffectsParts.Build(root.Transform);
            return root;
        }).Instantiate();
        // Gives the new components their first frame before a test uses them.
        host.RunFrame();
        return effects!;
    }

    [Fact]
    public void the_built_effects_are_fully_linked_quiet_and_show_nothing_until_asked()
    {
        var host = new HeadlessHost();
        // Opened before Build, so a warning about a missing link during construction is caught.
        using var log = new CapturingLogSink();
        EffectsController fx = Build(host);
        Assert.Empty(log.Warnings);
        Assert.NotNull(fx.volumeEffects?.bloom);
        Assert.NotNull(fx.volumeEffects?.screenSpaceLens);
        Assert.NotNull(fx.powerUpEffects);
        Assert.NotNull(fx.rippleEffects);
        Assert.NotNull(fx.reverbZone);
        fx.InitSettings(0f, false);
        // Gathering no features at all shows that building and setting up the effects leaves the
        // picture untouched.
        Assert.Equal(PostProcessFeatures.None, PostProcessState.Gather().Features);

        fx.ToggleDrawerEffect(true);
        fx.ToggleBonusScoreMultiEffect(true);
        fx.SpawnBonusMoreMoveEffect();
        host.RunSeconds(0.9f);
        // Exact equality makes the test fail on an extra feature as well as on a missing one.
        Assert.Equal(PostProcessFeatures.Border | PostProcessFeatures.Chromatic | PostProcessFeatures.Ripple, PostProcessState.Gather().Features);
        Assert.Equal(ReverbPreset.ConcertHall, AudioOutput.ReverbPreset);
    }

    [Fact]
    public void the_effect_and_flashing_options_are_read_and_bad_values_refused()
    {
        LaunchOptions? o = CommandLine.Parse(["--effect", "Ripple", "--reduce-flashing", "--post-toggle", "30"], out string? error);
        Assert.Null(error);
        // The effect name comes back in lower case, and the scene is GameScene although no scene
        // was given.
        Assert.Equal(("ripple", true, (int?)30, "GameScene"), (o!.Effect, o.ReduceFlashing, o.PostToggleFrames, o.Scene));

        // Covers an unknown name, a missing value, zero and text that is not a number. Each must
        // give no options and an error that begins with the option's name.
        foreach (string[] bad in (string[][])[["--effect", "sparkle"], ["--effect"], ["--post-toggle", "0"], ["--post-toggle", "x"]])
        {
            Assert.Null(CommandLine.Parse(bad, out error));
            Assert.StartsWith(bad[0], error);
        }
    }

    [Theory]
    [InlineData("border")]
    [InlineData("all")]
    [InlineData("colorblind")]
    public void every_preview_turns_its_effect_on_after_the_first_frame(string name)
    {
        var host = new HeadlessHost();
        // Set before Build, since the effects must already know the preview when they are created
        // and start.
        ScreenEffectsParts.Preview = name;
        try
        {
            Build(host);
            host.RunSeconds(1f);
            Assert.NotEqual(PostProcessFeatures.None, PostProcessState.Gather().Features);
        }
        finally
        {
            // Cleared even when an assertion fails, or effects built by later tests would start in
            // preview.
            ScreenEffectsParts.Preview = null;
        }
    }
}
