using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Menus;

/// <summary>
/// One page of the level tree: the graph of its levels with their states from the saved progress, the selection
/// and its information box, and the centring of the content on a node. A world page places its nodes from their
/// tree coordinates, growing upward in portrait and rightward in landscape; the arcade and debug pages have no
/// nodes and fill the viewport.
/// </summary>
public sealed class TreePage : Component
{
    /// <summary>A level of the page: its config, its saved record and its node (none for a requirement).</summary>
    public readonly record struct Level(LevelConfig config, PlayerLevelData playerData, TreeNode? treeNode)
    {
        // Equal only when all three are the same objects.
        public bool Equals(Level other) =>
            ReferenceEquals(config, other.config) && ReferenceEquals(playerData, other.playerData) && ReferenceEquals(treeNode, other.treeNode);

        public override int GetHashCode() => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(config),
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(playerData),
            treeNode == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(treeNode));
    }

    public const string NoSelectionWarning = "No selected config from page ";
    public const float CentringDuration = 0.5f;

    public TreeNode? firstNode;
    public TreeSelector? levelInfo;
    public string worldName = "";
    public float maxWidth = 2000f;
    public bool fillViewport;
    public ScrollRect? scrollRect;
    public ScrollRectUserDrag? userDrag;

    /// <summary>Canvas units between two lanes and between two depths, and around the nodes.</summary>
    public float laneSpacing = 200f;
    public float depthSpacing = 210f;
    public float margin = 130f;

    /// <summary>The information box shows at least this share of its size, however small the world is fitted.</summary>
    public float minimumBoxScale = 0.8f;

    public readonly Dictionary<Level, List<Level>> levelGraph = [];
    public readonly Dictionary<string, TreeNode> levelKeyToNode = new(StringComparer.Ordinal);
    public TreeNode? selectedNode;
    public TweenBase? activeTween;
    public bool wasCenteredWithOffset;
    public float centeredOffset;
    public bool autoSelectNodeFromCache;
    public string autoNodeHash = "";

    private readonly List<TreeNode> nodes = [];
    private bool built;
    private bool? layoutPortrait;

    public static event Action<TreeNode>? OnNodeSelected;

    public static event Action? OnNodeUnSelected;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>The page's nodes in hierarchy order (after the page is built).</summary>
    public IReadOnlyList<TreeNode> Nodes => nodes;

    public bool IsBuilt => built;

    /// <summary>Whether the nodes are laid out for portrait (null before the first layout).</summary>
    public bool? LayoutPortrait => layoutPortrait;

    private RectTransform? Content => scrollRect?.Content;

    private RectTransform? Viewport => scrollRect?.Viewport ?? scrollRect?.GetComponent<RectTransform>();

    private bool Dragging => userDrag != null && userDrag.IsUserDragging;

    /// <summary>
    /// Tree coordinates for levels placed by their requirements: depth = the longest chain of requirements inside
    /// the list, lanes spread evenly around 0 among the levels of one depth, in list order. Levels that carry a
    /// tree position keep it.
    /// </summary>
    public static Vector2[] ComputeCoordinates(IReadOnlyList<LevelConfig> levels)
    {
        var index = new Dictionary<LevelConfig, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < levels.Count; i++)
        {
            index.TryAdd(levels[i], i);
        }
        var depth = new int[levels.Count];
        var state = new int[levels.Count];
        int Depth(int i)
        {
            if (state[i] == 2)
            {
                return depth[i];
            }
            if (state[i] == 1)
            {
                return 0;
            }
            state[i] = 1;
            int d = 0;
            foreach (LevelConfig r in levels[i].requirements)
            {
                if (index.TryGetValue(r, out int j))
                {
                    d = Math.Max(d, Depth(j) + 1);
                }
            }
            state[i] = 2;
            depth[i] = d;
            return d;
        }
        var result = new Vector2[levels.Count];
        var byDepth = new SortedDictionary<int, List<int>>();
        for (int i = 0; i < levels.Count; i++)
        {
            int d = Depth(i);
            if (!byDepth.TryGetValue(d, out List<int>? row))
            {
                byDepth[d] = row = [];
            }
            row.Add(i);
        }
        foreach ((int d, List<int> row) in byDepth)
        {
            for (int k = 0; k < row.Count; k++)
            {
                result[row[k]] = new Vector2(k - (row.Count - 1) * 0.5f, d);
            }
        }
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].TreePosition is { Length: >= 2 } p && float.IsFinite(p[0]) && float.IsFinite(p[1]))
            {
                result[i] = new Vector2(p[0], p[1]);
            }
        }
        return result;
    }

    /// <summary>Builds the graph and the node states from the player's progress, once.</summary>
    public void EnsureBuilt()
    {
        if (built)
        {
            return;
        }
        built = true;
        ApplyLayout(layoutPortrait ?? Screen.IsPortrait);
        CenterOnWorld();
        OrderedDictionary<string, PlayerLevelData> records = SettingsHolder.Instance?.CachedPlayerData.Levels ?? new OrderedDictionary<string, PlayerLevelData>();
        nodes.Clear();
        foreach (TreeNode node in GetComponentsInChildren<TreeNode>(true))
        {
            LevelConfig? config = node.config;
            if (config == null)
            {
                continue;
            }
            string key = config.GetHashKey();
            if (!levelKeyToNode.TryAdd(key, node))
            {
                // Two levels that would share one saved record: the lint reports it; the tree keeps the first.
                Log.Error($"Page {worldName}: levels '{levelKeyToNode[key].config!.Id}' and '{config.Id}' share the key {key}; the second is left out");
                node.SceneObject.SetActive(false);
                continue;
            }
            nodes.Add(node);
            var requirements = new List<Level>(config.requirements.Count);
            bool allDone = true;
            foreach (LevelConfig required in config.requirements)
            {
                PlayerLevelData data = records.GetValueOrDefault(required.GetHashKey()) ?? new PlayerLevelData();
                requirements.Add(new Level(required, data, null));
                allDone &= data.completed;
            }
            PlayerLevelData own = records.GetValueOrDefault(key) ?? new PlayerLevelData();
            levelGraph[new Level(config, own, node)] = requirements;
            node.SetPlayerData(own.completed ? TreeNode.NodeState.Completed : allDone ? TreeNode.NodeState.Available : TreeNode.NodeState.Locked);
            node.SetReward(!string.IsNullOrEmpty(config.rewardPaletteKey));
        }
        foreach ((Level level, List<Level> requirements) in levelGraph)
        {
            var downs = new List<TreeNode>();
            foreach (Level r in requirements)
            {
                // A requirement on another page counts for the state but draws no line.
                if (levelKeyToNode.TryGetValue(r.config.GetHashKey(), out TreeNode? down))
                {
                    downs.Add(down);
                }
            }
            level.treeNode?.InstantiateDownLinks(downs);
        }
        foreach (TreeLink link in GetComponentsInChildren<TreeLink>(true))
        {
            link.UpdatePlayerData();
        }
        // The box is drawn over the nodes and lines.
        levelInfo?.Rect.SetAsLastSibling();
    }

    /// <summary>Places the nodes, their lines and the page's size for an orientation.</summary>
    public void ApplyLayout(bool portrait)
    {
        layoutPortrait = portrait;
        if (fillViewport)
        {
            return;
        }
        List<TreeNode> all = GetComponentsInChildren<TreeNode>(true);
        all.RemoveAll(n => !n.SceneObject.ActiveSelf);
        if (all.Count == 0)
        {
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (TreeNode n in all)
        {
            Vector2 p = Place(n.treeCoordinates, portrait);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min + new Vector2(2f * margin);
        RectTransform.SizeDelta = size;
        foreach (TreeNode n in all)
        {
            RectTransform r = n.RectTransform;
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.AnchoredPosition = Place(n.treeCoordinates, portrait) - min + new Vector2(margin);
        }
        foreach (TreeLink link in GetComponentsInChildren<TreeLink>(true))
        {
            link.Place();
        }
    }

    /// <summary>A lane and a depth in page units: up the page in portrait, across it (lanes downward) in landscape.</summary>
    public Vector2 Place(Vector2 coordinates, bool portrait) => portrait
        ? new Vector2(coordinates.X * laneSpacing, coordinates.Y * depthSpacing)
        : new Vector2(coordinates.Y * depthSpacing, -coordinates.X * laneSpacing);

    public void AutoSelectNode(string levelHash)
    {
        autoNodeHash = levelHash ?? "";
        autoSelectNodeFromCache = true;
    }

    public void OnAppearCallback()
    {
        EnsureBuilt();
        Canvas.ForceUpdateCanvases();
        if (selectedNode == null)
        {
            CenterOnWorld();
        }
        else
        {
            CenterOnNode(selectedNode.RectTransform, true, true);
        }
        TryAutoSelectNodeAsync();
    }

    public void TryAutoSelectNodeAsync()
    {
        if (!autoSelectNodeFromCache)
        {
            return;
        }
        autoSelectNodeFromCache = false;
        EnsureBuilt();
        foreach (Level level in levelGraph.Keys)
        {
            if (level.config.GetHashKey() == autoNodeHash && level.treeNode != null)
            {
                if (level.treeNode != selectedNode)
                {
                    NodeClickedListener(level.treeNode, true);
                }
                return;
            }
        }
        Log.Warning("Node [" + autoNodeHash + "] not found from cache when loading after game");
    }

    public void NodeClickedListener(TreeNode node) => NodeClickedListener(node, false);

    public void NodeClickedListener(TreeNode node, bool instant)
    {
        if (!Holds(node))
        {
            return;
        }
        bool wasSelected = node == selectedNode;
        selectedNode?.SetSelectedGraphics(false);
        if (wasSelected)
        {
            Unselect();
            return;
        }
        SelectNode(node, instant);
        selectedNode = node;
        OnNodeSelected?.Invoke(node);
    }

    /// <summary>A click on the page outside the nodes lets go of the selection.</summary>
    public void OnPageClicked()
    {
        if (selectedNode == null || Dragging)
        {
            return;
        }
        selectedNode.SetSelectedGraphics(false);
        Unselect();
    }

    public void SelectNode(TreeNode node, bool instant)
    {
        node.SetSelectedGraphics(true);
        LevelConfig? config = node.config;
        levelInfo?.FitScale(ScaleToViewport(), minimumBoxScale);
        // The box opens away from the middle of the page: nodes on the right half get it on their left.
        float maxRight = RectTransform.SizeDelta.X * 0.5f + (levelInfo?.GetWidth() ?? 0f) + 1f;
        bool right = levelInfo == null || levelInfo.FitsRight(node.RectTransform, maxRight);
        CenterOnNode(node.RectTransform, instant, true, right);
        levelInfo?.ShowAt(node.RectTransform, maxRight, instant);
        if (config == null)
        {
            return;
        }
        string title = string.IsNullOrEmpty(config.LevelName) ? config.GetLevelNameCode() : config.LevelName;
        (string status, Color color) = node.nodeState switch
        {
            TreeNode.NodeState.Locked => ("LOCKED", new Color(1f, 0f, 0f, 1f)),
            TreeNode.NodeState.Available => ("AVAILABLE", new Color(0f, 1f, 1f, 1f)),
            _ => ("COMPLETED", new Color(0f, 1f, 0f, 1f)),
        };
        PlayerLevelData? record = SettingsHolder.Instance?.CachedPlayerData.Levels.GetValueOrDefault(config.GetHashKey());
        levelInfo?.SetTextContent(title, record?.bestScore ?? 0, record?.nbPlays ?? 0, status, color with { A = 1f });
        if (SettingsHolder.Instance != null)
        {
            SettingsHolder.Instance.lastLevelNodeHash = config.GetHashKey();
        }
    }

    public void UnSelectNode(TreeNode node) => node.SetSelectedGraphics(false);

    public void CenterOnNode(RectTransform node, bool instant, bool infoBoxOffset) => CenterOnNode(node, instant, infoBoxOffset, true);

    /// <summary>
    /// Moves the content so the node sits in the middle of the viewport; with the offset, the node and its box
    /// together (the content moves away from the box's side by half the box's width).
    /// </summary>
    public void CenterOnNode(RectTransform node, bool instant, bool infoBoxOffset, bool boxOnTheRight)
    {
        RectTransform? content = Content;
        RectTransform? viewport = Viewport;
        if (content == null || viewport == null || Dragging)
        {
            return;
        }
        Vector2 target = CentredPosition(node);
        if (infoBoxOffset && levelInfo != null)
        {
            float half = levelInfo.GetWidth() * 0.5f * ScaleToViewport();
            centeredOffset = boxOnTheRight ? half : -half;
            target.X -= centeredOffset;
        }
        wasCenteredWithOffset = infoBoxOffset;
        MoveContent(target, instant, Ease.OutCubic);
    }

    /// <summary>Where the content must be for the node to sit in the middle of the viewport.</summary>
    public Vector2 CentredPosition(RectTransform node)
    {
        RectTransform content = Content!;
        RectTransform viewport = Viewport!;
        viewport.ScreenToLocalPoint(node.ScreenBounds.Center, out Vector2 n);
        return content.AnchoredPosition + (viewport.Rect.Center - n);
    }

    public void UnCenterOffset()
    {
        RectTransform? content = Content;
        if (!wasCenteredWithOffset || Dragging || content == null)
        {
            return;
        }
        wasCenteredWithOffset = false;
        MoveContent(content.AnchoredPosition + new Vector2(centeredOffset, 0f), false, Ease.InCubic);
    }

    /// <summary>After a layout change: centre on the selection again and move its box along.</summary>
    public void UpdateOrientation()
    {
        if (selectedNode != null)
        {
            SelectNode(selectedNode, true);
        }
        else
        {
            CenterOnWorld();
        }
    }

    /// <summary>
    /// With nothing selected: the whole world in the middle when it fits in the viewport. A world longer than the
    /// viewport shows its start (bottom in portrait, left in landscape); one wider than it is centred across on
    /// its first level.
    /// </summary>
    public void CenterOnWorld()
    {
        RectTransform? content = Content;
        RectTransform? viewport = Viewport;
        if (content == null || viewport == null || Dragging || fillViewport)
        {
            return;
        }
        KillTween();
        wasCenteredWithOffset = false;
        Vector2 scaled = RectTransform.SizeDelta * ScaleToViewport();
        Vector2 view = viewport.Rect.Size;
        bool portrait = layoutPortrait ?? Screen.IsPortrait;
        float Axis(float size, float room, bool growth, float firstOffset) =>
            size <= room ? 0f : growth ? (size - room) * 0.5f : firstOffset;
        content.AnchoredPosition = Vector2.Zero;
        // Where the first level would be centred, measured from the page in the middle.
        Vector2 first = firstNode != null ? CentredPosition(firstNode.RectTransform) : Vector2.Zero;
        content.AnchoredPosition = new Vector2(
            Axis(scaled.X, view.X, !portrait, first.X),
            Axis(scaled.Y, view.Y, portrait, first.Y));
    }

    public void OnBeginDrag() => KillTween();

    public LevelConfig? GetSelectedConfig()
    {
        if (selectedNode == null)
        {
            Log.Warning(NoSelectionWarning + Name);
            return null;
        }
        return selectedNode.config;
    }

    public void KillTween()
    {
        activeTween?.Kill();
        activeTween = null;
    }

    public void RedrawSelector() => levelInfo?.ForceRedraw();

    protected override void Start() => EnsureBuilt();

    protected override void OnEnable()
    {
        TreeNode.OnNodeClicked += NodeClickedListener;
        TreeNode.OnNodeNavigated += NodeNavigated;
        if (userDrag != null)
        {
            userDrag.OnUserBeginDrag += OnBeginDrag;
        }
        if (built)
        {
            OnAppearCallback();
        }
    }

    protected override void OnDisable()
    {
        TreeNode.OnNodeClicked -= NodeClickedListener;
        TreeNode.OnNodeNavigated -= NodeNavigated;
        if (userDrag != null)
        {
            userDrag.OnUserBeginDrag -= OnBeginDrag;
        }
        KillTween();
    }

    private void NodeNavigated(TreeNode node)
    {
        if (node != selectedNode)
        {
            NodeClickedListener(node, false);
        }
    }

    private void Unselect()
    {
        selectedNode = null;
        levelInfo?.Hide();
        OnNodeUnSelected?.Invoke();
        UnCenterOffset();
    }

    private bool Holds(TreeNode node) => node.GetComponentInParent<TreePage>() == this;

    private float ScaleToViewport()
    {
        RectTransform? viewport = Viewport;
        if (viewport == null)
        {
            return 1f;
        }
        // Page units to viewport units: every scale between the page and the viewport.
        float k = 1f;
        for (RectTransform? r = RectTransform; r != null && r != viewport; r = r.Parent)
        {
            k *= r.LocalScale.X;
        }
        return k;
    }

    private void MoveContent(Vector2 target, bool instant, Ease ease)
    {
        RectTransform content = Content!;
        KillTween();
        scrollRect?.StopMovement();
        if (instant)
        {
            content.AnchoredPosition = target;
            return;
        }
        activeTween = Tweens.To(() => content.AnchoredPosition, v => content.AnchoredPosition = v, target, CentringDuration)
            .SetEase(ease)
            .SetTarget(this)
            .SetLink(SceneObject);
    }
}
