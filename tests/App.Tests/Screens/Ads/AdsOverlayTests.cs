/*
 * Drives the consent dialog and the rewarded-ad card headlessly while another screen lies under
 * them. Overlay sets up each test: it points the data folder at a temporary directory, switches
 * both local services to inline work, creates the long-lived objects and then loads a scene over
 * them. ShowCard and Click act on that host, and the tests read the outcome from the dialog, the
 * card, the services and two static counters. The counters outlive a test instance, so a test
 * clears the one it reads before acting.
 */
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens.Ads;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Tests.Screens.Ads;

public sealed class AdsOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the new GUID gives every case its own
    /// directory and no consent answer saved by an earlier case is found.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "twistmatch-overlay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DataFolder.Override(null);
        try
        {
            // Deleting a directory that was never created throws DirectoryNotFoundException, which
            // is an IOException, so the catch below covers that case as well as a file still in
            // use.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static LocalConsentService Consent => (LocalConsentService)Devices.Consent;

    private static LocalRewardedAdService Ads => (LocalRewardedAdService)Devices.RewardedAds;

    /// <summary>The long-lived objects as the app builds them, then another screen loaded over them.</summary>
    private (HeadlessHost Host, ConsentDialog Dialog, AdCard Card) Overlay(int width, int height)
    {
        // The host comes first, then the folder, then the inline switches, and only then the
        // long-lived objects, so whatever those objects start already uses the test folder and
        // runs without another thread.
        var host = new HeadlessHost(width, height);
        DataFolder.Override(_dir);
        Consent.Thread.Inline = true;
        Ads.Thread.Inline = true;
        LongLivedObjects.Create();
        SceneManager.Register("Other", _ =>
        {
            // A screen with a button of its own, under the overlay.
            Canvas canvas = Canvas.CreateRoot("Other screen", new Vector2(1280f, 720f));
            RectTransform rect = RectTransform.Create("Behind", canvas.SceneObject.GetComponent<RectTransform>());
            // The anchor puts the button low in the middle: on a canvas of 1280 by 720 it lands at
            // (640, 36).
            rect.Layout = RectLayout.At(new Vector2(0.5f, 0.05f), Vector2.Zero, new Vector2(200f, 60f));
            rect.SceneObject.AddComponent<Image>();
            rect.SceneObject.AddComponent<CustomUIButton>().onClick += () => BehindClicks++;
        });
        host.LoadScene("Other");
        host.RunFrames(2);
        // Single throws when there is no match or more than one, so these two lookups also prove
        // that the dialog and the card survived the scene load and exist once.
        ConsentDialog dialog = World.AllObjects.Select(o => o.GetComponent<ConsentDialog>()).Single(c => c != null)!;
        AdCard card = World.AllObjects.Select(o => o.GetComponent<AdCard>()).Single(c => c != null)!;
        return (host, dialog, card);
    }

    /// <summary>
    /// Presses and releases in separate frames, so that each change is seen by a frame of its own.
    /// The centre is read at the time of the call, so the target must already be laid out.
    /// </summary>
    private static void Click(HeadlessHost host, Component target)
    {
        Vector2 at = target.GetComponent<RectTransform>()!.ScreenBounds.Center;
        host.MouseDown(at);
        host.RunFrame();
        host.MouseUp();
        host.RunFrame();
    }

    private static LocalRewardedAd ShowCard(HeadlessHost host)
    {
        IRewardedAd? loaded = null;
        // The callback has to run before LoadRewardedAd returns, because the next line uses the ad
        // at once. Inline work on the ad service's thread makes that hold.
        Ads.LoadRewardedAd("unit", (ad, _) => loaded = ad);
        // The reward is posted to the main thread queue and not counted on the spot, so Rewards
        // grows only when a later frame runs that queue.
        loaded!.Show(() => MainThreadQueue.Post(() => Rewards++));
        host.RunFrame();
        return (LocalRewardedAd)loaded;
    }

    private static int Rewards;

    private static int BehindClicks;

    [Fact]
    public void arrow_keys_never_hand_enter_to_a_button_under_the_dialog_or_the_card()
    {
        (HeadlessHost host, ConsentDialog dialog, AdCard card) = Overlay(1280, 720);
        BehindClicks = 0;
        AdLoader.RequestConsentForm();
        host.RunFrames(60);
        // If the arrows could leave the dialog, two steps down might select the button behind it
        // and Enter would click that one. Enter has to reach the dialog's own answer instead,
        // which the Agreed check shows.
        host.Tap(Key.Down);
        host.Tap(Key.Down);
        host.Tap(Key.Enter);
        host.RunFrames(30);
        Assert.Equal(0, BehindClicks);
        Assert.True(Consent.Agreed);
        Assert.False(dialog.IsShown);

        ShowCard(host);
        host.Tap(Key.Down);
        host.Tap(Key.Enter);
        Assert.Equal(0, BehindClicks);
        // Enter has not closed the card either: it is still showing its ad.
        Assert.NotNull(card.Current);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, false)]
    public void the_consent_dialog_waits_for_a_reason_to_show_and_enter_agrees_esc_declines(Key key, bool agreed)
    {
        (HeadlessHost host, ConsentDialog dialog, _) = Overlay(1280, 720);
        // The form is waiting since start, but this screen is neither the menu nor a continue request.
        Assert.True(Consent.IsFormShowing);
        // The service's form and the window are separate states: the service can be waiting for an
        // answer while the dialog stays hidden.
        Assert.False(dialog.IsShown);

        AdLoader.RequestConsentForm();
        host.RunFrames(60);
        Assert.True(dialog.IsShown);
        // Visible is asserted before the key is sent, so the key meets a window that has finished
        // opening.
        Assert.Equal(PopupWindowController.AnimationState.Visible, dialog.window!.State);
        host.Tap(key);
        host.RunFrames(60);

        Assert.False(dialog.IsShown);
        Assert.False(dialog.window.SceneObject.ActiveSelf);
        Assert.Equal(agreed, Consent.Agreed);
        // Declining is an answer too, so the file must exist in both cases.
        Assert.True(File.Exists(LocalConsentService.FilePath));
    }

    [Fact]
    public void the_consent_dialog_shows_over_the_menu_and_its_link_opens_the_privacy_page()
    {
        (HeadlessHost host, ConsentDialog dialog, _) = Overlay(540, 960);
        // An empty scene is enough here, because the dialog is expected to appear from the scene's
        // name alone, with no call to RequestConsentForm.
        SceneManager.Register(AdLoader.MenuSceneName, _ => new SceneObject("Menu"));
        host.LoadScene(AdLoader.MenuSceneName);
        host.RunFrames(60);
        Assert.True(dialog.IsShown);

        Click(host, dialog.privacyButton!);
        // Comparing the whole list shows that the link opened one page and nothing else, and the
        // next check that it did not answer the question.
        Assert.Equal([AdSettings.PrivacyPolicyUrl], UrlOpener.Opened);
        Assert.True(dialog.IsShown);
        Click(host, dialog.dialog!.buttonYES!);
        Assert.False(dialog.IsShown);
        Assert.True(Consent.CanRequestAds);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(2560, 1440)]
    public void the_card_covers_the_screen_with_its_parts_inside_it(int width, int height)
    {
        (HeadlessHost host, _, AdCard card) = Overlay(width, height);
        ShowCard(host);
        // One more frame lets the card's layout settle before its bounds are measured.
        host.RunFrame();
        var screen = new Rect(0f, 0f, width, height);
        Rect cover = card.card!.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.Equal((0f, 0f, (float)width, (float)height), (cover.X, cover.Y, cover.Width, cover.Height));
        foreach (Text text in card.card.GetComponentsInChildren<Text>())
        {
            Rect r = text.GetComponent<RectTransform>()!.ScreenBounds;
            // Checks every text of the card on all four sides, and names the one that sticks out
            // when it fails.
            Assert.True(r.XMin >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{text.Name} at {r}");
        }
        Rect close = card.closeButton!.GetComponent<RectTransform>()!.ScreenBounds;
        Rect seconds = card.countdown!.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.False(close.Overlaps(seconds));
        Assert.True(screen.Contains(close.Center));
    }

    [Fact]
    public void the_card_counts_down_in_real_time_only_while_focused_and_rewards_at_its_end()
    {
        (HeadlessHost host, _, AdCard card) = Overlay(1280, 720);
        Rewards = 0;
        LocalRewardedAd ad = ShowCard(host);
        Assert.Same(ad, card.Current);
        Assert.True(card.card!.ActiveSelf);
        host.RunSeconds(1f);
        // The label is compared again after two seconds without focus. It must still read 4, which
        // shows that the countdown stood still meanwhile.
        Assert.Equal("4", card.countdown!.Content);

        Screen.SetFocus(false);
        host.RunSeconds(2f);
        Assert.Equal("4", card.countdown.Content);
        Screen.SetFocus(true);

        // About one second has already been counted, so running the whole duration again goes past
        // the end by roughly that second. The reward must still come just once.
        host.RunSeconds(ad.Duration);
        Assert.Equal(1, Rewards);
        Assert.Null(card.Current);
        Assert.False(card.card.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void closing_the_card_early_by_button_or_esc_earns_nothing(bool byKey)
    {
        (HeadlessHost host, _, AdCard card) = Overlay(1280, 720);
        Rewards = 0;
        LocalRewardedAd ad = ShowCard(host);
        // Stops half a second before the end. The further second below passes the point where the
        // card would have paid, so a card that kept counting after being closed would fail the
        // test.
        host.RunSeconds(ad.Duration - 0.5f);
        if (byKey)
        {
            host.Tap(Key.Escape);
        }
        else
        {
            Click(host, card.closeButton!);
        }
        host.RunSeconds(1f);
        Assert.False(ad.RewardEarned);
        Assert.Equal(0, Rewards);
        Assert.Null(card.Current);
    }
}
