namespace TwistMatch.Game.Shape;

/// <summary>Match detection, the flush of a fresh shape, and the whole-shape colour services.</summary>
public sealed partial class CubeData
{
    /// <summary>Searches made by a flush before it gives up.</summary>
    public const int MaxFlushPasses = 21;

    /// <summary>
    /// Every connected group of at least <see cref="MatchNumber"/> slots of one colour id in the arrangement,
    /// in the order of each group's first slot in the graph's key order, each listed breadth-first from it.
    /// The arrangement must hold every slot of the graph (else <see cref="KeyNotFoundException"/>).
    /// </summary>
    public List<List<Facelet>> FindMatchingGroups(IReadOnlyDictionary<FaceletKey, Facelet> faceletMap) =>
        FindMatchingGroups(faceletMap, new MatchGroups());

    /// <summary>The same search, refilling <paramref name="into"/> (cleared first); returns its groups.</summary>
    public List<List<Facelet>> FindMatchingGroups(IReadOnlyDictionary<FaceletKey, Facelet> faceletMap, MatchGroups into)
    {
        into.Clear();
        if (ReferenceEquals(faceletMap, _currentFaceletMap))
        {
            return FindMatchingGroups(_currentBySlot, into);
        }
        Facelet[] occupants = ResolveArrangement(faceletMap);
        int[] colors = _colorScratch;
        for (int i = 0; i < occupants.Length; i++)
        {
            colors[i] = occupants[i].ColorId;
        }
        return FindGroups(colors, occupants, null, into);
    }

    /// <summary>The search on an arrangement given as facelet indices by slot, into emptied storage.</summary>
    internal List<List<Facelet>> FindMatchingGroups(int[] indexBySlot, MatchGroups into)
    {
        int[] colors = _colorScratch;
        for (int i = 0; i < indexBySlot.Length; i++)
        {
            int f = indexBySlot[i];
            if (f < 0)
            {
                throw MissingSlot(_slotKeys[i]);
            }
            colors[i] = _ownsColorStore ? _colorStore[f] : _facelets[f].ColorId;
        }
        return FindGroups(colors, null, indexBySlot, into);
    }

    /// <summary>Breadth-first groups over the slot graph, given each slot's colour id.</summary>
    private List<List<Facelet>> FindGroups(int[] colors, Facelet[]? occupants, int[]? indexBySlot, MatchGroups into)
    {
        int stamp = NextStamp();
        int[] visited = _visitStamp;
        int[] queue = _queue;
        int[] adjStart = _adjStart;
        int[] adj = _adj;
        int graphSlots = _graphSlotCount;
        int tail = 0;
        for (int s = 0; s < graphSlots; s++)
        {
            if (visited[s] == stamp)
            {
                continue;
            }
            int color = colors[s];
            int groupStart = tail;
            int head = tail;
            visited[s] = stamp;
            queue[tail++] = s;
            while (head < tail)
            {
                int k = queue[head++];
                if (k >= graphSlots)
                {
                    // A neighbour without an entry of its own links nowhere further.
                    continue;
                }
                for (int e = adjStart[k], end = adjStart[k + 1]; e < end; e++)
                {
                    int n = adj[e];
                    if (visited[n] != stamp && colors[n] == color)
                    {
                        visited[n] = stamp;
                        queue[tail++] = n;
                    }
                }
            }
            int size = tail - groupStart;
            if (size >= MatchNumber)
            {
                List<Facelet> group = into.AddGroup(size);
                for (int i = groupStart; i < tail; i++)
                {
                    int slot = queue[i];
                    group.Add(occupants != null ? occupants[slot] : _facelets[indexBySlot![slot]]);
                }
            }
        }
        return into.Groups;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            _stamp = 1;
        }
        return _stamp;
    }

    /// <summary>
    /// Recolours the current arrangement until it holds no match: one random facelet per group gets another
    /// colour each round. Returns the number of searches made (1 to 21); gives up with a warning after 21.
    /// </summary>
    public int FlushGroup()
    {
        IRandomSource random = Random;
        var found = new MatchGroups();
        int pass = 0;
        while (true)
        {
            List<List<Facelet>> groups = FindMatchingGroups(_currentFaceletMap, found);
            pass++;
            if (groups.Count == 0 && pass < MaxFlushPasses)
            {
                return pass;
            }
            if (groups.Count == 0)
            {
                break;
            }
            int length = Palette.Length;
            foreach (List<Facelet> group in groups)
            {
                Facelet f = group[random.Range(0, group.Count)];
                if (length == 0)
                {
                    // No colour to give: the match stays, and the pass limit reports it.
                    continue;
                }
                int r = random.Range(1, length);
                f.SetMaterialPalette(Palette, (f.ColorId + r) % length);
            }
            if (pass == MaxFlushPasses)
            {
                break;
            }
        }
        Log.Warning($"Exceeded amount of passes for flush : {MaxFlushPasses} / {MaxFlushPasses - 1}");
        return MaxFlushPasses;
    }

    /// <summary>Colours every facelet with the number of its face type, so an untouched cube shows one colour per side.</summary>
    public void FillPerfectColors()
    {
        foreach (Facelet f in _facelets)
        {
            f.SetColorId((int)f.faceType);
        }
    }

    /// <summary>Switches to another palette and structure style, keeping every colour id.</summary>
    public void UpdatePalette(CubePalette palette, bool checkerboard)
    {
        Palette = palette;
        foreach (Cubelet c in _cubelets)
        {
            c.SetCubePalette(palette, checkerboard);
        }
        foreach (Facelet f in _facelets)
        {
            f.SetMaterialPalette(palette, f.ColorId);
            f.SetCheckered(checkerboard);
        }
    }

    /// <summary>Switches to another palette, keeping colour ids and each cubelet's own structure style.</summary>
    public void UpdatePalette(CubePalette palette)
    {
        Palette = palette;
        foreach (Cubelet c in _cubelets)
        {
            c.SetCubePaletteOnly(palette);
        }
        foreach (Facelet f in _facelets)
        {
            f.SetMaterialPalette(palette, f.ColorId);
        }
    }

    /// <summary>Shows or hides the colour-blind symbols on every cubelet.</summary>
    public void SetColorSymbols(bool on)
    {
        foreach (Cubelet c in _cubelets)
        {
            c.SetColorSymbols(on);
        }
    }
}
