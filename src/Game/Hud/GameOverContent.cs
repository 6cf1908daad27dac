using TwistMatch.Engine.Interface;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The game-over window: why the game was lost, the score (with a line when the final resolution was cut short),
/// the completion in per cent, the objectives reached, and the continue button, which reads "MAXED" and takes no
/// input once every continue is used.
/// </summary>
public sealed class GameOverContent : Component
{
    public const string ForcedLine = "\n(Final resolution was forcibly ended after timeout)";
    public const string Continue = "CONTINUE";
    public const string Maxed = "MAXED";

    public Text? textReason;
    public Text? textScore;
    public Text? textCompletion;
    public CanvasGroup? continueButton;
    public Text? continueButtonText;
    public ObjectiveViewer? objectives;

    /// <summary>The continue button itself, kept inert while locked (the fade group alone leaves it selectable by keys).</summary>
    public CustomUIButton? continueUIButton;

    public bool IsContinueLocked { get; private set; }

    public void SetTextContent(string lostReason, int score, float completionPercent, bool wasForce)
    {
        if (textReason != null)
        {
            textReason.Content = lostReason;
        }
        if (textScore != null)
        {
            textScore.Content = TextFormat.Format("Score: {0}", score) + (wasForce ? ForcedLine : "");
        }
        if (textCompletion != null)
        {
            textCompletion.Content = TextFormat.Format("Completion: {0}%", PauseContent.RoundPercent(completionPercent));
        }
    }

    public void SetObjectives(IReadOnlyDictionary<int, int> colorIdToScore, IReadOnlyDictionary<int, int> colorIdToObjective, int scoreGeneric, int scoreTotal) =>
        objectives?.SetObjectives(colorIdToScore, colorIdToObjective, scoreGeneric, scoreTotal);

    public void LockContinueButton(bool lockBt)
    {
        IsContinueLocked = lockBt;
        if (continueButton != null)
        {
            continueButton.Interactable = !lockBt;
            continueButton.BlocksRaycasts = !lockBt;
        }
        if (continueUIButton != null)
        {
            continueUIButton.Interactable = !lockBt;
        }
        if (continueButtonText != null)
        {
            continueButtonText.Content = lockBt ? Maxed : Continue;
        }
    }
}
