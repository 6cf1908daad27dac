using TwistMatch.Engine.Interface;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Hud;

/// <summary>The pause window: the level's name, the score, the completion in per cent, the objectives and the power-ups.</summary>
public sealed class PauseContent : Component
{
    public Text? lblScore;
    public Text? lblName;
    public Text? lblProgressionPercent;
    public ObjectiveViewer? objectives;
    public PowerUpViewer? powerUps;

    /// <summary>A fraction as a whole per cent: rounded to the nearest, halves to the even neighbour (12.5 gives 12).</summary>
    public static int RoundPercent(float fraction) => (int)MathF.Round(fraction * 100f, MidpointRounding.ToEven);

    public void SetGameName(string name)
    {
        if (lblName != null)
        {
            lblName.Content = name;
        }
    }

    public void SetScore(int score)
    {
        if (lblScore != null)
        {
            lblScore.Content = TextFormat.Format("Total Score - {0}", score);
        }
    }

    public void SetTotalProgress(float percentage)
    {
        if (lblProgressionPercent != null)
        {
            lblProgressionPercent.Content = TextFormat.Format("Completion - {0}%", RoundPercent(percentage));
        }
    }

    public void SetObjectives(IReadOnlyDictionary<int, int> colorIdToScore, IReadOnlyDictionary<int, int> colorIdToObjective, int scoreGeneric, int scoreOverride) =>
        objectives?.SetObjectives(colorIdToScore, colorIdToObjective, scoreGeneric, scoreOverride);

    public void SetPalette(CubePalette? palette) => objectives?.SetPalette(palette);

    public void SetPowerups(int flags) => powerUps?.SetPowerUps(flags);
}
