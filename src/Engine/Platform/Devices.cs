namespace TwistMatch.Engine.Platform;

/// <summary>Platform facilities the host installs; tests replace them with recording stand-ins.</summary>
public static class Devices
{
    public static IVibrationDevice Vibration { get; set; } = new NullVibrationDevice();

    /// <summary>The user-consent service for advertisements (the local stand-in unless replaced).</summary>
    public static IConsentService Consent { get; set; } = new LocalConsentService();

    /// <summary>The rewarded-advertisement service (the local stand-in unless replaced).</summary>
    public static IRewardedAdService RewardedAds { get; set; } = new LocalRewardedAdService();

    internal static void Reset()
    {
        Vibration = new NullVibrationDevice();
        Consent = new LocalConsentService();
        RewardedAds = new LocalRewardedAdService();
        UrlOpener.Reset();
    }
}
