/*
 * Assembles HUD widgets and popup windows by creating child rectangles, adding components to them
 * and filling in the components' fields. Each public builder runs its work inside Scoped and
 * returns both the finished part and its root object. Window builders begin with Frame for the
 * common skeleton, stack text lines and lists in its body, then call Buttons for the row below.
 * The lists draw their items from templates that are created on first use and kept in static
 * fields. GameHudBuilder calls the builders for the game screen, wires the clicks and hands the
 * parts to its controller.
 */
using System.Numerics;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Hud;

/// <summary>
/// Builds the in-game interface's display parts as scene data on a parent rectangle: the meters, the objective
/// bars, the bonus bars, the objective and power-up lists and the five windows. Each part fills its own
/// rectangle (centred in the parent until a layout places it) and is laid out in fractions of that rectangle,
/// so it fits whatever anchor the screen gives it; texts that may be long shrink to fit.
/// </summary>
public static class HudParts
{
    /// <summary>A popup window: its animation, its content rectangle, what it shows and its buttons by name.</summary>
    public record WindowParts(PopupWindowController Window, PopupContentController Content, Text Title, IReadOnlyDictionary<string, CustomUIButton> Buttons)
    {
        /// <summary>
        /// Looks the button up by the exact name given to Buttons, such as "Resume" and not the
        /// upper-case text it displays; an unknown name throws KeyNotFoundException.
        /// </summary>
        public CustomUIButton Button(string name) => Buttons[name];
    }

    /// <summary>
    /// The typed buttons are the same objects as the dictionary's entries "Resume", "Replay" and
    /// "Menu", so a handler added through either route lands on the same button.
    /// </summary>
    public sealed record PauseWindowParts(PopupWindowController Window, PopupContentController Content, Text Title, IReadOnlyDictionary<string, CustomUIButton> Buttons,
        PauseContent Pause, CustomUIButton Resume, CustomUIButton Replay, CustomUIButton Menu) : WindowParts(Window, Content, Title, Buttons);

    /// <summary>
    /// GameOver is the component on the content rectangle that holds the texts; Continue is also
    /// stored inside it, because the content can lock that button.
    /// </summary>
    public sealed record GameOverWindowParts(PopupWindowController Window, PopupContentController Content, Text Title, IReadOnlyDictionary<string, CustomUIButton> Buttons,
        GameOverContent GameOver, CustomUIButton Continue, CustomUIButton Replay, CustomUIButton Menu) : WindowParts(Window, Content, Title, Buttons);

    /// <summary>
    /// Win carries the texts for level, score and best score; unlike the pause and game over
    /// contents it has no objective list.
    /// </summary>
    public sealed record WinWindowParts(PopupWindowController Window, PopupContentController Content, Text Title, IReadOnlyDictionary<string, CustomUIButton> Buttons,
        WinContent Win, CustomUIButton Next, CustomUIButton Replay, CustomUIButton Menu) : WindowParts(Window, Content, Title, Buttons);

    /// <summary>
    /// Dialog also receives Yes and No in its own fields. GameHudBuilder adds no click handlers to
    /// them, unlike the buttons of the other windows it builds.
    /// </summary>
    public sealed record DialogWindowParts(PopupWindowController Window, PopupContentController Content, Text Title, IReadOnlyDictionary<string, CustomUIButton> Buttons,
        DialogContent Dialog, CustomUIButton Yes, CustomUIButton No) : WindowParts(Window, Content, Title, Buttons);

    /// <summary>
    /// Start holds the title as well as the body, since the frame is built with an empty title.
    /// </summary>
    public sealed record StartWindowParts(PopupWindowController Window, PopupContentController Content, Text Title, IReadOnlyDictionary<string, CustomUIButton> Buttons,
        StartContent Start, CustomUIButton Play, CustomUIButton Close) : WindowParts(Window, Content, Title, Buttons);

    /// <summary>The fill colours of a meter from empty to full.</summary>
    public static ColorGradient MeterGradient { get; } = new(
        (0f, new Color(1f, 0.28f, 0.24f, 1f)), (0.3f, new Color(1f, 0.66f, 0.2f, 1f)), (0.6f, new Color(0.3f, 0.85f, 0.5f, 1f)), (1f, new Color(0.3f, 0.78f, 1f, 1f)));

    // ---- Meters and bars ----

    /// <summary>A round time or moves meter (160 units across), its value between a caption above and one below.</summary>
    public static CustomMeter Meter(RectTransform parent, string name, string prefix, string suffix, bool formatTime) => Scoped(() =>
    {
        // The size only matters until a layout replaces it. The children below are placed by
        // fractions, so they follow the new size without further work.
        RectTransform rect = Box(name, parent, new Vector2(160f, 160f));
        Image ring = rect.SceneObject.AddComponent<Image>();
        // Starts in the colour of a full meter, the gradient's last stop. The gradient itself is
        // handed to the meter further down for the values in between.
        ring.Material = HudMaterials.Meter(MeterGradient.Evaluate(1f), HudColors.Ink, name + " meter");
        ring.RaycastTarget = false;
        AudioSource source = rect.SceneObject.AddComponent<AudioSource>();
        ScalerAnimUI scaler = rect.SceneObject.AddComponent<ScalerAnimUI>();
        scaler.scaleFactor = 1.2f;
        scaler.animationDuration = 0.15f;

        RectTransform textRect = Child("Value", rect);
        // Keeps the text inside the round face: at 160 units it gets 0.66 × 160 = 105.6 units
        // across and 0.6 × 160 = 96 units in height.
        textRect.Layout = RectLayout.Span(new Vector2(0.17f, 0.2f), new Vector2(0.83f, 0.8f));
        // One text holds three lines, for example TIME, 0 and LEFT. The prefix and suffix are also
        // passed to the meter separately, as its value text has to be put together again when the
        // number changes.
        Text value = Label(textRect, prefix + "\n0\n" + suffix, 28f, TextAnchor.MiddleCenter, HudColors.Ink, 10f);

        // A second face over the same area as the value, for a meter without a limit. It is a
        // group of its own so that the meter can handle caption, symbol and suffix through one
        // object.
        RectTransform infinite = Child("Infinite", rect);
        infinite.Layout = RectLayout.Span(new Vector2(0.17f, 0.2f), new Vector2(0.83f, 0.8f));
        RectTransform top = Child("Prefix", infinite);
        // Three bands counted from the bottom: suffix 0 to 0.32, symbol 0.34 to 0.66, prefix 0.68
        // to 1. The gaps of 0.02 keep them from touching.
        top.Layout = RectLayout.Span(new Vector2(0f, 0.68f), Vector2.One);
        Label(top, prefix, 22f, TextAnchor.MiddleCenter, HudColors.Ink, 8f);
        RectTransform symbol = Child("Symbol", infinite);
        symbol.Layout = RectLayout.Span(new Vector2(0.08f, 0.34f), new Vector2(0.92f, 0.66f));
        Image symbolImage = symbol.SceneObject.AddComponent<Image>();
        symbolImage.Sprite = HudSprites.Infinity;
        symbolImage.Color = HudColors.Ink;
        symbolImage.RaycastTarget = false;
        RectTransform bottom = Child("Suffix", infinite);
        bottom.Layout = RectLayout.Span(Vector2.Zero, new Vector2(1f, 0.32f));
        Label(bottom, suffix, 22f, TextAnchor.MiddleCenter, HudColors.Ink, 8f);

        // Added after its children exist, then given direct references to them; a new child that
        // the meter must drive needs a field assigned here too.
        CustomMeter meter = rect.SceneObject.AddComponent<CustomMeter>();
        meter.graphic = ring;
        meter.valueText = value;
        meter.infiniteSymbol = infinite.SceneObject;
        meter.scalerAnimController = scaler;
        meter.audioSource = source;
        meter.tickingSound = SoundBank.Get(SoundBank.Ticking);
        meter.prefixText = prefix;
        meter.suffixText = suffix;
        // GameHudBuilder passes true for the time meter and false for the moves meter; apart from
        // the captions and the name this is the only difference between the two.
        meter.FormatTime = formatTime;
        meter.customColorGradient = MeterGradient;
        meter.borderColorBlinking = new Color(1f, 0.25f, 0.2f, 1f);
        meter.textColorBlinking = new Color(1f, 0.35f, 0.3f, 1f);
        return (meter, rect.SceneObject);
    });

    /// <summary>One objective bar (300 by 44 units) with its percentage on it.</summary>
    public static CustomGameProgress ObjectiveBar(RectTransform parent, string name) => Scoped(() =>
    {
        RectTransform rect = Box(name, parent, new Vector2(300f, 44f));
        Image image = rect.SceneObject.AddComponent<Image>();
        // The accent colour is only the starting fill. The name goes into the material's name,
        // which tells the six bars apart.
        image.Material = HudMaterials.Bar(HudColors.Accent, HudColors.Ink, name + " bar");
        image.RaycastTarget = false;
        AudioSource source = rect.SceneObject.AddComponent<AudioSource>();
        // Two scalers work on nested rectangles: this one enlarges the whole bar by 5 percent, the
        // later one just the percentage by 20 percent. The text is a child, so at both peaks
        // together it is 1.05 × 1.2 = 1.26 times its size.
        ScalerAnimUI whole = rect.SceneObject.AddComponent<ScalerAnimUI>();
        whole.scaleFactor = 1.05f;

        // A dark backing under the percentage, so it reads on light palette colours too.
        DarkBacking(Child("Percent backing", rect), RectLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(86f, 30f)));
        // Created after the backing, so the percentage is drawn over it rather than under it.
        RectTransform textRect = Child("Percent", rect);
        textRect.Layout = RectLayout.Span(Vector2.Zero, Vector2.One, left: 12, right: 12, top: 4, bottom: 4);
        Text percent = Label(textRect, "0%", 26f, TextAnchor.MiddleCenter, HudColors.Ink, 10f);
        ScalerAnimUI textScaler = textRect.SceneObject.AddComponent<ScalerAnimUI>();
        textScaler.scaleFactor = 1.2f;
        textScaler.timeAfterCallback = 0.05f;
        // The colour's symbol at the bar's left end for colour-blind players, on a backing of its own; hidden otherwise.
        (Image symbol, SceneObject symbolGroup) = SymbolBadge(rect, RectLayout.At(new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(36f, 36f)), 5f);

        // The bar gets the symbol's image and its enclosing group separately: the image carries
        // the shape, the group is what has to be activated for shape and backing to appear
        // together.
        CustomGameProgress bar = rect.SceneObject.AddComponent<CustomGameProgress>();
        bar.symbolImage = symbol;
        bar.symbolGroup = symbolGroup;
        bar.graphic = image;
        bar.percentText = percent;
        bar.audioSource = source;
        bar.sfxFillingUp = SoundBank.Get(SoundBank.FillingUp);
        bar.sfxFillingDown = SoundBank.Get(SoundBank.FillingDown);
        bar.scalerAnimWhole = whole;
        bar.scalerAnimText = textScaler;
        return (bar, rect.SceneObject);
    });

    /// <summary>A bonus bar: a caption over a bar that shrinks toward its middle; starts hidden.</summary>
    public static BarTimer BarTimer(RectTransform parent, string name) => Scoped(() =>
    {
        RectTransform rect = Box(name, parent, new Vector2(420f, 64f));
        // Lives on the root, so it covers bar and caption together.
        rect.SceneObject.AddComponent<CanvasGroup>();

        RectTransform barRect = Child("Bar", rect);
        // Both anchors sit at half the width, so the bar's width is SizeDelta.X alone and it grows
        // or shrinks evenly about the middle. Its height comes from the anchors: 0.45 × 64 = 28.8
        // units in the default box.
        barRect.AnchorMin = new Vector2(0.5f, 0f);
        barRect.AnchorMax = new Vector2(0.5f, 0.45f);
        barRect.Pivot = new Vector2(0.5f, 0.5f);
        // Zero width to begin with: together with the empty caption nothing of the bar shows until
        // a width is set.
        barRect.SizeDelta = new Vector2(0f, 0f);
        Image barImage = barRect.SceneObject.AddComponent<Image>();
        barImage.Material = HudMaterials.Bar(HudColors.Warm, HudColors.Warm, name + " bar");
        barImage.RaycastTarget = false;

        RectTransform captionRect = Child("Caption", rect);
        // Begins at 0.48, just above the bar's top at 0.45, which leaves about 2 units between
        // them in the default box.
        captionRect.Layout = RectLayout.Span(new Vector2(0f, 0.48f), Vector2.One);
        Text caption = Label(captionRect, "", 26f, TextAnchor.MiddleCenter, HudColors.Warm, 10f);

        BarTimer bar = rect.SceneObject.AddComponent<BarTimer>();
        bar.text = caption;
        bar.barRect = barRect;
        bar.barImg = barImage;
        // The widest the bar is meant to get, in units and not as a fraction; it leaves 10 units
        // on each side of the 420-unit default box.
        bar.maxBarWidth = 400f;
        bar.targetWidth = 400f;
        return (bar, rect.SceneObject);
    });

    // ---- Lists ----

    /// <summary>The hexagon list of objectives: a grid of 76-unit items, centred in its rectangle.</summary>
    public static ObjectiveViewer ObjectiveViewer(RectTransform parent, CubePalette? palette = null) => Scoped(() =>
    {
        // A fallback size; the windows stretch the list over one of their bands through Filling.
        RectTransform rect = Box("Objectives", parent, new Vector2(360f, 170f));
        (RectTransform root, GridLayoutGroup grid) = Grid(rect, 76f, maxScale: 1.5f);
        ObjectiveViewer viewer = rect.SceneObject.AddComponent<ObjectiveViewer>();
        viewer.objectivesRoot = root;
        viewer.gridLayout = grid;
        // Passed on as it comes, null included: the window builders here give no palette.
        viewer.palette = palette;
        viewer.itemTemplate = ObjectiveItemTemplate;
        // White, so the base material brings no tint of its own to the objectives' colours.
        viewer.objectiveBaseMaterial = HudMaterials.Hexagon(Color.White, "Objective hexagon");
        return (viewer, rect.SceneObject);
    });

    /// <summary>The list of a level's power-ups: a row of 60-unit pictures; holding one shows its description above it.</summary>
    public static PowerUpViewer PowerUpViewer(RectTransform parent, PowerUpArray? powerUpArray = null) => Scoped(() =>
    {
        // One 60-unit row fits the height of 64 with 2 units to spare above and below.
        RectTransform rect = Box("PowerUps", parent, new Vector2(420f, 64f));
        (RectTransform root, _) = Grid(rect, 60f, maxScale: 1f);
        PowerUpViewer viewer = rect.SceneObject.AddComponent<PowerUpViewer>();
        viewer.powerUpRoot = root;
        // May be null: GameHudBuilder builds the pause window without an array.
        viewer.powerUpArray = powerUpArray;
        viewer.itemTemplate = PowerUpItemTemplate;
        viewer.tooltipTemplate = TooltipTemplate;
        // Lifts the bubble by 70 units. Its pivot is the middle of its bottom edge, so a taller
        // bubble would grow away from the held picture and not over it.
        viewer.tooltipOffset = new Vector2(0f, 70f);
        return (viewer, rect.SceneObject);
    });

    // ---- Windows ----

    public static PauseWindowParts PauseWindow(RectTransform parent, PowerUpArray? powerUpArray = null) => Scoped(() =>
    {
        // The frame comes back already switched off, so all that follows is added to an inactive
        // window.
        WindowFrame f = Frame(parent, "Pause window", "PAUSED");
        RectTransform body = f.Body;
        PauseContent pause = f.ContentRect.SceneObject.AddComponent<PauseContent>();
        // The two numbers are the band's bottom and top as fractions of the body, counted upward.
        // The bands run down from 1 to 0: name, score, completion, objectives, power-ups; changing
        // one means moving its neighbour's edge as well.
        pause.lblName = Line(body, "Name", 0.88f, 1f, 38f, HudColors.Ink);
        pause.lblScore = Line(body, "Score", 0.77f, 0.88f, 32f, HudColors.SoftInk);
        pause.lblProgressionPercent = Line(body, "Completion", 0.66f, 0.77f, 32f, HudColors.SoftInk);
        pause.objectives = Filling(ObjectiveViewer(Area(body, "Objectives area", 0.19f, 0.66f)));
        pause.powerUps = Filling(PowerUpViewer(Area(body, "PowerUps area", 0f, 0.18f), powerUpArray));
        // Starting values for the labels; the calls have to stay below the assignments above so
        // that the content has its texts by then.
        pause.SetScore(0);
        pause.SetTotalProgress(0f);
        // The order here is the order on screen from left to right, and the names serve as both
        // button text and dictionary keys. Renaming one means changing the lookup in the return
        // line too, or it throws.
        Dictionary<string, CustomUIButton> b = Buttons(f, ("Resume", Style.Accent), ("Replay", Style.Quiet), ("Menu", Style.Quiet));
        return (new PauseWindowParts(f.Window, f.Controller, f.Title, b, pause, b["Resume"], b["Replay"], b["Menu"]), f.Window.SceneObject);
    });

    public static GameOverWindowParts GameOverWindow(RectTransform parent) => Scoped(() =>
    {
        // Same skeleton as the pause window, with the reason for losing as the topmost and most
        // strongly coloured line.
        WindowFrame f = Frame(parent, "GameOver window", "GAME OVER");
        RectTransform body = f.Body;
        GameOverContent content = f.ContentRect.SceneObject.AddComponent<GameOverContent>();
        content.textReason = Line(body, "Reason", 0.84f, 1f, 38f, HudColors.Warm);
        content.textScore = Line(body, "Score", 0.6f, 0.84f, 32f, HudColors.Ink);
        content.textCompletion = Line(body, "Completion", 0.47f, 0.6f, 32f, HudColors.SoftInk);
        content.objectives = Filling(ObjectiveViewer(Area(body, "Objectives area", 0f, 0.47f)));
        Dictionary<string, CustomUIButton> b = Buttons(f, ("Continue", Style.Good), ("Replay", Style.Accent), ("Menu", Style.Quiet));
        CustomUIButton cont = b["Continue"];
        content.continueUIButton = cont;
        // Sits on the button's own object, so it affects Continue with its label and leaves Replay
        // and Menu alone.
        content.continueButton = cont.SceneObject.AddComponent<CanvasGroup>();
        // Inactive objects must be included because Frame has already deactivated the window; an
        // ordinary search could miss the label.
        content.continueButtonText = cont.GetComponentInChildren<Text>(includeInactive: true);
        // Called once button, group and label are all assigned, which leaves Continue unlocked
        // until the game decides otherwise.
        content.LockContinueButton(false);
        return (new GameOverWindowParts(f.Window, f.Controller, f.Title, b, content, cont, b["Replay"], b["Menu"]), f.Window.SceneObject);
    });

    public static WinWindowParts WinWindow(RectTransform parent) => Scoped(() =>
    {
        WindowFrame f = Frame(parent, "Win window", "LEVEL CLEARED");
        RectTransform body = f.Body;
        WinContent content = f.ContentRect.SceneObject.AddComponent<WinContent>();
        // Three text bands share the body, the level taking the top 40 percent; the lowest 5
        // percent stays empty above the buttons.
        content.textLevel = Line(body, "Level", 0.6f, 1f, 40f, HudColors.Ink);
        content.textScore = Line(body, "Score", 0.3f, 0.6f, 42f, HudColors.Warm);
        content.textBestScore = Line(body, "Best", 0.05f, 0.3f, 32f, HudColors.SoftInk);
        Dictionary<string, CustomUIButton> b = Buttons(f, ("Next", Style.Good), ("Replay", Style.Accent), ("Menu", Style.Quiet));
        return (new WinWindowParts(f.Window, f.Controller, f.Title, b, content, b["Next"], b["Replay"], b["Menu"]), f.Window.SceneObject);
    });

    public static DialogWindowParts DialogWindow(RectTransform parent, string question = "Are you sure?") => Scoped(() =>
    {
        // The question is shown as the window's title; the body is kept for the summary text.
        WindowFrame f = Frame(parent, "Dialog window", question);
        DialogContent content = f.ContentRect.SceneObject.AddComponent<DialogContent>();
        RectTransform box = Area(f.Body, "Body box", 0f, 1f);
        content.textSummary = Line(box, "Summary", 0f, 1f, 35f, HudColors.SoftInk);
        // Follows the assignment of the summary text, so the dialog starts without content from a
        // previous question.
        content.SetEmptyContent();
        Dictionary<string, CustomUIButton> b = Buttons(f, ("Yes", Style.Accent), ("No", Style.Quiet));
        // The content needs the buttons itself, so that the answer can be handled where the
        // question is set.
        content.buttonYES = b["Yes"];
        content.buttonNO = b["No"];
        return (new DialogWindowParts(f.Window, f.Controller, f.Title, b, content, b["Yes"], b["No"]), f.Window.SceneObject);
    });

    public static StartWindowParts StartWindow(RectTransform parent, PowerUpArray? powerUpArray = null) => Scoped(() =>
    {
        // Built with an empty title; the title's text object is handed to the content below, which
        // can then name the level.
        WindowFrame f = Frame(parent, "Start window", "");
        RectTransform body = f.Body;
        StartContent content = f.ContentRect.SceneObject.AddComponent<StartContent>();
        content.title = f.Title;
        Text lines = Line(body, "Content", 0.56f, 1f, 32f, HudColors.Ink);
        lines.Alignment = TextAnchor.MiddleCenter;
        content.content = lines;
        // The bands must leave room for a caption over the power-ups: objectives end at 0.25, the
        // caption fills 0.17 to 0.25 and the pictures lie below it.
        content.objectives = Filling(ObjectiveViewer(Area(body, "Objectives area", 0.25f, 0.56f)));
        Text powerTitle = Line(body, "PowerUps title", 0.17f, 0.25f, 25f, HudColors.SoftInk);
        powerTitle.Content = "Power-ups";
        // Kept as a scene object and not as a text, since its wording is fixed here and only its
        // presence can still change.
        content.powerUpsTitle = powerTitle.SceneObject;
        content.powerUps = Filling(PowerUpViewer(Area(body, "PowerUps area", 0f, 0.17f), powerUpArray));
        Dictionary<string, CustomUIButton> b = Buttons(f, ("Play", Style.Good), ("Close", Style.Quiet));
        return (new StartWindowParts(f.Window, f.Controller, f.Title, b, content, b["Play"], b["Close"]), f.Window.SceneObject);
    });

    // ---- Building blocks ----

    private enum Style
    {
        /// <summary>
        /// Blue: Resume, Yes, and Replay where another button is green.
        /// </summary>
        Accent,
        /// <summary>
        /// Green, for the buttons that carry the player forward: Continue, Next and Play.
        /// </summary>
        Good,
        /// <summary>
        /// Grey. Buttons gives these colours to any style without a case of its own, so a newly
        /// added style looks like this until it gets one.
        /// </summary>
        Quiet,
    }

    /// <summary>
    /// Window is the full-size layer that is switched on and off, ContentRect the panel on it.
    /// Title, Body and ButtonRow are bands of the panel, so moving or resizing the panel carries
    /// them along.
    /// </summary>
    private sealed record WindowFrame(PopupWindowController Window, PopupContentController Controller, RectTransform ContentRect, Text Title, RectTransform Body, RectTransform ButtonRow);

    private static WindowFrame Frame(RectTransform parent, string name, string title)
    {
        RectTransform window = Child(name, parent);
        // Covers the whole parent, so the dimming image reaches beyond the panel to the edges of
        // the screen.
        window.Stretch();
        Image dim = window.SceneObject.AddComponent<Image>();
        dim.Color = HudColors.Dim;
        window.SceneObject.AddComponent<CanvasGroup>();

        RectTransform content = Child("Content", window);
        // A default that anchors can replace. At this size the title gets 73.2 units of height,
        // the body 322.8 and the button row 84, after their margins.
        content.SizeDelta = new Vector2(640f, 520f);
        Image panel = content.SceneObject.AddComponent<Image>();
        panel.Sprite = HudSprites.Panel;
        panel.Type = Image.ImageType.Sliced;

        RectTransform titleRect = Child("Title", content);
        titleRect.Layout = RectLayout.Span(new Vector2(0f, 0.84f), Vector2.One, left: 24, right: 24, top: 10);
        Text titleText = Label(titleRect, title, 50f, TextAnchor.MiddleCenter, HudColors.Ink, 14f);

        RectTransform body = Child("Body", content);
        // Title, body and button row meet at 0.84 and 0.2; a change to one of these fractions has
        // to be repeated in the neighbouring band.
        body.Layout = RectLayout.Span(new Vector2(0f, 0.2f), new Vector2(1f, 0.84f), left: 24, right: 24, top: 4, bottom: 6);

        RectTransform row = Child("Buttons", content);
        row.Layout = RectLayout.Span(Vector2.Zero, new Vector2(1f, 0.2f), left: 20, right: 20, bottom: 18, top: 2);

        // The content has its own controller on the panel, while the popup controller sits on the
        // full-size layer. GameHudBuilder uses the two separately, scaling just the content.
        PopupContentController controller = content.SceneObject.AddComponent<PopupContentController>();
        PopupWindowController popup = window.SceneObject.AddComponent<PopupWindowController>();
        popup.popInSound = SoundBank.Get(SoundBank.PopIn);
        popup.popOutSound = SoundBank.Get(SoundBank.PopOut);
        // Windows start closed. This comes after the skeleton is complete, and the builders go on
        // adding to it while it is inactive.
        window.SceneObject.SetActive(false);
        return new WindowFrame(popup, controller, content, titleText, body, row);
    }

    private static Dictionary<string, CustomUIButton> Buttons(WindowFrame f, params (string Name, Style Style)[] specs)
    {
        // Stays empty when no specs are given, as the loop then never divides by their number.
        var map = new Dictionary<string, CustomUIButton>();
        for (int i = 0; i < specs.Length; i++)
        {
            (string label, Style style) = specs[i];
            RectTransform rect = Child(label, f.ButtonRow);
            // A fixed height in the middle of the row: a tall portrait window would otherwise make them blocks.
            rect.AnchorMin = new Vector2((float)i / specs.Length, 0.5f);
            // Equal shares of the row: with three buttons the second runs from 1/3 to 2/3. The
            // cast to float comes before the division, as whole numbers would give 0 for each left
            // edge.
            rect.AnchorMax = new Vector2((float)(i + 1) / specs.Length, 0.5f);
            // The width is relative to the share and the height absolute. In the default panel the
            // row is 640 - 40 = 600 units wide, so each of three buttons is 200 - 14 = 186 wide
            // and 80 high.
            rect.SizeDelta = new Vector2(-14f, 80f);
            (Color edge, Color back) = style switch
            {
                Style.Good => (HudColors.GoodEdge, HudColors.Good),
                Style.Accent => (HudColors.AccentEdge, HudColors.Accent),
                _ => (HudColors.QuietEdge, HudColors.Quiet),
            };
            CustomUIButton button = PanelButtons.Add(rect, label + " button", edge, back);
            RectTransform labelRect = Child("Label", rect);
            labelRect.Stretch(8f);
            // Only the displayed text is upper case, by rules that don't depend on the player's
            // language; the name used as a key stays as given.
            Label(labelRect, label.ToUpperInvariant(), 30f, TextAnchor.MiddleCenter, HudColors.Ink, 10f);
            // Names must differ within a window: a repeated one would replace the earlier entry,
            // leaving a visible button nobody can look up.
            map[label] = button;
        }
        return map;
    }

    /// <summary>A text filling a horizontal band of a parent (fractions of its height), shrinking to fit.</summary>
    private static Text Line(RectTransform parent, string name, float y0, float y1, float size, Color color)
    {
        RectTransform rect = Child(name, parent);
        // Fractions count from the bottom, so y0 must be the lower edge; the full width is used
        // because the body already has side margins.
        rect.Layout = RectLayout.Span(new Vector2(0f, y0), new Vector2(1f, y1));
        return Label(rect, "", size, TextAnchor.MiddleCenter, color, 10f);
    }

    /// <summary>A part stretched over its whole parent (a window's band).</summary>
    private static T Filling<T>(T part)
        where T : Component
    {
        // Replaces the fixed size the list got from Box. The part must sit on a rectangle,
        // otherwise this throws.
        part.GetComponent<RectTransform>()!.Stretch();
        return part;
    }

    /// <summary>A band of a parent that a part (a list) is laid over.</summary>
    private static RectTransform Area(RectTransform parent, string name, float y0, float y1)
    {
        RectTransform rect = Child(name, parent);
        // An empty rectangle without an image or text; it exists so that the list can stretch over
        // it and scale its items to the band.
        rect.Layout = RectLayout.Span(new Vector2(0f, y0), new Vector2(1f, y1));
        return rect;
    }

    private static Text Label(RectTransform rect, string content, float size, TextAnchor alignment, Color color, float minSize)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        // Size is both the normal and the largest size, so a text can shrink down to minSize but
        // doesn't grow in a roomy rectangle. Callers must keep minSize at or below size.
        text.BestFit = true;
        text.MinSize = minSize;
        text.MaxSize = size;
        return text;
    }

    /// <summary>A one-row grid of square cells over a rectangle, shrunk to fit it (or grown up to a limit where there is room).</summary>
    private static (RectTransform Root, GridLayoutGroup Grid) Grid(RectTransform rect, float cell, float maxScale)
    {
        RectTransform root = Child("Items", rect);
        // The items get a rectangle of their own within the part, so that scaling them to fit
        // leaves the part's rectangle unchanged.
        root.Stretch();
        GridLayoutGroup grid = root.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(cell, cell);
        grid.Spacing = new Vector2(8f, 8f);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
        // With a single row, more items mean more width: six 76-unit objectives with gaps of 8
        // need 496 units and must shrink to about 0.73 to fit the default 360.
        grid.ConstraintCount = 1;
        // The limit caps growth only: 1.5 lets objectives reach 114 units, while 1 keeps power-ups
        // at 60 at most.
        root.SceneObject.AddComponent<GridFitScaler>().maxScale = maxScale;
        return (root, grid);
    }

    private static RectTransform Child(string name, RectTransform parent) => RectTransform.Create(name, parent);

    /// <summary>A colour-blind symbol on a dark slot, hidden until the part shows it.</summary>
    private static (Image Symbol, SceneObject Group) SymbolBadge(RectTransform parent, RectLayout layout, float inset)
    {
        RectTransform rect = Child("Symbol", parent);
        DarkBacking(rect, layout);
        RectTransform shape = Child("Shape", rect);
        // The same inset on all sides keeps the shape square on a square slot: 36 units with an
        // inset of 5 leave 26.
        shape.Layout = RectLayout.Span(Vector2.Zero, Vector2.One, left: inset, right: inset, top: inset, bottom: inset);
        Image symbol = shape.SceneObject.AddComponent<Image>();
        symbol.Color = HudColors.Ink;
        symbol.RaycastTarget = false;
        // Hides slot and shape together; activating just the returned image's object would show
        // nothing while this parent is inactive.
        rect.SceneObject.SetActive(false);
        return (symbol, rect.SceneObject);
    }

    /// <summary>A dark slot behind a bar's text or symbol, so they read on light palette colours too.</summary>
    private static void DarkBacking(RectTransform rect, RectLayout layout)
    {
        rect.Layout = layout;
        Image back = rect.SceneObject.AddComponent<Image>();
        back.Sprite = HudSprites.Slot;
        back.Type = Image.ImageType.Sliced;
        // A tint: white leaves the slot picture's own colours alone, and 0.6 lets some of the bar
        // show through.
        back.Color = new Color(1f, 1f, 1f, 0.6f);
        back.RaycastTarget = false;
    }

    /// <summary>A rectangle of a fixed size centred in its parent (a layout may move it later).</summary>
    private static RectTransform Box(string name, RectTransform parent, Vector2 size)
    {
        RectTransform rect = Child(name, parent);
        // Works as a real size only while both anchors coincide; after Stretch the same field
        // would mean a difference from the parent.
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>Builds a part as one template: its components wake only once every field is set.</summary>
    private static T Scoped<T>(Func<(T Part, SceneObject Root)> build)
        where T : class
    {
        // Filled from inside the template's callback, because Instantiate deals in scene objects
        // while callers want the typed part. The callback's own parent argument is ignored: the
        // builders already hold theirs.
        T? part = null;
        new ObjectTemplate("HUD part", _ =>
        {
            (T p, SceneObject root) = build();
            part = p;
            return root;
        }).Instantiate();
        // Relies on Instantiate having run the callback before it returns; a builder that throws
        // never gets this far.
        return part!;
    }

    /// <summary>
    /// Created at the first request and then shared by the lists built later, so a change to a
    /// template affects them all. The callbacks run per item, not when the template is created.
    /// </summary>
    private static ObjectTemplate? _objectiveItem;
    private static ObjectTemplate? _powerUpItem;
    private static ObjectTemplate? _tooltip;

    /// <summary>A hexagon item: "x{0}" alone, or the amount over the total with a line between them.</summary>
    private static ObjectTemplate ObjectiveItemTemplate => _objectiveItem ??= new ObjectTemplate("Objective item", parent =>
    {
        // Without a parent the item is created on its own, with no enclosing rectangle.
        RectTransform rect = RectTransform.Create("Objective", parent?.SceneObject.GetComponent<RectTransform>());
        rect.SizeDelta = new Vector2(76f, 76f);
        RectTransform hexRect = Child("Hexagon", rect);
        hexRect.Stretch();
        Image hex = hexRect.SceneObject.AddComponent<Image>();
        hex.RaycastTarget = false;
        RectTransform countRect = Child("Count", rect);
        // The single count lies in the middle, over the area where amount and total meet; the two
        // arrangements are therefore alternatives and not meant to be seen together.
        countRect.Layout = RectLayout.Span(new Vector2(0.14f, 0.25f), new Vector2(0.86f, 0.75f));
        Text count = Label(countRect, "", 26f, TextAnchor.MiddleCenter, HudColors.Ink, 9f);
        RectTransform amountRect = Child("Amount", rect);
        amountRect.Layout = RectLayout.Span(new Vector2(0.18f, 0.5f), new Vector2(0.82f, 0.8f));
        Text amount = Label(amountRect, "", 22f, TextAnchor.MiddleCenter, HudColors.Ink, 8f);
        RectTransform limiterRect = Child("Limiter", rect);
        // The dividing line is an image 0.04 × 76 = about 3 units high, centred on the edge at 0.5
        // where amount and total meet.
        limiterRect.Layout = RectLayout.Span(new Vector2(0.28f, 0.48f), new Vector2(0.72f, 0.52f));
        Image limiter = limiterRect.SceneObject.AddComponent<Image>();
        limiter.Color = HudColors.Ink;
        limiter.RaycastTarget = false;
        RectTransform totalRect = Child("Total", rect);
        totalRect.Layout = RectLayout.Span(new Vector2(0.18f, 0.2f), new Vector2(0.82f, 0.5f));
        Text total = Label(totalRect, "", 22f, TextAnchor.MiddleCenter, HudColors.SoftInk, 8f);
        // The colour's symbol in the top-right corner for colour-blind players; hidden otherwise.
        (Image symbol, SceneObject symbolGroup) = SymbolBadge(rect, RectLayout.Span(new Vector2(0.66f, 0.66f), new Vector2(1f, 1f)), 4f);
        ObjectiveView view = rect.SceneObject.AddComponent<ObjectiveView>();
        view.hexagon = hex;
        view.symbolImage = symbol;
        view.symbolGroup = symbolGroup;
        view.textCount = count;
        view.textAmount = amount;
        view.limiter = limiter;
        view.textTotal = total;
        // Chooses the item's first arrangement; it stays last because the view needs its texts and
        // the line by then.
        view.SetMode(true);
        return rect.SceneObject;
    });

    /// <summary>A power-up picture on a small dark cell; a press scales it up.</summary>
    private static ObjectTemplate PowerUpItemTemplate => _powerUpItem ??= new ObjectTemplate("PowerUp item", parent =>
    {
        RectTransform rect = RectTransform.Create("PowerUp", parent?.SceneObject.GetComponent<RectTransform>());
        rect.SizeDelta = new Vector2(60f, 60f);
        // This image keeps its default pointer setting while the picture over it opts out, so a
        // press meets the cell that also carries the view.
        Image cell = rect.SceneObject.AddComponent<Image>();
        cell.Sprite = HudSprites.Slot;
        cell.Type = Image.ImageType.Sliced;
        RectTransform pictureRect = Child("Picture", rect);
        // Leaves a border of 6 units, which makes the picture 48 units across in a 60-unit cell.
        pictureRect.Stretch(6f);
        Image picture = pictureRect.SceneObject.AddComponent<Image>();
        picture.RaycastTarget = false;
        ScalerAnimUI scaler = rect.SceneObject.AddComponent<ScalerAnimUI>();
        scaler.scaleFactor = 1.15f;
        PowerUpView view = rect.SceneObject.AddComponent<PowerUpView>();
        view.imageContent = picture;
        view.scalerAnim = scaler;
        return rect.SceneObject;
    });

    /// <summary>The description bubble shown over a held power-up.</summary>
    private static ObjectTemplate TooltipTemplate => _tooltip ??= new ObjectTemplate("PowerUp tooltip", parent =>
    {
        RectTransform rect = RectTransform.Create("Tooltip", parent?.SceneObject.GetComponent<RectTransform>());
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot at the bottom edge makes the position the bubble's foot, which the viewer's
        // upward offset depends on.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(360f, 64f);
        Image back = rect.SceneObject.AddComponent<Image>();
        back.Sprite = HudSprites.Panel;
        back.Type = Image.ImageType.Sliced;
        // The bubble and its text ignore the pointer, so appearing near a held picture doesn't
        // take the press away from it.
        back.RaycastTarget = false;
        rect.SceneObject.AddComponent<CanvasGroup>();
        RectTransform label = Child("Label", rect);
        // The margin leaves 336 by 40 units for the description, whose size drops from 22 to as
        // little as 10 when it is long.
        label.Stretch(12f);
        Text text = Label(label, "", 22f, TextAnchor.MiddleCenter, HudColors.Ink, 10f);
        rect.SceneObject.AddComponent<Tooltip>().descriptiontext = text;
        return rect.SceneObject;
    });
}
