using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Platform;

/// <summary>
/// One card of <see cref="LocalRewardedAdService"/>: ready, then shown once. While shown, the game advances it
/// by the time it was on screen (<see cref="Advance"/>); watched for <see cref="Duration"/> it earns the reward
/// and closes, closed earlier (<see cref="Close"/>) it earns nothing. The reward comes before the closed event.
/// </summary>
public sealed class LocalRewardedAd : IRewardedAd
{
    private readonly LocalRewardedAdService _service;
    private readonly object _gate = new();
    private State _state = State.Ready;
    private Action? _onReward;

    internal LocalRewardedAd(LocalRewardedAdService service, float duration)
    {
        _service = service;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : LocalRewardedAdService.DefaultCardSeconds;
    }

    private enum State
    {
        Ready,
        Showing,
        Closed,
        Destroyed,
    }

    public event Action? OnAdFullScreenContentClosed;

    public float Duration { get; }

    /// <summary>Seconds watched so far.</summary>
    public float Elapsed { get; private set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    public bool RewardEarned { get; private set; }

    public bool IsShowing
    {
        get
        {
            lock (_gate)
            {
                return _state == State.Showing;
            }
        }
    }

    public bool CanShowAd()
    {
        lock (_gate)
        {
            return _state == State.Ready;
        }
    }

    public void Show(Action onRewardEarned)
    {
        lock (_gate)
        {
            if (_state != State.Ready || !_service.TryBeginShowing(this))
            {
                Log.Warning("A card that is not ready, or while another is on screen, cannot be shown.");
                return;
            }
            _state = State.Showing;
            _onReward = onRewardEarned;
        }
    }

    /// <summary>Counts time on screen; reaching the end earns the reward and closes the card.</summary>
    public void Advance(float seconds)
    {
        Action? reward;
        lock (_gate)
        {
            if (_state != State.Showing || !(seconds > 0f) || !float.IsFinite(seconds))
            {
                return;
            }
            Elapsed = MathF.Min(Duration, Elapsed + seconds);
            if (Elapsed < Duration || RewardEarned)
            {
                return;
            }
            RewardEarned = true;
            reward = _onReward;
        }
        if (reward != null)
        {
            _service.Thread.Run(reward);
        }
        Close();
    }

    /// <summary>Dismisses the card; before its end this forfeits the reward.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_state != State.Showing)
            {
                return;
            }
            _state = State.Closed;
            _onReward = null;
        }
        _service.EndShowing(this);
        _service.Thread.Run(() => OnAdFullScreenContentClosed?.Invoke());
    }

    public void Destroy()
    {
        bool wasShowing;
        lock (_gate)
        {
            wasShowing = _state == State.Showing;
            _state = State.Destroyed;
            _onReward = null;
        }
        if (wasShowing)
        {
            _service.EndShowing(this);
        }
    }
}
