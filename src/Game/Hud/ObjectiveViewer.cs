using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The read-only list of a level's objectives in the start, pause and game-over windows: one hexagon per colour
/// with an objective, in its palette colour, and a last "rainbow" item for the any-colour score objective whose
/// colour runs through the palette, <see cref="colorCycleDuration"/> seconds per colour. Up to three items sit
/// in one row, four to seven in two.
/// </summary>
public sealed class ObjectiveViewer : Component
{
    private static readonly int ColorId = ShaderProperty.ToId("_Color");

    public RectTransform? objectivesRoot;
    public ObjectTemplate? itemTemplate;
    public CubePalette? palette;
    public Material? objectiveBaseMaterial;
    public GridLayoutGroup? gridLayout;
    public float colorCycleDuration = 0.3f;
    public List<Color> rainbowColors = [];
    public Image? imageRainbow;
    public bool raibowPresent;

    private float rainbowClock;

    /// <summary>The items on show, in order.</summary>
    public List<ObjectiveView> Items { get; } = [];

    public void SetPalette(CubePalette? cubePalette)
    {
        palette = cubePalette;
        FillRainbow();
    }

    /// <summary>The amounts only (the start window).</summary>
    public void SetObjectives(IReadOnlyDictionary<int, int> colorIdToObjective, int scoreGeneric)
    {
        Clear();
        bool symbols = ColorSymbolSprites.ShownInHud;
        foreach ((int colorId, int amount) in colorIdToObjective)
        {
            if (amount >= 1)
            {
                ObjectiveView item = AddItem(ColouredMaterial(colorId));
                item.SetSingleObjective(amount);
                item.ShowSymbol(colorId, symbols);
            }
        }
        raibowPresent = scoreGeneric > 0;
        if (raibowPresent)
        {
            AddItem(objectiveBaseMaterial?.Clone()).SetSingleObjective(scoreGeneric);
        }
        AdjustGrid();
    }

    /// <summary>The progress reached against each amount (the pause and game-over windows).</summary>
    public void SetObjectives(IReadOnlyDictionary<int, int> colorIdToScore, IReadOnlyDictionary<int, int> colorIdToObjective, int score, int scoreObjective)
    {
        Clear();
        bool symbols = ColorSymbolSprites.ShownInHud;
        foreach ((int colorId, int amount) in colorIdToObjective)
        {
            if (amount >= 1)
            {
                int reached = colorIdToScore.TryGetValue(colorId, out int s) ? s : 0;
                ObjectiveView item = AddItem(ColouredMaterial(colorId));
                item.SetAmountTotal(reached, amount);
                item.ShowSymbol(colorId, symbols);
            }
        }
        raibowPresent = scoreObjective > 0;
        if (raibowPresent)
        {
            AddItem(objectiveBaseMaterial?.Clone()).SetAmountTotal(score, scoreObjective);
        }
        AdjustGrid();
    }

    /// <summary>The rainbow colour at a running time: colour i blended toward the next over each cycle step.</summary>
    public static Color RainbowAt(IReadOnlyList<Color> colors, float duration, float time)
    {
        int n = colors.Count;
        if (n == 0)
        {
            return Color.White;
        }
        if (duration <= 0f || n == 1)
        {
            return colors[0];
        }
        float t = time % (duration * n);
        if (t < 0f)
        {
            t += duration * n;
        }
        float steps = t / duration;
        int i = (int)MathF.Floor(steps) % n;
        return Color.Lerp(colors[i], colors[(i + 1) % n], steps - MathF.Floor(steps));
    }

    protected override void Awake()
    {
        objectivesRoot ??= GetComponent<RectTransform>();
        gridLayout ??= objectivesRoot?.GetComponent<GridLayoutGroup>();
        FillRainbow();
    }

    protected override void Update()
    {
        if (!raibowPresent || imageRainbow == null || imageRainbow.IsDestroyed)
        {
            return;
        }
        rainbowClock += Clock.DeltaTime;
        Color c = RainbowAt(rainbowColors, colorCycleDuration, rainbowClock);
        if (imageRainbow.Material is Material m && m.Properties.HasProperty(ColorId))
        {
            m.Properties.SetColor(ColorId, c);
            imageRainbow.SetMaterialDirty();
        }
        else
        {
            imageRainbow.Color = c;
        }
    }

    private void FillRainbow()
    {
        rainbowColors.Clear();
        if (palette == null)
        {
            return;
        }
        foreach (IntColorPair pair in palette.colors)
        {
            rainbowColors.Add(pair.color);
        }
    }

    private Material? ColouredMaterial(int colorId)
    {
        Material? m = objectiveBaseMaterial?.Clone();
        m?.Properties.SetColor(ColorId, palette?.GetColorById(colorId) ?? Color.White);
        return m;
    }

    private void Clear()
    {
        Items.Clear();
        imageRainbow = null;
        if (objectivesRoot == null)
        {
            return;
        }
        // At once, not at the end of the frame: the grid counts the children that are still there.
        for (int i = objectivesRoot.Transform.Children.Count - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(objectivesRoot.Transform.Children[i].SceneObject);
        }
    }

    private ObjectiveView AddItem(Material? material)
    {
        ObjectiveView? view = null;
        if (itemTemplate != null && objectivesRoot != null)
        {
            view = itemTemplate.Instantiate(objectivesRoot.Transform).GetComponent<ObjectiveView>();
        }
        if (view == null)
        {
            var obj = new SceneObject("Objective", objectivesRoot?.Transform);
            view = obj.AddComponent<ObjectiveView>();
        }
        Items.Add(view);
        imageRainbow = view.GetImage();
        if (imageRainbow != null)
        {
            imageRainbow.Material = material;
        }
        return view;
    }

    private void AdjustGrid()
    {
        if (gridLayout == null)
        {
            return;
        }
        int n = Items.Count;
        if (n <= 3)
        {
            gridLayout.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
            gridLayout.ConstraintCount = 1;
        }
        else if (n <= 7)
        {
            gridLayout.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
            gridLayout.ConstraintCount = 2;
        }
    }
}
