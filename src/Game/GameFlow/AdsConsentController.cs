using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// A stateless wrapper around the consent service (<see cref="Devices.Consent"/>). Its completions are brought
/// to the main thread before they run.
/// </summary>
public static class AdsConsentController
{
    /// <summary>Whether advertisements may be requested now.</summary>
    public static bool CanRequestAds => Devices.Consent.CanRequestAds;

    public static ConsentStatus Status => Devices.Consent.Status;

    /// <summary>The local stand-in, whose form the game draws; null when another service is installed.</summary>
    public static LocalConsentService? LocalService => Devices.Consent as LocalConsentService;

    /// <summary>Whether the local form waits for the player's answer.</summary>
    public static bool IsFormWaiting => LocalService?.IsFormShowing == true;

    /// <summary>
    /// Updates the consent information, then shows the form when it is required; <paramref name="onComplete"/>
    /// receives an error message or null, on the main thread.
    /// </summary>
    public static void ConsentData(Action<string?> onComplete)
    {
        IConsentService service = Devices.Consent;
        service.RequestInfoUpdate(updateError => MainThreadQueue.Post(() =>
        {
            if (updateError != null || service.CanRequestAds)
            {
                onComplete(updateError);
                return;
            }
            service.LoadAndShowFormIfRequired(formError => MainThreadQueue.Post(() => onComplete(formError)));
        }));
    }

    /// <summary>Shows the form whatever was answered before, so the player can change the answer.</summary>
    public static void ShowConsentForm(Action<string?> onComplete) =>
        Devices.Consent.ShowPrivacyOptionsForm(error => MainThreadQueue.Post(() => onComplete(error)));

    /// <summary>The player's answer on the local form.</summary>
    public static void AnswerForm(bool agree) => LocalService?.Answer(agree);

    public static void ResetConsent() => Devices.Consent.Reset();
}
