/*
 * Builds one overlay page of sample widgets, wires each widget's events to the log, and lets a tab
 * show or hide it. Build makes a full-size root, adds the private view to it and sets the first
 * open state; the view's Awake creates the whole tree under that root, so it must have run before
 * SetOpen touches the page, the title or the tab label. The build helpers place rows down a card
 * by passing a running y by reference, and event handlers read fields such as the popup only when
 * they fire. After that the page is driven by events, except for the tooltip, which Update polls.
 * Resizes only swap the layouts of the two cards, and nothing is rebuilt.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;
using Glyph = TwistMatch.Game.Widgets.WidgetMaterials.ButtonGlyph;
using Timer = TwistMatch.Game.Widgets.Timer;

namespace TwistMatch.App.Screens;

/// <summary>
/// A page of the game's own shader-drawn widgets: the four round buttons (pause, power with a tooltip on hold,
/// speed-up, waiting), two panel buttons (one opens a popup window, one queues a notification), two sliders and
/// three switches (the last locks the round buttons), an animated title with a hidden twenty-tap target, and a
/// popup whose content has a portrait and a landscape version on an anchor per orientation. The cards sit side by
/// side in landscape and one above the other in portrait. A tab at the bottom opens and closes the page over
/// whatever the parent shows; it starts open when <see cref="PageVariable"/> is "widgets". Every change is logged
/// as a line starting with <see cref="LogPrefix"/> (for example "widget: slider Music 0.62"), which the window
/// test reads back.
/// </summary>
public static class WidgetShowcase
{
    /// <summary>Set to "widgets" to start with the page open (scripted screenshots).</summary>
    public const string PageVariable = "TWISTMATCH_WIDGETLAB_PAGE";

    public const string LogPrefix = "widget: ";

    public static readonly Color Background = new(0.07f, 0.08f, 0.11f, 1f);
    /// <summary>
    /// RoundedCard bakes this and CardEdge into the card texture, so changing the colour of an
    /// existing card means drawing the sprite again, not setting a property.
    /// </summary>
    public static readonly Color CardColor = new(0.13f, 0.15f, 0.21f, 1f);
    public static readonly Color CardEdge = new(0.22f, 0.25f, 0.34f, 1f);
    public static readonly Color Accent = new(0.26f, 0.5f, 0.92f, 1f);
    public static readonly Color AccentEdge = new(0.58f, 0.74f, 1f, 1f);
    public static readonly Color Ink = new(0.94f, 0.95f, 1f, 1f);
    public static readonly Color Dim = new(0.62f, 0.66f, 0.76f, 1f);
    public static readonly Color TrackColor = new(0.2f, 0.22f, 0.3f, 1f);
    public static readonly Color FillColor = new(0.32f, 0.64f, 1f, 1f);
    public static readonly Color KnobColor = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color SwitchOff = new(0.27f, 0.29f, 0.37f, 1f);
    public static readonly Color SwitchOn = new(0.3f, 0.78f, 0.5f, 1f);

    /// <summary>Builds the page (closed, unless <see cref="PageVariable"/> asks) and its tab under a parent that spans the screen.</summary>
    public static void Build(RectTransform parent) =>
        Build(parent, string.Equals(Environment.GetEnvironmentVariable(PageVariable), "widgets", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// SetOpen uses objects that the view creates in Awake, so it has to follow AddComponent. It
    /// runs for a closed start too, because the tab has no caption until then.
    /// </summary>
    public static void Build(RectTransform parent, bool startOpen)
    {
        RectTransform root = RectTransform.Create("Widget Showcase", parent);
        root.Stretch();
        ShowcaseView view = root.SceneObject.AddComponent<ShowcaseView>();
        view.SetOpen(startOpen);
    }

    /// <summary>
    /// Every line goes through here so that the prefix stays uniform for whoever filters the log.
    /// </summary>
    private static void Report(string what) => Log.Info(LogPrefix + what);

    /// <summary>Builds the widgets, keeps the cards laid out for the orientation and reports every change.</summary>
    private sealed class ShowcaseView : Component
    {
        /// <summary>
        /// The side-by-side cards meet at half the width with a margin of 14 each, a gap of 28. The
        /// top margin of 96 clears the title, which ends 80 below the top edge. The bottom margin
        /// of 156 clears the tab, which ends at 72, and the notification strip, which ends at 148.
        /// </summary>
        private static readonly RectLayout ButtonsLandscape = RectLayout.Span(Vector2.Zero, new Vector2(0.5f, 1f), left: 40, bottom: 156, right: 14, top: 96);
        private static readonly RectLayout ControlsLandscape = RectLayout.Span(new Vector2(0.5f, 0f), Vector2.One, left: 14, bottom: 156, right: 40, top: 96);
        /// <summary>
        /// Upper 47% of the screen; the controls take the lower 53%. The two margins of 8 leave a
        /// gap of 16 where they meet, and only the lower card needs the large bottom margin for the
        /// strip and the tab.
        /// </summary>
        private static readonly RectLayout ButtonsPortrait = RectLayout.Span(new Vector2(0f, 0.53f), Vector2.One, left: 24, bottom: 8, right: 24, top: 96);
        private static readonly RectLayout ControlsPortrait = RectLayout.Span(Vector2.Zero, new Vector2(1f, 0.53f), left: 24, bottom: 150, right: 24, top: 8);

        /// <summary>
        /// Filled by RoundButton and walked by the "Lock buttons" switch, so a round button made
        /// any other way would escape the lock.
        /// </summary>
        private readonly List<CustomButton> roundButtons = [];
        /// <summary>
        /// Pennants collected by Header. The title's timer handler walks the list at each event,
        /// which is why it may be subscribed while the list is still empty.
        /// </summary>
        private readonly List<TrapezoidGraphic> accents = [];
        /// <summary>
        /// Drawn for the first card and shared by the second, so there is a single card texture.
        /// </summary>
        private Sprite? cardSprite;
        private RectTransform root = null!;
        private RectTransform page = null!;
        private RectTransform buttonsCard = null!;
        private RectTransform controlsCard = null!;
        private Text tabLabel = null!;
        private TextAnimator title = null!;
        private PopupWindowController popup = null!;
        private TextNotif notif = null!;
        private ToolTipSpawner tooltipSpawner = null!;
        /// <summary>
        /// Tooltip state at the last Update, kept so that only a change is logged.
        /// </summary>
        private bool hadTooltip;
        /// <summary>
        /// Orientation the cards are laid out for; null until the first layout.
        /// </summary>
        private bool? portrait;
        private bool open;
        private int notifyCount;
        /// <summary>
        /// Runs through 0, 1 and 2; the factor shown is one more.
        /// </summary>
        private int speedStep;

        /// <summary>
        /// Switches the page and the tab's caption together. It logs nothing itself, so the initial
        /// call from Build leaves no line; the tab's click handler does the reporting. Only the
        /// page is deactivated, since the tab must stay clickable to bring it back.
        /// </summary>
        public void SetOpen(bool value)
        {
            open = value;
            page.SceneObject.SetActive(value);
            tabLabel.Content = value ? "Back to the lab" : "Shader widgets";
            if (value)
            {
                // BuildTitle leaves the title at alpha 0, so each opening relies on this animation
                // to reveal it.
                title.AnimTextToShow(false);
            }
        }

        /// <summary>
        /// The order matters in three ways: the page exists before anything is parented to it, each
        /// card exists before its rows, and ApplyOrientation comes after both cards because it
        /// assigns their layouts. Among children of one parent, the later ones are drawn over the
        /// earlier ones.
        /// </summary>
        protected override void Awake()
        {
            root = GetComponent<RectTransform>()!;
            page = RectTransform.Create("Page", root);
            page.Stretch();
            Image back = page.SceneObject.AddComponent<Image>();
            back.Color = Background;
            BuildTitle();
            buttonsCard = Card("Buttons card");
            controlsCard = Card("Controls card");
            BuildButtons();
            BuildControls();
            BuildNotificationLine();
            BuildTab();
            // Last, so it dims the tab too: a popup is modal.
            BuildPopup();
            ApplyOrientation();
        }

        /// <summary>
        /// Paired with OnDisable: the event is static, so a handler left subscribed would keep this
        /// view reachable and still be called after the view is gone.
        /// </summary>
        protected override void OnEnable() => Screen.Resized += ApplyOrientation;

        protected override void OnDisable() => Screen.Resized -= ApplyOrientation;

        /// <summary>
        /// Polls the spawner and logs on the edges only: a bubble that stays up for 90 frames gives
        /// one "shown" line and one "hidden" line.
        /// </summary>
        protected override void Update()
        {
            bool has = tooltipSpawner.currentTooltip != null;
            if (has != hadTooltip)
            {
                hadTooltip = has;
                Report(has ? "tooltip shown" : "tooltip hidden");
            }
        }

        /// <summary>
        /// Called once from Awake and then on every resize. A resize that keeps the orientation
        /// changes nothing here, because the layouts are relative to the parent and follow its size
        /// by themselves.
        /// </summary>
        private void ApplyOrientation()
        {
            bool isPortrait = Screen.IsPortrait;
            // While the field is null this comparison is false for both orientations, so the first
            // call always goes on to set the layouts.
            if (portrait == isPortrait)
            {
                return;
            }
            portrait = isPortrait;
            buttonsCard.Layout = isPortrait ? ButtonsPortrait : ButtonsLandscape;
            controlsCard.Layout = isPortrait ? ControlsPortrait : ControlsLandscape;
        }

        private void BuildTitle()
        {
            RectTransform titleRect = RectTransform.Create("Title", page);
            titleRect.AnchorMin = new Vector2(0f, 1f);
            titleRect.AnchorMax = new Vector2(1f, 1f);
            titleRect.Pivot = new Vector2(0.5f, 1f);
            // The title hangs 16 below the top edge and is 64 high. With the anchors stretched
            // across the page, the width of -200 means 200 less than the page, or 100 free on each
            // side.
            titleRect.AnchoredPosition = new Vector2(0f, -16f);
            titleRect.SizeDelta = new Vector2(-200f, 64f);
            Text text = AddText(titleRect, "Shader widgets", 42f, TextAnchor.MiddleCenter);
            text.BestFit = true;
            text.MinSize = 20f;
            text.MaxSize = 42f;
            // The title takes the secret taps: it needs to be a pointer target.
            text.RaycastTarget = true;
            titleRect.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
            title = titleRect.SceneObject.AddComponent<TextAnimator>();
            // No tap count is set here; the component's own count decides when the event fires.
            // The figure of twenty in the texts has to be kept in step with it by hand.
            CustomTouch touch = titleRect.SceneObject.AddComponent<CustomTouch>();
            touch.onTouchReach += () =>
            {
                Report("secret tap reached");
                title.AnimTextTo("Twenty taps: the secret door", TextAnchor.MiddleCenter);
            };

            // The phase clock makes the headers' underlines shimmer.
            Timer shimmer = titleRect.SceneObject.AddComponent<Timer>();
            // Equal limits leave the timer no spread, so each cycle of the shimmer has the same
            // length.
            shimmer.timerMin = 3f;
            shimmer.timerMax = 3f;
            shimmer.timerEvent += phase =>
            {
                // The alpha swings between 0.1 and 1: phase 0 gives 0.55, 0.25 gives 1 and 0.75
                // gives 0.1. Phases 0 and 1 give the same value, so there is no jump when the
                // phase starts over.
                float k = 0.55f + 0.45f * MathF.Sin(phase * MathF.Tau);
                foreach (TrapezoidGraphic g in accents)
                {
                    g.Color = Accent with { A = k };
                }
            };
        }

        /// <summary>
        /// Leaves the card without a layout; ApplyOrientation supplies it at the end of Awake.
        /// </summary>
        private RectTransform Card(string name)
        {
            RectTransform card = RectTransform.Create(name, page);
            // A sliced picture rather than a shader: cards cover much of the screen, and software GL pays for
            // every pixel a distance-field shader touches.
            Image image = card.SceneObject.AddComponent<Image>();
            image.Sprite = cardSprite ??= RoundedCard();
            image.Type = Image.ImageType.Sliced;
            return card;
        }

        /// <summary>A rounded card with a lighter rim and a soft shadow, drawn in code, its corners kept by slicing.</summary>
        private static Sprite RoundedCard()
        {
            const int size = 64;
            const float radius = 16f;
            const float inset = 4f;
            var texture = new Texture2D("Showcase card", size, size);
            // Half the side of the card inside the texture: 32 - 4 = 28. The 4 pixels left around
            // it hold the shadow.
            float h = size / 2f - inset;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // Measures from the pixel's centre to the texture's centre and drops the sign,
                    // so one quadrant's arithmetic serves all four corners.
                    var p = new Vector2(MathF.Abs(x + 0.5f - size / 2f), MathF.Abs(y + 0.5f - size / 2f));
                    Vector2 q = p - new Vector2(h - radius);
                    // Signed distance to the rounded outline: negative inside, positive outside.
                    // Halfway up the left side, x = 4 gives q.X = 27.5 - 12 = 15.5 and d = -0.5,
                    // while x = 3 gives d = 0.5. Near the centre both parts of q are negative, so
                    // the second term takes over and d reaches -27.5.
                    float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                    // Coverage of the pixel by the card, going from 1 to 0 over the one pixel
                    // around the outline, which smooths the edge.
                    float inside = Math.Clamp(0.5f - d, 0f, 1f);
                    // Strongest just inside the outline: full for d from -1.1 to -0.7 and gone by
                    // -2.1. Pixels at d = -0.5, -1.5 and -2.5 get 0.8, 0.6 and 0.
                    float rim = Math.Clamp(1.2f - MathF.Abs(d + 0.9f), 0f, 1f);
                    // Alpha of the black outside the card. It fades from 0.35 at the outline to 0
                    // at a distance of 4, so the outermost pixels beside a straight side, at d =
                    // 3.5, keep about 0.04 and the texture's border leaves no visible step.
                    float shadow = 0.35f * (1f - Math.Clamp(d / inset, 0f, 1f));
                    Color face = Color.Lerp(CardColor, CardEdge, rim);
                    Color c = Color.Lerp(new Color(0f, 0f, 0f, shadow), face, inside);
                    texture.SetPixel(x, y, c);
                }
            }
            // The border must cover the margin and the corner radius, 4 + 16 = 20, or slicing
            // would stretch the curves. At 24 the corners keep their shape and the middle 16
            // pixels stretch.
            return new Sprite(texture, border: new Vector4(24f));
        }

        /// <summary>
        /// Fills the buttons card from the top down; y is the next free offset and each Row call
        /// moves it on. The press state of each button lives in a local captured by its handler, so
        /// it lasts as long as the button and nothing else can read it.
        /// </summary>
        private void BuildButtons()
        {
            float y = 20f;
            Header(buttonsCard, "Round buttons", ref y);
            RectTransform row = Row("Round buttons", buttonsCard, ref y, 136f);
            RectTransform captions = Row("Captions", buttonsCard, ref y, 28f);

            CustomButton pause = RoundButton(row, captions, 0, "Pause", Glyph.PausePlay, new Color(0.36f, 0.86f, 1f, 1f), new Color(0.09f, 0.16f, 0.3f, 1f));
            bool resume = false;
            // RoundButton has already subscribed its own handler, so the log shows "button Pause
            // down" first and then what the press did. The same holds for the other round buttons.
            pause.onDown += () =>
            {
                resume = !resume;
                pause.SetPauseButtonPlayMode(resume);
                Report(resume ? "pause shows play" : "pause shows pause");
            };

            CustomButton power = RoundButton(row, captions, 1, "Power", Glyph.Power, new Color(1f, 0.78f, 0.32f, 1f), new Color(0.24f, 0.15f, 0.08f, 1f));
            bool expanded = false;
            power.onDown += () =>
            {
                expanded = !expanded;
                power.SetPowerButtonExpanded(expanded);
                Report(expanded ? "power expanded" : "power folded");
            };
            tooltipSpawner = power.SceneObject.AddComponent<ToolTipSpawner>();
            // The bubble gets Power's own anchor, 1.5 / 4 = 0.375 of the row's width and half its
            // height, so it lines up with the button when both share a parent.
            tooltipSpawner.tooltipTemplate = BubbleTemplate(power.GetComponent<RectTransform>()!.AnchorMin);
            tooltipSpawner.tooltipText = "Hold a button for its tooltip";
            // The button is 120 high around a centred pivot, so 66 is 6 more than its half height;
            // the bubble's pivot is on its bottom edge, which keeps it clear of the button.
            tooltipSpawner.tooltipOffset = new Vector2(0f, 66f);

            CustomButton speed = RoundButton(row, captions, 2, "Speed", Glyph.SpeedUp, new Color(0.45f, 1f, 0.62f, 1f), new Color(0.06f, 0.2f, 0.13f, 1f));
            RectTransform speedLabel = RectTransform.Create("Factor", speed.GetComponent<RectTransform>());
            speedLabel.Stretch(20f);
            speed.textDisplay = AddText(speedLabel, "", 30f, TextAnchor.MiddleCenter);
            // Matches speedStep at 0, so the label shows the first factor before any press.
            speed.SetTextDisplay(1f);
            speed.onDown += () =>
            {
                // Wraps after the third step, so successive presses show 2, 3, 1, 2.
                speedStep = (speedStep + 1) % 3;
                speed.SetTextDisplay(speedStep + 1);
                Report(TextFormat.Format("speed x{0}", speedStep + 1));
            };

            CustomButton waiting = RoundButton(row, captions, 3, "Waiting", Glyph.Power, new Color(0.76f, 0.58f, 1f, 1f), new Color(0.15f, 0.1f, 0.28f, 1f));
            waiting.SetPowerButtonContent(false);
            waiting.SetPowerUseWaitingMode(true);
            // Starts true to match the mode set just above, so the first press switches waiting
            // off. Its log lines say "power" as well; the words "waiting" and "empty" tell them
            // from the Power button's "expanded" and "folded".
            bool isWaiting = true;
            waiting.onDown += () =>
            {
                isWaiting = !isWaiting;
                waiting.SetPowerUseWaitingMode(isWaiting);
                Report(isWaiting ? "power waiting" : "power empty");
            };

            y += 8f;
            Header(buttonsCard, "Panel buttons", ref y);
            RectTransform panelRow = Row("Panel buttons", buttonsCard, ref y, 68f);
            CustomUIButton openPopup = PanelButton(panelRow, 0, "Open popup");
            // The popup field is still null at this point. The handler reads it on the click, by
            // which time BuildPopup has run; the Notify handler depends on BuildNotificationLine
            // in the same way.
            openPopup.onClick += () =>
            {
                Report("button Open popup clicked");
                popup.Open();
            };
            CustomUIButton notify = PanelButton(panelRow, 1, "Notify");
            notify.onClick += () =>
            {
                Report("button Notify clicked");
                QueueNotification();
            };

            RectTransform hint = Row("Hint", buttonsCard, ref y, 44f);
            Text hintText = AddText(hint, "Hold Power for its tooltip. The title hides a door that opens after twenty taps.", 20f, TextAnchor.MiddleLeft);
            hintText.Color = Dim;
            hintText.BestFit = true;
            hintText.MinSize = 12f;
            hintText.MaxSize = 20f;
        }

        /// <summary>
        /// Makes one of four equal columns, with the button in one row and its caption in the
        /// other. The index must be 0 to 3, since the divisor is fixed; a fifth button would land
        /// outside the row.
        /// </summary>
        private CustomButton RoundButton(RectTransform row, RectTransform captions, int index, string name, Glyph glyph, Color edge, Color background)
        {
            // Centre of the column: 0.125, 0.375, 0.625 and 0.875 for the four indexes.
            var at = new Vector2((index + 0.5f) / 4f, 0.5f);
            RectTransform rect = RectTransform.Create(name, row);
            rect.Layout = RectLayout.At(at, Vector2.Zero, new Vector2(120f, 120f));
            rect.Pivot = new Vector2(0.5f);
            rect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Button(glyph, edge, background, name + " button");
            rect.SceneObject.AddComponent<ScalerAnimUI>();
            CustomButton button = rect.SceneObject.AddComponent<CustomButton>();
            button.btDownSound = SoundBank.Get(SoundBank.ButtonDown);
            // Subscribed here, before the caller adds its own handler, so that the generic line
            // comes first in the log.
            button.onDown += () => Report($"button {name} down");
            button.onUp += () => Report($"button {name} up");
            roundButtons.Add(button);

            RectTransform caption = RectTransform.Create(name + " caption", captions);
            // Uses the same horizontal fraction as the button, which lines the two up because both
            // rows have the same inset.
            caption.Layout = RectLayout.At(new Vector2(at.X, 0.5f), Vector2.Zero, new Vector2(140f, 28f));
            caption.Pivot = new Vector2(0.5f);
            AddText(caption, name, 20f, TextAnchor.MiddleCenter).Color = Dim;
            return button;
        }

        /// <summary>
        /// Index 0 takes the left half of the row and 1 the right half. Each button is 16 narrower
        /// than its half, which leaves the space between the two.
        /// </summary>
        private static CustomUIButton PanelButton(RectTransform row, int index, string caption)
        {
            RectTransform rect = RectTransform.Create(caption, row);
            rect.AnchorMin = new Vector2(index / 2f, 0f);
            rect.AnchorMax = new Vector2((index + 1) / 2f, 1f);
            rect.SizeDelta = new Vector2(-16f, 0f);
            CustomUIButton button = PanelButtons.Add(rect, caption, AccentEdge, Accent);
            RectTransform label = RectTransform.Create("Label", rect);
            label.Stretch(8f);
            Text text = AddText(label, caption, 26f, TextAnchor.MiddleCenter);
            text.BestFit = true;
            text.MinSize = 12f;
            text.MaxSize = 26f;
            return button;
        }

        private void BuildControls()
        {
            float y = 20f;
            Header(controlsCard, "Sliders", ref y);
            SliderRow("Music", 0.62f, ref y);
            SliderRow("Sounds", 0.35f, ref y);
            y += 8f;
            Header(controlsCard, "Switches", ref y);
            SwitchRow("Vibration", true, ref y, null);
            SwitchRow("Hints", false, ref y, null);
            // The switch starts off and is set without notifying, so this handler first runs on a
            // user's change. Unlocking also enables each button explicitly; locking makes no such
            // call.
            SwitchRow("Lock buttons", false, ref y, locked =>
            {
                foreach (CustomButton b in roundButtons)
                {
                    b.LockButton(locked);
                    if (!locked)
                    {
                        b.ToggleEnable(true);
                    }
                }
            });
        }

        private void SliderRow(string name, float value, ref float y)
        {
            RectTransform row = Row(name, controlsCard, ref y, 56f);
            // Added after the row has moved y on, so it widens the gap below this row only.
            y += 4f;
            RectTransform label = RectTransform.Create("Label", row);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = new Vector2(0f, 1f);
            label.Pivot = new Vector2(0f, 0.5f);
            label.SizeDelta = new Vector2(130f, 0f);
            AddText(label, name, 24f, TextAnchor.MiddleLeft);

            RectTransform valueRect = RectTransform.Create("Value", row);
            valueRect.AnchorMin = new Vector2(1f, 0f);
            valueRect.AnchorMax = Vector2.One;
            valueRect.Pivot = new Vector2(1f, 0.5f);
            valueRect.SizeDelta = new Vector2(72f, 0f);
            Text valueText = AddText(valueRect, "", 22f, TextAnchor.MiddleRight);
            valueText.Color = Dim;

            RectTransform sliderRect = RectTransform.Create(name + " slider", row);
            sliderRect.AnchorMin = Vector2.Zero;
            sliderRect.AnchorMax = Vector2.One;
            sliderRect.Pivot = new Vector2(0.5f);
            // Centres the slider between a label of 130 and a value of 72: the shift is 29, and
            // the width is the row's less 218. It therefore starts 138 from the left and ends 80
            // from the right, 8 clear of each neighbour. Changing either width means changing both
            // lines.
            sliderRect.AnchoredPosition = new Vector2((130f - 72f) / 2f, 0f);
            sliderRect.SizeDelta = new Vector2(-130f - 72f - 16f, 0f);
            sliderRect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Slider(TrackColor, FillColor, KnobColor, name + " slider");
            CustomSlider slider = sliderRect.SceneObject.AddComponent<CustomSlider>();
            slider.Transition = Selectable.TransitionMode.None;
            sliderRect.SceneObject.AddComponent<RectTransformSize>();
            // No event is raised, so building the page logs no slider line, and the value text has
            // to be filled in by hand just below.
            slider.SetValueWithoutNotify(value);
            valueText.Content = TextFormat.Percent(value);
            slider.onValueChanged += v =>
            {
                valueText.Content = TextFormat.Percent(v);
                // The log carries the raw fraction with two decimals, while the label beside the
                // slider shows a percentage.
                Report(TextFormat.Format("slider {0} {1:0.00}", name, v));
            };
        }

        /// <summary>
        /// The changed callback is optional: null makes a switch that only reports itself.
        /// </summary>
        private void SwitchRow(string name, bool on, ref float y, Action<bool>? changed)
        {
            RectTransform row = Row(name, controlsCard, ref y, 60f);
            // Pulls the next row 4 closer, so switches stack more tightly than sliders.
            y -= 4f;
            RectTransform label = RectTransform.Create("Label", row);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.Pivot = new Vector2(0f, 0.5f);
            // Keeps 120 free at the right. The switch is 96 wide and sits 4 in from the edge, so
            // 20 remain between it and the label.
            label.SizeDelta = new Vector2(-120f, 0f);
            AddText(label, name, 24f, TextAnchor.MiddleLeft);

            RectTransform switchRect = RectTransform.Create(name + " switch", row);
            switchRect.Layout = RectLayout.At(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(96f, 48f));
            switchRect.Pivot = new Vector2(1f, 0.5f);
            switchRect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Toggle(SwitchOff, SwitchOn, KnobColor, name + " switch");
            CustomToggle toggle = switchRect.SceneObject.AddComponent<CustomToggle>();
            toggle.Transition = Selectable.TransitionMode.None;
            switchRect.SceneObject.AddComponent<RectTransformSize>();
            toggle.SetIsOnWithoutNotify(on);
            toggle.OnValueChanged += isOn =>
            {
                // Logged before the callback runs, so the toggle line precedes anything the change
                // itself might log.
                Report($"toggle {name} {(isOn ? "on" : "off")}");
                changed?.Invoke(isOn);
            };
        }

        private void BuildNotificationLine()
        {
            // The line rests in the upper half of a masked strip and hides in the lower half's place below it.
            RectTransform strip = RectTransform.Create("Notification strip", page);
            // Two lines of 34 make the height of 68. Starting at 80, the strip lies above the tab,
            // which ends at 72, and its top at 148 stays below both card layouts.
            strip.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(760f, 68f));
            strip.Pivot = new Vector2(0.5f, 0f);
            strip.SceneObject.AddComponent<RectMask>();
            RectTransform line = RectTransform.Create("Notification", strip);
            line.AnchorMin = new Vector2(0f, 0f);
            line.AnchorMax = new Vector2(1f, 0f);
            line.Pivot = new Vector2(0.5f, 0f);
            line.SizeDelta = new Vector2(0f, 34f);
            line.AnchoredPosition = new Vector2(0f, 34f);
            line.SceneObject.AddComponent<CanvasGroup>();
            Text text = AddText(line, "", 26f, TextAnchor.MiddleCenter);
            // A wrapped second line would not fit the 34 high line and would spill into the hidden
            // half of the strip.
            text.Wrap = false;
            notif = line.SceneObject.AddComponent<TextNotif>();
            line.SceneObject.AddComponent<TextNotifView>();
        }

        /// <summary>
        /// Cycles through three samples, one per click. The counter is read before it is raised, so
        /// clicks one to four queue the bonus, the malus, the tip and the bonus again.
        /// </summary>
        private void QueueNotification()
        {
            (string text, Color colour, TextNotif.NotifType kind) = (notifyCount++ % 3) switch
            {
                0 => ("More time: +10 seconds", new Color(0.55f, 1f, 0.6f, 1f), TextNotif.NotifType.Bonus),
                1 => ("Virus! The next match is spoiled", new Color(1f, 0.45f, 0.42f, 1f), TextNotif.NotifType.Malus),
                _ => ("Tip: hold the power button", Ink, TextNotif.NotifType.Info),
            };
            notif.QueueNotif(text, colour, kind);
        }

        /// <summary>
        /// The two anchors are empty rectangles under the root that only mark where the content
        /// goes: 88% by 34% of the screen in portrait and 52% by 56% in landscape. Both bodies are
        /// built up front, and the controller works with whichever suits the orientation.
        /// </summary>
        private void BuildPopup()
        {
            RectTransform anchorPortrait = RectTransform.Create("Popup anchor portrait", root);
            anchorPortrait.Layout = RectLayout.Span(new Vector2(0.06f, 0.33f), new Vector2(0.94f, 0.67f));
            RectTransform anchorLandscape = RectTransform.Create("Popup anchor landscape", root);
            anchorLandscape.Layout = RectLayout.Span(new Vector2(0.24f, 0.22f), new Vector2(0.76f, 0.78f));

            RectTransform window = RectTransform.Create("Popup", root);
            window.Stretch();
            window.SceneObject.AddComponent<Image>().Color = new Color(0.01f, 0.02f, 0.05f, 0.62f);
            window.SceneObject.AddComponent<CanvasGroup>();

            RectTransform content = RectTransform.Create("Popup content", window);
            content.SceneObject.AddComponent<Image>().Material = WidgetMaterials.StateButton(AccentEdge, new Color(0.16f, 0.19f, 0.28f, 1f), "Popup panel");
            RectTransform heading = RectTransform.Create("Heading", content);
            heading.AnchorMin = new Vector2(0f, 1f);
            heading.AnchorMax = Vector2.One;
            heading.Pivot = new Vector2(0.5f, 1f);
            heading.AnchoredPosition = new Vector2(0f, -18f);
            heading.SizeDelta = new Vector2(-48f, 48f);
            AddText(heading, "Popup window", 34f, TextAnchor.MiddleCenter);

            SceneObject landscape = PopupBody(content, "Landscape", portraitText: false);
            SceneObject portraitBody = PopupBody(content, "Portrait", portraitText: true);

            RectTransform closeRow = RectTransform.Create("Close row", content);
            closeRow.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(440f, 60f));
            closeRow.Pivot = new Vector2(0.5f, 0f);
            CustomUIButton close = PanelButton(closeRow, 0, "Close");
            RectTransform closeRect = close.GetComponent<RectTransform>()!;
            // PanelButton anchored the button to the left half for index 0. Moving the right
            // anchor makes it span the row, still 16 narrower: 424 of 440.
            closeRect.AnchorMax = Vector2.One;
            close.onClick += () =>
            {
                Report("button Close clicked");
                popup.Close();
            };

            PopupContentController controller = content.SceneObject.AddComponent<PopupContentController>();
            controller.anchorPortrait = anchorPortrait;
            controller.anchorLandscape = anchorLandscape;
            controller.contentLandscape = landscape;
            controller.contentPortrait = portraitBody;
            // The controller's fields can only be set once AddComponent has returned, so the first
            // layout has to be requested here, after all four are in place.
            controller.ApplyOrientation();

            popup = window.SceneObject.AddComponent<PopupWindowController>();
            popup.popInSound = SoundBank.Get(SoundBank.PopIn);
            popup.popOutSound = SoundBank.Get(SoundBank.PopOut);
            popup.OnOpen += () => Report("popup opening");
            popup.OnOpened += () => Report("popup opened");
            popup.OnClose += () => Report("popup closing");
            popup.OnClosed += () => Report("popup closed");
            // Done last, so that every component above is added while the window is still active.
            window.SceneObject.SetActive(false);
        }

        private static SceneObject PopupBody(RectTransform content, string name, bool portraitText)
        {
            RectTransform body = RectTransform.Create(name, content);
            // The bottom margin of 100 clears the close row, which ends at 24 + 60 = 84, and the
            // top margin of 78 clears the heading, which ends at 18 + 48 = 66.
            body.Layout = RectLayout.Span(Vector2.Zero, Vector2.One, left: 32, bottom: 100, right: 32, top: 78);
            string words = portraitText
                ? "The portrait version of this content: one column, the words above the button."
                : "The landscape version: a wider line. The window fades its background in, pops the content with an overshoot, and reports every stage.";
            Text text = AddText(body, words, 28f, TextAnchor.MiddleCenter);
            text.BestFit = true;
            text.MinSize = 12f;
            text.MaxSize = 28f;
            text.Color = Dim;
            return body.SceneObject;
        }

        /// <summary>
        /// Returns a recipe rather than an object: the lambda builds a fresh bubble each time it is
        /// run and captures only the anchor. A null parent is allowed and is passed on as no
        /// parent.
        /// </summary>
        private static ObjectTemplate BubbleTemplate(Vector2 anchor) => new("Tooltip bubble", parent =>
        {
            RectTransform rt = RectTransform.Create("Tooltip", parent?.SceneObject.GetComponent<RectTransform>());
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = new Vector2(300f, 56f);
            rt.SceneObject.AddComponent<Image>().Material = WidgetMaterials.StateButton(new Color(1f, 0.78f, 0.32f, 1f), new Color(0.05f, 0.06f, 0.09f, 1f), "Tooltip");
            rt.SceneObject.AddComponent<CanvasGroup>();
            RectTransform label = RectTransform.Create("Label", rt);
            label.Stretch(10f);
            Text text = AddText(label, "", 20f, TextAnchor.MiddleCenter);
            text.BestFit = true;
            text.MinSize = 10f;
            text.MaxSize = 20f;
            // The label is handed over empty; the wording is set on the spawner, not in the
            // template.
            rt.SceneObject.AddComponent<Tooltip>().descriptiontext = text;
            return rt.SceneObject;
        });

        /// <summary>
        /// Parented to the root and not to the page, since a tab inside the page would vanish with
        /// it and leave no way to reopen.
        /// </summary>
        private void BuildTab()
        {
            RectTransform tab = RectTransform.Create("Page tab", root);
            tab.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(280f, 52f));
            tab.Pivot = new Vector2(0.5f, 0f);
            tab.SceneObject.AddComponent<Image>().Material = WidgetMaterials.StateButton(AccentEdge, new Color(0.18f, 0.3f, 0.55f, 1f), "Page tab");
            CustomUIButton button = tab.SceneObject.AddComponent<CustomUIButton>();
            button.Transition = Selectable.TransitionMode.None;
            tab.SceneObject.AddComponent<RectTransformSize>();
            RectTransform label = RectTransform.Create("Label", tab);
            label.Stretch(6f);
            tabLabel = AddText(label, "", 24f, TextAnchor.MiddleCenter);
            tabLabel.BestFit = true;
            tabLabel.MinSize = 12f;
            tabLabel.MaxSize = 24f;
            button.onClick += () =>
            {
                // SetOpen updates the field first, so the report names the state just entered: a
                // click on a closed page logs "page widgets".
                SetOpen(!open);
                Report(open ? "page widgets" : "page lab");
            };
        }

        /// <summary>A section title behind a small pennant (a trapezoid, short on its left edge).</summary>
        private void Header(RectTransform card, string caption, ref float y)
        {
            RectTransform row = Row(caption + " header", card, ref y, 34f);
            RectTransform textRect = RectTransform.Create("Caption", row);
            textRect.Stretch();
            // Together with the width of -26 this insets only the left side: the centre moves
            // right by 13 and each half shrinks by 13, so the text starts at 26 and still ends at
            // the row's edge. That leaves 10 after the 16 wide pennant.
            textRect.AnchoredPosition = new Vector2(13f, 0f);
            textRect.SizeDelta = new Vector2(-26f, 0f);
            AddText(textRect, caption, 26f, TextAnchor.MiddleLeft).Color = Ink;
            RectTransform mark = RectTransform.Create("Pennant", row);
            mark.AnchorMin = new Vector2(0f, 0.5f);
            mark.AnchorMax = new Vector2(0f, 0.5f);
            mark.Pivot = new Vector2(0f, 0.5f);
            mark.SizeDelta = new Vector2(16f, 30f);
            TrapezoidGraphic pennant = mark.SceneObject.AddComponent<TrapezoidGraphic>();
            pennant.SetLeftOffset(12f);
            pennant.Color = Accent;
            pennant.RaycastTarget = false;
            // From here on the title's timer replaces this pennant's colour, keeping the accent's
            // red, green and blue and varying the alpha.
            accents.Add(pennant);
        }

        /// <summary>A full-width row of a card, under the previous one.</summary>
        private static RectTransform Row(string name, RectTransform card, ref float y, float height) =>
            LabLayout.Row(name, card, ref y, height, inset: 48f, gap: 12f);

        /// <summary>
        /// Text starts in the Ink colour; callers that want it dimmer overwrite the colour on the
        /// returned object.
        /// </summary>
        private static Text AddText(RectTransform rect, string content, float size, TextAnchor alignment) =>
            LabLayout.AddText(rect, content, size, alignment, Ink);
    }
}
