using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The advertisement consent dialog: opens while the consent form waits for an answer and may take the screen
/// (<see cref="AdLoader.ShouldPresentConsentForm"/>), and hands the answer to the consent service. Enter agrees
/// and Esc declines (unless the keyboard selection is on one of its buttons, which then answers Enter itself);
/// the link opens the privacy policy.
/// </summary>
public sealed class ConsentDialog : Component
{
    public const string Question = "Advertisements and privacy";

    public const string Body =
        "After a lost game you may watch a short card about TwistMatch to get another chance. "
        + "The cards are made on this computer: nothing about you is collected or sent anywhere. "
        + "Do you agree to see them?";

    public PopupWindowController? window;
    public DialogContent? dialog;
    public CustomUIButton? privacyButton;

    private bool shown;
    private SceneObject? selectedBefore;

    public bool IsShown => shown;

    protected override void Awake()
    {
        if (dialog != null)
        {
            dialog.OnYes = () => Answer(true);
            dialog.OnNo = () => Answer(false);
        }
    }

    protected override void OnEnable()
    {
        if (privacyButton != null)
        {
            privacyButton.onClick += OpenPrivacyPolicy;
        }
    }

    protected override void OnDisable()
    {
        if (privacyButton != null)
        {
            privacyButton.onClick -= OpenPrivacyPolicy;
        }
    }

    protected override void Update()
    {
        bool wanted = AdsConsentController.IsFormWaiting && AdLoader.ShouldPresentConsentForm;
        if (wanted != shown)
        {
            Show(wanted);
        }
        if (!shown)
        {
            return;
        }
        bool ownSelection = EventSystem.Current?.CurrentSelected is SceneObject s && window != null && s.Transform.IsChildOf(window.Transform);
        if (!ownSelection && dialog?.buttonYES != null)
        {
            // An arrow key may have moved the selection to a button of the screen underneath: it stays here.
            EventSystem.Current?.SetSelectedGameObject(dialog.buttonYES.SceneObject);
        }
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            Answer(false);
        }
        else if (InputSystem.GetKeyDown(Key.Enter) && !ownSelection)
        {
            Answer(true);
        }
    }

    public void Answer(bool agree)
    {
        if (!shown)
        {
            return;
        }
        AdsConsentController.AnswerForm(agree);
        Show(false);
    }

    public void OpenPrivacyPolicy() => AdLoader.Instance?.OpenWebSitePrivacyPolicy();

    private void Show(bool show)
    {
        shown = show;
        EventSystem events = EventSystem.EnsureExists();
        if (show)
        {
            dialog?.SetTextContent(Body);
            window?.Open();
            window?.ToggleInteractible(true);
            // The keys belong to the dialog now, not to a button of the screen underneath.
            selectedBefore = events.CurrentSelected;
            events.SetSelectedGameObject(dialog?.buttonYES?.SceneObject);
            return;
        }
        if (window != null && (events.CurrentSelected is not SceneObject s || s.Transform.IsChildOf(window.Transform)))
        {
            events.SetSelectedGameObject(selectedBefore is { IsDestroyed: false, ActiveInHierarchy: true } back ? back : null);
        }
        selectedBefore = null;
        window?.ToggleInteractible(false);
        window?.Close();
    }
}
