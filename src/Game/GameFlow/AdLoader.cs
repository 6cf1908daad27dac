using TwistMatch.Engine.Hosting;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The rewarded continue's advertisement. Smallest working form: no advertisement can be shown, so the
/// continue is refused and the reward never comes.
/// </summary>
public sealed class AdLoader : Component
{
    static AdLoader()
    {
        EngineLoop.ResetHooks += () => OnRewardSuccess = null;
    }

    public static AdLoader? Instance { get; private set; }

    /// <summary>The advertisement was watched to its reward.</summary>
    public static event Action? OnRewardSuccess;

    /// <summary>Whether an advertisement is being shown now.</summary>
    public static bool TryDisplayAd() => false;

    /// <summary>Grants the reward as the advertisement would (tests, and the local stand-in to come).</summary>
    public static void RaiseRewardSuccess() => OnRewardSuccess?.Invoke();

    protected override void Awake()
    {
        if (Persistence.SurvivingSingleton.Claim(this, Instance))
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
