/*
 * Checks the texts and visible parts of the popup bodies for a lost game, a won game, the pause,
 * the start of a level and a yes/no dialog. Each test creates the component, gives it real Text
 * labels and buttons from the scene, calls its setters and reads the labels back. GameOver() and
 * Win() do the wiring for the two result windows, and the other tests wire their own. Percentages
 * come in as fractions and are shown as whole numbers, with ties going to the even one.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Tests.Hud;

public sealed class PopupContentsTests
{
    /// <summary>
    /// The lost-game window adds this to its score line and the won-game window to its level line;
    /// the leading newline puts it on a row of its own.
    /// </summary>
    private const string Forced = "\n(Final resolution was forcibly ended after timeout)";

    private readonly WidgetScene _scene = new(800, 600);

    private Text NewText(string name) => _scene.Element(name, 0, 0, 200, 40).SceneObject.AddComponent<Text>();

    /// <summary>
    /// The component starts on a bare object, so the caller assigns the labels before using a
    /// setter that writes to them.
    /// </summary>
    private T Content<T>()
        where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    private GameOverContent GameOver()
    {
        GameOverContent c = Content<GameOverContent>();
        c.textReason = NewText("Reason");
        c.textScore = NewText("Score");
        c.textCompletion = NewText("Completion");
        RectTransform bt = _scene.Element("Continue", 0, 0, 100, 40);
        bt.SceneObject.AddComponent<Image>();
        c.continueUIButton = bt.SceneObject.AddComponent<CustomUIButton>();
        c.continueButton = bt.SceneObject.AddComponent<CanvasGroup>();
        c.continueButtonText = NewText("Continue text");
        return c;
    }

    private WinContent Win()
    {
        WinContent c = Content<WinContent>();
        c.textLevel = NewText("Level");
        c.textScore = NewText("Score");
        c.textBestScore = NewText("Best");
        return c;
    }

    /// <summary>
    /// 12.5 goes down to 12 and 13.5 up to 14, the even neighbour each time. A forced end changes
    /// the score line and leaves the reason as it was passed in.
    /// </summary>
    [Theory]
    [InlineData(false, 0.125f, "Score: 840", "Completion: 12%")]
    [InlineData(true, 0.135f, "Score: 840" + Forced, "Completion: 14%")]
    [InlineData(false, 1f, "Score: 840", "Completion: 100%")]
    public void a_lost_game_shows_its_reason_its_score_and_its_completion_rounded_halves_to_even(bool forced, float completion, string score, string percent)
    {
        GameOverContent c = GameOver();
        c.SetTextContent("You ran out of moves!", 840, completion, forced);
        Assert.Equal("You ran out of moves!", c.textReason!.Content);
        Assert.Equal(score, c.textScore!.Content);
        Assert.Equal(percent, c.textCompletion!.Content);
    }

    /// <summary>
    /// The label, the fade group and the button must change together. The group sits on the
    /// button's own object, and the button is asked separately so that a lock which only changed
    /// the label would fail.
    /// </summary>
    [Fact]
    public void locking_the_continue_button_reads_maxed_and_takes_no_input_and_unlocking_restores_both()
    {
        GameOverContent c = GameOver();
        c.LockContinueButton(true);
        Assert.Equal("MAXED", c.continueButtonText!.Content);
        Assert.False(c.continueButton!.Interactable);
        Assert.False(c.continueUIButton!.IsInteractable());
        c.LockContinueButton(false);
        Assert.Equal("CONTINUE", c.continueButtonText.Content);
        Assert.True(c.continueButton.Interactable);
        Assert.True(c.continueUIButton.IsInteractable());
    }

    /// <summary>
    /// A new best has to beat the old one: 1200 against 1000 is marked, while an equal 1000 shows
    /// the ordinary best line. With showBest off, even 1200 gets neither the mark nor the line. The
    /// last row has a previous best of 0, which any positive score beats.
    /// </summary>
    [Theory]
    [InlineData(1200, 1000, true, false, "SCORE: 1200 (NEW BEST!)", null)]
    [InlineData(900, 1000, true, false, "SCORE: 900", "BEST SCORE: 1000")]
    [InlineData(1000, 1000, true, false, "SCORE: 1000", "BEST SCORE: 1000")]
    [InlineData(1200, 1000, false, false, "SCORE: 1200", null)]
    [InlineData(1200, 0, true, true, "SCORE: 1200 (NEW BEST!)", null)]
    public void a_won_game_marks_a_new_best_or_shows_the_best_before_it(int score, int best, bool showBest, bool forced, string scoreLine, string? bestLine)
    {
        WinContent c = Win();
        c.SetTextContent("C-07", score, best, forced, showBest);
        Assert.Equal("You cleared C-07!" + (forced ? Forced : ""), c.textLevel!.Content);
        Assert.Equal(scoreLine, c.textScore!.Content);
        // A null bestLine means that the label must be hidden, and its text is then left
        // unchecked.
        Assert.Equal(bestLine != null, c.textBestScore!.SceneObject.ActiveSelf);
        if (bestLine != null)
        {
            Assert.Equal(bestLine, c.textBestScore.Content);
        }
    }

    [Fact]
    public void the_pause_window_shows_score_and_completion_rounded_halves_to_even()
    {
        PauseContent c = Content<PauseContent>();
        c.lblScore = NewText("Score");
        c.lblProgressionPercent = NewText("Completion");
        c.lblName = NewText("Name");
        c.SetScore(1280);
        c.SetTotalProgress(0.625f);
        c.SetGameName("C-03");
        Assert.Equal("Total Score - 1280", c.lblScore.Content);
        Assert.Equal("Completion - 62%", c.lblProgressionPercent.Content);
        Assert.Equal("C-03", c.lblName.Content);
        // 62.5 above went down to 62 and 87.5 here goes up to 88, so the pair tells rounding to
        // even from rounding halves in one fixed direction.
        c.SetTotalProgress(0.875f);
        Assert.Equal("Completion - 88%", c.lblProgressionPercent.Content);
    }

    /// <summary>
    /// An empty reward and a null one both leave the reward line out. Shape, match and time make
    /// three lines, the title makes four and a reward five.
    /// </summary>
    [Theory]
    [InlineData("", 4)]
    [InlineData(null, 4)]
    [InlineData("sunset", 5)]
    public void the_start_window_has_four_lines_with_its_title_or_five_with_a_reward(string? reward, int lines)
    {
        StartContent c = Content<StartContent>();
        c.title = NewText("Title");
        c.content = NewText("Content");
        c.powerUpsTitle = new SceneObject("PowerUps title");
        c.SetTextContent("Cube", "4x4x4", "Level 3", 4, 90, 25, reward);
        Assert.Equal("Level 3", c.title.Content);
        string text = c.content.Content;
        // The title is the first of the window's lines.
        Assert.Equal(lines, 1 + text.Split('\n').Length);
        Assert.StartsWith("Shape: Cube - 4x4x4\nMatch: 4 faces\nTime: 90s - Moves: 25", text);
        if (lines == 5)
        {
            Assert.EndsWith("\nReward: sunset", text);
        }
        // The heading follows the power-up value: 0 hides it and 16 shows it again.
        c.SetPowerups(0);
        Assert.False(c.powerUpsTitle.ActiveSelf);
        c.SetPowerups(16);
        Assert.True(c.powerUpsTitle.ActiveSelf);
    }

    [Fact]
    public void the_dialog_body_box_hides_for_an_empty_dialog_and_its_buttons_answer_yes_and_no()
    {
        DialogContent? dialog = null;
        RectTransform yes = _scene.Element("Yes", 100, 100, 100, 40);
        yes.SceneObject.AddComponent<Image>();
        RectTransform no = _scene.Element("No", 300, 100, 100, 40);
        no.SceneObject.AddComponent<Image>();
        RectTransform box = _scene.Element("Box", 100, 300, 400, 100);
        // The buttons and the summary are assigned inside the callback, so the dialog has them by
        // the time Instantiate returns.
        new ObjectTemplate("Dialog", _ =>
        {
            var obj = new SceneObject("Dialog");
            dialog = obj.AddComponent<DialogContent>();
            dialog.buttonYES = yes.SceneObject.AddComponent<CustomUIButton>();
            dialog.buttonNO = no.SceneObject.AddComponent<CustomUIButton>();
            dialog.textSummary = RectTransform.Create("Summary", box).SceneObject.AddComponent<Text>();
            return obj;
        }).Instantiate();
        string said = "";
        // The handlers are set after the dialog is built, so clicks must reach handlers assigned
        // this late.
        dialog!.OnYes = () => said += "yes ";
        dialog.OnNo = () => said += "no ";

        // The box is the parent of the summary label; hiding the label alone would leave an empty
        // frame on the screen.
        dialog.SetEmptyContent();
        Assert.False(box.SceneObject.ActiveSelf);
        dialog.SetTextContent("Watch an ad to get another chance!");
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Equal("Watch an ad to get another chance!", dialog.textSummary!.Content);

        _scene.Frame();
        // The clicks hit the button centres: 100 + 100 / 2 = 150 and 100 + 40 / 2 = 120 for yes,
        // and 350 across for no.
        _scene.Click(150, 120);
        _scene.Click(350, 120);
        Assert.Equal("yes no ", said);
        // The yes button is not a child of the dialog and stays active, so the dialog itself must
        // stop answering once it is switched off.
        dialog.SceneObject.SetActive(false);
        _scene.Click(150, 120);
        Assert.Equal("yes no ", said);
    }
}
