using System.Collections;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The flash wave of matched power-ups as a reusable routine body, step for step what its iterator did: on the
/// first step each source's tint is taken (the colour of the facelet in its slot, white for none), then after
/// the delay the rings of slots around each source flash one after another, a pause between rings and after the
/// last. The sources are copied in; a finished or stopped run is handed back for the next wave.
/// </summary>
internal sealed class FlashWaveRun : IEnumerator
{
    private const int Begun = 0;
    private const int Delay = 1;
    private const int SourceStart = 2;
    private const int Ring = 3;
    private const int BetweenRings = 4;
    private const int AfterSource = 5;
    private const int Ended = -1;

    private static readonly Color White = new(1, 1, 1, 1);

    private readonly GameManager _game;
    private readonly Action<FlashWaveRun> _release;
    private readonly List<FaceletKey> _sources = [];
    private readonly List<Color> _tints = [];
    private readonly List<FaceletKey> _ringSlots = [];
    private readonly List<int> _ringEnds = [];
    private float _delay;
    private float _between;
    private float _duration;
    private int _source;
    private int _ring;
    private int _phase = Ended;
    private PausableWait _wait;

    public FlashWaveRun(GameManager game, Action<FlashWaveRun> release)
    {
        _game = game;
        _release = release;
    }

    public FlashWaveRun Begin(List<FaceletKey> sources, float delayBeforeAllStart, float durationInBetweenFlash)
    {
        _sources.Clear();
        _sources.AddRange(sources);
        _delay = delayBeforeAllStart;
        _between = durationInBetweenFlash;
        _phase = Begun;
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        while (true)
        {
            CubeData? shape = _game.cubeData;
            switch (_phase)
            {
                case Begun:
                    if (shape == null || _sources.Count == 0)
                    {
                        End();
                        return false;
                    }
                    _tints.Clear();
                    for (int s = 0; s < _sources.Count; s++)
                    {
                        _tints.Add(shape.CurrentFaceletMap.TryGetValue(_sources[s], out Facelet? f) ? f.Color : White);
                    }
                    _wait.Start(_delay);
                    _phase = Delay;
                    break;
                case Delay:
                    if (_wait.Waiting())
                    {
                        return true;
                    }
                    _source = 0;
                    _phase = SourceStart;
                    break;
                case SourceStart:
                    if (_source >= _sources.Count || shape == null)
                    {
                        End();
                        return false;
                    }
                    shape.FillWaveRings(_sources[_source], _ringSlots, _ringEnds);
                    _duration = Facelet.flashDuration;
                    if (_ringEnds.Count >= 2)
                    {
                        _duration /= _ringEnds.Count;
                    }
                    _ring = 0;
                    _phase = Ring;
                    break;
                case Ring:
                    FlashRing(shape!);
                    _ring++;
                    _wait.Start(_between);
                    _phase = _ring < _ringEnds.Count ? BetweenRings : AfterSource;
                    break;
                case BetweenRings:
                    if (_wait.Waiting())
                    {
                        return true;
                    }
                    _phase = Ring;
                    break;
                case AfterSource:
                    if (_wait.Waiting())
                    {
                        return true;
                    }
                    _source++;
                    _phase = SourceStart;
                    break;
                default:
                    return false;
            }
        }
    }

    private void FlashRing(CubeData shape)
    {
        int from = _ring == 0 ? 0 : _ringEnds[_ring - 1];
        for (int i = from; i < _ringEnds[_ring]; i++)
        {
            if (shape.CurrentFaceletMap.TryGetValue(_ringSlots[i], out Facelet? target))
            {
                target.FlashDurationModified = _duration;
                target.QueueStructFlash(false, _tints[_source], 0f);
            }
        }
    }

    private void End()
    {
        if (_phase == Ended)
        {
            return;
        }
        _phase = Ended;
        _release(this);
    }

    /// <summary>A stopped routine disposes its body: the run ends where it is and is handed back.</summary>
    public void Dispose() => End();

    void IEnumerator.Reset() => throw new NotSupportedException();
}
