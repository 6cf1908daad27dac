/*
 * Checks how PostProcessState.Gather turns the scene's volumes and full-screen passes into one set
 * of feature flags and shader values for a frame. Gather takes no arguments and finds the live
 * components itself, so each test builds a HeadlessHost first, then its scene objects, and changes
 * them between calls. The flags matter because a frame whose features are None needs no
 * post-processing pass.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Rendering.PostProcessing;

public sealed class PostProcessStateTests
{
    /// <summary>
    /// The overrides keep their initial values, which are at rest, so a feature appears only when a
    /// test changes something. The profile is returned as well, so that tests can reach its
    /// overrides.
    /// </summary>
    private static (Volume Volume, VolumeProfile Profile) GlobalVolume()
    {
        var profile = new VolumeProfile();
        profile.Add<Bloom>();
        profile.Add<ChromaticAberration>();
        profile.Add<ColorAdjustments>();
        profile.Add<LensDistortion>();
        profile.Add<ScreenSpaceLensFlare>();
        Volume volume = new SceneObject("Volume").AddComponent<Volume>();
        volume.profile = profile;
        return (volume, profile);
    }

    /// <summary>
    /// The material is handed back because the tests drive the pass through its properties. A fresh
    /// one has none set, which leaves both the border and the ripple at rest.
    /// </summary>
    private static FullScreenPass Pass(string shader, out Material material)
    {
        FullScreenPass pass = new SceneObject(shader).AddComponent<FullScreenPass>();
        material = new Material(shader);
        pass.passMaterial = material;
        return pass;
    }

    [Fact]
    public void a_frame_with_every_override_at_rest_needs_no_pass()
    {
        _ = new HeadlessHost();
        GlobalVolume();
        Pass(FullScreenPass.BorderShader, out _);
        Pass(FullScreenPass.RippleShader, out _);
        Assert.Equal(PostProcessFeatures.None, PostProcessState.Gather().Features);
    }

    /// <summary>
    /// Contrast, saturation and colour filter share the single Grade flag. Distortion appears with
    /// both signs, since a test for greater than zero would miss the negative one.
    /// </summary>
    public static TheoryData<string, PostProcessFeatures> Overrides => new()
    {
        { "bloom", PostProcessFeatures.Bloom },
        { "chromatic", PostProcessFeatures.Chromatic },
        { "distortion", PostProcessFeatures.Distortion },
        { "negative distortion", PostProcessFeatures.Distortion },
        { "flare", PostProcessFeatures.LensFlare },
        { "contrast", PostProcessFeatures.Grade },
        { "saturation", PostProcessFeatures.Grade },
        { "filter", PostProcessFeatures.Grade },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void each_override_away_from_rest_switches_on_its_own_effect_only(string which, PostProcessFeatures expected)
    {
        _ = new HeadlessHost();
        (_, VolumeProfile p) = GlobalVolume();
        // TryGet hands out the profile's own objects, so the assignments below are seen by Gather
        // without being written back.
        p.TryGet(out Bloom? bloom);
        p.TryGet(out ChromaticAberration? ca);
        p.TryGet(out LensDistortion? ld);
        p.TryGet(out ScreenSpaceLensFlare? lf);
        p.TryGet(out ColorAdjustments? adj);
        switch (which)
        {
            case "bloom": bloom!.intensity = 1f; break;
            case "chromatic": ca!.intensity = 0.3f; break;
            case "distortion": ld!.intensity = 0.2f; break;
            case "negative distortion": ld!.intensity = -0.2f; break;
            case "flare": lf!.intensity = 0.3f; break;
            case "contrast": adj!.contrast = 15f; break;
            case "saturation": adj!.saturation = -15f; break;
            case "filter": adj!.colorFilter = new Color(1f, 0.8f, 0.8f); break;
        }
        PostProcessState s = PostProcessState.Gather();
        // Comparing the whole flag set also catches an effect that switches on a neighbour's flag.
        Assert.Equal(expected, s.Features);
    }

    [Fact]
    public void values_come_through_in_the_shader_units_scaled_by_the_weight()
    {
        _ = new HeadlessHost();
        (Volume v, VolumeProfile p) = GlobalVolume();
        p.TryGet(out ColorAdjustments? adj);
        p.TryGet(out ChromaticAberration? ca);
        p.TryGet(out Bloom? bloom);
        adj!.contrast = 15f;
        adj.saturation = -15f;
        adj.colorFilter = new Color(1f, 0.8f, 0.8f);
        ca!.intensity = 0.3f;
        bloom!.intensity = 1f;

        PostProcessState full = PostProcessState.Gather();
        // Contrast and saturation are percentages around a neutral 1: 1 + 15 / 100 = 1.15 and 1 -
        // 15 / 100 = 0.85.
        Assert.Equal(1.15f, full.Contrast, 4);
        Assert.Equal(0.85f, full.Saturation, 4);
        Assert.Equal(0.8f, full.ColorFilter.Y, 4);
        Assert.Equal(0.3f, full.Chromatic, 4);
        Assert.Equal(1f, full.BloomIntensity, 4);

        v.weight = 0.5f;
        PostProcessState half = PostProcessState.Gather();
        // The weight blends from the neutral value, not from zero: 1 + 0.5 * 0.15 = 1.075 for
        // contrast, and halfway from 1 to 0.8 is 0.9 for the filter. Chromatic rests at 0, so 0.3
        // simply halves to 0.15.
        Assert.Equal(1.075f, half.Contrast, 4);
        Assert.Equal(0.9f, half.ColorFilter.Y, 4);
        Assert.Equal(0.15f, half.Chromatic, 4);
    }

    [Fact]
    public void inactive_overrides_disabled_volumes_and_unusable_values_change_nothing()
    {
        _ = new HeadlessHost();
        (Volume v, VolumeProfile p) = GlobalVolume();
        p.TryGet(out ChromaticAberration? ca);
        p.TryGet(out LensDistortion? ld);
        ca!.intensity = 0.3f;
        ca.active = false;
        // NaN compares unequal to zero, so a plain check for a value away from rest would switch
        // distortion on. It stays set for the rest of the test.
        ld!.intensity = float.NaN;
        Assert.Equal(PostProcessFeatures.None, PostProcessState.Gather().Features);

        // From here the aberration would show, so the disabled volume and then the zero weight are
        // each the only thing holding it back.
        ca.active = true;
        v.Enabled = false;
        Assert.Equal(PostProcessFeatures.None, PostProcessState.Gather().Features);
        v.Enabled = true;
        v.weight = 0f;
        Assert.Equal(PostProcessFeatures.None, PostProcessState.Gather().Features);
    }

    [Fact]
    public void the_border_and_ripple_count_only_while_their_pass_is_on_and_showing()
    {
        _ = new HeadlessHost();
        FullScreenPass border = Pass(FullScreenPass.BorderShader, out Material bm);
        FullScreenPass ripple = Pass(FullScreenPass.RippleShader, out Material rm);
        bm.Properties.SetFloat("_Intensity", 0.7f);
        bm.Properties.SetColor("_Color", new Color(1f, 0f, 0f));
        bm.Properties.SetFloat("_CellToShards", 0f);
        // The ripple's _Strength isn't set here, and the strength of 1 expected below is what a
        // missing value stands for. Reading it as zero would hide the ripple.
        rm.Properties.SetFloat("_Progress", 0.5f);

        PostProcessState s = PostProcessState.Gather();
        Assert.Equal(PostProcessFeatures.Border | PostProcessFeatures.Ripple, s.Features);
        Assert.Equal(0.7f, s.BorderIntensity, 4);
        Assert.Equal(1f, s.BorderColor.X);
        Assert.Equal(1f, s.RippleStrength);

        // The ring has left the screen at 2; a pass switched off draws nothing whatever its values.
        rm.Properties.SetFloat("_Progress", 2f);
        // The border's intensity is still 0.7, so only the switched-off pass can remove its flag.
        border.Enabled = false;
        Assert.Equal(PostProcessFeatures.None, PostProcessState.Gather().Features);
        ripple.Enabled = true;
        // At 1 the ring still counts as showing, and an explicit _Strength now replaces the
        // default of 1.
        rm.Properties.SetFloat("_Progress", 1f);
        rm.Properties.SetFloat("_Strength", 0.35f);
        Assert.Equal(0.35f, PostProcessState.Gather().RippleStrength, 4);
    }
}
