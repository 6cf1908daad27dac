namespace TwistMatch.Game.Widgets;

/// <summary>
/// A looping phase clock: <see cref="TheTime"/> ramps from 0 to 1 over <see cref="timer"/> seconds and starts
/// again, raising <see cref="timerEvent"/> with every new value (scene data binds shader phases and the like to
/// it). The period is drawn in [<see cref="timerMin"/>, <see cref="timerMax"/>] before the first frame.
/// </summary>
public sealed class Timer : Component
{
    public float timerMin = 3f;
    public float timerMax = 10f;

    /// <summary>The period in seconds.</summary>
    public float timer = 10f;

    public bool randomStart;

    /// <summary>Random draws; the shared source when not set.</summary>
    public IRandomSource? random;

    private float _time;

    public event Action<float>? timerEvent;

    /// <summary>The phase, 0 to 1; a value above 1 is stored as 0 (the overshoot is dropped).</summary>
    public float TheTime
    {
        get => _time;
        set
        {
            _time = value > 1f ? 0f : value;
            timerEvent?.Invoke(_time);
        }
    }

    protected override void Start()
    {
        IRandomSource r = random ?? RandomSource.Shared;
        timer = r.Range(timerMin, timerMax);
        if (randomStart)
        {
            TheTime = r.ValueInclusive();
        }
    }

    protected override void Update()
    {
        // A period of zero would divide to infinity; it stands still instead.
        if (timer > 0f)
        {
            TheTime = _time + Clock.DeltaTime / timer;
        }
    }
}
