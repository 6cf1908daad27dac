/*
 * Runs a paged level grid whose cells are made once and renumbered on each page change. Creation
 * happens once, from whichever of Awake or OnEnable comes first: it reads the reached level,
 * builds the cells and fills them for the current page. Clicks, arrow keys and Enter arrive
 * through static cell events, which set the selected level and pass it to the level tree. The grid
 * is fitted to its parent rectangle in every LateUpdate, with real work only when the result
 * changes.
 */
using System.Globalization;
using TwistMatch.Engine.Interface;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The arcade page: 100 computed levels shown 25 at a time. Progress is the player's reached level: every level
/// below it is completed, that one is available, the rest are locked.
/// </summary>
public sealed class ArcadeContent : Component
{
    /// <summary>
    /// Equals maxPage times amountPerPage (4 × 25). None of the three is derived from the others,
    /// so change them together, along with the size table, which falls back to 3 above 100.
    /// </summary>
    public const int LevelCount = 100;

    public LevelTree? levelTree;
    public CustomUIButton? btGridNext;
    public CustomUIButton? btGridPrevious;
    public Text? gridPageName;
    public ScalerAnimUI? gridPageNameAnim;
    public RectTransform? levelGridRoot;

    /// <summary>The page buttons and label, kept just under the grid.</summary>
    public RectTransform? controlsRow;

    /// <summary>Canvas units between cells and kept free around the grid.</summary>
    public float cellSpacing = 14f;
    public float controlsHeight = 70f;
    public float gridPadding = 8f;

    /// <summary>Makes one <see cref="ArcadeLevel"/> cell (scene data).</summary>
    public ObjectTemplate? cellTemplate;

    public int minPage = 1;
    public int maxPage = 4;
    public int amountPerPage = 25;
    public int currentPage = 1;
    public int reachedLevel = 1;
    /// <summary>
    /// 0 means nothing is selected. The selection survives page changes, so its highlight returns
    /// when its page is shown again.
    /// </summary>
    public int selectedLevel;
    /// <summary>
    /// Keyed by position in the grid, from 1 to amountPerPage, not by level number.
    /// </summary>
    public readonly Dictionary<int, ArcadeLevel> slotItemMap = [];

    private bool created;
    private float fittedSide;
    private bool fittedWide;

    /// <summary>The cube size of an arcade level.</summary>
    public static int GetSizeValue(int x) => x switch
    {
        < 10 => 2,
        < 30 => 3,
        < 60 => 4,
        < 90 => 5,
        < 95 => 6,
        <= 100 => 7,
        _ => 3,
    };

    /// <summary>The settings of an arcade level, computed from its number.</summary>
    public static GameSettings SettingsFor(int level)
    {
        // The size, the level number and ObjectiveAny are all that vary between levels. Level 30
        // is the first past the "< 30" case, so it gets a 4×4×4 cube and an ObjectiveAny of 300.
        int s = GetSizeValue(level);
        return new GameSettings
        {
            Shape = GameSettings.CubeShape.Cube,
            ShapeSize = new Vector3(s, s, s),
            MatchNumber = 4,
            StageNumber = 0,
            IsShapeHollow = true,
            PowerUpCubeCapacity = 6,
            AvailablePowerups = (PowerUpType)255,
            InfiniteTime = false,
            InfiniteMove = false,
            TotalMoveAllowed = 20,
            TimeToResolveSec = 60,
            ObjectiveFaceUp = 0,
            ObjectiveFaceDown = 0,
            ObjectiveFaceFront = 0,
            ObjectiveFaceBack = 0,
            ObjectiveFaceRight = 0,
            ObjectiveFaceLeft = 0,
            Mode = GameSettings.GameMode.Arcade,
            LevelNumber = level,
            ObjectiveAny = level * 10,
        };
    }

    /// <summary>
    /// Needs a selection first: with none, these are the settings of level 0.
    /// </summary>
    public GameSettings GetArcadeSettings() => SettingsFor(selectedLevel);

    /// <summary>The state a level shows for a reached level.</summary>
    public static ArcadeLevel.NodeState StateOf(int level, int reached) =>
        level < reached ? ArcadeLevel.NodeState.Completed
        : level == reached ? ArcadeLevel.NodeState.Available
        : ArcadeLevel.NodeState.Locked;

    public void NextPageCallback()
    {
        // Paging stops at the ends and does not wrap round.
        if (currentPage > maxPage - 1)
        {
            return;
        }
        currentPage++;
        PageChanged();
    }

    public void PreviousPageCallback()
    {
        if (currentPage <= minPage)
        {
            return;
        }
        currentPage--;
        PageChanged();
    }

    public void SelectedItemCallback(ArcadeLevel cell)
    {
        int n = cell.GetLevelData();
        // Refuses a repeated pick, a locked level, and the 0 held by a cell that has not been
        // filled yet.
        if (n == selectedLevel || n > reachedLevel || n < 1)
        {
            return;
        }
        selectedLevel = n;
        // Repaints all the cells, which also takes the highlight off the previous pick.
        ChangePageSlots();
        levelTree?.LevelSelectedArcade(selectedLevel != 0);
    }

    public void UpdateUIOrientation(bool isPortrait)
    {
    }

    /// <summary>Empties the grid and makes its 25 cells again.</summary>
    public void BuildGrid()
    {
        // Cleared before the early return, so the map never keeps cells of an older grid.
        slotItemMap.Clear();
        if (levelGridRoot == null || cellTemplate == null)
        {
            return;
        }
        // Goes backwards so that removing a child cannot shift the ones still to be visited.
        for (int i = levelGridRoot.Transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(levelGridRoot.Transform.GetChild(i).SceneObject);
        }
        for (int k = 1; k <= amountPerPage; k++)
        {
            AddGridItem(k);
        }
        ChangePageSlots();
    }

    public void AddGridItem(int position)
    {
        if (levelGridRoot == null || cellTemplate == null)
        {
            return;
        }
        SceneObject obj = cellTemplate.Instantiate(levelGridRoot.Transform);
        obj.Name = string.Format(CultureInfo.InvariantCulture, "Cell {0}", position);
        ArcadeLevel? cell = obj.GetComponent<ArcadeLevel>();
        if (cell == null)
        {
            Log.Warning("The arcade cell template makes no ArcadeLevel");
            return;
        }
        cell.SetLevelData(0);
        cell.SetPlayerData(ArcadeLevel.NodeState.Locked);
        cell.SetSelected(false);
        slotItemMap[position] = cell;
    }

    /// <summary>Shows the current page's levels in the cells.</summary>
    public void ChangePageSlots()
    {
        foreach ((int k, ArcadeLevel cell) in slotItemMap)
        {
            // On page 2, position 1 shows level (2 - 1) × 25 + 1 = 26.
            int n = (currentPage - 1) * amountPerPage + k;
            cell.SetLevelData(n);
            cell.SetSelected(n == selectedLevel);
            // Comes last because it paints with both the new state and the selection just set;
            // SetSelected alone would still use the previous page's state.
            cell.SetPlayerData(StateOf(n, reachedLevel));
        }
    }

    public void UpdateText()
    {
        if (gridPageName != null)
        {
            gridPageName.Content = string.Format(CultureInfo.InvariantCulture, "Page {0}/{1}", currentPage, maxPage);
        }
    }

    /// <summary>The cell showing a level on the current page, if any.</summary>
    public ArcadeLevel? CellFor(int level)
    {
        // The inverse of the numbering in ChangePageSlots: on page 2, level 30 is at position 5,
        // while level 10 gives -15, which is not in the map, so the result is null.
        int k = level - (currentPage - 1) * amountPerPage;
        return slotItemMap.GetValueOrDefault(k);
    }

    protected override void Awake() => Create();

    protected override void OnEnable()
    {
        Create();
        if (btGridNext != null)
        {
            btGridNext.onClick += NextPageCallback;
        }
        if (btGridPrevious != null)
        {
            btGridPrevious.onClick += PreviousPageCallback;
        }
        // These events are static, so OnDisable must detach them; otherwise a hidden page would
        // still react and be kept alive by them.
        ArcadeLevel.OnNodeClicked += SelectedItemCallback;
        ArcadeLevel.OnNodeSubmitted += Submitted;
        levelTree?.LevelSelectedArcade(selectedLevel != 0);
    }

    protected override void OnDisable()
    {
        if (btGridNext != null)
        {
            btGridNext.onClick -= NextPageCallback;
        }
        if (btGridPrevious != null)
        {
            btGridPrevious.onClick -= PreviousPageCallback;
        }
        ArcadeLevel.OnNodeClicked -= SelectedItemCallback;
        ArcadeLevel.OnNodeSubmitted -= Submitted;
        // Only the level tree is told that nothing is selected; selectedLevel is kept, and
        // OnEnable reports it again.
        levelTree?.LevelSelectedArcade(false);
    }

    protected override void LateUpdate() => FitGrid();

    /// <summary>
    /// A square grid as big as the page allows: with the page buttons and label in a row under it on a tall page,
    /// with the buttons at its sides and the label under it on a wide one.
    /// </summary>
    public void FitGrid()
    {
        if (levelGridRoot == null || levelGridRoot.Parent is not RectTransform page
            || levelGridRoot.GetComponent<GridLayoutGroup>() is not GridLayoutGroup grid)
        {
            return;
        }
        Vector2 area = page.Rect.Size;
        float button = btGridNext != null ? btGridNext.RectTransform.SizeDelta.X : 0f;
        float row = controlsRow != null ? controlsHeight : 0f;
        float label = gridPageName != null ? gridPageName.RectTransform.SizeDelta.Y : row;
        // Worked example for a 1000 × 600 page with 80 wide buttons, a 70 high row, a 40 high
        // label and default spacing: tall gives min(1000, 516) - 16 = 500, wide gives min(812,
        // 546) - 16 = 530, so wide wins.
        float tallSide = MathF.Min(area.X, area.Y - row - cellSpacing) - 2f * gridPadding;
        float wideSide = MathF.Min(area.X - 2f * (button + cellSpacing), area.Y - label - cellSpacing) - 2f * gridPadding;
        bool wide = controlsRow != null && wideSide > tallSide;
        // The floor of 100 keeps cells positive on a tiny page, and also differs from the initial
        // fittedSide of 0, so the first fit is always applied.
        float side = MathF.Max(100f, wide ? wideSide : tallSide);
        if (side == fittedSide && wide == fittedWide)
        {
            return;
        }
        fittedSide = side;
        fittedWide = wide;
        int columns = Math.Max(1, grid.ConstraintCount);
        // Rounding down keeps the columns within the side: for 530 and 5 columns, (530 - 56) / 5 =
        // 94.8 becomes 94, and the row takes 526.
        grid.CellSize = new Vector2(MathF.Floor((side - (columns - 1) * cellSpacing) / columns));
        grid.Spacing = new Vector2(cellSpacing);
        levelGridRoot.SizeDelta = new Vector2(side);
        float under = wide ? label : row;
        // Lifts the grid by half of the strip and gap below it, to balance the two in the page.
        levelGridRoot.AnchoredPosition = new Vector2(0f, (under + cellSpacing) * 0.5f);
        if (controlsRow == null)
        {
            return;
        }
        controlsRow.Pivot = new Vector2(0.5f);
        if (wide)
        {
            // The buttons beside the grid, the label under it.
            controlsRow.SizeDelta = new Vector2(side + 2f * (button + cellSpacing), side);
            controlsRow.AnchoredPosition = levelGridRoot.AnchoredPosition;
        }
        else
        {
            // Never narrower than three button widths and two gaps, even under a small grid.
            controlsRow.SizeDelta = new Vector2(MathF.Max(side, 3f * button + 2f * cellSpacing), row);
            controlsRow.AnchoredPosition = new Vector2(0f, levelGridRoot.AnchoredPosition.Y - side * 0.5f - cellSpacing - row * 0.5f);
        }
        if (gridPageName != null)
        {
            RectTransform r = gridPageName.RectTransform;
            // On a wide page the label hangs by its top edge one gap below its parent's bottom
            // edge; otherwise it sits in the parent's centre.
            r.AnchorMin = r.AnchorMax = wide ? new Vector2(0.5f, 0f) : new Vector2(0.5f);
            r.Pivot = wide ? new Vector2(0.5f, 1f) : new Vector2(0.5f);
            r.AnchoredPosition = wide ? new Vector2(0f, -cellSpacing) : Vector2.Zero;
        }
    }

    private void Create()
    {
        if (created)
        {
            return;
        }
        // Set before the work, since both Awake and OnEnable call this and a second build would
        // discard the cells.
        created = true;
        UpdateText();
        int reached = SettingsHolder.Instance?.CachedPlayerData.ReachedLevel ?? 1;
        // Missing, zero or negative progress counts as level 1, so the first level is always open.
        // This must precede BuildGrid, which colours the cells from it.
        reachedLevel = reached < 2 ? 1 : reached;
        BuildGrid();
    }

    private void Submitted(ArcadeLevel cell)
    {
        // Enter on an unselected cell only tries to select it; Enter on the selected one asks for
        // the start. A locked cell is refused and leaves the selection alone.
        if (cell.GetLevelData() != selectedLevel)
        {
            SelectedItemCallback(cell);
        }
        else if (selectedLevel != 0)
        {
            levelTree?.RequestStart();
        }
    }

    private void PageChanged()
    {
        UpdateText();
        gridPageNameAnim?.TriggerScaleUpDown();
        ChangePageSlots();
    }
}
