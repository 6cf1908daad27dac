namespace TwistMatch.Engine.Platform;

/// <summary>One loaded rewarded advertisement. Its actions and event may run on any thread.</summary>
public interface IRewardedAd
{
    /// <summary>False once it has been shown, or when it is otherwise unusable.</summary>
    bool CanShowAd();

    /// <summary>Takes the screen; <paramref name="onRewardEarned"/> runs only if the user earns the reward.</summary>
    void Show(Action onRewardEarned);

    /// <summary>The shown advertisement was dismissed (after the reward, or without it).</summary>
    event Action? OnAdFullScreenContentClosed;

    /// <summary>Releases it; it can no longer be shown.</summary>
    void Destroy();
}
