using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The advertisement card of the local service: a full-screen card for the game itself, shown while the service
/// has one on screen. It counts the time it is on screen in real time (not while the window is in the
/// background), shows the seconds left and a ring filling up, and closes by the close button or Esc: early,
/// the reward is lost. At the end the service grants the reward and the card goes by itself.
/// </summary>
public sealed class AdCard : Component
{
    /// <summary>The lines the card shows about the game, one per showing in turn.</summary>
    public static readonly string[] Taglines =
    [
        "Turn the slices. Match the colours. Ride the cascade.",
        "Cubes, spheres and bricks: every world twists its own way.",
        "Three of a colour is a match. A chain of matches is a cascade.",
        "Bonuses in the drawer, viruses on the faces: choose your turns.",
    ];

    private static int _nextTagline;

    public SceneObject? card;
    public Text? tagline;
    public Text? countdown;
    public Text? hint;
    public Image? ring;
    public RectTransform? spinner;
    public CustomUIButton? closeButton;

    private LocalRewardedAd? current;
    private int shownSeconds = -1;
    private SceneObject? selectedBefore;

    /// <summary>The card on screen, or null.</summary>
    public LocalRewardedAd? Current => current;

    protected override void Awake() => card?.SetActive(false);

    protected override void OnEnable()
    {
        if (closeButton != null)
        {
            closeButton.onClick += CloseCard;
        }
    }

    protected override void OnDisable()
    {
        if (closeButton != null)
        {
            closeButton.onClick -= CloseCard;
        }
    }

    protected override void Update()
    {
        LocalRewardedAd? showing = (Devices.RewardedAds as LocalRewardedAdService)?.Showing;
        if (showing != current)
        {
            Present(showing);
        }
        if (current == null)
        {
            return;
        }
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            CloseCard();
            return;
        }
        // An arrow key may have selected a button underneath; Enter must not reach it.
        if (EventSystem.Current?.CurrentSelected != null)
        {
            EventSystem.Current.SetSelectedGameObject(null);
        }
        if (Screen.HasFocus)
        {
            current.Advance(Clock.UnscaledDeltaTime);
        }
        Refresh();
    }

    /// <summary>Dismisses the card; before its end the reward is lost.</summary>
    public void CloseCard() => current?.Close();

    private void Present(LocalRewardedAd? ad)
    {
        bool wasShown = current != null;
        current = ad;
        card?.SetActive(ad != null);
        EventSystem events = EventSystem.EnsureExists();
        if (ad == null)
        {
            if (wasShown && events.CurrentSelected == null)
            {
                events.SetSelectedGameObject(selectedBefore is { IsDestroyed: false, ActiveInHierarchy: true } back ? back : null);
            }
            selectedBefore = null;
            return;
        }
        // Enter must not press a button of the screen underneath (nor close the card and lose the reward).
        if (!wasShown)
        {
            selectedBefore = events.CurrentSelected;
        }
        events.SetSelectedGameObject(null);
        if (tagline != null)
        {
            tagline.Content = Taglines[_nextTagline++ % Taglines.Length];
        }
        shownSeconds = -1;
        Refresh();
    }

    private void Refresh()
    {
        if (current == null)
        {
            return;
        }
        float k = current.Duration > 0f ? current.Elapsed / current.Duration : 1f;
        if (ring != null)
        {
            ring.FillAmount = k;
        }
        if (spinner != null)
        {
            // A quarter turn over the card, as a slice turns.
            spinner.Rotation = -90f * k;
        }
        int seconds = (int)MathF.Ceiling(current.Remaining);
        if (seconds == shownSeconds)
        {
            return;
        }
        shownSeconds = seconds;
        if (countdown != null)
        {
            countdown.SetText("{0}", seconds);
        }
        if (hint != null)
        {
            hint.Content = seconds > 0
                ? TextFormat.Format("Watch {0} s more for +60 s and +15 moves. Closing now gives no continue.", seconds)
                : "Reward earned!";
        }
    }
}
