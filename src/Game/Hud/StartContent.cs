using TwistMatch.Engine.Interface;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Hud;

/// <summary>The level start window of the menu: the title, four lines about the level (five with a reward), the objectives and the power-ups.</summary>
public sealed class StartContent : Component
{
    public Text? title;
    public Text? content;
    public ObjectiveViewer? objectives;
    public SceneObject? powerUpsTitle;
    public PowerUpViewer? powerUps;

    /// <summary>The lines about a level as the window shows them.</summary>
    public static string Describe(string shape, string size, int numberMatch, int time, int moves, string? reward)
    {
        string text = "Shape: " + shape + " - " + size + "\n"
            + TextFormat.Format("Match: {0} faces\n", numberMatch)
            + TextFormat.Format("Time: {0}s - Moves: {1}", time, moves);
        return string.IsNullOrEmpty(reward) ? text : text + "\nReward: " + reward;
    }

    public void SetTextContent(string shape, string size, string titleText, int numberMatch, int time, int moves, string? reward)
    {
        if (title != null)
        {
            title.Content = titleText;
        }
        if (content != null)
        {
            content.Content = Describe(shape, size, numberMatch, time, moves, reward);
        }
    }

    public void UpdatePalette(CubePalette? palette) => objectives?.SetPalette(palette);

    public void SetObjectives(IReadOnlyDictionary<int, int> colorIdToObjective, int scoreGeneric) =>
        objectives?.SetObjectives(colorIdToObjective, scoreGeneric);

    public void SetPowerups(int flags)
    {
        powerUpsTitle?.SetActive(flags != 0);
        powerUps?.SetPowerUps(flags);
    }
}
