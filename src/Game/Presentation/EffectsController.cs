/*
 * Game events come in through the Toggle and Spawn methods. A toggle sets or clears a bit in the
 * border, volume or reverb set, and the setter stores the new set before handing old and new to
 * the matching update method. Static functions pick one winner from a set by priority, so effects
 * may overlap, and ending the winner brings back the next one still set. The lens flare,
 * chromatic, contrast and ripple calls bypass the flags and go straight to their component.
 */
using TwistMatch.Engine.Audio;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The screen's answer to bonuses, maluses and the drawer. Three small flag sets say which effects are on;
/// every change works out the new set from the old one and turns the difference into calls on the border
/// (<see cref="FullScreenEffects"/>), the post-processing (<see cref="VolumeEffects"/>) and the reverb zone. The
/// ripple (<see cref="FullScreenInstantEffect"/>) is a one-shot. Every link may be missing (bare test scenes).
/// </summary>
public sealed class EffectsController : Component
{
    [Flags]
    public enum BorderEffectState
    {
        None = 0,
        MalusVirus = 1,
        MalusLoss = 2,
        BonusAuto = 4,
        Drawer = 8,
    }

    [Flags]
    public enum VolumeEffectState
    {
        None = 0,
        MalusVirus = 1,
        BonusClear = 2,
    }

    /// <summary>
    /// The bit values are private to each enum: MalusVirus is 2 here but 1 in the other two, so a
    /// value must not be cast across. Bit order is not priority either, since Multiplier (1) gives
    /// way to MalusSkull (4) yet beats AutoResolve (8).
    /// </summary>
    [Flags]
    public enum ReverbEffectState
    {
        None = 0,
        Multiplier = 1,
        MalusVirus = 2,
        MalusSkull = 4,
        AutoResolve = 8,
    }

    public static readonly Color VirusBorderColor = new(0.5450981f, 0f, 0f, 1f);
    public static readonly Color LossBorderColor = new(1f, 0f, 0f, 1f);
    public static readonly Color DrawerBorderColor = new(0.627451f, 0.1254902f, 0.9411765f, 1f);

    public FullScreenEffects? powerUpEffects;
    public FullScreenInstantEffect? rippleEffects;
    public VolumeEffects? volumeEffects;
    public ReverbZone? reverbZone;

    public BorderEffectState borderEffectFlag;
    public VolumeEffectState volumeEffectFlag;
    public ReverbEffectState reverbEffectFlag;

    public float bloomBoost = 0.5f;
    public bool colorBlindMode;

    /// <summary>
    /// Reads the stored bit, not what the screen shows: it stays true while the virus colour hides
    /// the loss colour.
    /// </summary>
    public bool MalusLoss => (borderEffectFlag & BorderEffectState.MalusLoss) != 0;
    public bool MalusVirus => (borderEffectFlag & BorderEffectState.MalusVirus) != 0;
    public bool BonusClearAll => (volumeEffectFlag & VolumeEffectState.BonusClear) != 0;
    /// <summary>
    /// Held as a plain value because no flag set has a bit for it.
    /// </summary>
    public bool BonusRandomize { get; private set; }
    public bool BonusAutoResolve => (borderEffectFlag & BorderEffectState.BonusAuto) != 0;
    public bool BonusScoreMulti { get; private set; }

    /// <summary>
    /// The values are kept in the fields even when there is no post-processing to receive them; the
    /// flag sets are left alone.
    /// </summary>
    public void InitSettings(float bloom, bool colorBlind)
    {
        bloomBoost = bloom;
        colorBlindMode = colorBlind;
        volumeEffects?.ApplyBloomEffect(bloom);
        volumeEffects?.ApplyColorBlindMode(colorBlind);
    }

    public void ToggleBonusAutoResolveEffect(bool state)
    {
        SetBorderFlag(BorderEffectState.BonusAuto, state);
        SetReverbFlag(ReverbEffectState.AutoResolve, state);
    }

    public void ToggleBonusScoreMultiEffect(bool state)
    {
        BonusScoreMulti = state;
        volumeEffects?.ToggleChromaticEffect(state);
        SetReverbFlag(ReverbEffectState.Multiplier, state);
    }

    public void ToggleBonusRandomizeEffect(bool state)
    {
        BonusRandomize = state;
        volumeEffects?.ToggleLensFlareEffect(state);
    }

    public void ToggleBonusClearAllEffect(bool state) => SetVolumeFlag(VolumeEffectState.BonusClear, state);

    /// <summary>
    /// Leaves no state behind, and a call made while a ripple is still running is ignored by the
    /// ripple itself.
    /// </summary>
    public void SpawnBonusMoreTimeEffect() => rippleEffects?.TriggerEffect();

    public void SpawnBonusMoreMoveEffect() => rippleEffects?.TriggerEffect();

    /// <summary>
    /// The three sets must change together, because MalusVirus reads the border bit alone and would
    /// otherwise disagree with the colour grading and the reverb.
    /// </summary>
    public void ToggleMalusVirusEffect(bool state)
    {
        SetBorderFlag(BorderEffectState.MalusVirus, state);
        SetVolumeFlag(VolumeEffectState.MalusVirus, state);
        SetReverbFlag(ReverbEffectState.MalusVirus, state);
    }

    /// <summary>
    /// The contrast call goes out on every call, even one that repeats the current state, while the
    /// two flag updates drop repeats.
    /// </summary>
    public void ToggleMalusLossEffect(bool state)
    {
        SetBorderFlag(BorderEffectState.MalusLoss, state);
        volumeEffects?.ToggleContrastEffect(state);
        SetReverbFlag(ReverbEffectState.MalusSkull, state);
    }

    public void ToggleDrawerEffect(bool state) => SetBorderFlag(BorderEffectState.Drawer, state);

    public void SetBorderFlag(BorderEffectState flag, bool state)
    {
        BorderEffectState old = borderEffectFlag;
        // The other bits are untouched: with virus and drawer on (1 + 8 = 9), clearing the virus
        // gives 9 & ~1 = 8, and the border goes on in the drawer's colour.
        borderEffectFlag = state ? old | flag : old & ~flag;
        UpdateBorderEffect(old, borderEffectFlag);
    }

    public void SetVolumeFlag(VolumeEffectState flag, bool state)
    {
        VolumeEffectState old = volumeEffectFlag;
        volumeEffectFlag = state ? old | flag : old & ~flag;
        UpdateVolumeEffect(old, volumeEffectFlag);
    }

    public void SetReverbFlag(ReverbEffectState flag, bool state)
    {
        ReverbEffectState old = reverbEffectFlag;
        reverbEffectFlag = state ? old | flag : old & ~flag;
        UpdateReverbEffect(old, reverbEffectFlag);
    }

    /// <summary>The border's colour for a set of flags, by priority: virus, loss, auto-resolve, drawer.</summary>
    public static Color BorderColorOf(BorderEffectState flags) =>
        (flags & BorderEffectState.MalusVirus) != 0 ? VirusBorderColor
        : (flags & BorderEffectState.MalusLoss) != 0 ? LossBorderColor
        : (flags & BorderEffectState.BonusAuto) != 0 ? Color.White
        : (flags & BorderEffectState.Drawer) != 0 ? DrawerBorderColor
        : Color.White;

    /// <summary>Shards (0) for the maluses, soft cells (1) otherwise.</summary>
    public static float CellModeOf(BorderEffectState flags) =>
        (flags & (BorderEffectState.MalusVirus | BorderEffectState.MalusLoss)) != 0 ? 0f : 1f;

    public void UpdateBorderEffect(BorderEffectState oldFlags, BorderEffectState newFlags)
    {
        if (oldFlags == newFlags || powerUpEffects == null)
        {
            return;
        }
        // The colour and mode are left as they were, so the border fades out in its last look.
        if (newFlags == BorderEffectState.None)
        {
            powerUpEffects.FadeOut();
            return;
        }
        // Colour and mode go before FadeIn: an inactive border takes them at once, while an active
        // one eases to them. Fading in first would show the previous colour sliding into the new
        // one.
        powerUpEffects.SetEffectColor(BorderColorOf(newFlags));
        powerUpEffects.SetEffectState(CellModeOf(newFlags));
        // A border that is already on is not faded in again; it changes colour and mode in place.
        if (oldFlags == BorderEffectState.None)
        {
            powerUpEffects.FadeIn();
        }
    }

    /// <summary>The set's effective state: the virus over the clear-all.</summary>
    public static VolumeEffectState EffectiveVolumeState(VolumeEffectState flags) =>
        (flags & VolumeEffectState.MalusVirus) != 0 ? VolumeEffectState.MalusVirus
        : (flags & VolumeEffectState.BonusClear) != 0 ? VolumeEffectState.BonusClear
        : VolumeEffectState.None;

    /// <summary>
    /// Expects a state already reduced by EffectiveVolumeState; both bits together (3) match no
    /// case and give 0.
    /// </summary>
    public static float SaturationOf(VolumeEffectState effective) => effective switch
    {
        VolumeEffectState.MalusVirus => VolumeEffects.SaturationVirus,
        VolumeEffectState.BonusClear => VolumeEffects.SaturationClear,
        _ => 0f,
    };

    public void UpdateVolumeEffect(VolumeEffectState oldFlags, VolumeEffectState newFlags)
    {
        VolumeEffectState from = EffectiveVolumeState(oldFlags);
        VolumeEffectState to = EffectiveVolumeState(newFlags);
        // Compares winners, not raw sets: adding the clear-all under a virus goes from 1 to 3,
        // both of which reduce to the virus, so no new fade starts.
        if (from == to)
        {
            return;
        }
        // A change to or from neutral takes 0.4; a swing straight between the two effects takes
        // twice that. Adding the virus over a clear-all (2 to 3) gives 0.8.
        float duration = to == VolumeEffectState.None || from == VolumeEffectState.None ? 0.4f : 0.8f;
        volumeEffects?.ToggleSaturationEffect(SaturationOf(from), SaturationOf(to), duration);
    }

    /// <summary>The room for a set of flags, by priority: virus, skull, multiplier, auto-resolve.</summary>
    public static ReverbPreset ReverbPresetOf(ReverbEffectState flags) =>
        (flags & ReverbEffectState.MalusVirus) != 0 ? ReverbPreset.Drugged
        : (flags & ReverbEffectState.MalusSkull) != 0 ? ReverbPreset.Psychotic
        : (flags & ReverbEffectState.Multiplier) != 0 ? ReverbPreset.ConcertHall
        : (flags & ReverbEffectState.AutoResolve) != 0 ? ReverbPreset.Auditorium
        : ReverbPreset.None;

    public void UpdateReverbEffect(ReverbEffectState oldFlags, ReverbEffectState newFlags)
    {
        if (oldFlags == newFlags || reverbZone == null)
        {
            return;
        }
        if (newFlags == ReverbEffectState.None)
        {
            reverbZone.Enabled = false;
            return;
        }
        // The preset is chosen before the zone is switched on, so it never comes on with the room
        // of an earlier effect. Going from multiplier (1) to multiplier plus skull (5) swaps
        // ConcertHall for Psychotic with the zone still on.
        reverbZone.reverbPreset = ReverbPresetOf(newFlags);
        reverbZone.Enabled = true;
    }
}
