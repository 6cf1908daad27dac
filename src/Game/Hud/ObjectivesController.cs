using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Hud;

/// <summary>
/// Arranges the objective bars of the game screen: one bar per colour with an objective, chosen and ordered by the
/// layout entry for that number of colours and the orientation (<see cref="progressBarLayouts"/>), coloured from
/// the palette and filled as the game reports progress. It also tells where each bar is, so particles and
/// lightning can fly to it, and keeps the progress reached per colour for the pause and game-over windows.
/// </summary>
public sealed class ObjectivesController : Component
{
    public const string NoTargetWarning = "No target value set for this progressbar!";
    public const string UnsetColorWarning = "Try to get progress bar to unset color id! (colorId={0})";
    public const string IndexError = "assignedColor ID is greater than color ID set!";

    public enum LayoutMode
    {
        Portrait = 0,
        Landscape = 1,
    }

    /// <summary>Which bars a layout uses, in order, for one number of objectives and one orientation.</summary>
    public sealed record ObjectiveOrder(CustomGameProgress[] progressBar, LayoutMode layout);

    public CustomGameProgress[] progressBarArray = [];
    public ObjectiveOrder[] progressBarLayouts = [];
    public int count = 6;
    public List<int>? colorIds;
    public OrderedDictionary<GameUIController.FaceObjective, int> colorIdToObjectives = [];
    public CubePalette? cubePalette;
    public Dictionary<int, CustomGameProgress> colorIdToProgressBar = [];
    public Dictionary<int, int> cachedColorIdToObjectiveProgress = [];
    public bool isPortraitTooEarlyInitCache = true;

    // Points given by a screen that draws its objectives without bars.
    private readonly Dictionary<int, Vector2> fixedScreenPositions = [];
    private readonly HashSet<int> warnedColorIds = [];

    public static ObjectivesController? Instance { get; private set; }

    /// <summary>Sets the screen point of a colour that has no bar (a screen drawing its objectives another way).</summary>
    public void SetBarScreenPos(int colorId, Vector2 screenPos) => fixedScreenPositions[colorId] = screenPos;

    public void SetColorTargets(IEnumerable<int> colorIdList, OrderedDictionary<GameUIController.FaceObjective, int> colorIdToObjectivesMap, CubePalette? palette)
    {
        colorIds = [.. colorIdList];
        count = colorIds.Count;
        colorIdToObjectives = colorIdToObjectivesMap;
        cubePalette = palette;
        OrganizeProgressBars(isPortraitTooEarlyInitCache);
    }

    public void OrganizeProgressBars(bool isPortrait)
    {
        isPortraitTooEarlyInitCache = isPortrait;
        if (colorIds == null)
        {
            return;
        }
        foreach (CustomGameProgress bar in progressBarArray)
        {
            bar.SceneObject.SetActive(false);
        }
        LayoutMode mode = isPortrait ? LayoutMode.Portrait : LayoutMode.Landscape;
        ObjectiveOrder? entry = null;
        foreach (ObjectiveOrder o in progressBarLayouts)
        {
            if (o.progressBar.Length == count && o.layout == mode)
            {
                entry = o;
                break;
            }
        }
        if (entry == null)
        {
            return;
        }
        var map = new Dictionary<int, CustomGameProgress>();
        bool symbols = ColorSymbolSprites.ShownInHud;
        for (int i = 0; i < count; i++)
        {
            if (i >= colorIds.Count)
            {
                Log.Error(IndexError);
                break;
            }
            int key = colorIds[i];
            CustomGameProgress bar = entry.progressBar[i];
            map[key] = bar;
            bar.SceneObject.SetActive(true);
            if (cubePalette != null)
            {
                bar.SetColor(cubePalette.GetColorById(key));
            }
            bar.colorID = key;
            bar.ShowSymbol(symbols);
            if (colorIdToObjectives.TryGetValue((GameUIController.FaceObjective)key, out int amount))
            {
                bar.MaxValue = amount;
            }
            else
            {
                Log.Warning(NoTargetWarning);
            }
        }
        colorIdToProgressBar = map;
    }

    public int GetProgressBarCount() => colorIdToProgressBar.Count;

    /// <summary>Shows or hides the colour-blind symbols of the laid-out bars.</summary>
    public void ShowSymbols(bool shown)
    {
        foreach (CustomGameProgress bar in colorIdToProgressBar.Values)
        {
            bar.ShowSymbol(shown);
        }
    }

    /// <summary>
    /// Where the bar of a colour is: its centre in screen pixels from the bottom-left corner. Particles and
    /// lightning turn it into a point in front of the camera, so they are seen arriving over the bar.
    /// </summary>
    public Vector2 GetProgressBarScreenPos(int colorId)
    {
        if (colorIdToProgressBar.TryGetValue(colorId, out CustomGameProgress? bar) && !bar.IsDestroyed)
        {
            return bar.GetScreenPositionTarget();
        }
        if (fixedScreenPositions.TryGetValue(colorId, out Vector2 p))
        {
            return p;
        }
        // Once per colour: every particle and flash of that colour asks again.
        if (warnedColorIds.Add(colorId))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnsetColorWarning, colorId));
        }
        return Vector2.Zero;
    }

    public void UpdateProgress(int colorId, float logicalValue)
    {
        if (colorIdToProgressBar.TryGetValue(colorId, out CustomGameProgress? bar))
        {
            bar.SetTargetValue(logicalValue);
        }
        cachedColorIdToObjectiveProgress[colorId] = (int)logicalValue;
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => GameManager.OnProgressChanged += UpdateProgress;

    protected override void OnDisable() => GameManager.OnProgressChanged -= UpdateProgress;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
