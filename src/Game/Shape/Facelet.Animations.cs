using System.Collections;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Shape;

/// <summary>The four colour-change animations of a facelet (matched, infected, lost, shuffled).</summary>
public sealed partial class Facelet
{
    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Black = new(0, 0, 0, 1);

    /// <summary>
    /// An ordinary match: the face swells and glows under the projector, flickers, shrinks away and comes back
    /// with the target colour. The colour id changes only at the end.
    /// </summary>
    public IEnumerator AnimateColorChange(int targetColorId, float durationScalingUp, float durationHoldUp,
        float durationShrink, float durationRestore)
    {
        Color s = currentLogicalColor;
        Color target = TargetColor(targetColorId);
        Color i = s * 1.5f;
        float n = shaderFaceSizeNominal;

        ShowProjector(s, durationScalingUp);
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStart);

        for (float t = 0f; t < durationScalingUp;)
        {
            t += GameDeltaTime;
            float k = Geometry.Clamp01(t / durationScalingUp);
            SetFace(Color.Lerp(s, i, k));
            SetSize(Geometry.Lerp(n, 1f, k));
            SetInversion(k);
            yield return null;
        }

        if (projectorInstance != null)
        {
            projectorInstance.flicker = true;
        }
        Color f = White;

        for (float t = 0f; t < durationHoldUp;)
        {
            t += GameDeltaTime;
            f = Flicker(i);
            SetFace(f);
            SetBorder(Color.Lerp(currentBorderColor, f, Geometry.Clamp01(t / (durationHoldUp / 2f))));
            yield return null;
        }

        OwnLoop(false);
        StopOwn();
        PlayOnOwn(parentCubelet?.sfxMatchEnd);
        if (projectorInstance != null)
        {
            projectorInstance.flicker = false;
            projectorInstance.FadeOutAndDestroy(durationShrink);
            projectorInstance = null;
        }

        Color e = EdgeBasic;
        for (float t = 0f; t < durationShrink;)
        {
            t += GameDeltaTime;
            float k = Geometry.Clamp01(t / durationShrink);
            SetFace(Color.Lerp(i, s, k));
            SetSize(Geometry.Lerp(1f, 0f, k));
            SetBorder(Color.Lerp(f, e, Geometry.Clamp01(t / (durationShrink / 2f))));
            yield return null;
        }

        FinishColorChange(targetColorId, target, false);
        foreach (object? step in Restore(durationRestore, n))
        {
            yield return step;
        }
    }

    /// <summary>
    /// An infection: after its start delay the face swells in the virus colour, pulses until the spread delay,
    /// then shrinks away and comes back with the target colour.
    /// </summary>
    public IEnumerator AnimateVirusColorChange(CameraHandler? camHandler, int targetColorId, int virusTexID,
        float durationDelayStart, float durationDelaySpread, float durationScalingUp, float durationShrink,
        float durationRestore)
    {
        Color s = currentLogicalColor;
        Color target = TargetColor(targetColorId);
        Color i = virusSpreadColor * 1.5f;
        float n = shaderFaceSizeNominal;
        float w = MathF.Max(0f, durationDelaySpread - durationDelayStart);

        for (float t = 0f; t < durationDelayStart;)
        {
            t += GameDeltaTime;
            yield return null;
        }

        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStartLow);

        for (float t = 0f; t < durationScalingUp;)
        {
            t += GameDeltaTime;
            float k = Geometry.Clamp01(t / durationScalingUp);
            SetFace(Color.Lerp(s, i, k));
            SetSize(Geometry.Lerp(n, 1f, k));
            SetInversion(k);
            yield return null;
        }

        VibrationHandler.VibrateShort();
        camHandler?.ShakeCamera(0.05f, 0.1f, 40f);
        AudioSystem.PlayMonoVolume(parentCubelet?.sfxSpreadVirus, true, false);
        Color f = i;
        ShowTexture(virusTexID);

        foreach (object? step in Spread(i, w, c => f = c))
        {
            yield return step;
        }

        StopOwn();
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchEndArcade);

        foreach (object? step in ShrinkWithInversion(f, s, durationShrink))
        {
            yield return step;
        }

        FinishColorChange(targetColorId, target, true);
        foreach (object? step in Restore(durationRestore, n))
        {
            yield return step;
        }
    }

    /// <summary>
    /// Points lost: after its start delay the face swells, darkens to the loss colour, pulses until the spread
    /// delay, then shrinks away and comes back with the target colour.
    /// </summary>
    public IEnumerator AnimateLossColorChange(CameraHandler? camHandler, int targetColorId, int virusTexID,
        float durationDelayStart, float durationDelaySpread, float durationScalingUpBase, float durationShrink,
        float durationRestore, Action<Facelet>? onTriggerLossCallback)
    {
        Color s = currentLogicalColor;
        Color target = TargetColor(targetColorId);
        Color i = s * 1.05f;
        Color kColor = skullSpreadColor * 1.5f;
        float u = durationScalingUpBase;
        float n = shaderFaceSizeNominal;
        float w = MathF.Max(0f, durationDelaySpread - durationDelayStart);

        for (float t = 0f; t < durationDelayStart;)
        {
            t += GameDeltaTime;
            yield return null;
        }

        onTriggerLossCallback?.Invoke(this);
        VibrationHandler.VibrateShort();
        camHandler?.ShakeCamera(0.05f, 0.1f, 40f);
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStartLow);

        float scaleUp = u * 0.4f;
        for (float t = 0f; t < scaleUp;)
        {
            t += GameDeltaTime;
            float k = Geometry.Clamp01(t / scaleUp);
            SetFace(Color.Lerp(s, i, k));
            SetSize(Geometry.Lerp(n, 1f, k));
            SetInversion(k);
            yield return null;
        }

        OwnLoop(true);
        PlayOnOwn(parentCubelet?.sfxSpreadVirus);

        for (float t = 0f; t < scaleUp;)
        {
            t += GameDeltaTime;
            yield return null;
        }

        float darken = u * 0.2f;
        for (float t = 0f; t < darken;)
        {
            t += GameDeltaTime;
            SetFace(Color.Lerp(i, kColor, Geometry.Clamp01(t / darken)));
            yield return null;
        }

        Color f = kColor;
        ShowTexture(virusTexID);

        foreach (object? step in Spread(kColor, w, c => f = c))
        {
            yield return step;
        }

        StopOwn();
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchEndElec);

        foreach (object? step in ShrinkWithInversion(f, kColor, durationShrink))
        {
            yield return step;
        }

        FinishColorChange(targetColorId, target, true);
        foreach (object? step in Restore(durationRestore, n))
        {
            yield return step;
        }
    }

    /// <summary>A shuffle: the face swells, flickers white-hot, shrinks away and comes back with the target colour.</summary>
    public IEnumerator RandomizeColorChange(int targetColorId, float durationDelayStart, float durationScalingUp,
        float durationHoldUp, float durationShrink, float durationRestore)
    {
        Color s = currentLogicalColor;
        Color target = TargetColor(targetColorId);
        Color i = s * 1.5f;
        float n = shaderFaceSizeNominal;

        for (float t = 0f; t < durationDelayStart;)
        {
            t += GameDeltaTime;
            yield return null;
        }

        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStartEnergized);

        for (float t = 0f; t < durationScalingUp;)
        {
            t += GameDeltaTime;
            float k = Geometry.Clamp01(t / durationScalingUp);
            SetFace(Color.Lerp(s, i, k));
            SetSize(Geometry.Lerp(n, 1f, k));
            yield return null;
        }

        Color f = White;
        for (float t = 0f; t < durationHoldUp;)
        {
            t += GameDeltaTime;
            f = Flicker(i);
            SetFace(f);
            SetBorder(Color.Lerp(currentBorderColor, f, Geometry.Clamp01(t / (durationHoldUp / 2f))));
            yield return null;
        }

        PlayOnOwn(parentCubelet?.sfxSpreadRandom);

        Color e = EdgeBasic;
        for (float t = 0f; t < durationShrink;)
        {
            t += GameDeltaTime;
            float k = Geometry.Clamp01(t / durationShrink);
            SetFace(Color.Lerp(i, s, k));
            SetSize(Geometry.Lerp(1f, 0f, k));
            SetBorder(Color.Lerp(f, e, Geometry.Clamp01(t / (durationShrink / 2f))));
            yield return null;
        }

        FinishColorChange(targetColorId, target, false);
        foreach (object? step in Restore(durationRestore, n))
        {
            yield return step;
        }
    }

    /// <summary>The pulse between black and the peak colour while an infection spreads.</summary>
    private IEnumerable<object?> Spread(Color peak, float duration, Action<Color> setFlicker)
    {
        for (float t = 0f; t < duration;)
        {
            t += GameDeltaTime;
            Color f = Color.Lerp(Black, peak, Geometry.Clamp01(Geometry.PingPong(2f * t)));
            setFlicker(f);
            SetFace(f);
            SetBorder(Color.Lerp(currentBorderColor, f, Geometry.Clamp01(t / (duration / 2f))));
            yield return null;
        }
    }

    private IEnumerable<object?> ShrinkWithInversion(Color from, Color to, float duration)
    {
        Color e = EdgeBasic;
        for (float t = 0f; t < duration;)
        {
            t += GameDeltaTime;
            float k = Geometry.Clamp01(t / duration);
            SetFace(Color.Lerp(from, to, k));
            SetSize(Geometry.Lerp(1f, 0f, k));
            SetInversion(1f - k);
            SetBorder(Color.Lerp(from, e, Geometry.Clamp01(t / (duration / 2f))));
            yield return null;
        }
    }

    /// <summary>The face grows back to its nominal size.</summary>
    private IEnumerable<object?> Restore(float durationRestore, float nominal)
    {
        for (float t = 0f; t < durationRestore;)
        {
            t += GameDeltaTime;
            SetSize(nominal * Geometry.Clamp01(t / durationRestore));
            yield return null;
        }
    }

    private void FinishColorChange(int targetColorId, Color target, bool textureOff)
    {
        if (hasPowerUp)
        {
            RemovePowerUp();
        }
        if (textureOff)
        {
            parentCubelet?.SetUseTexture(faceType, false);
        }
        SetFace(target);
        SetColorId(targetColorId);
    }

    private void ShowProjector(Color color, float durationIn)
    {
        if ((projectorInstance == null || projectorInstance.IsDestroyed) && projectorTemplate != null && parentCubelet != null)
        {
            SceneObject obj = SceneObject.Instantiate(projectorTemplate, parentCubelet.Transform);
            projectorInstance = obj.GetComponent<ProjectorController>();
            if (projectorInstance != null)
            {
                projectorInstance.flickerSpeed = flickerSpeed;
                projectorInstance.flickerStrength = flickerStrength;
            }
        }
        if (projectorInstance != null && !projectorInstance.IsDestroyed)
        {
            projectorInstance.PointProjector(this, color, durationIn);
        }
    }

    private Color TargetColor(int id) => palette?.GetColorById(id) ?? new Color(1, 0, 1, 1);

    private Color EdgeBasic => (parentCubelet?.palette ?? palette)?.edgeBasic ?? currentBorderColor;

    private Color Flicker(Color x)
    {
        float f = 1f + flickerStrength * Noise.Perlin(Clock.Time * flickerSpeed, 0f);
        return new Color(x.R * f, x.G * f, x.B * f, x.A);
    }

    private void ShowTexture(int index)
    {
        if (parentCubelet != null)
        {
            parentCubelet.SetTexSel(faceType, index);
            parentCubelet.SetUseTexture(faceType, true);
        }
    }

    private void SetFace(Color c) => parentCubelet?.SetFaceColor(faceType, c);

    private void SetSize(float size) => parentCubelet?.SetFaceSize(faceType, size);

    private void SetInversion(float k) => parentCubelet?.SetTexInv(faceType, k);

    private void SetBorder(Color c) => parentCubelet?.SetBorderColor(faceType, c);

    private void OwnLoop(bool loop)
    {
        if (audioSource != null)
        {
            audioSource.Loop = loop;
        }
    }

    private void StopOwn() => audioSource?.Stop();

    private void PlayOnOwn(Sound? sound) => AudioSystem.ExternalAudioSourcePlay(audioSource, sound);
}
