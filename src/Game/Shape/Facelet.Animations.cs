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
        // Every match runs this on every matched face: one run object per facelet, reused once the last has ended.
        MatchRun run = matchRun is { InUse: false } ? matchRun : matchRun = new MatchRun(this);
        run.Begin(targetColorId, durationScalingUp, durationHoldUp, durationShrink, durationRestore);
        return run;
    }

    private MatchRun? matchRun;

    /// <summary>
    /// The ordinary match as a state machine: each phase advances its clock by the game time step, sets the face
    /// for (clock, clamp01(clock / duration)) and ends the frame; the steps between phases run as the next phase
    /// starts, in the same frame, as in an iterator of phases.
    /// </summary>
    private sealed class MatchRun(Facelet f) : IEnumerator, IDisposable
    {
        private enum Stage
        {
            Start,
            ScaleUp,
            Hold,
            Shrink,
            Restore,
            Done,
        }

        private Stage stage;
        private float clock;
        private int target;
        private float up;
        private float hold;
        private float shrink;
        private float restore;
        private Color s;
        private Color i;
        private Color lit;
        private Color rest;
        private float n;

        public bool InUse { get; private set; }

        public object? Current => null;

        public void Begin(int targetColorId, float durationScalingUp, float durationHoldUp, float durationShrink, float durationRestore)
        {
            InUse = true;
            target = targetColorId;
            up = durationScalingUp;
            hold = durationHoldUp;
            shrink = durationShrink;
            restore = durationRestore;
            lit = White;
            clock = 0f;
            stage = Stage.Start;
        }

        public bool MoveNext()
        {
            while (true)
            {
                switch (stage)
                {
                    case Stage.Start:
                        // As an iterator would: nothing happens before the first step.
                        s = f.currentLogicalColor;
                        i = s * 1.5f;
                        n = f.shaderFaceSizeNominal;
                        f.ShowProjector(s, up);
                        f.OwnLoop(false);
                        f.PlayOnOwn(f.parentCubelet?.sfxMatchStart);
                        Next(Stage.ScaleUp);
                        break;
                    case Stage.ScaleUp:
                        if (Step(up, out float k))
                        {
                            f.SetFace(Color.Lerp(s, i, k));
                            f.SetSize(Geometry.Lerp(n, 1f, k));
                            f.SetInversion(k);
                            return true;
                        }
                        if (f.projectorInstance != null)
                        {
                            f.projectorInstance.flicker = true;
                        }
                        Next(Stage.Hold);
                        break;
                    case Stage.Hold:
                        if (Step(hold, out _))
                        {
                            lit = f.Glow(f.Flicker(i), clock, hold);
                            return true;
                        }
                        f.OwnLoop(false);
                        f.StopOwn();
                        f.PlayOnOwn(f.parentCubelet?.sfxMatchEnd);
                        if (f.projectorInstance != null)
                        {
                            f.projectorInstance.flicker = false;
                            f.projectorInstance.FadeOutAndDestroy(shrink);
                            f.projectorInstance = null;
                        }
                        rest = f.EdgeBasic;
                        Next(Stage.Shrink);
                        break;
                    case Stage.Shrink:
                        if (Step(shrink, out float ks))
                        {
                            f.SetFace(Color.Lerp(i, s, ks));
                            f.SetSize(Geometry.Lerp(1f, 0f, ks));
                            f.SetBorder(Color.Lerp(lit, rest, Geometry.Clamp01(clock / (shrink / 2f))));
                            return true;
                        }
                        f.FinishColorChange(target, f.TargetColor(target), false);
                        Next(Stage.Restore);
                        break;
                    case Stage.Restore:
                        if (Step(restore, out float kr))
                        {
                            f.SetSize(n * kr);
                            return true;
                        }
                        Next(Stage.Done);
                        break;
                    default:
                        InUse = false;
                        return false;
                }
            }
        }

        // One step of a phase: false once its clock has reached the duration (a duration of 0 or less takes no frame).
        private bool Step(float duration, out float k)
        {
            k = 0f;
            if (clock >= duration)
            {
                return false;
            }
            clock += f.GameDeltaTime;
            k = Geometry.Clamp01(clock / duration);
            return true;
        }

        private void Next(Stage next)
        {
            stage = next;
            clock = 0f;
        }

        public void Reset() => throw new NotSupportedException();

        // A stopped run (its object hidden, the game left) frees the facelet's run for the next match.
        public void Dispose() => InUse = false;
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
            // Every face of every match shows one: rented, so the ones faded out are reused.
            SceneObject obj = projectorTemplate.Rent(parentCubelet.Transform);
            projectorInstance = obj.GetComponent<ProjectorController>();
            if (projectorInstance != null)
            {
                projectorInstance.Restart();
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
