namespace TwistMatch.Game.GameFlow;

/// <summary>
/// What one match particle does when it lands (a point and a unit of its colour) and when it hands over its
/// facelet's power-up, with the two callbacks made once: the record goes back to the game for the next
/// particle once both have come.
/// </summary>
internal sealed class ParticleLanding
{
    private readonly GameManager _game;
    private readonly Action<ParticleLanding> _release;
    private int _colorId;
    private bool _arrived;
    private bool _handedOver;

    public ParticleLanding(GameManager game, Action<ParticleLanding> release)
    {
        _game = game;
        _release = release;
        OnArrival = Arrive;
        OnPowerUp = HandOver;
    }

    public Action OnArrival { get; }

    public Action<PowerUp?> OnPowerUp { get; }

    public ParticleLanding Begin(int colorId)
    {
        _colorId = colorId;
        _arrived = false;
        _handedOver = false;
        return this;
    }

    private void Arrive()
    {
        if (_arrived)
        {
            return;
        }
        _arrived = true;
        _game.ParticleArrived(_colorId);
        ReleaseWhenDone();
    }

    private void HandOver(PowerUp? given)
    {
        if (_handedOver)
        {
            return;
        }
        _handedOver = true;
        _game.ParticlePowerUp(given);
        ReleaseWhenDone();
    }

    private void ReleaseWhenDone()
    {
        if (_arrived && _handedOver)
        {
            _release(this);
        }
    }
}
