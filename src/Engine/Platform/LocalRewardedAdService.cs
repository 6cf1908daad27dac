namespace TwistMatch.Engine.Platform;

/// <summary>
/// The rewarded-advertisement service of this desktop game: an "advertisement" is a short full-screen card for
/// the game itself that the game draws while <see cref="Showing"/> is set. It loads at once and never fails
/// unless a test asks (<see cref="FailInitialize"/>, <see cref="FailLoads"/>). Completions run on <see cref="Thread"/>.
/// </summary>
public sealed class LocalRewardedAdService : IRewardedAdService
{
    public const float DefaultCardSeconds = 5f;

    private readonly object _gate = new();
    private LocalRewardedAd? _showing;

    public ServiceThread Thread { get; } = new();

    /// <summary>How long a card must be watched to earn its reward.</summary>
    public float CardSeconds { get; set; } = DefaultCardSeconds;

    public bool FailInitialize { get; set; }

    /// <summary>The next this many loads fail.</summary>
    public int FailLoads { get; set; }

    public int Loads { get; private set; }

    /// <summary>The card on screen, or null.</summary>
    public LocalRewardedAd? Showing
    {
        get
        {
            lock (_gate)
            {
                return _showing;
            }
        }
    }

    public void Initialize(Action<AdInitStatus?> onComplete)
    {
        bool fail = FailInitialize;
        Thread.Run(() => onComplete(fail ? null : new AdInitStatus("local cards ready")));
    }

    public void LoadRewardedAd(string adUnitId, Action<IRewardedAd?, string?> onComplete)
    {
        Loads++;
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            Thread.Run(() => onComplete(null, "No ad unit identifier."));
            return;
        }
        if (FailLoads > 0)
        {
            FailLoads--;
            Thread.Run(() => onComplete(null, "No card available."));
            return;
        }
        var ad = new LocalRewardedAd(this, CardSeconds);
        Thread.Run(() => onComplete(ad, null));
    }

    internal bool TryBeginShowing(LocalRewardedAd ad)
    {
        lock (_gate)
        {
            if (_showing != null)
            {
                return false;
            }
            _showing = ad;
            return true;
        }
    }

    internal void EndShowing(LocalRewardedAd ad)
    {
        lock (_gate)
        {
            if (_showing == ad)
            {
                _showing = null;
            }
        }
    }
}
