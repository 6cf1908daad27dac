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

    private enum MatchStage
    {
        Start,
        ScaleUp,
        Hold,
        Shrink,
        Restore,
        Done,
    }

    private enum ChangeStage
    {
        Start,
        Delay,
        ScaleUp,
        LossHold,
        LossDarken,
        Spread,
        ShuffleHold,
        Shrink,
        Restore,
        Done,
    }

    /// <summary>
    /// A colour change as a state machine of timed phases, reused from change to change: each phase advances its
    /// clock by the game time step while it is below the phase's duration, and ends the frame; the steps between
    /// phases run as the next phase starts, in the same frame, as in an iterator of phases.
    /// </summary>
    private abstract class PhaseRun<TStage>(Facelet face) : IEnumerator, IDisposable where TStage : struct
    {
        protected readonly Facelet f = face;
        protected TStage stage;
        protected float clock;

        public bool InUse { get; protected set; }

        public object? Current => null;

        public abstract bool MoveNext();

        // One step of a phase: false once its clock has reached the duration (a duration of 0 or less takes no frame).
        protected bool Step(float duration, out float k)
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

        protected void Next(TStage next)
        {
            stage = next;
            clock = 0f;
        }

        public void Reset() => throw new NotSupportedException();

        // A stopped run (its object hidden, the game left) frees the facelet's run for the next change.
        public virtual void Dispose() => InUse = false;
    }

    /// <summary>
    /// The ordinary match as a state machine: each phase advances its clock by the game time step, sets the face
    /// for (clock, clamp01(clock / duration)) and ends the frame; the steps between phases run as the next phase
    /// starts, in the same frame, as in an iterator of phases.
    /// </summary>
    private sealed class MatchRun(Facelet face) : PhaseRun<MatchStage>(face)
    {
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
            stage = MatchStage.Start;
        }

        public override bool MoveNext()
        {
            while (true)
            {
                switch (stage)
                {
                    case MatchStage.Start:
                        // As an iterator would: nothing happens before the first step.
                        s = f.currentLogicalColor;
                        i = s * 1.5f;
                        n = f.shaderFaceSizeNominal;
                        f.ShowProjector(s, up);
                        f.OwnLoop(false);
                        f.PlayOnOwn(f.parentCubelet?.sfxMatchStart);
                        Next(MatchStage.ScaleUp);
                        break;
                    case MatchStage.ScaleUp:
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
                        Next(MatchStage.Hold);
                        break;
                    case MatchStage.Hold:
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
                        Next(MatchStage.Shrink);
                        break;
                    case MatchStage.Shrink:
                        if (Step(shrink, out float ks))
                        {
                            f.SetFace(Color.Lerp(i, s, ks));
                            f.SetSize(Geometry.Lerp(1f, 0f, ks));
                            f.SetBorder(Color.Lerp(lit, rest, Geometry.Clamp01(clock / (shrink / 2f))));
                            return true;
                        }
                        f.FinishColorChange(target, f.TargetColor(target), false);
                        Next(MatchStage.Restore);
                        break;
                    case MatchStage.Restore:
                        if (Step(restore, out float kr))
                        {
                            f.SetSize(n * kr);
                            return true;
                        }
                        Next(MatchStage.Done);
                        break;
                    default:
                        InUse = false;
                        return false;
                }
            }
        }

    }

    /// <summary>
    /// An infection: after its start delay the face swells in the virus colour, pulses until the spread delay,
    /// then shrinks away and comes back with the target colour.
    /// </summary>
    public IEnumerator AnimateVirusColorChange(CameraHandler? camHandler, int targetColorId, int virusTexID,
        float durationDelayStart, float durationDelaySpread, float durationScalingUp, float durationShrink,
        float durationRestore) =>
        FreeChangeRun().Begin(ChangeRun.Kind.Virus, camHandler, targetColorId, virusTexID, durationDelayStart,
            durationDelaySpread, durationScalingUp, 0f, durationShrink, durationRestore, null);

    /// <summary>
    /// Points lost: after its start delay the face swells, darkens to the loss colour, pulses until the spread
    /// delay, then shrinks away and comes back with the target colour.
    /// </summary>
    public IEnumerator AnimateLossColorChange(CameraHandler? camHandler, int targetColorId, int virusTexID,
        float durationDelayStart, float durationDelaySpread, float durationScalingUpBase, float durationShrink,
        float durationRestore, Action<Facelet>? onTriggerLossCallback) =>
        FreeChangeRun().Begin(ChangeRun.Kind.Loss, camHandler, targetColorId, virusTexID, durationDelayStart,
            durationDelaySpread, durationScalingUpBase, 0f, durationShrink, durationRestore, onTriggerLossCallback);

    /// <summary>A shuffle: the face swells, flickers white-hot, shrinks away and comes back with the target colour.</summary>
    public IEnumerator RandomizeColorChange(int targetColorId, float durationDelayStart, float durationScalingUp,
        float durationHoldUp, float durationShrink, float durationRestore) =>
        FreeChangeRun().Begin(ChangeRun.Kind.Shuffle, null, targetColorId, 0, durationDelayStart, 0f, durationScalingUp,
            durationHoldUp, durationShrink, durationRestore, null);

    private ChangeRun? changeRun;

    // A spread or a shuffle runs on every face of the shape: one run per facelet, reused once the last has ended.
    private ChangeRun FreeChangeRun() => changeRun is { InUse: false } ? changeRun : changeRun = new ChangeRun(this);

    /// <summary>
    /// The infection, points-lost and shuffle changes as one state machine of timed phases. A phase, while its
    /// clock is below its duration, advances the clock by the game time step, sets the face for
    /// (clock, clamp01(clock / duration)) and ends the frame; a duration of 0 or less takes no frame. The steps
    /// between phases run as the next phase starts, in the same frame, and nothing happens before the first step.
    /// </summary>
    private sealed class ChangeRun(Facelet face) : PhaseRun<ChangeStage>(face)
    {
        public enum Kind
        {
            Virus,
            Loss,
            Shuffle,
        }

        private Kind kind;
        private CameraHandler? cam;
        private int target;
        private int texture;
        private float delayStart;
        private float delaySpread;
        private float up;
        private float hold;
        private float shrink;
        private float restore;
        private Action<Facelet>? reached;
        private Color s;
        private Color i;
        private Color skull;
        private float n;
        private Color lit;
        private float spreadLength;
        private Color shrinkFrom;
        private Color shrinkTo;
        private Color shrinkLit;
        private Color rest;

        public ChangeRun Begin(Kind what, CameraHandler? camHandler, int targetColorId, int textureIndex, float durationDelayStart,
            float durationDelaySpread, float durationScalingUp, float durationHoldUp, float durationShrink, float durationRestore,
            Action<Facelet>? onReached)
        {
            InUse = true;
            kind = what;
            cam = camHandler;
            target = targetColorId;
            texture = textureIndex;
            delayStart = durationDelayStart;
            delaySpread = durationDelaySpread;
            up = durationScalingUp;
            hold = durationHoldUp;
            shrink = durationShrink;
            restore = durationRestore;
            reached = onReached;
            stage = ChangeStage.Start;
            clock = 0f;
            return this;
        }

        public override bool MoveNext()
        {
            while (true)
            {
                float k;
                switch (stage)
                {
                    case ChangeStage.Start:
                        s = f.currentLogicalColor;
                        i = kind switch
                        {
                            Kind.Virus => f.virusSpreadColor * 1.5f,
                            Kind.Loss => s * 1.05f,
                            _ => s * 1.5f,
                        };
                        skull = f.skullSpreadColor * 1.5f;
                        n = f.shaderFaceSizeNominal;
                        Next(ChangeStage.Delay);
                        break;
                    case ChangeStage.Delay:
                        if (Step(delayStart, out _))
                        {
                            return true;
                        }
                        if (kind == Kind.Loss)
                        {
                            reached?.Invoke(f);
                            VibrationHandler.VibrateShort();
                            cam?.ShakeCamera(0.05f, 0.1f, 40f);
                        }
                        f.OwnLoop(false);
                        f.PlayOnOwn(kind == Kind.Shuffle ? f.parentCubelet?.sfxMatchStartEnergized : f.parentCubelet?.sfxMatchStartLow);
                        Next(ChangeStage.ScaleUp);
                        break;
                    case ChangeStage.ScaleUp:
                        // The points-lost change swells in 40 % of its base time.
                        if (Step(kind == Kind.Loss ? up * 0.4f : up, out k))
                        {
                            f.SetFace(Color.Lerp(s, i, k));
                            f.SetSize(Geometry.Lerp(n, 1f, k));
                            if (kind != Kind.Shuffle)
                            {
                                f.SetInversion(k);
                            }
                            return true;
                        }
                        if (kind == Kind.Virus)
                        {
                            VibrationHandler.VibrateShort();
                            cam?.ShakeCamera(0.05f, 0.1f, 40f);
                            AudioSystem.PlayMonoVolume(f.parentCubelet?.sfxSpreadVirus, true, false);
                            lit = i;
                            f.ShowTexture(texture);
                            StartSpread();
                        }
                        else if (kind == Kind.Loss)
                        {
                            f.OwnLoop(true);
                            f.PlayOnOwn(f.parentCubelet?.sfxSpreadVirus);
                            Next(ChangeStage.LossHold);
                        }
                        else
                        {
                            lit = White;
                            Next(ChangeStage.ShuffleHold);
                        }
                        break;
                    case ChangeStage.LossHold:
                        if (Step(up * 0.4f, out _))
                        {
                            return true;
                        }
                        Next(ChangeStage.LossDarken);
                        break;
                    case ChangeStage.LossDarken:
                        if (Step(up * 0.2f, out k))
                        {
                            f.SetFace(Color.Lerp(i, skull, k));
                            return true;
                        }
                        lit = skull;
                        f.ShowTexture(texture);
                        StartSpread();
                        break;
                    case ChangeStage.Spread:
                        if (Step(spreadLength, out _))
                        {
                            Color peak = kind == Kind.Loss ? skull : i;
                            lit = f.Glow(Color.Lerp(Black, peak, Geometry.Clamp01(Geometry.PingPong(2f * clock))), clock, spreadLength);
                            return true;
                        }
                        f.StopOwn();
                        f.OwnLoop(false);
                        f.PlayOnOwn(kind == Kind.Loss ? f.parentCubelet?.sfxMatchEndElec : f.parentCubelet?.sfxMatchEndArcade);
                        StartShrink(lit, kind == Kind.Loss ? skull : s, lit);
                        break;
                    case ChangeStage.ShuffleHold:
                        if (Step(hold, out _))
                        {
                            lit = f.Glow(f.Flicker(i), clock, hold);
                            return true;
                        }
                        f.PlayOnOwn(f.parentCubelet?.sfxSpreadRandom);
                        StartShrink(i, s, lit);
                        break;
                    case ChangeStage.Shrink:
                        if (Step(shrink, out k))
                        {
                            f.SetFace(Color.Lerp(shrinkFrom, shrinkTo, k));
                            f.SetSize(Geometry.Lerp(1f, 0f, k));
                            if (kind != Kind.Shuffle)
                            {
                                f.SetInversion(1f - k);
                            }
                            f.SetBorder(Color.Lerp(shrinkLit, rest, Geometry.Clamp01(clock / (shrink / 2f))));
                            return true;
                        }
                        f.FinishColorChange(target, f.TargetColor(target), kind != Kind.Shuffle);
                        Next(ChangeStage.Restore);
                        break;
                    case ChangeStage.Restore:
                        if (Step(restore, out k))
                        {
                            f.SetSize(n * k);
                            return true;
                        }
                        Next(ChangeStage.Done);
                        break;
                    default:
                        Dispose();
                        return false;
                }
            }
        }

        // The pulse between black and the peak colour lasts from the start delay to the spread delay (none when W ≤ 0).
        private void StartSpread()
        {
            spreadLength = MathF.Max(0f, delaySpread - delayStart);
            Next(ChangeStage.Spread);
        }

        // The face shrinks away while its colour goes back and its border returns to rest.
        private void StartShrink(Color from, Color to, Color litColor)
        {
            shrinkFrom = from;
            shrinkTo = to;
            shrinkLit = litColor;
            rest = f.EdgeBasic;
            Next(ChangeStage.Shrink);
        }

        // A stopped run (its object hidden, the game left) frees the facelet's run for the next change.
        public override void Dispose()
        {
            base.Dispose();
            reached = null;
            cam = null;
        }
    }

    /// <summary>Shows a lit colour, the border catching up with it over the first half of the phase.</summary>
    private Color Glow(Color lit, float t, float duration)
    {
        SetFace(lit);
        SetBorder(Color.Lerp(currentBorderColor, lit, Geometry.Clamp01(t / (duration / 2f))));
        return lit;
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
