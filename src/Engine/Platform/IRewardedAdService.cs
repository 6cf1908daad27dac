namespace TwistMatch.Engine.Platform;

/// <summary>A rewarded-advertisement service. Completions may run on any thread, once each.</summary>
public interface IRewardedAdService
{
    /// <summary>Completes with a status, or with null when the service could not start.</summary>
    void Initialize(Action<AdInitStatus?> onComplete);

    /// <summary>Completes with (advertisement, null) or (null, an error message).</summary>
    void LoadRewardedAd(string adUnitId, Action<IRewardedAd?, string?> onComplete);
}
