/*
 * Builds a page that puts the interface widgets through their paces on several canvases under one
 * camera. Build registers the progress shader, creates the camera and the main canvas, and adds
 * the view, the live shape previews and two further showcases. The view creates its widgets once
 * in Awake and keeps references to the few that change later. From then on Update animates the
 * fills, recolours the title and refits the grid cells, while a resize event swaps the panel
 * layouts when the orientation flips. Widget handlers all end in Report, which writes the status
 * line and the log.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.App.Screens;

/// <summary>
/// The developer screen "WidgetLab": the interface canvas on its own. Buttons, a toggle group, a text field, a
/// wrapping best-fit text block, filled images (one drawn by a named interface shader), a scroll view with a
/// grid of 30 items, badges anchored in the four corners and a title whose characters are recoloured one by one.
/// The two panels sit side by side in landscape and one above the other in portrait, switched when the window
/// changes shape; everything else follows its anchors. Clicks, toggles and submitted names are logged.
/// </summary>
public static class WidgetLabScreen
{
    public const string SceneName = "WidgetLab";

    /// <summary>The interface shader of the progress bar: stripes up to the "_SliderValue" fill, in "_EdgeColor".</summary>
    public const string ProgressShader = "WidgetLab/Progress";

    /// <summary>The canvas is laid out for this size and scaled to the window, half by width and half by height.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static readonly Color Background = new(0.08f, 0.09f, 0.12f, 1f);
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.22f, 1f);
    public static readonly Color Accent = new(0.23f, 0.45f, 0.85f, 1f);
    public static readonly Color Ink = new(0.94f, 0.95f, 1f, 1f);
    public static readonly Color Dim = new(0.62f, 0.66f, 0.76f, 1f);

    /// <summary>The corner badges, bottom-left, top-left, top-right, bottom-right: a window test looks for these colours.</summary>
    public static readonly Color[] CornerColors =
    [
        new(0.92f, 0.75f, 0.2f, 1f),
        new(0.9f, 0.3f, 0.3f, 1f),
        new(0.3f, 0.78f, 0.42f, 1f),
        new(0.62f, 0.4f, 0.92f, 1f),
    ];

    /// <summary>
    /// The first step call gives 1 where the x coordinate is at or below _SliderValue.x, so the bar
    /// is lit from the left. The stripes repeat 14 times across the width, slant with y and move
    /// along x as uTime grows; half of each period is darkened to 72%. The result is multiplied by
    /// the vertex colour, so the image's tint still applies.
    /// </summary>
    private const string ProgressSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _SliderValue;
        uniform vec4 _EdgeColor;
        uniform float uTime;
        out vec4 finalColor;
        void main()
        {
            float filled = step(fragTexCoord.x, _SliderValue.x);
            float stripe = step(0.5, fract(fragTexCoord.x * 14.0 + fragTexCoord.y * 2.0 - uTime * 0.8));
            vec3 on = mix(_EdgeColor.rgb, _EdgeColor.rgb * 0.72, stripe);
            vec3 off = vec3(0.2, 0.22, 0.29);
            finalColor = vec4(mix(off, on, filled), 1.0) * fragColor;
        }
        """;

    public static void Build(Scene scene)
    {
        // Comes before the view is added, because the view creates a material by this name while
        // it builds its controls in Awake.
        InterfaceShaders.Register(ProgressShader, ProgressSource);
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        Canvas canvas = Canvas.CreateRoot("WidgetLab Canvas", ReferenceResolution, match: 0.5f);
        canvas.SceneObject.AddComponent<WidgetLabView>();
        // Needs the camera as well as the canvas: it takes the previews' layers out of the
        // camera's culling mask, so the shapes show only through their own textures.
        WidgetLabLiveShape.Build(canvas.RectTransform, camera);
        WidgetShowcase.Build(Canvas.CreateRoot("Widget Showcase Canvas", ReferenceResolution, match: 0.5f).RectTransform);
        Canvas hudCanvas = Canvas.CreateRoot("HUD Parts Canvas", ReferenceResolution, match: 0.5f);
        hudCanvas.SortingOrder = 10;
        HudPartsShowcase.Build(hudCanvas.RectTransform);
    }

    /// <summary>Builds the widgets and keeps the two panels laid out for the window's orientation.</summary>
    private sealed class WidgetLabView : Component
    {
        /// <summary>
        /// The outer margins of 96 keep both panels clear of the corner badges, which reach 12 + 64
        /// = 76 in from the edges. The inner margins of 12 leave a gap of 24 between the panels.
        /// </summary>
        private static readonly RectLayout ControlsLandscape = RectLayout.Span(new Vector2(0f, 0f), new Vector2(0.5f, 1f), left: 96, bottom: 96, right: 12, top: 96);
        private static readonly RectLayout ListLandscape = RectLayout.Span(new Vector2(0.5f, 0f), new Vector2(1f, 1f), left: 12, bottom: 96, right: 96, top: 96);
        /// <summary>
        /// In portrait the controls take the upper 55% of the height and the list the lower 45%;
        /// the two anchors at 0.45 have to match or the panels overlap or drift apart.
        /// </summary>
        private static readonly RectLayout ControlsPortrait = RectLayout.Span(new Vector2(0f, 0.45f), new Vector2(1f, 1f), left: 24, bottom: 12, right: 24, top: 96);
        private static readonly RectLayout ListPortrait = RectLayout.Span(new Vector2(0f, 0f), new Vector2(1f, 0.45f), left: 24, bottom: 96, right: 24, top: 12);

        private RectTransform _root = null!;
        private RectTransform _controls = null!;
        private RectTransform _list = null!;
        private GridLayoutGroup _grid = null!;
        private RectTransform _viewport = null!;
        private Text _title = null!;
        private Text _status = null!;
        private Image _bar = null!;
        private Image _ring = null!;
        private Material _progress = null!;
        /// <summary>
        /// The orientation last applied. Null equals neither true nor false, so the first
        /// ApplyOrientation call always goes through.
        /// </summary>
        private bool? _portrait;
        /// <summary>
        /// Counts every call of Report, so toggles and submitted names raise it as well as button
        /// clicks.
        /// </summary>
        private int _clicks;

        protected override void Awake()
        {
            _root = GetComponent<RectTransform>()!;
            BuildTitleAndCorners();
            _controls = Panel("Controls", _root);
            _list = Panel("List", _root);
            BuildControls();
            BuildList();
            // Has to come last: it writes to both panels and the grid and measures the viewport,
            // which the calls above create.
            ApplyOrientation();
        }

        /// <summary>
        /// The event belongs to the static Screen, so a handler left attached would keep this
        /// component alive and go on calling it; OnDisable takes it off again.
        /// </summary>
        protected override void OnEnable() => Screen.Resized += ApplyOrientation;

        protected override void OnDisable() => Screen.Resized -= ApplyOrientation;

        protected override void Update()
        {
            // Deterministic with --fixed-step: every animation follows the frame clock.
            float t = Clock.Time;
            // Swings between 0 and 1, which keeps the bar within 0.15 to 0.95 and the shader bar
            // within 0.2 to 0.9. At time 0 it is 0.5, and both stand at 0.55.
            float k = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
            _bar.FillAmount = 0.15f + 0.8f * k;
            // Has its own speed and phase, so the ring moves out of step with the bars, between
            // 0.1 and 0.95.
            _ring.FillAmount = 0.1f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * 0.9f + 1f));
            // The shader reads only the x component; the others are filler.
            _progress.Properties.SetVector("_SliderValue", new Vector4(0.2f + 0.7f * k, 1f, 0f, 0f));
            // Title and cells are redone every frame, so a title laid out again or a viewport that
            // has changed width is caught up with without any event.
            ShadeTitle();
            FitCells();
        }

        /// <summary>Cells as wide as the viewport allows for the columns of the orientation.</summary>
        private void FitCells()
        {
            int cols = Math.Max(1, _grid.ConstraintCount);
            // What is left for the cells once the padding and the gaps between columns are taken
            // off. A viewport 500 wide with three columns leaves 500 - 20 - 20 = 460, which gives
            // cells of 153.
            float width = _viewport.Rect.Width - _grid.Pad.Horizontal - (cols - 1) * _grid.Spacing.X;
            // Rounding down keeps a row from growing wider than the viewport. The minimum of 40
            // wins in a very narrow one, even if the row then no longer fits.
            var cell = new Vector2(MathF.Floor(MathF.Max(40f, width / cols)), 64f);
            // The size is assigned only when it differs, so a steady frame leaves the grid
            // untouched.
            if (cell != _grid.CellSize)
            {
                _grid.CellSize = cell;
            }
        }

        private void ApplyOrientation()
        {
            bool portrait = Screen.IsPortrait;
            // A resize that keeps the orientation needs nothing here: the anchors move the panels
            // and Update refits the cells.
            if (_portrait == portrait)
            {
                return;
            }
            _portrait = portrait;
            _controls.Layout = portrait ? ControlsPortrait : ControlsLandscape;
            _list.Layout = portrait ? ListPortrait : ListLandscape;
            // The list spans the whole width in portrait but only half of it in landscape, hence
            // the extra column.
            _grid.ConstraintCount = portrait ? 4 : 3;
            FitCells();
        }

        /// <summary>Per-glyph colours: a cool gradient across the title, lighter at the top of each character.</summary>
        private void ShadeTitle()
        {
            Span<TextGlyph> glyphs = _title.EditGlyphs();
            for (int i = 0; i < glyphs.Length; i++)
            {
                // Position along the title from 0 to 1: with the nine glyphs of "WidgetLab" the
                // fifth gets 4 / 8 = 0.5. A single glyph takes 0, which avoids dividing zero by
                // zero.
                float u = glyphs.Length > 1 ? i / (float)(glyphs.Length - 1) : 0f;
                var low = Color.Lerp(new Color(0.45f, 0.7f, 1f, 1f), new Color(0.75f, 0.55f, 1f, 1f), u);
                glyphs[i].BottomLeftColor = glyphs[i].BottomRightColor = low;
                // The top corners go 55% of the way from the glyph's own low colour to white, so
                // the gradient across the title still shows there.
                glyphs[i].TopLeftColor = glyphs[i].TopRightColor = Color.Lerp(low, Color.White, 0.55f);
            }
        }

        private void BuildTitleAndCorners()
        {
            RectTransform titleRect = RectTransform.Create("Title", _root);
            titleRect.Layout = RectLayout.Span(new Vector2(0f, 1f), new Vector2(1f, 1f), left: 96, right: 96);
            titleRect.Pivot = new Vector2(0.5f, 1f);
            titleRect.AnchoredPosition = new Vector2(0f, -14f);
            // Both anchors lie on the top edge, so the height is simply 68, while the width is the
            // parent's less 96 on each side. The position and size set here replace what the
            // layout above gave, so they must follow it.
            titleRect.SizeDelta = new Vector2(-192f, 68f);
            _title = AddText(titleRect, "WidgetLab", 44f, TextAnchor.MiddleCenter);
            _title.BestFit = true;
            _title.MinSize = 20f;
            _title.MaxSize = 44f;

            // Names, anchors and CornerColors are read with the same index, so the three lists
            // must keep the same order.
            string[] names = ["BL", "TL", "TR", "BR"];
            Vector2[] anchors = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
            for (int i = 0; i < 4; i++)
            {
                Vector2 a = anchors[i];
                // Pushes each badge inwards from its corner: the top-left anchor (0, 1) gives the
                // offset (12, -12).
                var offset = new Vector2(a.X == 0f ? 12f : -12f, a.Y == 0f ? 12f : -12f);
                RectTransform badge = RectTransform.Create("Corner " + names[i], _root);
                badge.Layout = RectLayout.At(a, offset, new Vector2(64f, 64f));
                badge.SceneObject.AddComponent<Image>().Color = CornerColors[i];
                RectTransform label = RectTransform.Create("Label", badge);
                label.Stretch();
                AddText(label, names[i], 24f, TextAnchor.MiddleCenter).Color = new Color(0.08f, 0.08f, 0.1f, 1f);
            }
        }

        private void BuildControls()
        {
            // Distance from the top of the panel to the next free spot. Each Row call places its
            // row there and moves the value on, so the order of the calls is the order on screen.
            float y = 16f;
            RectTransform buttons = Row("Buttons", _controls, ref y, 64f);
            string[] captions = ["Play", "Options", "Quit"];
            for (int i = 0; i < captions.Length; i++)
            {
                RectTransform cell = RectTransform.Create(captions[i], buttons);
                cell.AnchorMin = new Vector2(i / 3f, 0f);
                cell.AnchorMax = new Vector2((i + 1) / 3f, 1f);
                // Each cell spans a third of the row less 12, which leaves a gap of 12 between
                // neighbours.
                cell.SizeDelta = new Vector2(-12f, 0f);
                // A copy made inside the loop for the handler to capture. The loop variable is
                // shared by every pass and would stand at 3, past the end of the array, by the
                // time of a click.
                string caption = captions[i];
                MakeButton(cell, caption, 28f).OnClick += () => Report($"clicked {caption}");
            }

            RectTransform toggles = Row("Toggles", _controls, ref y, 52f);
            ToggleGroup group = toggles.SceneObject.AddComponent<ToggleGroup>();
            string[] levels = ["Easy", "Normal", "Hard"];
            for (int i = 0; i < levels.Length; i++)
            {
                RectTransform cell = RectTransform.Create(levels[i], toggles);
                cell.AnchorMin = new Vector2(i / 3f, 0f);
                cell.AnchorMax = new Vector2((i + 1) / 3f, 1f);
                cell.SizeDelta = new Vector2(-12f, 0f);
                Toggle toggle = MakeToggle(cell, levels[i], group);
                string level = levels[i];
                // Set before the handler is attached, so the starting choice is not reported.
                // Report also needs the status text, which is only created further down.
                toggle.IsOn = i == 1;
                toggle.OnValueChanged += on =>
                {
                    // Changing the difficulty switches one toggle on and another off; only the one
                    // coming on is reported.
                    if (on)
                    {
                        Report($"difficulty {level}");
                    }
                };
            }

            RectTransform field = Row("Name", _controls, ref y, 56f);
            MakeInputField(field).OnSubmit += name => Report(name.Length > 0 ? $"hello, {name}" : "no name given");

            RectTransform statusRow = Row("Status", _controls, ref y, 40f);
            _status = AddText(statusRow, "Ready: click, type, scroll, or use the arrow keys and Enter.", 22f, TextAnchor.MiddleLeft);
            _status.Color = Dim;
            _status.BestFit = true;
            _status.MinSize = 12f;
            _status.MaxSize = 22f;
            // With wrapping off, a long message stays on one line and shrinks, down to size 12, to
            // fit the row.
            _status.Wrap = false;

            RectTransform fills = Row("Fills", _controls, ref y, 52f);
            RectTransform barRect = RectTransform.Create("Bar", fills);
            // The bar takes the top 45% of the row and the shader bar the bottom 40%. In a row 52
            // high that is about 23 and 21, with 8 between them.
            barRect.AnchorMin = new Vector2(0f, 0.55f);
            barRect.AnchorMax = new Vector2(0.48f, 1f);
            barRect.SizeDelta = Vector2.Zero;
            Image barBack = barRect.SceneObject.AddComponent<Image>();
            barBack.Color = new Color(0.2f, 0.22f, 0.29f, 1f);
            RectTransform barFill = RectTransform.Create("Fill", barRect);
            barFill.Stretch();
            _bar = barFill.SceneObject.AddComponent<Image>();
            _bar.Color = new Color(0.35f, 0.8f, 0.55f, 1f);
            _bar.Type = Image.ImageType.Filled;
            _bar.Method = Image.FillMethod.Horizontal;
            _bar.RaycastTarget = false;

            RectTransform progressRect = RectTransform.Create("Progress", fills);
            progressRect.AnchorMin = new Vector2(0f, 0f);
            progressRect.AnchorMax = new Vector2(0.48f, 0.4f);
            progressRect.SizeDelta = Vector2.Zero;
            Image progress = progressRect.SceneObject.AddComponent<Image>();
            _progress = new Material(ProgressShader, "Progress bar");
            _progress.Properties.SetColor("_EdgeColor", new Color(0.95f, 0.6f, 0.25f, 1f));
            // A starting value only; Update overwrites it every frame.
            _progress.Properties.SetVector("_SliderValue", new Vector4(0.5f, 1f, 0f, 0f));
            progress.Material = _progress;

            // A ring: a disc, the radially filled disc over it, and a smaller disc of the panel's colour in the middle.
            Sprite disc = Disc();
            RectTransform ringRect = RectTransform.Create("Ring", fills);
            ringRect.Layout = RectLayout.At(new Vector2(0.5f, 0.5f), new Vector2(34f, 0f), new Vector2(52f, 52f));
            Image ringBack = ringRect.SceneObject.AddComponent<Image>();
            ringBack.Sprite = disc;
            ringBack.Color = new Color(0.2f, 0.22f, 0.29f, 1f);
            RectTransform ringFill = RectTransform.Create("Fill", ringRect);
            ringFill.Stretch();
            _ring = ringFill.SceneObject.AddComponent<Image>();
            _ring.Sprite = disc;
            _ring.Color = Accent;
            _ring.Type = Image.ImageType.Filled;
            _ring.Method = Image.FillMethod.Radial360;
            _ring.FillOrigin = (int)Image.Origin360.Top;
            _ring.RaycastTarget = false;
            RectTransform hole = RectTransform.Create("Hole", ringRect);
            // An inset of 12 in the ring's 52 leaves a hole 28 across and a band 12 thick.
            hole.Stretch(12f);
            Image holeImage = hole.SceneObject.AddComponent<Image>();
            holeImage.Sprite = disc;
            // The hole is painted, not cut out, so it blends in only while the panel behind it has
            // this same colour.
            holeImage.Color = PanelColor;
            holeImage.RaycastTarget = false;

            RectTransform note = RectTransform.Create("Note", fills);
            note.AnchorMin = new Vector2(0.66f, 0f);
            note.AnchorMax = new Vector2(1f, 1f);
            note.SizeDelta = Vector2.Zero;
            Text noteText = AddText(note, "Filled images and a shader bar", 20f, TextAnchor.MiddleLeft);
            noteText.Color = Dim;
            noteText.BestFit = true;
            noteText.MinSize = 10f;
            noteText.MaxSize = 20f;

            // The text block takes what is left of the panel.
            RectTransform block = RectTransform.Create("Paragraph", _controls);
            block.AnchorMin = Vector2.Zero;
            block.AnchorMax = Vector2.One;
            block.Pivot = new Vector2(0.5f, 1f);
            block.AnchoredPosition = new Vector2(0f, -y);
            // The height is the panel's less y and a bottom margin of 16: with y at 300 in a panel
            // 528 high, the block is 212 tall. It has to be built after all the rows, when y has
            // its final value.
            block.SizeDelta = new Vector2(-32f, -y - 16f);
            Image blockBack = block.SceneObject.AddComponent<Image>();
            blockBack.Color = new Color(0.1f, 0.11f, 0.16f, 1f);
            RectTransform paragraphRect = RectTransform.Create("Text", block);
            paragraphRect.Stretch(12f);
            Text paragraph = AddText(paragraphRect,
                "A text block that wraps at spaces and picks the largest size between 12 and 30 at which every word still fits. "
                + "Resize the window: the panels move, the grid changes its columns and this paragraph finds its size again.",
                30f, TextAnchor.UpperLeft);
            paragraph.BestFit = true;
            paragraph.MinSize = 12f;
            paragraph.MaxSize = 30f;
            paragraph.LineSpacing = 1.05f;
        }

        private void BuildList()
        {
            RectTransform header = RectTransform.Create("Header", _list);
            header.Layout = RectLayout.Span(new Vector2(0f, 1f), new Vector2(1f, 1f), left: 16, right: 16);
            header.Pivot = new Vector2(0.5f, 1f);
            header.AnchoredPosition = new Vector2(0f, -12f);
            header.SizeDelta = new Vector2(-32f, 40f);
            AddText(header, "Scroll view: 30 items in a grid", 24f, TextAnchor.MiddleLeft).Color = Dim;

            RectTransform view = RectTransform.Create("Viewport", _list);
            _viewport = view;
            // The header ends 12 + 40 = 52 below the top of the panel, so starting at 64 leaves a
            // gap of 12.
            view.Layout = RectLayout.Span(Vector2.Zero, Vector2.One, left: 16, bottom: 16, right: 16, top: 64);
            view.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.11f, 0.16f, 1f);
            // Clips the items to the viewport; without it the rows scrolled out of view would be
            // drawn over the header and beyond the panel.
            view.SceneObject.AddComponent<RectMask>();
            ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;

            RectTransform content = RectTransform.Create("Content", view);
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            // Anchored and pivoted at the top, so the content grows downwards as rows are added
            // and starts with the first row in view.
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            _grid = content.SceneObject.AddComponent<GridLayoutGroup>();
            // This size and the column count below only hold until the end of Awake, when
            // ApplyOrientation sets the columns and FitCells the cell width.
            _grid.CellSize = new Vector2(160f, 64f);
            _grid.Spacing = new Vector2(10f, 10f);
            _grid.Pad = new GridLayoutGroup.Padding(10f, 10f, 10f, 10f);
            _grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            _grid.ConstraintCount = 3;
            _grid.ChildAlignment = TextAnchor.UpperCenter;
            ContentSizeFitter fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
            // Makes the content as tall as its grid, which gives the scroll view its range. Three
            // columns make 10 rows, 640 + 90 + 20 = 750 high; four make 8 rows, 602 high.
            fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            scroll.Content = content;

            for (int i = 1; i <= 30; i++)
            {
                RectTransform item = RectTransform.Create("Item " + i, content);
                // Declared inside the loop, so each button's handler captures its own name.
                string name = TextFormat.Format("Item {0}", i);
                Button button = MakeButton(item, name, 24f);
                // Replaces the accent colour MakeButton gave the image. Alternating by number
                // gives a chequered pattern with three columns and upright stripes with four.
                button.GetComponent<Image>()!.Color = i % 2 == 0 ? new Color(0.2f, 0.3f, 0.5f, 1f) : new Color(0.24f, 0.36f, 0.58f, 1f);
                button.OnClick += () => Report($"picked {name}");
            }
        }

        /// <summary>A white disc with a soft edge, drawn in code.</summary>
        private static Sprite Disc()
        {
            const int size = 128;
            var texture = new Texture2D("WidgetLab disc", size, size);
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                    // Opacity falls from 1 to 0 over the last pixel of the radius: at distance 63
                    // it is 1, at 63.5 it is 0.5 and from 64 outwards 0. The distance is measured
                    // from pixel centres, hence the added 0.5 above.
                    float a = Math.Clamp(size / 2f - d, 0f, 1f);
                    // The colour stays white even where the pixel is clear, so each image can tint
                    // the one shared disc and its edge does not darken.
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
                }
            }
            return new Sprite(texture);
        }

        /// <summary>
        /// The shared end of all the widget handlers. It can only run once BuildControls has
        /// created the status text. The running count makes a repeated action visible, since the
        /// message alone would not change.
        /// </summary>
        private void Report(string what)
        {
            _clicks++;
            _status.Content = TextFormat.Format("{0} ({1})", what, _clicks);
            _status.Color = Ink;
            Log.Info("WidgetLab: " + what);
        }

        private static RectTransform Panel(string name, RectTransform parent)
        {
            // No layout is given here; ApplyOrientation places the panel at the end of Awake.
            RectTransform panel = RectTransform.Create(name, parent);
            panel.SceneObject.AddComponent<Image>().Color = PanelColor;
            return panel;
        }

        /// <summary>A full-width row of a panel, placed under the previous one.</summary>
        private static RectTransform Row(string name, RectTransform panel, ref float y, float height) =>
            LabLayout.Row(name, panel, ref y, height, inset: 32f, gap: 14f);

        private static Text AddText(RectTransform rect, string content, float size, TextAnchor alignment) =>
            LabLayout.AddText(rect, content, size, alignment, Ink);

        private static Button MakeButton(RectTransform rect, string caption, float size)
        {
            rect.SceneObject.AddComponent<Image>().Color = Accent;
            Button button = rect.SceneObject.AddComponent<Button>();
            RectTransform label = RectTransform.Create("Label", rect);
            label.Stretch(6f);
            Text text = AddText(label, caption, size, TextAnchor.MiddleCenter);
            text.BestFit = true;
            text.MinSize = 10f;
            // The requested size is the upper limit, so a caption only ever shrinks, down to 10,
            // to fit a narrow button.
            text.MaxSize = size;
            return button;
        }

        private static Toggle MakeToggle(RectTransform rect, string caption, ToggleGroup group)
        {
            // An invisible hit area over the whole cell; the box and the label sit on it.
            Image hit = rect.SceneObject.AddComponent<Image>();
            hit.Color = Color.Clear;
            RectTransform box = RectTransform.Create("Box", rect);
            box.Layout = RectLayout.At(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(40f, 40f));
            box.Pivot = new Vector2(0f, 0.5f);
            Image boxImage = box.SceneObject.AddComponent<Image>();
            boxImage.Color = new Color(0.22f, 0.25f, 0.33f, 1f);
            // The box and the check mark are left out of pointer hits, so a click on them lands on
            // the cell's own image.
            boxImage.RaycastTarget = false;
            RectTransform check = RectTransform.Create("Check", box);
            check.Stretch(8f);
            Image checkImage = check.SceneObject.AddComponent<Image>();
            checkImage.Color = new Color(0.35f, 0.8f, 0.55f, 1f);
            checkImage.RaycastTarget = false;
            RectTransform label = RectTransform.Create("Label", rect);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.Pivot = new Vector2(0f, 0.5f);
            label.AnchoredPosition = new Vector2(52f, 0f);
            // The label starts 52 in, past the 40 of the box and a gap of 12, and gives up the
            // same 52 in width so that it ends at the cell's right edge.
            label.SizeDelta = new Vector2(-52f, 0f);
            Text text = AddText(label, caption, 24f, TextAnchor.MiddleLeft);
            text.BestFit = true;
            text.MinSize = 10f;
            text.MaxSize = 24f;
            Toggle toggle = rect.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = boxImage;
            toggle.CheckMark = checkImage;
            toggle.Group = group;
            return toggle;
        }

        private static InputField MakeInputField(RectTransform rect)
        {
            rect.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.11f, 0.16f, 1f);
            InputField field = rect.SceneObject.AddComponent<InputField>();
            RectTransform textRect = RectTransform.Create("Text", rect);
            textRect.Stretch(12f);
            Text text = AddText(textRect, "", 26f, TextAnchor.MiddleLeft);
            text.Wrap = false;
            RectTransform placeholderRect = RectTransform.Create("Placeholder", rect);
            // The same inset as the typed text, so the hint stands exactly where the name will
            // appear.
            placeholderRect.Stretch(12f);
            Text placeholder = AddText(placeholderRect, "Type a name, then Enter", 26f, TextAnchor.MiddleLeft);
            placeholder.Color = new Color(0.5f, 0.53f, 0.62f, 1f);
            placeholder.Wrap = false;
            placeholder.BestFit = true;
            placeholder.MinSize = 12f;
            placeholder.MaxSize = 26f;
            field.TextComponent = text;
            field.Placeholder = placeholder;
            field.CharacterLimit = 24;
            return field;
        }
    }
}
