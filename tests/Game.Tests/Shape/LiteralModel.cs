/*
 * Gives the expected results that tests compare the shape model with. FindMatchingGroups
 * flood-fills same-coloured neighbours over the graph, and ScoringMoves runs it on a trial
 * arrangement for each valid move, keeping the moves that yield a group. Both only read the
 * arrangement they are given.
 */
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

/// <summary>
/// The match search and the scoring-move search written plainly on hashed maps, as a yardstick for the
/// indexed versions of the shape model.
/// </summary>
internal static class LiteralModel
{
    /// <summary>
    /// Groups come in the order of the graph's keys, and facelets within a group in breadth-first
    /// order, so callers can compare whole lists. A slot missing from the arrangement throws
    /// KeyNotFoundException.
    /// </summary>
    public static List<List<Facelet>> FindMatchingGroups(IReadOnlyDictionary<FaceletKey, List<FaceletKey>> graph,
        IReadOnlyDictionary<FaceletKey, Facelet> arrangement, int matchNumber)
    {
        var visited = new HashSet<FaceletKey>();
        var result = new List<List<Facelet>>();
        foreach (FaceletKey s in graph.Keys)
        {
            if (visited.Contains(s))
            {
                continue;
            }
            int c = arrangement[s].ColorId;
            var group = new List<Facelet>();
            var queue = new Queue<FaceletKey>();
            queue.Enqueue(s);
            visited.Add(s);
            while (queue.Count > 0)
            {
                FaceletKey k = queue.Dequeue();
                if (arrangement[k].ColorId == c)
                {
                    group.Add(arrangement[k]);
                }
                foreach (FaceletKey n in graph[k])
                {
                    // Neighbours of another colour stay unvisited, so they can still start a group
                    // of their own. Marking a slot when it is queued keeps it from being queued
                    // twice.
                    if (!visited.Contains(n) && arrangement[n].ColorId == c)
                    {
                        visited.Add(n);
                        queue.Enqueue(n);
                    }
                }
            }
            // A group that is too small is dropped, but its slots stay visited and are not
            // searched again.
            if (group.Count >= matchNumber)
            {
                result.Add(group);
            }
        }
        return result;
    }

    public static List<(CubeData.Move Move, List<List<Facelet>> Groups)> ScoringMoves(CubeData data,
        IReadOnlyDictionary<FaceletKey, Facelet> start)
    {
        var result = new List<(CubeData.Move, List<List<Facelet>>)>();
        foreach (CubeData.Move move in data.ValidMoves)
        {
            // A fresh dictionary per move leaves start untouched and keeps one trial from
            // affecting the next.
            var trial = new Dictionary<FaceletKey, Facelet>();
            foreach (FaceletKey k in data.LogicalFaceletGraph.Keys)
            {
                trial[k] = move.OldToNewLogicalMap.TryGetValue(k, out FaceletKey from) ? start[from] : start[k];
            }
            List<List<Facelet>> groups = FindMatchingGroups(data.LogicalFaceletGraph, trial, data.MatchNumber);
            if (groups.Count > 0)
            {
                result.Add((move, groups));
            }
        }
        return result;
    }
}
