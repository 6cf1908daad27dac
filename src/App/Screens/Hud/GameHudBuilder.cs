using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;
using Glyph = TwistMatch.Game.Widgets.WidgetMaterials.ButtonGlyph;

namespace TwistMatch.App.Screens.Hud;

/// <summary>
/// The game screen's interface as scene data: one canvas with the score and level labels, the time and move
/// meters, six objective bars and their arrangements per count and layout, the searching indicator, the pause,
/// power and accelerate buttons, the two bonus bars, the notification line, the power-up drawer, the four popup
/// windows with their button bindings, and the anchor rectangles of both layouts. Everything is wired to the
/// returned controller, which copies the anchors of the window's layout onto the elements.
/// </summary>
public static class GameHudBuilder
{
    /// <summary>
    /// Canvas units for a 1920×1080 window, scaled half by width and half by height: a 540×960 portrait window is
    /// 1080×1920 units, a 1920×1080 one 1920×1080 units.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public static readonly Color Ink = new(0.95f, 0.96f, 1f, 1f);
    public static readonly Color Dim = new(0.7f, 0.74f, 0.84f, 1f);
    public static readonly Color Resolving = new(1f, 0.85f, 0.4f, 1f);

    /// <summary>The six bars in objective order (Up, Down, Front, Back, Right, Left).</summary>
    public static readonly string[] BarNames = ["Up", "Down", "Front", "Back", "Right", "Left"];

    /// <summary>
    /// Which bars show n objectives, portrait: the bars sit in two rows of three (Up Down Front above,
    /// Back Right Left below), so one objective takes the middle of the first row.
    /// </summary>
    public static readonly int[][] PortraitOrders =
    [
        [1],
        [0, 2],
        [0, 1, 2],
        [0, 2, 3, 5],
        [0, 1, 2, 3, 5],
        [0, 1, 2, 3, 4, 5],
    ];

    /// <summary>Landscape: the bars are stacked in the right-hand column, top down.</summary>
    public static readonly int[][] LandscapeOrders =
    [
        [0],
        [0, 1],
        [0, 1, 2],
        [0, 1, 2, 3],
        [0, 1, 2, 3, 4],
        [0, 1, 2, 3, 4, 5],
    ];

    /// <summary>The windows' contents are drawn this much larger than their anchors: their texts read at a glance.</summary>
    public const float WindowScale = 1.4f;

    /// <summary>The parts of the built interface the screen and the tests reach.</summary>
    public sealed record Built(GameUIController Controller, Canvas Canvas, RectTransform Root,
        CustomUIButton? PauseResume, CustomUIButton? PauseReplay, CustomUIButton? PauseMenu,
        CustomUIButton? GameOverContinue, CustomUIButton? GameOverReplay, CustomUIButton? GameOverMenu,
        CustomUIButton? WinNext, CustomUIButton? WinReplay, CustomUIButton? WinMenu,
        CustomUIButton? DialogYes, CustomUIButton? DialogNo);

    /// <summary>One anchor rectangle: anchors, pivot, position and size in canvas units.</summary>
    private readonly record struct Place(Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Place At(float ax, float ay, float px, float py, float x, float y, float w, float h) =>
            new(new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(px, py), new Vector2(x, y), new Vector2(w, h));

        /// <summary>Stretched across the width between two anchors' x, at one height.</summary>
        public static Place Across(float x0, float x1, float ay, float py, float y, float inset, float h) =>
            new(new Vector2(x0, ay), new Vector2(x1, ay), new Vector2(0.5f, py), new Vector2(0f, y), new Vector2(-inset, h));
    }

    // Portrait: labels and bars along the top, meters and buttons along the bottom, the shape between.
    // The labels leave the top corners free: the searching ring sits in the right one.
    private static readonly Place PScore = Place.Across(0f, 1f, 1f, 1f, -20f, 240f, 88f);
    private static readonly Place PLevel = Place.Across(0f, 1f, 1f, 1f, -108f, 240f, 60f);
    private static readonly Place PTime = Place.At(0f, 0f, 0f, 0f, 24f, 24f, 230f, 196f);
    private static readonly Place PMove = Place.At(1f, 0f, 1f, 0f, -24f, 24f, 230f, 196f);
    private static readonly Place PPause = Place.At(0.5f, 0f, 0.5f, 0f, -195f, 44f, 150f, 150f);
    private static readonly Place PPower = Place.At(0.5f, 0f, 0.5f, 0f, 0f, 34f, 170f, 170f);
    private static readonly Place PAccelerate = Place.At(0.5f, 0f, 0.5f, 0f, 195f, 44f, 150f, 150f);
    private static readonly Place PScoreBar = Place.At(0.5f, 0f, 0.5f, 0f, 0f, 240f, 600f, 56f);
    private static readonly Place PAutoBar = Place.At(0.5f, 0f, 0.5f, 0f, 0f, 304f, 600f, 56f);
    private static readonly Place PLoading = Place.At(1f, 1f, 1f, 1f, -24f, -28f, 72f, 72f);
    private static readonly Place PWindow = Place.At(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 700f, 900f);
    private static readonly Place PDialog = Place.At(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 620f, 420f);

    // Landscape: score, meters, bonus bars and pause on the left; level, bars, power and accelerate on the right.
    private static readonly Place LScore = Place.At(0f, 1f, 0f, 1f, 32f, -20f, 420f, 88f);
    private static readonly Place LLevel = Place.At(1f, 1f, 1f, 1f, -32f, -28f, 420f, 60f);
    private static readonly Place LTime = Place.At(0f, 1f, 0f, 1f, 32f, -124f, 210f, 180f);
    private static readonly Place LMove = Place.At(0f, 1f, 0f, 1f, 32f, -316f, 210f, 180f);
    private static readonly Place LPause = Place.At(0f, 0f, 0f, 0f, 40f, 40f, 150f, 150f);
    private static readonly Place LPower = Place.At(1f, 0f, 1f, 0f, -40f, 34f, 170f, 170f);
    private static readonly Place LAccelerate = Place.At(1f, 0f, 1f, 0f, -240f, 44f, 150f, 150f);
    private static readonly Place LScoreBar = Place.At(0f, 0f, 0f, 0f, 32f, 220f, 380f, 56f);
    private static readonly Place LAutoBar = Place.At(0f, 0f, 0f, 0f, 32f, 284f, 380f, 56f);
    private static readonly Place LLoading = Place.At(0f, 0f, 0f, 0f, 222f, 80f, 72f, 72f);
    private static readonly Place LWindow = Place.At(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 760f, 640f);
    private static readonly Place LDialog = Place.At(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 620f, 400f);

    private static Place PortraitBar(int slot)
    {
        int col = slot % 3;
        int row = slot / 3;
        return Place.Across(col / 3f, (col + 1) / 3f, 1f, 1f, -182f - row * 100f, 36f, 84f);
    }

    private static Place LandscapeBar(int slot) => Place.At(1f, 1f, 1f, 1f, -32f, -104f - slot * 96f, 380f, 80f);

    /// <summary>Builds the interface; the controller wakes with the rest of the template it is built in.</summary>
    public static Built Build(SceneObject host)
    {
        Canvas canvas = Canvas.CreateRoot("Game Canvas", ReferenceResolution, match: 0.5f);
        // Looked up: the canvas sets its own rectangle only when it wakes, after the whole template is built.
        RectTransform root = canvas.GetComponent<RectTransform>()!;
        GameUIController ui = host.AddComponent<GameUIController>();

        RectTransform anchors = RectTransform.Create("Anchors", root);
        anchors.Stretch();
        RectTransform hud = RectTransform.Create("Hud", root);
        hud.Stretch();

        // Labels.
        ui.labelScore = Label(hud, "Score", "Score 0", 64f, Ink);
        ui.labelLevel = Label(hud, "Level", "", 40f, Dim);
        RectTransform over = RectTransform.Create("Resolving", hud);
        Apply(over, Place.Across(0f, 1f, 0f, 0f, 380f, 48f, 64f));
        ui.labelGameOver = Text(over, "", 40f, TextAnchor.MiddleCenter, Resolving);
        ui.labelGameOver.BestFit = true;
        ui.labelGameOver.MinSize = 20f;
        ui.labelGameOver.MaxSize = 40f;
        over.SceneObject.SetActive(false);

        // Meters, bars, bonus bars.
        ui.meterTime = HudParts.Meter(hud, "Time", "TIME", "LEFT", formatTime: true);
        ui.meterMove = HudParts.Meter(hud, "Moves", "MOVES", "LEFT", formatTime: false);
        var bars = new CustomGameProgress[6];
        for (int i = 0; i < 6; i++)
        {
            bars[i] = HudParts.ObjectiveBar(hud, "Bar " + BarNames[i]);
        }
        (ui.progressBarUp, ui.progressBarDown, ui.progressBarFront) = (bars[0], bars[1], bars[2]);
        (ui.progressBarBack, ui.progressBarRight, ui.progressBarLeft) = (bars[3], bars[4], bars[5]);
        ObjectivesController objectives = host.AddComponent<ObjectivesController>();
        objectives.progressBarArray = bars;
        objectives.progressBarLayouts =
        [
            .. PortraitOrders.Select(o => new ObjectivesController.ObjectiveOrder(o.Select(i => bars[i]).ToArray(), ObjectivesController.LayoutMode.Portrait)),
            .. LandscapeOrders.Select(o => new ObjectivesController.ObjectiveOrder(o.Select(i => bars[i]).ToArray(), ObjectivesController.LayoutMode.Landscape)),
        ];
        ui.objectivesController = objectives;
        ui.scoreMultiplierTimer = HudParts.BarTimer(hud, "Score Multiplier");
        ui.autoResolveTimer = HudParts.BarTimer(hud, "Auto Resolve");

        // The searching indicator.
        RectTransform loading = RectTransform.Create("Searching", hud);
        Image ring = loading.SceneObject.AddComponent<Image>();
        ring.Material = WidgetMaterials.Button(Glyph.None, WidgetMaterials.DefaultEdge, new Color(0.1f, 0.16f, 0.3f, 0.6f), "Searching ring");
        ring.RaycastTarget = false;
        loading.SceneObject.AddComponent<SpinningRing>();
        ui.loadingImage = loading.SceneObject;
        loading.SceneObject.SetActive(false);

        // Buttons.
        (ui.btHolderPause, ui.btPause) = RoundButton(hud, "Pause", Glyph.PausePlay, new Color(0.36f, 0.86f, 1f, 1f), new Color(0.09f, 0.16f, 0.3f, 1f));
        (ui.btHolderPowerUp, ui.btPowerUp) = RoundButton(hud, "Power", Glyph.Power, new Color(1f, 0.78f, 0.32f, 1f), new Color(0.24f, 0.15f, 0.08f, 1f));
        (ui.btHolderAccelerate, ui.btAccelerate) = RoundButton(hud, "Accelerate", Glyph.SpeedUp, new Color(0.45f, 1f, 0.62f, 1f), new Color(0.06f, 0.2f, 0.13f, 1f));
        RectTransform speedLabel = RectTransform.Create("Factor", ui.btAccelerate.GetComponent<RectTransform>());
        speedLabel.Stretch();
        ui.btAccelerate.textDisplay = Text(speedLabel, "", 40f, TextAnchor.MiddleCenter, Ink);
        ui.btPause.onClick += ui.GotToPause;
        ui.btAccelerate.onClick += ui.UserAccelerateScene;
        ui.btAccelerate.onUnClick += ui.UserStopAccelerateScene;

        // The notification line: the holder moves under the bars, the line slides inside it.
        RectTransform notifHolder = RectTransform.Create("Notification", hud);
        Apply(notifHolder, Place.At(0.5f, 1f, 0.5f, 1f, 0f, -280f, 1000f, 96f));
        ui.textNotifierHolder = notifHolder;
        RectTransform line = RectTransform.Create("Line", notifHolder);
        line.AnchorMin = line.AnchorMax = line.Pivot = new Vector2(0.5f, 0.5f);
        line.SizeDelta = new Vector2(1000f, 80f);
        // In place 30 units below the holder's middle; the line slides in from as far above it.
        line.AnchoredPosition = new Vector2(0f, -30f);
        line.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Text notifText = Text(line, "", 52f, TextAnchor.MiddleCenter, Ink);
        notifText.BestFit = true;
        notifText.MinSize = 24f;
        notifText.MaxSize = 52f;
        ui.textNotifier = host.AddComponent<TextNotif>();
        TextNotifView view = line.SceneObject.AddComponent<TextNotifView>();
        view.notif = ui.textNotifier;
        view.textDisplay = notifText;

        // The drawer above the power button, drawn over the other buttons.
        ui.drawerPowerUps = DrawerParts.Build(ui.btHolderPowerUp);

        // Windows, over everything else.
        BuildWindows(ui, root, out Built built);

        // Anchors of both layouts.
        ui.anchorsPortrait = Anchors(anchors, "Portrait", PScore, PLevel, PTime, PMove, PPause, PPower, PAccelerate,
            PScoreBar, PAutoBar, PLoading, PWindow, PDialog, PortraitBar);
        ui.anchorsLandscape = Anchors(anchors, "Landscape", LScore, LLevel, LTime, LMove, LPause, LPower, LAccelerate,
            LScoreBar, LAutoBar, LLoading, LWindow, LDialog, LandscapeBar);
        ui.speedUpSound = SoundBank.Get(SoundBank.ButtonDown);
        return built with { Controller = ui, Canvas = canvas, Root = root };
    }

    private static void BuildWindows(GameUIController ui, RectTransform root, out Built built)
    {
        HudParts.PauseWindowParts pause = HudParts.PauseWindow(root);
        HudParts.GameOverWindowParts lost = HudParts.GameOverWindow(root);
        HudParts.WinWindowParts won = HudParts.WinWindow(root);
        HudParts.DialogWindowParts dialog = HudParts.DialogWindow(root);
        foreach (HudParts.WindowParts w in new HudParts.WindowParts[] { pause, lost, won, dialog })
        {
            w.Content._rectScale = new Vector3(WindowScale);
        }

        ui.windowPauseController = pause.Window;
        ui.windowPause = pause.Content;
        ui.pauseContent = pause.Pause;
        pause.Resume.onClick += ui.GotToPause;
        pause.Replay.onClick += () => ui.ReloadSceneCallback(true);
        pause.Menu.onClick += () => ui.GoToBackMainMenuCallback(true);
        ui.pauseDefaultButton = pause.Resume;

        ui.windowGameOverController = lost.Window;
        ui.windowGameOver = lost.Content;
        ui.gameOverContent = lost.GameOver;
        lost.Continue.onClick += ui.ContinueAfterGameOver;
        lost.Replay.onClick += () => ui.ReloadSceneCallback(false);
        lost.Menu.onClick += () => ui.GoToBackMainMenuCallback(false);
        ui.gameOverDefaultButton = lost.Replay;
        ui.gameOverContinueButton = lost.Continue;

        ui.windowWinController = won.Window;
        ui.windowWin = won.Content;
        ui.winContent = won.Win;
        won.Next.onClick += ui.NextLevelCallback;
        won.Replay.onClick += () => ui.ReloadSceneCallback(false);
        won.Menu.onClick += () => ui.GoToBackMainMenuCallback(false);
        ui.winDefaultButton = won.Replay;
        ui.winNextButton = won.Next;

        ui.windowDialogController = dialog.Window;
        ui.windowDialog = dialog.Content;
        ui.dialogContent = dialog.Dialog;
        ui.dialogDefaultButton = dialog.Yes;

        ReportOpened("Pause", pause.Window, ("Resume", pause.Resume), ("Replay", pause.Replay), ("Menu", pause.Menu));
        ReportOpened("GameOver", lost.Window, ("Continue", lost.Continue), ("Replay", lost.Replay), ("Menu", lost.Menu));
        ReportOpened("Win", won.Window, ("Next", won.Next), ("Replay", won.Replay), ("Menu", won.Menu));
        ReportOpened("Dialog", dialog.Window, ("Yes", dialog.Yes), ("No", dialog.No));

        built = new Built(ui, null!, root, pause.Resume, pause.Replay, pause.Menu, lost.Continue, lost.Replay, lost.Menu,
            won.Next, won.Replay, won.Menu, dialog.Yes, dialog.No);
    }

    /// <summary>
    /// Logs where a window's buttons are once it is open, in window pixels from the top-left (as pointer tools
    /// count them): "Win window open: Next 640,505 Replay ...".
    /// </summary>
    private static void ReportOpened(string name, PopupWindowController window, params (string Name, CustomUIButton Button)[] buttons)
    {
        window.OnOpened += () =>
        {
            var line = new System.Text.StringBuilder(name).Append(" window open:");
            foreach ((string label, CustomUIButton button) in buttons)
            {
                Vector2 c = button.RectTransform.ScreenBounds.Center;
                line.Append(' ').Append(label).Append(' ')
                    .Append(((int)MathF.Round(c.X)).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                    .Append(((int)MathF.Round(Engine.Platform.Screen.Height - c.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            Engine.Services.Log.Info(line.ToString());
        };
    }

    private static HudAnchors Anchors(RectTransform parent, string layout, Place score, Place level, Place time, Place move,
        Place pause, Place power, Place accelerate, Place scoreBar, Place autoBar, Place loading, Place window, Place dialog,
        Func<int, Place> bar)
    {
        RectTransform A(string name, Place p)
        {
            RectTransform rt = RectTransform.Create(layout + " " + name, parent);
            Apply(rt, p);
            return rt;
        }

        return new HudAnchors
        {
            labelMove = A("Moves", move),
            labelTime = A("Time", time),
            loadingImage = A("Searching", loading),
            progressBarUp = A("Bar Up", bar(0)),
            progressBarDown = A("Bar Down", bar(1)),
            progressBarFront = A("Bar Front", bar(2)),
            progressBarBack = A("Bar Back", bar(3)),
            progressBarRight = A("Bar Right", bar(4)),
            progressBarLeft = A("Bar Left", bar(5)),
            btPause = A("Pause", pause),
            btPowerUp = A("Power", power),
            btAccelerate = A("Accelerate", accelerate),
            scoreMultiplierTimer = A("Score Multiplier", scoreBar),
            autoResolverTimer = A("Auto Resolve", autoBar),
            windowPause = A("Window", window),
            dialog = A("Dialog", dialog),
            labelScore = A("Score", score),
            labelLevel = A("Level", level),
        };
    }

    private static void Apply(RectTransform rt, Place p)
    {
        rt.AnchorMin = p.Min;
        rt.AnchorMax = p.Max;
        rt.Pivot = p.Pivot;
        rt.AnchoredPosition = p.Position;
        rt.SizeDelta = p.Size;
    }

    private static Text Label(RectTransform parent, string name, string content, float size, Color color)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        Text text = Text(rt, content, size, TextAnchor.MiddleCenter, color);
        text.BestFit = true;
        text.MinSize = size * 0.5f;
        text.MaxSize = size;
        text.Wrap = false;
        return text;
    }

    private static Text Text(RectTransform rect, string content, float size, TextAnchor alignment, Color color)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A round button in a holder rectangle: the layout moves the holder, the button fills it.</summary>
    private static (RectTransform Holder, CustomButton Button) RoundButton(RectTransform parent, string name, Glyph glyph, Color edge, Color background)
    {
        RectTransform holder = RectTransform.Create(name + " Holder", parent);
        RectTransform rect = RectTransform.Create(name, holder);
        rect.Stretch();
        rect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Button(glyph, edge, background, name + " button");
        rect.SceneObject.AddComponent<ScalerAnimUI>();
        CustomButton button = rect.SceneObject.AddComponent<CustomButton>();
        button.btDownSound = SoundBank.Get(SoundBank.ButtonDown);
        return (holder, button);
    }

    /// <summary>Turns the searching ring's shader phase while it is shown.</summary>
    private sealed class SpinningRing : Component
    {
        private static readonly int AngleId = Engine.Rendering.ShaderProperty.ToId("_Angle");
        private Engine.Rendering.Material? material;
        private float angle;

        protected override void Awake() => material = GetComponent<Image>()?.MakeMaterialInstance();

        protected override void Update()
        {
            if (material == null)
            {
                return;
            }
            angle = (angle + Engine.Services.Clock.DeltaTime * 0.8f) % 1f;
            material.Properties.SetFloat(AngleId, angle);
        }
    }
}
