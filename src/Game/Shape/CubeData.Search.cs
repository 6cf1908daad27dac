using System.Collections;

namespace TwistMatch.Game.Shape;

/// <summary>The scoring-move search: every legal move tried against the current arrangement, spread over frames.</summary>
public sealed partial class CubeData
{
    /// <summary>
    /// A staged routine that tries <paramref name="yieldInterval"/> moves per frame and, once every move has
    /// been tried, calls <paramref name="callback"/> once with each move that would match something, in move
    /// order, with its matches. Stopping it early reports nothing and leaves nothing to undo.
    /// </summary>
    /// <remarks>
    /// The trial arrangement of a move is the one its slice reaches when turned by the negated angle: each
    /// slot takes the occupant of the slot the move sends it to. The start arrangement is the map object
    /// current when the search begins; turns finished meanwhile do not affect it, colour changes do.
    /// </remarks>
    public IEnumerator FindAllCurrentScoringRotations(
        Action<OrderedDictionary<Move, List<List<Facelet>>>>? callback, int yieldInterval)
    {
        int interval = Math.Max(1, yieldInterval);
        var result = new OrderedDictionary<Move, List<List<Facelet>>>();
        // The map object is never edited, so its occupants by slot stand for it for the whole search.
        int[] start = _currentBySlot;
        var trial = new int[start.Length];
        int count = 0;
        for (int m = 0; m < _validMoves.Count; m++)
        {
            BuildTrialArrangement(start, m, trial);
            List<List<Facelet>> groups = FindMatchingGroups(trial);
            if (groups.Count > 0)
            {
                result.TryAdd(_validMoves[m], groups);
            }
            count++;
            if (count % interval == 0)
            {
                yield return null;
            }
        }
        callback?.Invoke(result);
    }

    /// <summary>trial[k] = start[map[k]] for the move's old slots, start[k] elsewhere.</summary>
    private void BuildTrialArrangement(int[] start, int moveIndex, int[] trial)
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
