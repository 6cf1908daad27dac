namespace TwistMatch.Engine.Platform;

/// <summary>
/// A user-consent service: the privacy form and the stored answer. Completions may run on any thread, once
/// each, with an error message or null.
/// </summary>
public interface IConsentService
{
    /// <summary>Whether the stored answer (or the lack of need for one) allows advertisement requests now.</summary>
    bool CanRequestAds { get; }

    ConsentStatus Status { get; }

    /// <summary>Looks the stored answer up again.</summary>
    void RequestInfoUpdate(Action<string?> onComplete);

    /// <summary>Shows the form only when no answer is stored; completes when it is closed, or at once when none is needed.</summary>
    void LoadAndShowFormIfRequired(Action<string?> onComplete);

    /// <summary>Shows the form whatever is stored, so the user can change the answer.</summary>
    void ShowPrivacyOptionsForm(Action<string?> onComplete);

    /// <summary>Forgets the stored answer: the next update asks again.</summary>
    void Reset();
}
