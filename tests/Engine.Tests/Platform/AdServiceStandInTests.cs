/*
 * Exercises the local consent and rewarded-ad services: how a stored answer is read and written,
 * and how an ad card moves from loading through showing to reward and close. The services deliver
 * callbacks through their Thread, so a test either sets Inline to get them during the call, or
 * calls WaitIdle before it looks at the results. Data files go to a temporary folder that the
 * constructor sets up and Dispose removes.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests.Platform;

public sealed class AdServiceStandInTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance for each test case, so the Guid gives every case its
    /// own folder and no answer leaks from one into the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "twistmatch-ads-" + Guid.NewGuid().ToString("N"));

    public AdServiceStandInTests()
    {
        _ = new HeadlessHost();
        // The override has to be in place before a consent service is created, because the
        // service's file path must lead into the temporary folder.
        DataFolder.Override(_dir);
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // The override is static state, so it is lifted first and stays lifted even if the delete
        // fails. A folder that can't be removed must not fail a test that passed.
        DataFolder.Override(null);
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Columns are the file content, the expected answer and whether a warning is expected. Null
    /// content means no file, the normal first run, so it asks without warning. A stored refusal is
    /// a valid answer and isn't asked again. The remaining rows are damaged or hold no known
    /// answer, so they ask again and warn.
    /// </summary>
    public static TheoryData<string?, bool?, bool> ConsentFiles => new()
    {
        { null, null, false },
        { "{\"Version\":1,\"Answer\":\"Agreed\"}", true, false },
        { "{\"Version\":1,\"Answer\":\"Declined\"}", false, false },
        { "{\"Version\":1,\"Ans", null, true },
        { "", null, true },
        { "[1,2]", null, true },
        { "{\"Answer\":\"Maybe\"}", null, true },
        { "{\"Answer\":7}", null, true },
    };

    [Theory]
    [MemberData(nameof(ConsentFiles))]
    public void the_stored_answer_is_read_and_a_missing_or_unreadable_file_asks_again(string? content, bool? agreed, bool warns)
    {
        if (content != null)
        {
            File.WriteAllText(LocalConsentService.FilePath, content);
        }
        // The sink must be listening before the service exists, so that a warning logged during
        // construction is caught too.
        using var log = new CapturingLogSink();
        var consent = new LocalConsentService();
        consent.Thread.Inline = true;
        // Completing without an error passes null, so a marker text is needed to tell that apart
        // from a callback that never ran.
        string? error = "not called";
        consent.LoadAndShowFormIfRequired(e => error = e);

        Assert.Equal(agreed, consent.Agreed);
        // Obtained only means that an answer exists. After a refusal the status is Obtained, yet
        // ads may still not be requested.
        Assert.Equal(agreed == true, consent.CanRequestAds);
        Assert.Equal(agreed.HasValue ? ConsentStatus.Obtained : ConsentStatus.Required, consent.Status);
        // With an answer stored the form is not shown and completes at once; without, it waits for the player.
        Assert.Equal(!agreed.HasValue, consent.IsFormShowing);
        Assert.Equal(agreed.HasValue ? null : "not called", error);
        Assert.Equal(warns, log.Warnings.Contains(LocalConsentService.UnreadableWarning));
    }

    [Fact]
    public void an_answer_is_stored_once_completes_every_waiter_and_is_found_by_the_next_run()
    {
        var consent = new LocalConsentService();
        var done = new List<string>();
        // Two callers wait on the same form, and one answer must complete both in the order they
        // asked. A null error adds nothing to the text, so "start " means success.
        consent.LoadAndShowFormIfRequired(e => done.Add("start " + e));
        consent.ShowPrivacyOptionsForm(e => done.Add("continue " + e));
        consent.Answer(true);
        // The form is already answered, so this second call must neither overwrite the stored
        // answer nor call the waiters again.
        consent.Answer(false);
        consent.Thread.WaitIdle();

        Assert.Equal(["start ", "continue "], done);
        Assert.True(consent.CanRequestAds);
        // A new instance stands for the next start of the game. It shares only the file with the
        // first one, so its answer must come from disk.
        var nextRun = new LocalConsentService();
        nextRun.LoadAndShowFormIfRequired(_ => { });
        Assert.False(nextRun.IsFormShowing);
        Assert.True(nextRun.CanRequestAds);

        nextRun.Reset();
        Assert.False(File.Exists(LocalConsentService.FilePath));
        Assert.Equal(ConsentStatus.Required, new LocalConsentService().Status);
    }

    [Fact]
    public void a_card_watched_to_its_end_rewards_then_closes_and_a_card_closed_early_only_closes()
    {
        var service = new LocalRewardedAdService { CardSeconds = 5f };
        var events = new List<string>();
        var threads = new List<int>();
        IRewardedAd? watched = null;
        service.LoadRewardedAd("unit", (ad, _) => watched = ad);
        service.Thread.WaitIdle();
        Assert.NotNull(watched);
        var card = (LocalRewardedAd)watched;
        card.OnAdFullScreenContentClosed += () => events.Add("closed");
        Assert.True(card.CanShowAd());
        card.Show(() =>
        {
            events.Add("reward");
            threads.Add(Environment.CurrentManagedThreadId);
        });
        Assert.Same(card, service.Showing);
        Assert.False(card.CanShowAd());
        card.Advance(2f);
        // A NaN step is ignored. Subtracting it would turn Remaining into NaN, and the card could
        // then never reach its end.
        card.Advance(float.NaN);
        Assert.Equal(3f, card.Remaining, 3);
        card.Advance(3f);
        // Both callbacks run on the service's thread and write to the list, so the list is read
        // only once that thread is idle.
        service.Thread.WaitIdle();
        Assert.Equal(["reward", "closed"], events);
        // The reward arrives on another thread than the one that called Advance, so game code must
        // not assume that it is on its own thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads.Single());
        Assert.Null(service.Showing);

        events.Clear();
        IRewardedAd? second = null;
        service.LoadRewardedAd("unit", (ad, _) => second = ad);
        service.Thread.WaitIdle();
        var early = (LocalRewardedAd)second!;
        early.OnAdFullScreenContentClosed += () => events.Add("closed");
        early.Show(() => events.Add("reward"));
        // This leaves 0.1 of the 5 seconds, just short of the reward. The Advance after Close
        // would cover the rest, which shows that a closed card no longer counts down.
        early.Advance(4.9f);
        early.Close();
        early.Advance(1f);
        service.Thread.WaitIdle();
        Assert.Equal(["closed"], events);
        Assert.False(early.RewardEarned);
        // A card can be shown once. After closing, a new one has to be loaded.
        Assert.False(early.CanShowAd());
    }

    [Fact]
    public void loads_fail_when_asked_or_without_a_unit_and_one_card_shows_at_a_time()
    {
        // One requested failure uses up the first load. The second fails for want of a unit, and
        // the last two succeed.
        var service = new LocalRewardedAdService { FailLoads = 1 };
        service.Thread.Inline = true;
        var results = new List<(IRewardedAd? Ad, string? Error)>();
        service.LoadRewardedAd("unit", (ad, e) => results.Add((ad, e)));
        service.LoadRewardedAd("", (ad, e) => results.Add((ad, e)));
        service.LoadRewardedAd("unit", (ad, e) => results.Add((ad, e)));
        service.LoadRewardedAd("unit", (ad, e) => results.Add((ad, e)));
        Assert.Equal([false, false, true, true], results.Select(r => r.Ad != null));
        Assert.All(results.Take(2), r => Assert.NotNull(r.Error));

        using var log = new CapturingLogSink();
        results[2].Ad!.Show(() => { });
        // Another card is still up, so this Show is refused with a warning. The refused card isn't
        // used up and can be shown later.
        results[3].Ad!.Show(() => { });
        Assert.Same(results[2].Ad, service.Showing);
        Assert.True(results[3].Ad!.CanShowAd());
        Assert.Single(log.Warnings);
        results[2].Ad!.Destroy();
        Assert.Null(service.Showing);
    }
}
