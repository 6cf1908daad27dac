/*
 * Holds one game's rules as plain mutable fields and renders them as text for the log. An instance
 * starts from the field defaults and is changed by its owner, or takes its values from a level
 * through the constructor that accepts one. That constructor also fixes the hash key, which is not
 * recomputed when the mode, level, stage or letter changes afterwards. Logging goes through
 * LogGameSettings, which handles null before Describe builds the text.
 */
using System.Globalization;
using System.Text;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// Everything that describes one game: built by the menus, kept by the settings holder across the scene
/// change and copied by the game controller when the game starts.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The kind of game; stored as a 32-bit integer.</summary>
    public enum GameMode
    {
        /// <summary>
        /// Level files may give a mode as a number as well as by name, so renumbering or renaming a
        /// member changes what existing files mean or stops them loading.
        /// </summary>
        Debug = 0,
        Arcade = 1,
        CubeWorld = 2,
        SphereWorld = 3,
        IrregularWorld = 4,
    }

    /// <summary>Which generator builds the shape; stored as a 32-bit integer.</summary>
    public enum CubeShape
    {
        /// <summary>
        /// The level catalogue pairs shapes with modes: SphereWorld expects Sphere, IrregularWorld
        /// expects Irregular, and the other modes expect Cube.
        /// </summary>
        Cube = 0,
        Sphere = 1,
        Irregular = 2,
    }

    public CubeShape Shape = CubeShape.Cube;
    public Vector3 ShapeSize = new(3f, 3f, 3f);
    public int MatchNumber = 3;
    public bool IsShapeHollow = true;
    public GameMode Mode = GameMode.CubeWorld;
    public int LevelNumber = 1;
    public int StageNumber = 2;
    public int StageLetter;
    public int TotalMoveAllowed = 999;
    public int TimeToResolveSec = 60;
    public int ObjectiveFaceUp = 100;
    public int ObjectiveFaceDown = 100;
    public int ObjectiveFaceFront = 100;
    public int ObjectiveFaceBack = 100;
    public int ObjectiveFaceRight = 100;
    public int ObjectiveFaceLeft = 100;
    public int ObjectiveAny = 100;
    public bool InfiniteTime;
    public bool InfiniteMove;
    /// <summary>
    /// Stays at this marker unless the settings come from a level or the owner assigns a key.
    /// </summary>
    public string HashKey = LevelConfig.InvalidHashKey;
    public int PowerUpCubeCapacity = 1;
    public PowerUpType AvailablePowerups = PowerUpType.None;

    /// <summary>
    /// Needed because declaring the other constructor removes the implicit one; the field defaults
    /// above then apply unchanged.
    /// </summary>
    public GameSettings()
    {
    }

    /// <summary>The settings of a level; its name, reward and requirements stay with the level.</summary>
    public GameSettings(LevelConfig levelConfig)
    {
        // Values are copied without range checks, so a level that the catalogue reported but kept
        // passes its odd values on. A new field must be added here too: left out, it would
        // silently keep its default, as MatchNumber would stay 3 for a level asking for 4.
        ArgumentNullException.ThrowIfNull(levelConfig);
        Shape = levelConfig.Shape;
        ShapeSize = levelConfig.ShapeSize;
        MatchNumber = levelConfig.MatchNumber;
        IsShapeHollow = levelConfig.IsShapeHollow;
        Mode = levelConfig.Mode;
        LevelNumber = levelConfig.LevelNumber;
        StageNumber = levelConfig.StageNumber;
        StageLetter = levelConfig.StageLetter;
        TotalMoveAllowed = levelConfig.TotalMoveAllowed;
        TimeToResolveSec = levelConfig.TimeToResolveSec;
        ObjectiveFaceUp = levelConfig.ObjectiveFaceUp;
        ObjectiveFaceDown = levelConfig.ObjectiveFaceDown;
        ObjectiveFaceFront = levelConfig.ObjectiveFaceFront;
        ObjectiveFaceBack = levelConfig.ObjectiveFaceBack;
        ObjectiveFaceRight = levelConfig.ObjectiveFaceRight;
        ObjectiveFaceLeft = levelConfig.ObjectiveFaceLeft;
        ObjectiveAny = levelConfig.ObjectiveAny;
        InfiniteTime = levelConfig.InfiniteTime;
        InfiniteMove = levelConfig.InfiniteMove;
        PowerUpCubeCapacity = levelConfig.PowerUpCubeCapacity;
        AvailablePowerups = levelConfig.AvailablePowerups;
        HashKey = levelConfig.GetHashKey();
    }

    /// <summary>Writes the record to the log as one information entry.</summary>
    public static void LogGameSettings(GameSettings? settings)
    {
        // A null record is only warned about, so a logging call cannot stop the game; Describe
        // itself reads its argument unchecked.
        if (settings == null)
        {
            Log.Warning("GameSettings is null");
            return;
        }
        Log.Info(Describe(settings));
    }

    internal static string Describe(GameSettings s)
    {
        // Numbers use the invariant culture so that logs read the same on every machine. Enums are
        // appended as objects and print their names, or the bare number when no member has that
        // value.
        CultureInfo inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append("GameSettings Contents [").Append(s.HashKey).Append("] :\n");
        b.Append("GameSettings:\n");
        b.Append("Shape = ").Append(s.Shape).Append('\n');
        b.Append("ShapeSize = ").Append(FormatSize(s.ShapeSize)).Append('\n');
        b.Append(inv, $"MatchNumber = {s.MatchNumber}\n");
        b.Append(inv, $"IsShapeHollow = {s.IsShapeHollow}\n");
        b.Append("Mode = ").Append(s.Mode).Append('\n');
        b.Append(inv, $"LevelNumber = {s.LevelNumber}\n");
        b.Append(inv, $"StageNumber = {s.StageNumber}\n");
        b.Append(inv, $"TotalMoveAllowed = {s.TotalMoveAllowed}\n");
        b.Append(inv, $"TimeToResolveSec = {s.TimeToResolveSec}\n");
        b.Append(inv, $"ObjectiveFaceUp = {s.ObjectiveFaceUp}\n");
        b.Append(inv, $"ObjectiveFaceDown = {s.ObjectiveFaceDown}\n");
        b.Append(inv, $"ObjectiveFaceFront = {s.ObjectiveFaceFront}\n");
        b.Append(inv, $"ObjectiveFaceBack = {s.ObjectiveFaceBack}\n");
        b.Append(inv, $"ObjectiveFaceRight = {s.ObjectiveFaceRight}\n");
        b.Append(inv, $"ObjectiveFaceLeft = {s.ObjectiveFaceLeft}\n");
        b.Append(inv, $"ObjectiveAny = {s.ObjectiveAny}\n");
        b.Append(inv, $"InfiniteTime = {s.InfiniteTime}\n");
        b.Append(inv, $"InfiniteMove = {s.InfiniteMove}\n");
        b.Append(inv, $"PowerUpCubeCapacity = {s.PowerUpCubeCapacity}\n");
        // The last entry has no line break, so the log entry does not end in an empty line.
        b.Append("AvailablePowerups = ").Append(s.AvailablePowerups);
        return b.ToString();
    }

    /// <summary>
    /// With the invariant culture a size of 2.5, 3, 3 gives "(2.5, 3, 3)"; a culture with decimal
    /// commas would make the parts hard to tell apart.
    /// </summary>
    private static string FormatSize(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");
}
