using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Hud;

/// <summary>The win window: the level cleared, the score (marked " (NEW BEST!)" on a record) and the best score before this game.</summary>
public sealed class WinContent : Component
{
    public const string NewBest = " (NEW BEST!)";

    public Text? textLevel;
    public Text? textScore;
    public Text? textBestScore;

    /// <param name="bestScore">The best score of the level before this game.</param>
    public void SetTextContent(string levelNameAcronym, int score, int bestScore, bool wasForce, bool showBestScore)
    {
        if (textLevel != null)
        {
            textLevel.Content = "You cleared " + levelNameAcronym + "!" + (wasForce ? GameOverContent.ForcedLine : "");
        }
        string scoreLine = TextFormat.Format("SCORE: {0}", score);
        bool showBest = false;
        if (showBestScore)
        {
            if (bestScore >= score)
            {
                showBest = true;
                if (textBestScore != null)
                {
                    textBestScore.Content = TextFormat.Format("BEST SCORE: {0}", bestScore);
                }
            }
            else
            {
                scoreLine += NewBest;
            }
        }
        if (textScore != null)
        {
            textScore.Content = scoreLine;
        }
        textBestScore?.SceneObject.SetActive(showBest);
    }
}
