using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// One level of a world, loaded from the level assets. Its hash key, not its name, identifies it in the
/// player's save file.
/// </summary>
public sealed class LevelConfig
{
    /// <summary>The hash key of settings that do not come from a level (debug, arcade, a default record).</summary>
    public const string InvalidHashKey = "NONE";

    public string LevelName = "";
    public int LevelNumber;
    public int StageNumber;
    public int StageLetter;
    public GameSettings.GameMode Mode = GameSettings.GameMode.CubeWorld;
    public GameSettings.CubeShape Shape = GameSettings.CubeShape.Cube;
    public Vector3 ShapeSize = new(3f, 3f, 3f);
    public int MatchNumber = 3;
    public bool IsShapeHollow = true;
    public int TotalMoveAllowed = 20;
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
    public string rewardPaletteKey = "";

    /// <summary>Levels to complete before this one can be played; resolved by the level catalogue.</summary>
    [JsonIgnore]
    public List<LevelConfig> requirements = [];

    public int PowerUpCubeCapacity = 1;
    public PowerUpType AvailablePowerups = PowerUpType.None;

    /// <summary>
    /// Where the level's node sits on its world's tree: [lane, depth]. Depth counts steps from the world's
    /// first level (0); lane is the sideways offset, negative to the left. Null lets the tree place it.
    /// </summary>
    public float[]? TreePosition;

    /// <summary>The stable reference other levels use in their requirements (asset data only).</summary>
    [JsonPropertyName("id")]
    public string Id = "";

    /// <summary>The references of <see cref="requirements"/> as written in the asset.</summary>
    [JsonPropertyName("requirements")]
    public List<string> RequirementIds = [];

    /// <summary>The asset file the level came from, for reports.</summary>
    [JsonIgnore]
    public string SourceFile = "";

    /// <summary>"{Mode}_LVL{LevelNumber}_STG{StageNumber}_LTR{StageLetter}", recomputed on each call.</summary>
    public string GetHashKey() =>
        string.Format(CultureInfo.InvariantCulture, "{0}_LVL{1}_STG{2}_LTR{3}", Mode, LevelNumber, StageNumber, StageLetter);

    /// <summary>Colour id → objective for the six colours, zeros included.</summary>
    public Dictionary<int, int> GetObjectives() => new()
    {
        [0] = ObjectiveFaceUp,
        [1] = ObjectiveFaceDown,
        [2] = ObjectiveFaceFront,
        [3] = ObjectiveFaceBack,
        [4] = ObjectiveFaceRight,
        [5] = ObjectiveFaceLeft,
    };

    /// <summary>The short code shown for a level without a name, such as "3 - 2a".</summary>
    public string GetLevelNameCode() =>
        string.Format(CultureInfo.InvariantCulture, "{0} - {1}{2}", LevelNumber, StageNumber, StageLetter > 0 ? IntToLetters(StageLetter) : "");

    /// <summary>Bijective base 26 in lower-case letters: 1 → a, 26 → z, 27 → aa; 0 and below give "".</summary>
    public static string IntToLetters(int value)
    {
        if (value <= 0)
        {
            return "";
        }
        var b = new StringBuilder();
        while (value > 0)
        {
            value--;
            b.Insert(0, (char)('a' + value % 26));
            value /= 26;
        }
        return b.ToString();
    }

    public override string ToString() => string.IsNullOrEmpty(Id) ? GetHashKey() : Id;
}
