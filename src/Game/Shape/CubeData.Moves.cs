using System.Runtime.CompilerServices;
namespace TwistMatch.Game.Shape;

/// <summary>Moves: enumeration, lookup, applying a turn, random moves, graph rings and distances, bounds.</summary>
public sealed partial class CubeData
{
    /// <summary>
    /// One legal slice turn. <see cref="OldToNewLogicalMap"/> sends every valid slot of the slice to the slot
    /// its facelet occupies after the turn; it is shared by all copies of the move and never modified.
    /// </summary>
    public readonly record struct Move(
        Vector3 Axis,
        float Angle,
        int SliceCoordinate,
        Vector3 Pivot,
        Quaternion DeltaRotation,
        IReadOnlyDictionary<FaceletKey, FaceletKey> OldToNewLogicalMap)
    {
        public override string ToString() => $"Move({FormatVector(Axis)}, {Angle}, slice {SliceCoordinate})";
    }

    private static readonly Vector3[] MoveAxes = [Directions.Right, Directions.Up, Directions.Forward];

    /// <summary>
    /// Every legal move of the cubelets: per axis (right, up, forward), per slice in the order the list first
    /// reaches it, the angles +m, −m and 180 allowed by the slice's smallest symmetric angle m.
    /// </summary>
    public List<Move> GenerateAllMoves(IReadOnlyList<Cubelet> cubelets)
    {
        var result = new List<Move>();
        foreach (Vector3 axis in MoveAxes)
        {
            var slices = new OrderedDictionary<int, List<Cubelet>>();
            foreach (Cubelet c in cubelets)
            {
                int t = Geometry.RoundToInt(Vector3.Dot(axis, c.logicalPosition));
                if (!slices.TryGetValue(t, out List<Cubelet>? group))
                {
                    group = [];
                    slices[t] = group;
                }
                group.Add(c);
            }
            foreach ((int slice, List<Cubelet> group) in slices)
            {
                AddSliceMoves(result, group, axis, slice);
            }
        }
        return result;
    }

    private static void AddSliceMoves(List<Move> result, List<Cubelet> group, Vector3 axis, int slice)
    {
        float m = FindMinSymmetricAngle(group, axis);
        if (m >= 360f)
        {
            return;
        }
        Vector3 sum = Vector3.Zero;
        foreach (Cubelet c in group)
        {
            sum += c.logicalPosition;
        }
        Vector3 pivot = sum / group.Count;
        int steps = 360 / (int)m;
        if (steps < 2)
        {
            return;
        }
        int half = steps / 2;
        for (int q = 1; q <= half; q++)
        {
            float alpha = m * q;
            if (alpha == 180f)
            {
                result.Add(BuildMove(group, axis, 180f, slice, pivot));
            }
            else
            {
                result.Add(BuildMove(group, axis, alpha, slice, pivot));
                result.Add(BuildMove(group, axis, -alpha, slice, pivot));
            }
        }
    }

    private static Move BuildMove(List<Cubelet> group, Vector3 axis, float angle, int slice, Vector3 pivot)
    {
        // The logical grid is the parent's frame, so the turn is about the logical axis itself.
        Quaternion r = Geometry.AngleAxis(angle, axis);
        int faces = 0;
        foreach (Cubelet c in group)
        {
            faces += c.validFaces.Count;
        }
        var map = new OrderedDictionary<FaceletKey, FaceletKey>(faces);
        foreach (Cubelet c in group)
        {
            Vector3Int newPos = Vector3Int.Round(pivot + Vector3.Transform((Vector3)c.logicalPosition - pivot, r));
            foreach (Facelet f in c.validFaces)
            {
                map[new FaceletKey(c.logicalPosition, f.logicalPosition)] =
                    new FaceletKey(newPos, Vector3Int.Round(Vector3.Transform((Vector3)f.logicalPosition, r)));
            }
        }
        return new Move(axis, angle, slice, pivot, r, map);
    }

    /// <summary>
    /// The smallest turn about the axis (90, 180, or 360 for none) that maps the cubelets' cross-section onto
    /// itself, tested on their placed positions rounded around the centroid.
    /// </summary>
    public static float FindMinSymmetricAngle(IReadOnlyList<Cubelet> cubelets, Vector3 rotationAxis)
    {
        Vector3 u = Directions.Right;
        Vector3 v = Directions.Up;
        if (Vector3.Dot(rotationAxis, Directions.Right) > 0.99f)
        {
            u = Directions.Forward;
        }
        else if (Vector3.Dot(rotationAxis, Directions.Up) > 0.99f)
        {
            v = Directions.Forward;
        }
        if (cubelets.Count == 0)
        {
            return 90f;
        }
        // Indexed loops and one set per thread: this runs at the start of every slice drag.
        Vector3 centroid = Vector3.Zero;
        for (int i = 0; i < cubelets.Count; i++)
        {
            centroid += cubelets[i].Transform.LocalPosition;
        }
        centroid /= cubelets.Count;
        HashSet<(int, int)> points = symmetryPoints ??= [];
        points.Clear();
        for (int i = 0; i < cubelets.Count; i++)
        {
            Vector3 d = cubelets[i].Transform.LocalPosition - centroid;
            points.Add((Geometry.RoundToInt(Vector3.Dot(d, v)), Geometry.RoundToInt(Vector3.Dot(d, u))));
        }
        if (MapsOntoItself(points, static p => (-p.Item2, p.Item1)))
        {
            return 90f;
        }
        return MapsOntoItself(points, static p => (-p.Item1, -p.Item2)) ? 180f : 360f;
    }

    [ThreadStatic]
    private static HashSet<(int, int)>? symmetryPoints;

    // The turn is a bijection of the plane, so the image equals the set once every image point is in it.
    private static bool MapsOntoItself(HashSet<(int, int)> points, Func<(int, int), (int, int)> turn)
    {
        foreach ((int, int) p in points)
        {
            if (!points.Contains(turn(p)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The move of a finished turn (angle rounded, −180 read as 180). Throws <see cref="KeyNotFoundException"/>
    /// (after a warning) when the shape has no such move.
    /// </summary>
    public Move GetMoveFromRotationAngle(Vector3 logicalAxis, float angle, int sliceCoord) =>
        _validMoves[MoveIndexFromRotationAngle(logicalAxis, angle, sliceCoord)];

    private int MoveIndexFromRotationAngle(Vector3 logicalAxis, float angle, int sliceCoord)
    {
        int rounded = Geometry.RoundToInt(angle);
        if (rounded == -180)
        {
            rounded = 180;
        }
        if (_moveIndexOf.TryGetValue(new MoveKey(logicalAxis, rounded, sliceCoord), out int index))
        {
            return index;
        }
        string message = $"Move not found for axis {FormatVector(logicalAxis)} and angle {angle} and slice coord {sliceCoord}";
        Log.Warning(message);
        throw new KeyNotFoundException(message);
    }

    /// <summary>
    /// Applies a finished turn: the moved facelets take their new slots, every facelet and cubelet takes the
    /// logical position of its slot, and <see cref="CurrentFaceletMap"/> is replaced by a new map (with
    /// <see cref="ReuseArrangements"/>, by the map of the arrangement before last, refilled). A turn without a
    /// move throws and changes nothing.
    /// </summary>
    public void UpdateCurrentLogicalPositions(Vector3 logicalAxis, float angle, int sliceCoord)
    {
        int moveIndex = MoveIndexFromRotationAngle(logicalAxis, angle, sliceCoord);
        Move move = _validMoves[moveIndex];
        Dictionary<FaceletKey, Facelet> current = _currentFaceletMap;
        Dictionary<FaceletKey, Facelet> next;
        if (ReuseArrangements && _spareFaceletMap != null && !ReferenceEquals(_spareFaceletMap, current))
        {
            next = _spareFaceletMap;
            next.Clear();
        }
        else
        {
            next = new Dictionary<FaceletKey, Facelet>(current.Count);
        }
        int mark = ++_movedMark;
        foreach (int slot in _moveOldSlots[moveIndex])
        {
            if (slot >= 0)
            {
                _movedStamp[slot] = mark;
            }
        }
        if (move.OldToNewLogicalMap is OrderedDictionary<FaceletKey, FaceletKey> moved)
        {
            // The concrete map's own enumerator: no boxed one per turn.
            foreach ((FaceletKey oldKey, FaceletKey newKey) in moved)
            {
                MoveInto(current, next, oldKey, newKey);
            }
        }
        else
        {
            foreach ((FaceletKey oldKey, FaceletKey newKey) in move.OldToNewLogicalMap)
            {
                MoveInto(current, next, oldKey, newKey);
            }
        }
        foreach ((FaceletKey key, Facelet f) in current)
        {
            bool taken = _slotOf.TryGetValue(key, out int at) ? _movedStamp[at] == mark : move.OldToNewLogicalMap.ContainsKey(key);
            if (!taken)
            {
                next[key] = f;
            }
        }
        foreach ((FaceletKey key, Facelet f) in next)
        {
            if (f.parentCubelet != null)
            {
                f.parentCubelet.logicalPosition = key.CubeletPosition;
            }
            f.logicalPosition = key.FaceletPosition;
        }
        int[] previousBySlot = _currentBySlot;
        _currentFaceletMap = next;
        _currentBySlot = IndexArrangement(next, ReuseArrangements ? _spareBySlot : null);
        if (ReuseArrangements)
        {
            _spareFaceletMap = current;
            _spareBySlot = previousBySlot;
        }
    }

    private static void MoveInto(Dictionary<FaceletKey, Facelet> current, Dictionary<FaceletKey, Facelet> next, FaceletKey oldKey, FaceletKey newKey)
    {
        if (current.TryGetValue(oldKey, out Facelet? f))
        {
            next[newKey] = f;
        }
        else
        {
            Log.Warning($"Old facelet key {oldKey} not found in _currentFaceletMap");
        }
    }

    /// <summary>One legal move, uniformly at random; throws <see cref="KeyNotFoundException"/> on a shape without moves.</summary>
    public Move GetRandomMove()
    {
        if (_validMoves.Count == 0)
        {
            throw new KeyNotFoundException("Valid Move List is empty in cube data!");
        }
        return _validMoves[Random.Range(0, _validMoves.Count)];
    }

    /// <summary>Breadth-first rings around one slot: ring 0 is the slot itself.</summary>
    public static List<List<FaceletKey>> GetWaveLayer(FaceletKey startKey,
        IReadOnlyDictionary<FaceletKey, List<FaceletKey>> graph) => GetWaveLayers([startKey], graph);

    /// <summary>Breadth-first rings around a set of slots: ring 0 is a copy of the given list (duplicates kept).</summary>
    public static List<List<FaceletKey>> GetWaveLayers(IReadOnlyList<FaceletKey> startKeys,
        IReadOnlyDictionary<FaceletKey, List<FaceletKey>> graph)
    {
        var result = new List<List<FaceletKey>>();
        var visited = new HashSet<FaceletKey>(startKeys);
        var ring = new List<FaceletKey>(startKeys);
        while (ring.Count > 0)
        {
            result.Add(ring);
            var next = new List<FaceletKey>();
            foreach (FaceletKey k in ring)
            {
                if (!graph.TryGetValue(k, out List<FaceletKey>? neighbours))
                {
                    continue;
                }
                foreach (FaceletKey n in neighbours)
                {
                    if (visited.Add(n))
                    {
                        next.Add(n);
                    }
                }
            }
            ring = next;
        }
        return result;
    }

    /// <summary>
    /// The rings of <see cref="GetWaveLayer"/> around one slot of this shape's graph, written into kept lists:
    /// <paramref name="slots"/> holds the slots ring after ring, <paramref name="ringEnds"/> where each ring ends.
    /// Same rings, same order; made for the flash wave, which runs at every matched power-up.
    /// </summary>
    public void FillWaveRings(FaceletKey start, List<FaceletKey> slots, List<int> ringEnds)
    {
        slots.Clear();
        ringEnds.Clear();
        slots.Add(start);
        ringEnds.Add(1);
        if (!_slotOf.TryGetValue(start, out int s) || s >= _graphSlotCount)
        {
            // A slot without an entry of its own links nowhere.
            return;
        }
        int stamp = NextStamp();
        int[] visited = _visitStamp;
        int[] queue = _queue;
        visited[s] = stamp;
        queue[0] = s;
        int ringStart = 0;
        int tail = 1;
        while (true)
        {
            int ringEnd = tail;
            for (int q = ringStart; q < ringEnd; q++)
            {
                int k = queue[q];
                if (k >= _graphSlotCount)
                {
                    continue;
                }
                for (int e = _adjStart[k], end = _adjStart[k + 1]; e < end; e++)
                {
                    int n = _adj[e];
                    if (visited[n] != stamp)
                    {
                        visited[n] = stamp;
                        queue[tail++] = n;
                        slots.Add(_slotKeys[n]);
                    }
                }
            }
            if (tail == ringEnd)
            {
                return;
            }
            ringEnds.Add(tail);
            ringStart = ringEnd;
        }
    }

    /// <summary>Graph steps from one slot to another; 0 for the same slot, −1 when unreachable.</summary>
    public static int GetDistance(FaceletKey start, FaceletKey target,
        IReadOnlyDictionary<FaceletKey, List<FaceletKey>> graph)
    {
        if (start == target)
        {
            return 0;
        }
        var visited = new HashSet<FaceletKey> { start };
        var queue = new Queue<(FaceletKey Slot, int Distance)>();
        queue.Enqueue((start, 0));
        while (queue.Count > 0)
        {
            (FaceletKey slot, int distance) = queue.Dequeue();
            if (!graph.TryGetValue(slot, out List<FaceletKey>? neighbours))
            {
                continue;
            }
            foreach (FaceletKey n in neighbours)
            {
                if (n == target)
                {
                    return distance + 1;
                }
                if (visited.Add(n))
                {
                    queue.Enqueue((n, distance + 1));
                }
            }
        }
        return -1;
    }

    /// <summary>Recomputes <see cref="Bounds"/> around the cubelets' drawn boxes (unchanged without cubelets).</summary>
    public void UpdateBounds()
    {
        if (_cubelets.Count == 0)
        {
            return;
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (Cubelet c in _cubelets)
        {
            Bounds b = c.GetBounds();
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        Bounds = new Bounds { Center = (min + max) / 2f, Extents = (max - min) / 2f };
    }

    private static string FormatVector(Vector3 v) => $"({v.X}, {v.Y}, {v.Z})";
}
