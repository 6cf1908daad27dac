/*
 * Tests continuing a lost game by watching a rewarded ad, with the consent question, the debug key
 * and the privacy link around it. LostGame builds a game that has run out of time with an AdLoader
 * started, and the tests then press continue and play, close or skip the card. The local ad and
 * consent services work on threads of their own and post their answers to the main thread, so the
 * tests wait through Settle. The loader, the services and the password digest are reached through
 * static members.
 */
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Tests.GameFlow;

public sealed class AdContinueTests : IDisposable
{
    private const string TestKey = "open the side door";
    /// <summary>
    /// The digest is static and outlives a test, so the value found here is kept and put back by
    /// Dispose.
    /// </summary>
    private readonly string _buildDigest = SecretContent.hashedCorrectPassword;

    public AdContinueTests()
    {
        SecretContent.hashedCorrectPassword = SecretContent.Sha256(TestKey);
    }

    public void Dispose() => SecretContent.hashedCorrectPassword = _buildDigest;

    /// <summary>
    /// Looked up on each use, so it follows whatever service is installed now; the cast fails if
    /// that is not the local one.
    /// </summary>
    private static LocalRewardedAdService Ads => (LocalRewardedAdService)Devices.RewardedAds;

    private static LocalConsentService Consent => (LocalConsentService)Devices.Consent;

    /// <summary>A game that is lost after a second, with the loader started; consent already answered when given.</summary>
    private static GameKit LostGame(bool? consent = true, Action? beforeStart = null)
    {
        // The order matters: the kit provides the data folder, the consent answer must be on disk
        // before the loader starts, and beforeStart can set up the services before the first load.
        var kit = new GameKit(GameKit.Level(time: 1, moves: 5, up: 0, any: 100));
        // Null writes no file, so the loader finds consent still unanswered.
        if (consent is bool agreed)
        {
            Directory.CreateDirectory(kit.DataDir);
            File.WriteAllText(Path.Combine(kit.DataDir, LocalConsentService.FileName),
                $"{{\"Version\":1,\"Answer\":\"{(agreed ? "Agreed" : "Declined")}\"}}");
        }
        beforeStart?.Invoke();
        new SceneObject("AdLoader").AddComponent<AdLoader>();
        // The level lasts one second and asks for 100 points, and nobody plays, so it ends lost.
        Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 1000));
        Assert.False(kit.Game.LastResultWon);
        return kit;
    }

    /// <summary>
    /// Runs frames until the condition holds, letting the services' own threads finish their work before each
    /// frame, so the answers they post are drained by the next one whatever the threads' timing.
    /// </summary>
    private static bool Settle(GameKit kit, Func<bool> condition, int frames = 60)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. One
        // that is never true simply lets the given number of frames pass, which some tests use on
        // purpose.
        for (int i = 0; i < frames && !condition(); i++)
        {
            Ads.Thread.WaitIdle();
            Consent.Thread.WaitIdle();
            kit.Host.RunFrame();
        }
        return condition();
    }

    private static bool RunUntilReady(GameKit kit) => Settle(kit, () => AdLoader.rewardedAd?.CanShowAd() == true);

    private static int Dismissals(GameKit kit) => kit.Sink.Infos.Count(m => m == ">> AdDismissedCallback");

    [Fact]
    public void three_watched_cards_continue_the_game_each_with_sixty_seconds_and_fifteen_moves_then_no_more()
    {
        using GameKit kit = LostGame();
        var rewardThreads = new List<bool>();
        // The services work on other threads, so each reward notes whether it was raised on the
        // main one.
        AdLoader.OnRewardSuccess += () => rewardThreads.Add(MainThreadQueue.IsMainThread);
        for (int round = 1; round <= 3; round++)
        {
            // The first round finds the game already lost; later rounds wait for the next loss.
            Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 1000));
            (int time, int moves) = (kit.Game.timeLeft, kit.Game.moveLeft);
            if (round == 3)
            {
                // The reloaded card has no reload of its own: once it is used, the next request finds nothing
                // ready, says so and loads one for the retry.
                kit.Hud.RequestContinue();
                Assert.Null(Ads.Showing);
                Assert.Contains(AdLoader.NotPreloaded, kit.Sink.Warnings);
            }
            Assert.True(RunUntilReady(kit));
            kit.Hud.RequestContinue();
            LocalRewardedAd card = Assert.IsType<LocalRewardedAd>(Ads.Showing);
            Assert.True(kit.Game.EndDelivered);
            // Playing the card to its full length earns the reward, which only reaches the game in
            // a later frame.
            card.Advance(card.Duration);
            Assert.True(Settle(kit, () => !kit.Game.EndDelivered));

            // The reward is added to what was left, not set in its place.
            Assert.Equal((time + 60, moves + 15), (kit.Game.timeLeft, kit.Game.moveLeft));
            Assert.Equal(round, kit.Game.nbRestartForBestScore);
            Assert.Equal(round == 3, kit.Hud.IsContinueLocked);
            // Cuts the granted minute down to a second so that the next loss comes quickly.
            kit.Game.timeLeft = 1;
        }
        Assert.Equal([true, true, true], rewardThreads);

        // A fourth request (the locked button cannot send one, a key might) shows nothing and grants nothing.
        Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 1000));
        // Ten frames let work still under way finish before the request.
        Settle(kit, () => false, 10);
        kit.Hud.RequestContinue();
        // Raising the reward directly goes round the card, so the limit of three has to hold in
        // the game itself.
        AdLoader.RaiseRewardSuccess();
        Assert.Null(Ads.Showing);
        Assert.True(kit.Game.EndDelivered);
        Assert.Equal(3, kit.Game.nbRestartForBestScore);
    }

    [Fact]
    public void a_card_closed_early_grants_nothing_and_the_game_over_window_takes_the_next_continue()
    {
        using GameKit kit = LostGame();
        Assert.True(RunUntilReady(kit));
        (int time, int moves) = (kit.Game.timeLeft, kit.Game.moveLeft);
        kit.Hud.RequestContinue();
        LocalRewardedAd card = Assert.IsType<LocalRewardedAd>(Ads.Showing);
        // Stops a tenth of a second short of the full length, so the reward is not earned.
        card.Advance(card.Duration - 0.1f);
        card.Close();
        Assert.True(Settle(kit, () => Dismissals(kit) == 1));
        // A reward arriving late would show within these ten frames.
        Settle(kit, () => false, 10);

        Assert.True(kit.Game.EndDelivered);
        Assert.Equal((time, moves, 0), (kit.Game.timeLeft, kit.Game.moveLeft, kit.Game.nbRestartForBestScore));
        Assert.DoesNotContain("+60sec - +15mvs", kit.Notifier.History);
        Assert.False(kit.Hud.IsContinueLocked);

        // The closed card was replaced without a request; the window's continue works again.
        Assert.True(RunUntilReady(kit));
        kit.Hud.RequestContinue();
        card = Assert.IsType<LocalRewardedAd>(Ads.Showing);
        card.Advance(card.Duration);
        Assert.True(Settle(kit, () => !kit.Game.EndDelivered));
        Assert.Equal(1, kit.Game.nbRestartForBestScore);
        // Still one: the card watched to its end logs no dismissal.
        Assert.Equal(1, Dismissals(kit));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void without_an_answer_the_continue_asks_consent_first_and_the_answer_is_stored_once(bool agree, bool shows)
    {
        using GameKit kit = LostGame(consent: null);
        // The form waits, but not over a running game screen.
        Assert.True(Settle(kit, () => AdsConsentController.IsFormWaiting));
        Assert.False(AdLoader.ShouldPresentConsentForm);
        Assert.Null(AdLoader.rewardedAd);

        // The request is remembered while the form is open, so an agreeing answer leads to the
        // card without a second press.
        kit.Hud.RequestContinue();
        Assert.True(AdLoader.ShouldPresentConsentForm);
        Assert.True(AdLoader.IsWaitingToShow);
        AdsConsentController.AnswerForm(agree);
        // Waits for either outcome, a card after agreeing or a dismissal after declining, so that
        // a wrong one fails below instead of timing out.
        Assert.True(Settle(kit, () => Ads.Showing != null || Dismissals(kit) > 0));

        Assert.Equal(shows, Ads.Showing != null);
        Assert.Equal(shows ? 0 : 1, Dismissals(kit));
        Assert.False(AdsConsentController.IsFormWaiting);
        Assert.False(AdLoader.ShouldPresentConsentForm);
        Assert.True(kit.Game.EndDelivered);
        string stored = File.ReadAllText(Path.Combine(kit.DataDir, LocalConsentService.FileName));
        Assert.Contains(agree ? "Agreed" : "Declined", stored);
        // A new service stands for the next start of the game: it must take the answer from the
        // file and show no form.
        var nextRun = new LocalConsentService();
        nextRun.LoadAndShowFormIfRequired(_ => { });
        Assert.False(nextRun.IsFormShowing);
    }

    [Fact]
    public void a_corrupt_consent_file_asks_again_instead_of_failing()
    {
        var kit = new GameKit(GameKit.Level(time: 1, moves: 5, up: 0, any: 100));
        using (kit)
        {
            Directory.CreateDirectory(kit.DataDir);
            // The JSON breaks off in the middle, and it has to be there before the loader starts.
            File.WriteAllText(Path.Combine(kit.DataDir, LocalConsentService.FileName), "{\"Answer\":");
            new SceneObject("AdLoader").AddComponent<AdLoader>();
            Assert.True(Settle(kit, () => AdsConsentController.IsFormWaiting));
            Assert.Contains(LocalConsentService.UnreadableWarning, kit.Sink.Warnings);
            Assert.Empty(kit.Sink.Errors);
        }
    }

    /// <summary>
    /// The key must match exactly: one trailing space is enough for the card to be shown as usual.
    /// </summary>
    [Theory]
    [InlineData(TestKey, true)]
    [InlineData("open the side door ", false)]
    [InlineData("", false)]
    public void the_debug_key_skips_the_card_and_grants_the_reward_at_once(string key, bool skips)
    {
        using GameKit kit = LostGame();
        kit.Holder!.CachedPlayerSettings.UserDebugKey = SecretContent.ToStoredForm(key);
        Assert.True(RunUntilReady(kit));
        int loads = Ads.Loads;

        kit.Hud.RequestContinue();

        Assert.Equal(skips, kit.Sink.Infos.Contains(AdLoader.SkippedByDebug));
        Assert.Equal(skips, !kit.Game.EndDelivered);
        Assert.Equal(skips ? 1 : 0, kit.Game.nbRestartForBestScore);
        Assert.Equal(!skips, Ads.Showing != null);
        // The number of loads stays the same whether the card is skipped or shown, so neither path
        // starts a new load at this point.
        Assert.Equal(loads, Ads.Loads);
    }

    [Fact]
    public void with_nothing_loaded_each_request_fails_and_starts_a_load_and_a_second_loader_leaves_the_first_in_charge()
    {
        using GameKit kit = LostGame(beforeStart: () => Ads.FailLoads = 1);
        AdLoader first = AdLoader.Instance!;
        new SceneObject("AdLoader again").AddComponent<AdLoader>();
        Assert.True(Settle(kit, () => kit.Sink.Errors.Contains("The ad failed to load.")));
        Assert.Same(first, AdLoader.Instance);
        Assert.Null(AdLoader.rewardedAd);
        int loads = Ads.Loads;

        Assert.False(AdLoader.TryDisplayAd());
        Assert.False(AdLoader.TryDisplayAd());
        // Each refused request starts its own load, even with the one before it just begun.
        Assert.Equal(loads + 2, Ads.Loads);
        Assert.Equal(2, kit.Sink.Warnings.Count(w => w == AdLoader.NotPreloaded));
        Assert.True(RunUntilReady(kit));
        Assert.True(AdLoader.TryDisplayAd());
    }

    /// <summary>
    /// Only absolute http and https addresses are opened; other schemes, a missing scheme and empty
    /// text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://twistmatch.example/privacy", true)]
    [InlineData("http://localhost:8080/privacy.html", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://twistmatch.example/privacy", false)]
    [InlineData("twistmatch.example/privacy", false)]
    [InlineData("", false)]
    public void the_privacy_address_opens_only_when_it_is_a_web_address(string address, bool opens)
    {
        using var kit = new GameKit(GameKit.Level());
        AdLoader loader = new SceneObject("AdLoader").AddComponent<AdLoader>();
        loader.privacyPolicyUrl = address;

        Assert.Equal(opens, loader.OpenWebSitePrivacyPolicy());
        // The opener records the address in its normalised form. The Uri is built only for
        // accepted addresses, as the constructor throws on empty text.
        Assert.Equal(opens ? [new Uri(address).AbsoluteUri] : [], UrlOpener.Opened);
        Assert.Equal(!opens, kit.Sink.Warnings.Contains(AdLoader.BadPrivacyAddress));
    }

    [Fact]
    public void the_shipped_privacy_address_is_a_web_address() =>
        Assert.True(AdLoader.IsWebAddress(AdSettings.PrivacyPolicyUrl));
}
