using System.Runtime.CompilerServices;
namespace TwistMatch.Game.Shape;

/// <summary>
/// The logical model of one shape: its cubelets and valid facelets, the fixed slot graph, every legal move,
/// and which facelet occupies which slot now. Built once by <see cref="CubeGenerator"/>.
/// </summary>
/// <remarks>
/// Every map it hands out iterates in insertion order; the order of match groups, of moves and the
/// tie-breaks of the best move depend on it. Internally each slot also has an index (its place in the
/// graph's key order) so the hot searches run on arrays instead of hashed lookups.
/// </remarks>
public sealed partial class CubeData
{
    private readonly List<Cubelet> _cubelets;
    private readonly List<Facelet> _facelets;
    private readonly List<Vector3> _validLocalPositions;
    private readonly IReadOnlyDictionary<FaceletKey, List<FaceletKey>> _logicalFaceletGraph;
    private readonly List<Move> _validMoves;
    private readonly OrderedDictionary<MoveKey, Move> _moveMap;
    // The turn path looks keys up in plain dictionaries: OrderedDictionary boxes a struct key for its null check,
    // which code not yet optimised by the runtime does on every call. These maps are only ever cleared and
    // filled, so they still iterate in insertion order.
    private readonly Dictionary<MoveKey, int> _moveIndexOf;
    private Dictionary<FaceletKey, Facelet> _currentFaceletMap;

    // With ReuseArrangements: the arrangement before the current one, refilled by the next commit.
    private Dictionary<FaceletKey, Facelet>? _spareFaceletMap;
    private int[]? _spareBySlot;
    private IRandomSource? _random;

    // Slot index: graph keys first (in key order), then any neighbour key that has no entry of its own.
    private readonly FaceletKey[] _slotKeys;
    private readonly int _graphSlotCount;
    private readonly Dictionary<FaceletKey, int> _slotOf;
    private readonly int[] _adjStart;
    private readonly int[] _adj;
    // Current occupant of each slot as an index into Facelets (−1: none).
    private int[] _currentBySlot;

    // Colour id of every facelet by its index in Facelets, written through by Facelet.SetColorId so the
    // searches read one compact array instead of thousands of scattered objects. Only valid while this
    // shape owns its facelets (a shape built later on the same facelets takes them over).
    private readonly int[] _colorStore;
    private bool _ownsColorStore = true;

    // Per move (same index as ValidMoves): the slot pairs old → new of its map; −1 for a slot outside the index.
    private readonly int[][] _moveOldSlots;
    private readonly int[][] _moveNewSlots;

    // Scratch for the match search; one search runs at a time on the main thread.
    private readonly int[] _visitStamp;
    private readonly int[] _queue;
    private readonly int[] _colorScratch;
    private Facelet[]? _resolveScratch;
    private int _stamp;

    // Slots the committing move takes facelets from, marked with the commit's stamp.
    private readonly int[] _movedStamp;
    private int _movedMark;

    /// <summary>
    /// Builds the model. Keeps the lists and graph it receives; enters every facelet in the current map,
    /// estimates the bounds, sizes the colliders and generates the moves. Only the generator calls it.
    /// </summary>
    public CubeData(int size, float spacing, int matchNumber, bool canClip, SceneObject parent, CubePalette? palette,
        List<Cubelet> cubelets, List<Facelet> facelets, List<Vector3> validLocalPositions,
        IReadOnlyDictionary<FaceletKey, List<FaceletKey>> faceletGraph)
    {
        Size = size;
        Spacing = spacing;
        MatchNumber = matchNumber;
        CanClip = canClip;
        Parent = parent;
        Palette = palette ?? new CubePalette();
        _cubelets = cubelets;
        _facelets = facelets;
        _validLocalPositions = validLocalPositions;
        _logicalFaceletGraph = faceletGraph;

        (_slotKeys, _graphSlotCount, _slotOf, _adjStart, _adj) = BuildSlotIndex(faceletGraph);
        _visitStamp = new int[_slotKeys.Length];
        _queue = new int[_slotKeys.Length];
        _colorScratch = new int[_slotKeys.Length];
        _movedStamp = new int[_slotKeys.Length];

        _colorStore = new int[facelets.Count];
        for (int i = 0; i < facelets.Count; i++)
        {
            facelets[i].AttachColorStore(this, i);
        }

        _currentFaceletMap = new Dictionary<FaceletKey, Facelet>(facelets.Count);
        foreach (Facelet f in facelets)
        {
            _currentFaceletMap[SlotOf(f)] = f;
        }
        _currentBySlot = IndexArrangement(_currentFaceletMap);

        float side = (spacing + 1f) * size;
        Bounds = new Bounds(Vector3.Zero, new Vector3(side, side, side));

        foreach (Cubelet c in cubelets)
        {
            c.AjustCollider(Vector3.One, spacing);
        }

        _validMoves = GenerateAllMoves(cubelets);
        _moveMap = new OrderedDictionary<MoveKey, Move>(_validMoves.Count);
        _moveIndexOf = new Dictionary<MoveKey, int>(_validMoves.Count);
        _moveOldSlots = new int[_validMoves.Count][];
        _moveNewSlots = new int[_validMoves.Count][];
        for (int m = 0; m < _validMoves.Count; m++)
        {
            Move move = _validMoves[m];
            var key = new MoveKey(move.Axis, move.Angle, move.SliceCoordinate);
            _moveMap[key] = move;
            _moveIndexOf[key] = m;
            int n = move.OldToNewLogicalMap.Count;
            var olds = new int[n];
            var news = new int[n];
            int i = 0;
            foreach ((FaceletKey oldKey, FaceletKey newKey) in move.OldToNewLogicalMap)
            {
                olds[i] = _slotOf.TryGetValue(oldKey, out int o) ? o : -1;
                news[i] = _slotOf.TryGetValue(newKey, out int nw) ? nw : -1;
                i++;
            }
            _moveOldSlots[m] = olds;
            _moveNewSlots[m] = news;
        }
    }

    /// <summary>Grid size on the x axis.</summary>
    public int Size { get; }

    /// <summary>Centre-to-centre distance of cubelets.</summary>
    public float Spacing { get; }

    /// <summary>True only for spheres (the camera may clip them).</summary>
    public bool CanClip { get; }

    /// <summary>The palette in use; replaced by <see cref="UpdatePalette(CubePalette)"/>.</summary>
    public CubePalette Palette { get; set; }

    /// <summary>The object holding every cubelet; its rotation is the whole-shape rotation.</summary>
    public SceneObject Parent { get; }

    /// <summary>Smallest group size that counts as a match.</summary>
    public int MatchNumber { get; }

    /// <summary>The shape's bounding box; see <see cref="UpdateBounds"/>.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>The local position of every cubelet at generation, in generation order.</summary>
    public IReadOnlyList<Vector3> ValidLocalPositions => _validLocalPositions;

    /// <summary>Slot adjacency, fixed after generation; keys in the order of <see cref="Facelets"/>.</summary>
    public IReadOnlyDictionary<FaceletKey, List<FaceletKey>> LogicalFaceletGraph => _logicalFaceletGraph;

    /// <summary>All cubelets, in generation order.</summary>
    public IReadOnlyList<Cubelet> Cubelets => _cubelets;

    /// <summary>All valid facelets, in generation order.</summary>
    public IReadOnlyList<Facelet> Facelets => _facelets;

    /// <summary>Every legal move, in enumeration order.</summary>
    public IReadOnlyList<Move> ValidMoves => _validMoves;

    /// <summary>The moves keyed for lookup.</summary>
    public IReadOnlyDictionary<MoveKey, Move> MoveMap => _moveMap;

    /// <summary>
    /// A commit refills the map of the arrangement before last instead of making a new one, so turns allocate
    /// nothing. Only for a shape whose earlier arrangements nobody keeps past the next turn (the searches copy
    /// their start; a snapshot must copy the map).
    /// </summary>
    public bool ReuseArrangements
    {
        get => _reuseArrangements;
        set
        {
            _reuseArrangements = value;
            if (value && _spareFaceletMap == null)
            {
                // Made now, so that the first commit refills it too instead of making a map mid-game.
                _spareFaceletMap = new Dictionary<FaceletKey, Facelet>(_currentFaceletMap.Count);
                _spareBySlot = new int[_slotKeys.Length];
            }
        }
    }

    private bool _reuseArrangements;

    /// <summary>Which facelet occupies which slot now. Replaced, never edited, after every turn.</summary>
    public IReadOnlyDictionary<FaceletKey, Facelet> CurrentFaceletMap => _currentFaceletMap;

    /// <summary>Source of random moves and of the flush; the shared seeded source unless set.</summary>
    public IRandomSource Random
    {
        get => _random ?? RandomSource.Shared;
        set => _random = value;
    }

    /// <summary>The slot a facelet occupies now: its cubelet's logical position and its own normal.</summary>
    public static FaceletKey SlotOf(Facelet f) =>
        new(f.parentCubelet?.logicalPosition ?? Vector3Int.Zero, f.logicalPosition);

    private static (FaceletKey[] keys, int graphCount, Dictionary<FaceletKey, int> slotOf, int[] adjStart, int[] adj)
        BuildSlotIndex(IReadOnlyDictionary<FaceletKey, List<FaceletKey>> graph)
    {
        var keys = new List<FaceletKey>(graph.Count);
        var slotOf = new Dictionary<FaceletKey, int>(graph.Count);
        foreach (FaceletKey k in graph.Keys)
        {
            slotOf[k] = keys.Count;
            keys.Add(k);
        }
        int graphCount = keys.Count;
        int links = 0;
        foreach (List<FaceletKey> list in graph.Values)
        {
            links += list.Count;
        }
        var adjStart = new int[graphCount + 1];
        var adj = new int[links];
        int pos = 0;
        int slot = 0;
        foreach (List<FaceletKey> list in graph.Values)
        {
            adjStart[slot] = pos;
            foreach (FaceletKey n in list)
            {
                if (!slotOf.TryGetValue(n, out int ni))
                {
                    ni = keys.Count;
                    slotOf[n] = ni;
                    keys.Add(n);
                }
                adj[pos++] = ni;
            }
            slot++;
        }
        adjStart[graphCount] = pos;
        return (keys.ToArray(), graphCount, slotOf, adjStart, adj);
    }

    /// <summary>Occupants by slot index, as indices into Facelets; −1 where the arrangement has no facelet.</summary>
    private int[] IndexArrangement(IReadOnlyDictionary<FaceletKey, Facelet> arrangement, int[]? reuse = null)
    {
        int[] bySlot = reuse is { } r && r.Length == _slotKeys.Length ? r : new int[_slotKeys.Length];
        Array.Fill(bySlot, -1);
        if (arrangement is Dictionary<FaceletKey, Facelet> map)
        {
            foreach ((FaceletKey key, Facelet f) in map)
            {
                IndexInto(bySlot, key, f);
            }
        }
        else
        {
            foreach ((FaceletKey key, Facelet f) in arrangement)
            {
                IndexInto(bySlot, key, f);
            }
        }
        return bySlot;
    }

    private void IndexInto(int[] bySlot, FaceletKey key, Facelet f)
    {
        if (_slotOf.TryGetValue(key, out int i))
        {
            bySlot[i] = IndexOf(f);
        }
    }

    /// <summary>A facelet's index in Facelets.</summary>
    private int IndexOf(Facelet f) =>
        f.ColorStoreOwner == this ? f.ColorStoreIndex : _facelets.IndexOf(f);

    /// <summary>Occupants by slot index looked up slot by slot; fails when the arrangement lacks a slot.</summary>
    private Facelet[] ResolveArrangement(IReadOnlyDictionary<FaceletKey, Facelet> arrangement)
    {
        // Scratch like the search's own arrays: the match preview resolves a future arrangement on every new angle.
        Facelet[] bySlot = _resolveScratch ??= new Facelet[_slotKeys.Length];
        for (int i = 0; i < _slotKeys.Length; i++)
        {
            if (!arrangement.TryGetValue(_slotKeys[i], out Facelet? f))
            {
                throw MissingSlot(_slotKeys[i]);
            }
            bySlot[i] = f;
        }
        return bySlot;
    }

    /// <summary>Called by a facelet of this shape whenever its colour id changes.</summary>
    internal void StoreColor(int index, int colorId) => _colorStore[index] = colorId;

    /// <summary>Another shape was built on these facelets; from now on colours are read from the facelets.</summary>
    internal void ReleaseColorStore() => _ownsColorStore = false;

    private static KeyNotFoundException MissingSlot(FaceletKey key) =>
        new($"The arrangement has no facelet at slot {key}.");
}
