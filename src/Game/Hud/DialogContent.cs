using TwistMatch.Engine.Interface;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The yes/no dialog: a fixed question, an optional body text (its box is the text's parent), and two buttons
/// that call <see cref="OnYes"/> and <see cref="OnNo"/>, which the owner sets before opening it.
/// </summary>
public sealed class DialogContent : Component
{
    public CustomUIButton? buttonYES;
    public CustomUIButton? buttonNO;
    public Text? textSummary;

    public Action? OnYes;
    public Action? OnNo;

    /// <summary>Whether the body box is on show.</summary>
    public bool HasBody => textSummary?.Transform.Parent?.SceneObject.ActiveSelf ?? false;

    public void SetTextContent(string content)
    {
        if (textSummary == null)
        {
            return;
        }
        textSummary.Transform.Parent?.SceneObject.SetActive(true);
        textSummary.Content = content;
    }

    public void SetEmptyContent() => textSummary?.Transform.Parent?.SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (buttonYES != null)
        {
            buttonYES.onClick += Yes;
        }
        if (buttonNO != null)
        {
            buttonNO.onClick += No;
        }
    }

    protected override void OnDisable()
    {
        if (buttonYES != null)
        {
            buttonYES.onClick -= Yes;
        }
        if (buttonNO != null)
        {
            buttonNO.onClick -= No;
        }
    }

    private void Yes() => OnYes?.Invoke();

    private void No() => OnNo?.Invoke();
}
