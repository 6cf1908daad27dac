using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The rewarded continue's advertisement side, one object for the whole run: gathers consent, initialises the
/// advertisement service, keeps one rewarded advertisement loaded in advance, shows it on request and announces
/// a granted reward (<see cref="OnRewardSuccess"/>) or a card closed without one
/// (<see cref="OnAdClosedWithoutReward"/>). Every service callback is brought to the main thread first.
/// A valid debug key skips the advertisement.
/// </summary>
public sealed class AdLoader : Component
{
    public const string MenuSceneName = "MenuScene";
    public const string SkippedByDebug = "The ad was skipped by debug settings";
    public const string NotPreloaded = "The ad was not preloaded";
    public const string AlreadyInitialised = "The advertisement service is already initialised.";
    public const string InitialisationFailed = "The advertisement service could not be initialised.";
    public const string BadPrivacyAddress = "The privacy policy address is not an http or https address; it is not opened.";

    static AdLoader()
    {
        EngineLoop.ResetHooks += ResetStatics;
    }

    public static AdLoader? Instance { get; private set; }

    /// <summary>The rewarded ad unit (a build setting).</summary>
    public static string adRewardID = AdSettings.AdRewardId;

    /// <summary>The unit used for loads: empty until the first loader is created.</summary>
    public static string currentAdID = "";

    /// <summary>Set when the advertisement service reported a completed initialisation.</summary>
    public static AdInitStatus? adLoaded;

    /// <summary>The advertisement loaded in advance.</summary>
    public static IRewardedAd? rewardedAd;

    private static bool initialising;
    private static bool showWhenReady;
    private static bool consentAskedByPlayer;

    /// <summary>The privacy-policy page (a build setting), opened by the consent dialog's link.</summary>
    public string privacyPolicyUrl = AdSettings.PrivacyPolicyUrl;

    /// <summary>The advertisement was watched to its reward.</summary>
    public static event Action? OnRewardSuccess;

    /// <summary>
    /// A continue's advertisement ended without reward: closed early, or it could not come after all (consent
    /// declined, nothing could be loaded).
    /// </summary>
    public static event Action? OnAdClosedWithoutReward;

    /// <summary>Whether a continue waits for consent or for a load before its advertisement shows.</summary>
    public static bool IsWaitingToShow => showWhenReady;

    /// <summary>
    /// Whether the consent form may take the screen now: over the menu, or when the player asked for a
    /// continue. Never in the middle of a game the player did not stop.
    /// </summary>
    public static bool ShouldPresentConsentForm =>
        consentAskedByPlayer || SceneManager.ActiveScene.Name == MenuSceneName;

    /// <summary>Whether the consent dialog or an advertisement card holds the screen: other screens leave the keys alone.</summary>
    public static bool IsOverlayOnScreen =>
        (AdsConsentController.IsFormWaiting && ShouldPresentConsentForm)
        || (Devices.RewardedAds as LocalRewardedAdService)?.Showing != null;

    /// <summary>
    /// Shows the advertisement for a continue. True when a reward may come (the debug key already granted it,
    /// the advertisement is on screen, or it follows the consent form); false when none was ready, in which
    /// case a load starts.
    /// </summary>
    public static bool TryDisplayAd()
    {
        if (SecretContent.IsDebugModeOn(SettingsHolder.Instance?.CachedPlayerSettings?.UserDebugKey))
        {
            Log.Info(SkippedByDebug);
            OnRewardSuccess?.Invoke();
            return true;
        }
        if (!AdsConsentController.CanRequestAds)
        {
            // Asking for a continue is asking for an advertisement: the player may answer the form now.
            Log.Info("Consent is asked before the ad");
            consentAskedByPlayer = true;
            showWhenReady = true;
            AdsConsentController.ShowConsentForm(OnConsentForContinue);
            return true;
        }
        if (rewardedAd == null || !rewardedAd.CanShowAd())
        {
            Log.Warning(NotPreloaded);
            ClearAd();
            LoadOrPreload();
            return false;
        }
        Show(rewardedAd);
        return true;
    }

    /// <summary>Shows the consent form now, over any screen, so the player can give or change the answer.</summary>
    public static void RequestConsentForm()
    {
        consentAskedByPlayer = true;
        AdsConsentController.ShowConsentForm(error =>
        {
            consentAskedByPlayer = false;
            if (error != null)
            {
                Log.Error("Failed to gather consent: " + error);
            }
            if (AdsConsentController.CanRequestAds && adLoaded == null)
            {
                LoadAds();
            }
        });
    }

    /// <summary>Grants the reward as a watched advertisement would.</summary>
    public static void RaiseRewardSuccess() => OnRewardSuccess?.Invoke();

    /// <summary>Destroys the loaded advertisement; the reference is only replaced by the next load.</summary>
    public static void ClearAd()
    {
        if (rewardedAd != null)
        {
            Log.Info("Reward ad was destroyed.");
            rewardedAd.Destroy();
        }
    }

    /// <summary>Forgets the stored consent: the next start asks again.</summary>
    public void ResetConsent() => AdsConsentController.ResetConsent();

    /// <summary>Opens the privacy-policy page in the browser; false when the address is not http(s) or could not open.</summary>
    public bool OpenWebSitePrivacyPolicy()
    {
        if (!IsWebAddress(privacyPolicyUrl))
        {
            Log.Warning(BadPrivacyAddress);
            return false;
        }
        return UrlOpener.Open(privacyPolicyUrl);
    }

    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    public void InitializeAdsConsent() => AdsConsentController.ConsentData(OnConsentGathered);

    /// <summary>Initialises the advertisement service, then preloads.</summary>
    public static void LoadAds()
    {
        if (adLoaded != null)
        {
            Log.Error(AlreadyInitialised);
            return;
        }
        if (initialising)
        {
            return;
        }
        initialising = true;
        Devices.RewardedAds.Initialize(status => MainThreadQueue.Post(() => OnInitialised(status)));
    }

    public static void InitializeAds() => LoadAds();

    public static void PreLoadAd() =>
        Devices.RewardedAds.LoadRewardedAd(currentAdID, (ad, error) => MainThreadQueue.Post(() => OnPreloaded(ad, error)));

    /// <summary>When the loaded advertisement is dismissed, a fresh one is loaded (the fresh one gets no such action).</summary>
    public static void RePreLoadAd()
    {
        IRewardedAd? ad = rewardedAd;
        if (ad == null)
        {
            return;
        }
        ad.OnAdFullScreenContentClosed += () => MainThreadQueue.Post(() =>
            Devices.RewardedAds.LoadRewardedAd(currentAdID, (next, error) => MainThreadQueue.Post(() => OnReloaded(next, error))));
    }

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            currentAdID = adRewardID;
        }
        if (SurvivingSingleton.Claim(this, Instance))
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }
        if (AdsConsentController.CanRequestAds)
        {
            LoadAds();
        }
        InitializeAdsConsent();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            ClearAd();
            Instance = null;
        }
    }

    private static void OnConsentGathered(string? error)
    {
        if (error != null)
        {
            Log.Error("Failed to gather consent: " + error);
        }
        else
        {
            Log.Info($"Gather consent: {AdsConsentController.Status}");
        }
        // A returning player's start has already initialised the service (consent stored earlier): asking
        // again would only log an error on every start.
        if (AdsConsentController.CanRequestAds && adLoaded == null)
        {
            LoadAds();
        }
    }

    private static void OnConsentForContinue(string? error)
    {
        consentAskedByPlayer = false;
        if (error != null)
        {
            Log.Error("Failed to gather consent: " + error);
        }
        if (!showWhenReady)
        {
            return;
        }
        if (!AdsConsentController.CanRequestAds)
        {
            FailPendingShow();
        }
        else if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            showWhenReady = false;
            Show(rewardedAd);
        }
        else
        {
            LoadOrPreload();
        }
    }

    private static void LoadOrPreload()
    {
        // A service that never initialised gets another try rather than a load it cannot serve.
        if (adLoaded == null)
        {
            LoadAds();
        }
        else
        {
            PreLoadAd();
        }
    }

    private static void OnInitialised(AdInitStatus? status)
    {
        initialising = false;
        if (status == null)
        {
            Log.Error(InitialisationFailed);
            FailPendingShow();
            return;
        }
        adLoaded = status;
        Log.Info($"The advertisement service initialisation is complete: {status}");
        PreLoadAd();
    }

    private static void OnPreloaded(IRewardedAd? ad, string? error)
    {
        if (ad == null)
        {
            Log.Error("The ad failed to load.");
            rewardedAd = null;
            FailPendingShow();
            return;
        }
        Log.Info("The ad loaded successfully");
        rewardedAd = ad;
        RePreLoadAd();
        if (showWhenReady)
        {
            showWhenReady = false;
            Show(ad);
        }
    }

    private static void OnReloaded(IRewardedAd? ad, string? error)
    {
        if (ad == null)
        {
            Log.Error("The ad failed to reload.");
            rewardedAd = null;
            return;
        }
        Log.Info("The ad reloaded successfully");
        rewardedAd = ad;
    }

    private static void Show(IRewardedAd ad)
    {
        bool earned = false;
        ad.OnAdFullScreenContentClosed += () => MainThreadQueue.Post(() =>
        {
            if (!earned)
            {
                Log.Info("The ad was closed before its reward");
                OnAdClosedWithoutReward?.Invoke();
            }
        });
        ad.Show(() => MainThreadQueue.Post(() =>
        {
            earned = true;
            Log.Info("The ad was shown");
            OnRewardSuccess?.Invoke();
        }));
    }

    private static void FailPendingShow()
    {
        if (!showWhenReady)
        {
            return;
        }
        showWhenReady = false;
        consentAskedByPlayer = false;
        Log.Warning("The ad for the continue could not be shown");
        OnAdClosedWithoutReward?.Invoke();
    }

    private static void ResetStatics()
    {
        Instance = null;
        OnRewardSuccess = null;
        OnAdClosedWithoutReward = null;
        adRewardID = AdSettings.AdRewardId;
        currentAdID = "";
        adLoaded = null;
        rewardedAd = null;
        initialising = false;
        showWhenReady = false;
        consentAskedByPlayer = false;
    }
}
