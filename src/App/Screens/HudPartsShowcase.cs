/*
 * Builds a lab page that shows the game's HUD widgets with fixed sample values and no running
 * game. Build adds a HudPage component to a stretched root, and its Awake creates the whole page
 * at once: parts column, pause window, sample content, tab and first layout. Opening and closing
 * then only switch the page object on and off, while the component and the tab stay on the root
 * and keep working. Each screen resize picks the portrait or landscape rectangles again and hands
 * the window its anchor anew.
 */
using System.Numerics;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens;

/// <summary>
/// A WidgetLab page of the game screen's display parts, fed with sample values: a time meter and a moves meter
/// that warns, three objective bars at different fills, the score-multiplier bar running, an objective list with
/// its rainbow item, and the pause window open beside them. The parts sit above the window in portrait and to its
/// left in landscape. A tab near the top-right corner opens and closes the page; it starts open when
/// <see cref="WidgetShowcase.PageVariable"/> is "hud".
/// </summary>
public static class HudPartsShowcase
{
    public const string PageName = "hud";

    /// <summary>
    /// Letter case is ignored, so "HUD" opens the page too; with the variable unset the comparison
    /// is with null, which is false, and the page starts closed.
    /// </summary>
    public static void Build(RectTransform parent) =>
        Build(parent, string.Equals(Environment.GetEnvironmentVariable(WidgetShowcase.PageVariable), PageName, StringComparison.OrdinalIgnoreCase));

    public static void Build(RectTransform parent, bool startOpen)
    {
        RectTransform root = RectTransform.Create("HUD Parts Showcase", parent);
        root.Stretch();
        // Awake has to run inside AddComponent, because SetOpen on the next line uses the page,
        // label and window that Awake creates.
        HudPage page = root.SceneObject.AddComponent<HudPage>();
        page.SetOpen(startOpen);
    }

    /// <summary>A palette to show when none is installed (the lab may run without the palette files).</summary>
    private static CubePalette SamplePalette()
    {
        // An installed palette is shared, not copied, so nothing on this page should change it.
        // Without one, each call builds a new sample palette with the same colours.
        if (PaletteDatabase.Get(PaletteDatabase.DefaultKey) is CubePalette installed)
        {
            return installed;
        }
        var p = new CubePalette { paletteKey = "sample" };
        Color[] colors =
        [
            new(0.95f, 0.3f, 0.3f, 1f), new(0.98f, 0.7f, 0.2f, 1f), new(0.98f, 0.95f, 0.4f, 1f),
            new(0.3f, 0.85f, 0.45f, 1f), new(0.3f, 0.6f, 1f, 1f), new(0.75f, 0.45f, 1f, 1f),
        ];
        for (int i = 0; i < colors.Length; i++)
        {
            // The id is the array index, giving ids 0 to 5. The bars and objective lists on this
            // page ask for ids 0 to 4, so shortening the colour list below five would leave some
            // without an entry.
            p.colors.Add(new IntColorPair(i, colors[i]));
        }
        return p;
    }

    /// <summary>
    /// Sits on the root rather than on the page object it toggles, so it still hears resizes and
    /// tab clicks while the page is closed.
    /// </summary>
    private sealed class HudPage : Component
    {
        /// <summary>
        /// Each layout is a span of anchor fractions with insets in units: left and right halves in
        /// landscape, upper and lower halves in portrait. The parts start 80 units down because the
        /// title band ends at 12 + 56 = 68, which leaves 12 units between them.
        /// </summary>
        private static readonly RectLayout PartsLandscape = RectLayout.Span(Vector2.Zero, new Vector2(0.5f, 1f), left: 24, bottom: 24, right: 12, top: 80);
        private static readonly RectLayout WindowLandscape = RectLayout.Span(new Vector2(0.5f, 0f), Vector2.One, left: 12, bottom: 40, right: 40, top: 90);
        private static readonly RectLayout PartsPortrait = RectLayout.Span(new Vector2(0f, 0.5f), Vector2.One, left: 16, bottom: 8, right: 16, top: 80);
        private static readonly RectLayout WindowPortrait = RectLayout.Span(Vector2.Zero, new Vector2(1f, 0.5f), left: 24, bottom: 24, right: 24, top: 8);

        /// <summary>
        /// These fields are null until Awake assigns them; SetOpen and ApplyOrientation rely on
        /// that having happened.
        /// </summary>
        private RectTransform root = null!;
        private RectTransform page = null!;
        private RectTransform parts = null!;
        private RectTransform anchor = null!;
        private RectTransform[] slots = [];
        private Text tabLabel = null!;
        private HudParts.PauseWindowParts window = null!;
        private bool open;

        /// <summary>
        /// Called once by Build for the starting state and then by the tab. The label names what
        /// the next click does when the page is open, and the page itself when it is closed.
        /// </summary>
        public void SetOpen(bool value)
        {
            open = value;
            page.SceneObject.SetActive(value);
            tabLabel.Content = value ? "Close" : "HUD parts";
            if (value)
            {
                // Opened again each time the page is shown, so a window that was closed by itself
                // comes back. Closing the page does not close the window; it is only hidden with
                // its parent.
                window.Window.Open();
            }
        }

        /// <summary>
        /// The order matters: parts and anchor must exist before BuildParts and ApplyOrientation
        /// use them, and the window before FillWindow. ApplyOrientation is called directly at the
        /// end so that the first layout does not wait for a resize.
        /// </summary>
        protected override void Awake()
        {
            root = GetComponent<RectTransform>()!;
            page = RectTransform.Create("Page", root);
            page.Stretch();
            page.SceneObject.AddComponent<Image>().Color = WidgetShowcase.Background;
            RectTransform title = RectTransform.Create("Title", page);
            // A band across the top, clear of the tab and the corner badges on either side.
            title.AnchorMin = new Vector2(0f, 1f);
            title.AnchorMax = Vector2.One;
            title.Pivot = new Vector2(0.5f, 1f);
            // With anchors across the full width, the negative size makes the band 440 units
            // narrower than the page, 220 on each side. The tab reaches 88 + 120 = 208 units in
            // from the right edge, so 12 units stay free.
            title.SizeDelta = new Vector2(-440f, 56f);
            title.AnchoredPosition = new Vector2(0f, -12f);
            Text titleText = LabLayout.AddText(title, "HUD parts", 40f, TextAnchor.MiddleCenter, WidgetShowcase.Ink);
            titleText.BestFit = true;
            titleText.MinSize = 18f;
            titleText.MaxSize = 40f;

            parts = RectTransform.Create("Parts", page);
            anchor = RectTransform.Create("Window anchor", page);
            BuildParts(SamplePalette());
            window = HudParts.PauseWindow(page, LoadPool());
            // The page shows its parts beside the window: no dimming of the rest.
            window.Window.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);
            FillWindow(SamplePalette());
            BuildTab();
            ApplyOrientation();
        }

        /// <summary>
        /// Paired with OnDisable: the static event would otherwise keep this component referenced
        /// and call it after the page is gone.
        /// </summary>
        protected override void OnEnable() => Screen.Resized += ApplyOrientation;

        protected override void OnDisable() => Screen.Resized -= ApplyOrientation;

        private void BuildParts(CubePalette palette)
        {
            // Rows of the parts column: meters and the bonus bar, three bars, the objective list.
            slots = new RectTransform[5];
            for (int i = 0; i < slots.Length; i++)
            {
                slots[i] = RectTransform.Create("Slot " + i, parts);
            }
            // Arguments are left, bottom, right and top as fractions of the parts area, with y
            // counted upwards, so the slots at 0.62 and above form the top row.
            Place(slots[0], 0f, 0.62f, 0.34f, 1f);
            Place(slots[1], 0.34f, 0.62f, 0.68f, 1f);
            Place(slots[2], 0.66f, 0.7f, 1f, 0.95f);
            Place(slots[3], 0.05f, 0.3f, 0.95f, 0.62f);
            Place(slots[4], 0.05f, 0f, 0.95f, 0.3f);

            CustomMeter time = HudParts.Meter(slots[0], "Time", "TIME", "LEFT", formatTime: true);
            time.MaxValue = 120f;
            time.SetTargetValue(75f);
            CustomMeter moves = HudParts.Meter(slots[1], "Moves", "MOVES", "LEFT", formatTime: false);
            moves.MaxValue = 20f;
            // 2 of 20 is a tenth of the maximum, the low value that shows the warning; the time
            // meter has 75 of 120 left.
            moves.SetTargetValue(2f);

            BarTimer boost = HudParts.BarTimer(slots[2], "Score bonus");
            boost.maxBarWidth = 200f;
            boost.GetRectTransform()!.SizeDelta = new Vector2(220f, 64f);
            boost.TriggerBoost();
            boost.TriggerBoost();

            float[] fills = [0.25f, 0.6f, 1f];
            for (int i = 0; i < fills.Length; i++)
            {
                RectTransform row = RectTransform.Create("Bar row " + i, slots[3]);
                // Rows fill from the top: bar 0 spans 2/3 to 1, bar 1 spans 1/3 to 2/3 and bar 2
                // spans 0 to 1/3. The float divisor keeps this from becoming integer division.
                row.Layout = RectLayout.Span(new Vector2(0f, 1f - (i + 1) / 3f), new Vector2(1f, 1f - i / 3f));
                CustomGameProgress bar = HudParts.ObjectiveBar(row, "Objective " + i);
                bar.GetComponent<RectTransform>()!.Layout = RectLayout.Span(new Vector2(0.05f, 0.15f), new Vector2(0.95f, 0.85f));
                bar.MaxValue = 40f;
                bar.SetColor(palette.GetColorById(i));
                // Fills become amounts out of 40: 10, 24 and 40, so the last bar shows the
                // completed state.
                bar.SetTargetValue(40f * fills[i]);
            }

            ObjectiveViewer viewer = HudParts.ObjectiveViewer(slots[4], palette);
            viewer.GetComponent<RectTransform>()!.Stretch();
            viewer.SetPalette(palette);
            viewer.SetObjectives(new Dictionary<int, int> { [0] = 12, [1] = 8, [2] = 20, [3] = 5, [4] = 10 }, 300);
        }

        private void FillWindow(CubePalette palette)
        {
            PauseContent pause = window.Pause;
            pause.SetGameName("C-03 · Cube 4×4×4");
            pause.SetScore(1280);
            // A sample figure given as it is, not worked out from the objective counts below.
            pause.SetTotalProgress(0.625f);
            pause.SetPalette(palette);
            // Both dictionaries use the keys 0, 1 and 4, giving the pairs 12 and 12, 3 and 8, 7
            // and 10. The 1280 repeats the score set above, so change both together.
            pause.SetObjectives(new Dictionary<int, int> { [0] = 12, [1] = 3, [4] = 7 }, new Dictionary<int, int> { [0] = 12, [1] = 8, [4] = 10 }, 1280, 2000);
            pause.SetPowerups((int)(PowerUpType.MoreTime | PowerUpType.MoreMove | PowerUpType.BoostScore | PowerUpType.Shuffle | PowerUpType.ReduceScore));
        }

        private static PowerUpArray LoadPool()
        {
            PowerUpArray pool = PowerUpLoader.LoadGamePool();
            if (pool.powerUpList.Count == 0)
            {
                // Fills the same pool object when the game pool has no entries, so the icons and
                // the window both get the fallback list.
                pool.powerUpList.AddRange(PowerUpLoader.LoadPowerUps());
            }
            PowerUpIcons.Install(pool);
            return pool;
        }

        private static void Place(RectTransform rect, float x0, float y0, float x1, float y1) =>
            rect.Layout = RectLayout.Span(new Vector2(x0, y0), new Vector2(x1, y1));

        private void BuildTab()
        {
            RectTransform tab = RectTransform.Create("HUD tab", root);
            // Beside the lab's top-right corner badge (64 units, 12 from the corner), which a window test looks for.
            tab.Layout = RectLayout.At(Vector2.One, new Vector2(-88f, -12f), new Vector2(120f, 44f));
            // Makes the position refer to the tab's top-right corner, so the tab covers 88 to 208
            // units from the right edge, 12 clear of the badge.
            tab.Pivot = Vector2.One;
            tab.SceneObject.AddComponent<Image>().Material = WidgetMaterials.StateButton(WidgetShowcase.AccentEdge, new Color(0.18f, 0.3f, 0.55f, 1f), "HUD tab");
            CustomUIButton button = tab.SceneObject.AddComponent<CustomUIButton>();
            button.Transition = Selectable.TransitionMode.None;
            tab.SceneObject.AddComponent<RectTransformSize>();
            RectTransform label = RectTransform.Create("Label", tab);
            label.Stretch(6f);
            tabLabel = LabLayout.AddText(label, "", 22f, TextAnchor.MiddleCenter, WidgetShowcase.Ink);
            tabLabel.BestFit = true;
            tabLabel.MinSize = 10f;
            tabLabel.MaxSize = 22f;
            // Reads the field at click time, so each click reverses the current state, whoever set
            // it.
            button.onClick += () => SetOpen(!open);
        }

        private void ApplyOrientation()
        {
            bool isPortrait = Screen.IsPortrait;
            parts.Layout = isPortrait ? PartsPortrait : PartsLandscape;
            anchor.Layout = isPortrait ? WindowPortrait : WindowLandscape;
            // Brings the canvas up to date with the layouts just assigned, so that the window
            // content is given an anchor with its new rectangle and not the previous one.
            Canvas.ForceUpdateCanvases();
            window.Content.SetAnchorRectTransform(anchor);
        }
    }
}
