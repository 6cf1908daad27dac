using System.Collections;

namespace TwistMatch.Game.Shape;

/// <summary>
/// The scoring-move search of one shape as a reusable staged routine: <see cref="Restart"/> sets it up again with
/// the same result map and group lists, so a caller that searches after every turn allocates nothing once they
/// have grown. One run at a time: restart it only once the routine that ran it has ended or been stopped.
/// </summary>
/// <remarks>
/// Like an iterator, nothing happens before the first step: that step takes the arrangement current then as the
/// start (a copy, so turns finished meanwhile do not affect it; colour changes do). Each step tries the given
/// number of moves; once every move has been tried, the next step calls the callback once with each move that
/// would match something, in move order, with its matches. Stopping it early reports nothing.
/// </remarks>
public sealed class ScoringSearch : IEnumerator
{
    private readonly CubeData _shape;
    private readonly OrderedDictionary<CubeData.Move, List<List<Facelet>>> _result;
    // Group storage per move index, its lists shared: which moves score changes from search to search.
    private readonly MatchGroups[] _groupsByMove;
    private readonly Stack<List<Facelet>> _spareGroups = new();
    private readonly int[] _start;
    private readonly int[] _trial;
    private Action<OrderedDictionary<CubeData.Move, List<List<Facelet>>>>? _callback;
    private int _interval = 1;
    private int _move;
    private int _count;
    private bool _started;
    private bool _ended = true;
    private bool _cancelled;

    public ScoringSearch(CubeData shape)
    {
        _shape = shape;
        // Room for every move up front: how many score changes from search to search.
        _result = new OrderedDictionary<CubeData.Move, List<List<Facelet>>>(shape.ValidMoves.Count);
        _groupsByMove = new MatchGroups[shape.ValidMoves.Count];
        for (int m = 0; m < _groupsByMove.Length; m++)
        {
            _groupsByMove[m] = new MatchGroups(_spareGroups);
        }
        // Group lists up front, two a move: a self-playing game otherwise kept adding a few in its first minutes,
        // as searches with more scoring groups than any before came along.
        for (int g = 0; g < 2 * _groupsByMove.Length; g++)
        {
            _spareGroups.Push(new List<Facelet>(MatchGroups.ListRoom));
        }
        _start = new int[shape.SlotCount];
        _trial = new int[shape.SlotCount];
    }

    /// <summary>True when this search runs on that shape.</summary>
    public bool IsFor(CubeData shape) => ReferenceEquals(shape, _shape);

    /// <summary>True from a restart until the search has reported, was stopped, or its routine has seen a cancel.</summary>
    public bool InUse => !_ended;

    /// <summary>
    /// Ends the run without a report, for a routine run without a handle: its next step ends it (the object stays
    /// in use until then, so it is not restarted under the routine still holding it).
    /// </summary>
    public void Cancel()
    {
        if (!_ended)
        {
            _cancelled = true;
        }
    }

    /// <summary>
    /// Sets the search up from the beginning and returns it, to be run as a routine. The result map and its
    /// group lists handed to the last callback are emptied and refilled by this run.
    /// </summary>
    public ScoringSearch Restart(Action<OrderedDictionary<CubeData.Move, List<List<Facelet>>>>? callback, int yieldInterval)
    {
        _callback = callback;
        _interval = Math.Max(1, yieldInterval);
        _move = 0;
        _count = 0;
        _started = false;
        _ended = false;
        _cancelled = false;
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        if (_ended)
        {
            return false;
        }
        if (_cancelled)
        {
            _cancelled = false;
            _ended = true;
            return false;
        }
        if (!_started)
        {
            _started = true;
            _shape.CopyArrangement(_start);
            for (int m = 0; m < _groupsByMove.Length; m++)
            {
                _groupsByMove[m].Clear();
            }
            _result.Clear();
        }
        IReadOnlyList<CubeData.Move> moves = _shape.ValidMoves;
        while (_move < moves.Count)
        {
            int m = _move++;
            _shape.BuildTrialArrangement(_start, m, _trial);
            List<List<Facelet>> groups = _shape.FindMatchingGroups(_trial, _groupsByMove[m]);
            if (groups.Count > 0)
            {
                _result.TryAdd(moves[m], groups);
            }
            _count++;
            if (_count % _interval == 0)
            {
                return true;
            }
        }
        _ended = true;
        _callback?.Invoke(_result);
        return false;
    }

    /// <summary>Stopping the routine ends the run: it reports nothing.</summary>
    public void Dispose() => _ended = true;

    void IEnumerator.Reset() => throw new NotSupportedException();
}
