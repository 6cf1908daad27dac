using System.Collections;

namespace TwistMatch.Game.Shape;

/// <summary>The scoring-move search: every legal move tried against the current arrangement, spread over frames.</summary>
public sealed partial class CubeData
{
    /// <summary>
    /// A staged routine that tries <paramref name="yieldInterval"/> moves per frame and, once every move has
    /// been tried, calls <paramref name="callback"/> once with each move that would match something, in move
    /// order, with its matches. Stopping it early reports nothing and leaves nothing to undo. A new search each
    /// call; callers that search every turn keep a <see cref="ScoringSearch"/> and restart it instead.
    /// </summary>
    /// <remarks>
    /// The trial arrangement of a move is the one its slice reaches when turned by the negated angle: each
    /// slot takes the occupant of the slot the move sends it to. The start arrangement is the one current
    /// when the search begins; turns finished meanwhile do not affect it, colour changes do.
    /// </remarks>
    public IEnumerator FindAllCurrentScoringRotations(
        Action<OrderedDictionary<Move, List<List<Facelet>>>>? callback, int yieldInterval) =>
        new ScoringSearch(this).Restart(callback, yieldInterval);

    /// <summary>Number of slot indices (graph keys and neighbours without an entry).</summary>
    internal int SlotCount => _slotKeys.Length;

    /// <summary>Copies the current occupants by slot index (indices into Facelets).</summary>
    internal void CopyArrangement(int[] into) => Array.Copy(_currentBySlot, into, _currentBySlot.Length);

    /// <summary>trial[k] = start[map[k]] for the move's old slots, start[k] elsewhere.</summary>
    internal void BuildTrialArrangement(int[] start, int moveIndex, int[] trial)
    {
        Array.Copy(start, trial, start.Length);
        int[] olds = _moveOldSlots[moveIndex];
        int[] news = _moveNewSlots[moveIndex];
        for (int i = 0; i < olds.Length; i++)
        {
            int o = olds[i];
            if (o >= 0)
            {
                int n = news[i];
                trial[o] = n >= 0 ? start[n] : -1;
            }
        }
    }
}
