/*
 * Fills the sound fields of cubelets and of the input manager with clips looked up in SoundBank.
 * ShapeLabController hands the cubelet overload to its cubelet template as the set-up callback,
 * and calls the input manager overload itself once play mode is attached.
 */
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens;

/// <summary>The sounds the screens' objects play, as their scene data.</summary>
public static class SceneSounds
{
    public static void ApplyTo(Cubelet cubelet)
    {
        cubelet.sfxSpreadRandom = SoundBank.Get(SoundBank.SpreadRandom);
        cubelet.sfxSpreadVirus = SoundBank.Get(SoundBank.SpreadVirus);
        cubelet.sfxMatchPreview = SoundBank.Get(SoundBank.MatchPreview);
        cubelet.sfxMatchStart = SoundBank.Get(SoundBank.MatchStart);
        cubelet.sfxMatchStartLow = SoundBank.Get(SoundBank.MatchStartLow);
        cubelet.sfxMatchStartEnergized = SoundBank.Get(SoundBank.MatchStartEnergized);
        cubelet.sfxMatchEnd = SoundBank.Get(SoundBank.MatchEnd);
        cubelet.sfxMatchEndArcade = SoundBank.Get(SoundBank.MatchEndArcade);
        cubelet.sfxMatchEndElec = SoundBank.Get(SoundBank.MatchEndElec);
    }

    /// <summary>
    /// Each attach in ShapeLabController creates a new play object, so this has to run again for
    /// its router; the sounds set on an earlier one don't carry over.
    /// </summary>
    public static void ApplyTo(CubeInputManager router)
    {
        router.sfxShapeSnap = SoundBank.Get(SoundBank.ShapeSnap);
        router.sfxShapeWoosh = SoundBank.Get(SoundBank.ShapeWoosh);
        router.sfxFaceStep = SoundBank.Get(SoundBank.FaceStep);
        router.sfxFaceSnap = SoundBank.Get(SoundBank.FaceSnap);
        router.sfxCubeletSelected = SoundBank.Get(SoundBank.CubeletSelected);
    }
}
