using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>
/// The values of one frame's post-processing, gathered from the enabled global <see cref="Volume"/>s and
/// <see cref="FullScreenPass"/>es. Effects at their neutral value are left out of <see cref="Features"/>, so a
/// frame without any skips the pass (and its render-to-texture) entirely.
/// </summary>
public struct PostProcessState
{
    private const float Epsilon = 1e-3f;

    private static readonly int IntensityId = ShaderProperty.ToId("_Intensity");
    private static readonly int ColorId = ShaderProperty.ToId("_Color");
    private static readonly int CellsId = ShaderProperty.ToId("_CellToShards");
    private static readonly int ProgressId = ShaderProperty.ToId("_Progress");
    private static readonly int StrengthId = ShaderProperty.ToId("_Strength");

    public PostProcessFeatures Features;
    public float BloomIntensity;
    public float BloomThreshold;
    public float Chromatic;
    public float Distortion;
    public float LensFlare;

    /// <summary>Multiplier of the distance from mid grey (1 leaves it).</summary>
    public float Contrast;

    /// <summary>Multiplier of the distance from grey (1 leaves it).</summary>
    public float Saturation;

    public Vector3 ColorFilter;
    public float BorderIntensity;
    public Vector3 BorderColor;
    public float BorderCells;
    public float RippleProgress;

    /// <summary>How far the ring bends the picture (1 in full; "_Strength" of the ripple's material when set).</summary>
    public float RippleStrength;

    /// <summary>The pass without an effect: nothing to draw.</summary>
    public static PostProcessState Neutral => new() { BloomThreshold = 0.8f, Contrast = 1f, Saturation = 1f, ColorFilter = Vector3.One, RippleStrength = 1f };

    /// <summary>This frame's state from every enabled global volume and full-screen pass.</summary>
    public static PostProcessState Gather()
    {
        PostProcessState s = Neutral;
        IReadOnlyList<Volume> volumes = Volume.All;
        for (int i = 0; i < volumes.Count; i++)
        {
            Volume v = volumes[i];
            if (v.isGlobal && v.profile != null && v.SceneObject.ActiveInHierarchy)
            {
                s.Apply(v.profile, Math.Clamp(float.IsFinite(v.weight) ? v.weight : 0f, 0f, 1f));
            }
        }
        IReadOnlyList<FullScreenPass> passes = FullScreenPass.All;
        for (int i = 0; i < passes.Count; i++)
        {
            FullScreenPass p = passes[i];
            if (p.passMaterial != null && p.SceneObject.ActiveInHierarchy)
            {
                s.Apply(p.passMaterial);
            }
        }
        s.Features = s.FeaturesOf();
        return s;
    }

    private void Apply(VolumeProfile profile, float w)
    {
        // Indexed: this runs every frame, and a foreach over the interface would box its enumerator.
        IReadOnlyList<VolumeComponent> components = profile.components;
        for (int i = 0; i < components.Count; i++)
        {
            VolumeComponent c = components[i];
            if (!c.active)
            {
                continue;
            }
            switch (c)
            {
                case Bloom b:
                    BloomIntensity = Finite(b.intensity) * w;
                    BloomThreshold = Math.Clamp(Finite(b.threshold), 0f, 0.99f);
                    break;
                case ChromaticAberration ca:
                    Chromatic = Math.Clamp(Finite(ca.intensity), 0f, 1f) * w;
                    break;
                case LensDistortion ld:
                    Distortion = Math.Clamp(Finite(ld.intensity), -1f, 1f) * w;
                    break;
                case ScreenSpaceLensFlare lf:
                    LensFlare = Math.Clamp(Finite(lf.intensity), 0f, 1f) * w;
                    break;
                case ColorAdjustments ca:
                    Contrast = 1f + Math.Clamp(Finite(ca.contrast), -100f, 100f) / 100f * w;
                    Saturation = 1f + Math.Clamp(Finite(ca.saturation), -100f, 100f) / 100f * w;
                    Vector3 f = new(Finite(ca.colorFilter.R), Finite(ca.colorFilter.G), Finite(ca.colorFilter.B));
                    ColorFilter = Vector3.Lerp(Vector3.One, Vector3.Max(f, Vector3.Zero), w);
                    break;
            }
        }
    }

    private void Apply(Material m)
    {
        PropertyBlock p = m.Properties;
        if (m.ShaderName == FullScreenPass.BorderShader)
        {
            BorderIntensity = Math.Clamp(Finite(p.GetFloat(IntensityId)), 0f, 1f);
            Color c = p.HasProperty(ColorId) ? p.GetColor(ColorId) : m.Color;
            BorderColor = new Vector3(Finite(c.R), Finite(c.G), Finite(c.B));
            BorderCells = Math.Clamp(Finite(p.GetFloat(CellsId)), 0f, 1f);
        }
        else if (m.ShaderName == FullScreenPass.RippleShader)
        {
            RippleProgress = Finite(p.GetFloat(ProgressId));
            RippleStrength = p.HasProperty(StrengthId) ? Math.Clamp(Finite(p.GetFloat(StrengthId)), 0f, 1f) : 1f;
        }
    }

    private readonly PostProcessFeatures FeaturesOf()
    {
        PostProcessFeatures f = PostProcessFeatures.None;
        if (BloomIntensity > Epsilon)
        {
            f |= PostProcessFeatures.Bloom;
        }
        if (LensFlare > Epsilon)
        {
            f |= PostProcessFeatures.LensFlare;
        }
        if (Chromatic > Epsilon)
        {
            f |= PostProcessFeatures.Chromatic;
        }
        if (MathF.Abs(Distortion) > Epsilon)
        {
            f |= PostProcessFeatures.Distortion;
        }
        if (MathF.Abs(Contrast - 1f) > Epsilon || MathF.Abs(Saturation - 1f) > Epsilon
            || Vector3.DistanceSquared(ColorFilter, Vector3.One) > Epsilon * Epsilon)
        {
            f |= PostProcessFeatures.Grade;
        }
        if (BorderIntensity > Epsilon)
        {
            f |= PostProcessFeatures.Border;
        }
        // The ring has left the screen from 2 on.
        if (RippleProgress > Epsilon && RippleProgress < 2f)
        {
            f |= PostProcessFeatures.Ripple;
        }
        return f;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
