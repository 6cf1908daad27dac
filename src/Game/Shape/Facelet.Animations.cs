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
        Color i = s * 1.5f;
        float n = shaderFaceSizeNominal;

        ShowProjector(s, durationScalingUp);
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStart);
        foreach (object? wait in ScaleUp(s, i, n, durationScalingUp, withInversion: true))
        {
            yield return wait;
        }

        if (projectorInstance != null)
        {
            projectorInstance.flicker = true;
        }
        Color f = White;
        foreach (object? wait in Phase(durationHoldUp, (t, _) => f = Glow(Flicker(i), t, durationHoldUp)))
        {
            yield return wait;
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
        foreach (object? wait in Shrink(i, s, f, durationShrink, withInversion: false))
        {
            yield return wait;
        }

        foreach (object? wait in FinishAndRestore(targetColorId, false, durationRestore, n))
        {
            yield return wait;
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
        Color i = virusSpreadColor * 1.5f;
        float n = shaderFaceSizeNominal;

        foreach (object? wait in Phase(durationDelayStart, null))
        {
            yield return wait;
        }

        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStartLow);
        foreach (object? wait in ScaleUp(s, i, n, durationScalingUp, withInversion: true))
        {
            yield return wait;
        }

        VibrationHandler.VibrateShort();
        camHandler?.ShakeCamera(0.05f, 0.1f, 40f);
        AudioSystem.PlayMonoVolume(parentCubelet?.sfxSpreadVirus, true, false);
        Color f = i;
        ShowTexture(virusTexID);
        foreach (object? wait in Spread(i, durationDelayStart, durationDelaySpread, c => f = c))
        {
            yield return wait;
        }

        StopOwn();
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchEndArcade);
        foreach (object? wait in Shrink(f, s, f, durationShrink, withInversion: true))
        {
            yield return wait;
        }

        foreach (object? wait in FinishAndRestore(targetColorId, true, durationRestore, n))
        {
            yield return wait;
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
        Color i = s * 1.05f;
        Color skull = skullSpreadColor * 1.5f;
        float u = durationScalingUpBase;
        float n = shaderFaceSizeNominal;

        foreach (object? wait in Phase(durationDelayStart, null))
        {
            yield return wait;
        }

        onTriggerLossCallback?.Invoke(this);
        VibrationHandler.VibrateShort();
        camHandler?.ShakeCamera(0.05f, 0.1f, 40f);
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStartLow);
        foreach (object? wait in ScaleUp(s, i, n, u * 0.4f, withInversion: true))
        {
            yield return wait;
        }

        OwnLoop(true);
        PlayOnOwn(parentCubelet?.sfxSpreadVirus);
        foreach (object? wait in Phase(u * 0.4f, null))
        {
            yield return wait;
        }
        foreach (object? wait in Phase(u * 0.2f, (_, k) => SetFace(Color.Lerp(i, skull, k))))
        {
            yield return wait;
        }

        Color f = skull;
        ShowTexture(virusTexID);
        foreach (object? wait in Spread(skull, durationDelayStart, durationDelaySpread, c => f = c))
        {
            yield return wait;
        }

        StopOwn();
        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchEndElec);
        foreach (object? wait in Shrink(f, skull, f, durationShrink, withInversion: true))
        {
            yield return wait;
        }

        foreach (object? wait in FinishAndRestore(targetColorId, true, durationRestore, n))
        {
            yield return wait;
        }
    }

    /// <summary>A shuffle: the face swells, flickers white-hot, shrinks away and comes back with the target colour.</summary>
    public IEnumerator RandomizeColorChange(int targetColorId, float durationDelayStart, float durationScalingUp,
        float durationHoldUp, float durationShrink, float durationRestore)
    {
        Color s = currentLogicalColor;
        Color i = s * 1.5f;
        float n = shaderFaceSizeNominal;

        foreach (object? wait in Phase(durationDelayStart, null))
        {
            yield return wait;
        }

        OwnLoop(false);
        PlayOnOwn(parentCubelet?.sfxMatchStartEnergized);
        foreach (object? wait in ScaleUp(s, i, n, durationScalingUp, withInversion: false))
        {
            yield return wait;
        }

        Color f = White;
        foreach (object? wait in Phase(durationHoldUp, (t, _) => f = Glow(Flicker(i), t, durationHoldUp)))
        {
            yield return wait;
        }

        PlayOnOwn(parentCubelet?.sfxSpreadRandom);
        foreach (object? wait in Shrink(i, s, f, durationShrink, withInversion: false))
        {
            yield return wait;
        }

        foreach (object? wait in FinishAndRestore(targetColorId, false, durationRestore, n))
        {
            yield return wait;
        }
    }

    /// <summary>
    /// One timed phase: while its clock is below the duration, the clock advances by the game time step, the
    /// values are set for (clock, clamp01(clock / duration)) and the frame ends. A duration of 0 or less takes no frame.
    /// </summary>
    private IEnumerable<object?> Phase(float duration, Action<float, float>? apply)
    {
        for (float t = 0f; t < duration;)
        {
            t += GameDeltaTime;
            apply?.Invoke(t, Geometry.Clamp01(t / duration));
            yield return null;
        }
    }

    /// <summary>The face swells from its colour to the glow colour and from nominal to full size.</summary>
    private IEnumerable<object?> ScaleUp(Color from, Color glow, float nominal, float duration, bool withInversion) =>
        Phase(duration, (_, k) =>
        {
            SetFace(Color.Lerp(from, glow, k));
            SetSize(Geometry.Lerp(nominal, 1f, k));
            if (withInversion)
            {
                SetInversion(k);
            }
        });

    /// <summary>Shows a lit colour, the border catching up with it over the first half of the phase.</summary>
    private Color Glow(Color lit, float t, float duration)
    {
        SetFace(lit);
        SetBorder(Color.Lerp(currentBorderColor, lit, Geometry.Clamp01(t / (duration / 2f))));
        return lit;
    }

    /// <summary>The pulse between black and the peak colour while an infection spreads (skipped when W ≤ 0).</summary>
    private IEnumerable<object?> Spread(Color peak, float delayStart, float delaySpread, Action<Color> setLit)
    {
        float w = MathF.Max(0f, delaySpread - delayStart);
        return Phase(w, (t, _) => setLit(Glow(Color.Lerp(Black, peak, Geometry.Clamp01(Geometry.PingPong(2f * t))), t, w)));
    }

    /// <summary>The face shrinks away while its colour goes back and its border returns to rest.</summary>
    private IEnumerable<object?> Shrink(Color from, Color to, Color lit, float duration, bool withInversion)
    {
        Color rest = EdgeBasic;
        return Phase(duration, (t, k) =>
        {
            SetFace(Color.Lerp(from, to, k));
            SetSize(Geometry.Lerp(1f, 0f, k));
            if (withInversion)
            {
                SetInversion(1f - k);
            }
            SetBorder(Color.Lerp(lit, rest, Geometry.Clamp01(t / (duration / 2f))));
        });
    }

    /// <summary>The finish step (new colour id, power-up given back) and the face growing back to nominal size.</summary>
    private IEnumerable<object?> FinishAndRestore(int targetColorId, bool textureOff, float durationRestore, float nominal)
    {
        FinishColorChange(targetColorId, TargetColor(targetColorId), textureOff);
        return Phase(durationRestore, (_, k) => SetSize(nominal * k));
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
