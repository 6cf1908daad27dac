namespace TwistMatch.Game.Persistence;

/// <summary>The player's settings, stored in "player_settings.json" with the members in this order.</summary>
public sealed class PlayerSettings
{
    /// <summary>The value of <see cref="UserDebugKey"/> before any key was entered.</summary>
    public const string NoDebugKey = "unset";

    public const float CubeRotationPerInchMin = 60f;
    public const float CubeRotationPerInchMax = 120f;
    public const float FaceRotationPerInchMin = 60f;
    public const float FaceRotationPerInchMax = 120f;

    public int GameVersion;
    public bool ShowHints = true;
    public bool ShowHelpArrows = true;
    public bool ShowEachMatchSeparatly;
    public bool AutoSnapToCurrentMatch;
    public bool RotateCubeCircularMode = true;
    public float CubeRotationPerInchPercent = 0.75f;
    public float FaceRotationPerInchPercent = 0.75f;
    public float VolumeSound = 0.5f;
    public float VolumeMusic = 0.5f;
    public bool ToggleSound = true;
    public bool ToggleMusic = true;
    public bool EnabledVibrations = true;
    public string PaletteKey = "Prism";
    public bool MoveCubeSnapEdge = true;
    public bool MoveCubeSnapCorner = true;
    public bool MoveCubeSnapFace = true;
    public bool AutoSnapToHint = true;
    public bool DaltonMode;
    public bool CheckerBorders;
    public float BloomBoost = 0.5f;

    /// <summary>
    /// The debug key last entered, kept as its digest ("sha256:" and 64 hex digits) so the file never holds
    /// the key itself; <see cref="NoDebugKey"/> until a key is entered.
    /// </summary>
    public string UserDebugKey = NoDebugKey;

    /// <summary>Softer, slower flashes, ripples, lightning and blinking, for photosensitive players.</summary>
    public bool ReduceFlashing;

    /// <summary>A separate record with the same values (every member is a value or an immutable text).</summary>
    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();

    /// <summary>Degrees of whole-shape turn per inch of finger travel.</summary>
    public float CubeRotationPerInch() => PerInch(CubeRotationPerInchPercent, CubeRotationPerInchMin, CubeRotationPerInchMax);

    /// <summary>Degrees of slice turn per inch of finger travel.</summary>
    public float FaceRotationPerInch() => PerInch(FaceRotationPerInchPercent, FaceRotationPerInchMin, FaceRotationPerInchMax);

    private static float PerInch(float percent, float min, float max) =>
        min + (float.IsNaN(percent) ? 0f : Math.Clamp(percent, 0f, 1f)) * (max - min);

    // Files written by hand or by older versions may hold nulls or non-numbers; such a file counts as unreadable.
    internal bool IsUsable() =>
        PaletteKey != null && UserDebugKey != null
        && float.IsFinite(CubeRotationPerInchPercent) && float.IsFinite(FaceRotationPerInchPercent)
        && float.IsFinite(VolumeSound) && float.IsFinite(VolumeMusic) && float.IsFinite(BloomBoost);
}
