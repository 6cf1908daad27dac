using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens;

/// <summary>
/// Runs ShapeLab: builds the shape with the game's generator, frames it, turns it with the mouse and answers
/// the keys of the legend (shape, size, palette, styles, visual states, animations, flash, pause).
/// </summary>
public sealed class ShapeLabController : Component
{
    /// <summary>The camera looks at the shape from this side by default: three faces in view.</summary>
    public static readonly Vector3 DefaultCameraDirection = new(-0.78f, 0.62f, -1f);

    /// <summary>Centre-to-centre distance of cubelets, as in the game.</summary>
    public const float Spacing = 1.05f;

    public static readonly string[] Kinds = ["cube", "sphere", "brick"];

    private const float DegreesPerPixel = 0.35f;

    // Match timings of the game (seconds).
    private const float ScaleUp = 0.4f;
    private const float HoldUp = 0.4f;
    private const float Shrink = 0.35f;
    private const float Restore = 0.3f;

    private static readonly (FaceletVisualState State, Key Key, string Label)[] StateKeys =
    [
        (FaceletVisualState.Selected, Key.Digit1, "selected"),
        (FaceletVisualState.InSlices, Key.Digit2, "in slices"),
        (FaceletVisualState.Rotating, Key.Digit3, "rotating"),
        (FaceletVisualState.PreviewMatch, Key.Digit4, "preview match"),
        (FaceletVisualState.Hint, Key.Digit5, "hint"),
    ];

    private LaunchOptions _options = new();
    private Camera? _camera;
    private Vector3 _cameraDirection = DefaultCameraDirection;
    private float _zoom = 1f;
    private bool _dragging;
    private bool _legend = true;
    private int _paletteIndex;
    private bool _paused;
    private bool _symbols;
    private string _status = "";
    private string[]? _legendLines;
    private LegendKey _legendKey;
    private string[]? _legendWidthLines;
    private float _legendWidth = -1f;
    private float _legendWidthSize;
    private IRandomSource _random = RandomSource.Shared;
    private ObjectTemplate? _template;
    private int _frames;
    private ShapeLabPlay? _play;
    private bool _playMode;
    private ShapeLabModelDump? _dump;
    private SceneObject? _preview;
    private Camera? _previewEye;
    private Renderer? _previewQuad;
    private RenderTexture? _previewTexture;

    /// <summary>Render layer of the render-texture look's small shape: only its own camera draws it.</summary>
    public const int PreviewLayer = 5;

    /// <summary>The frame on which a scripted look starts: the cubelets have run their first frame by then.</summary>
    public const int DemoFrame = 3;

    public SceneObject? ShapeRoot { get; private set; }

    public CubeData? Shape { get; private set; }

    public CubePalette? Palette { get; private set; }

    public PowerUpArray? Pool { get; private set; }

    public string Kind { get; private set; } = "cube";

    public (int X, int Y, int Z) Size { get; private set; } = (3, 3, 3);

    public bool Hollow { get; private set; } = true;

    public bool Checkerboard { get; private set; }

    public Camera? Camera => _camera;

    internal void Configure(LaunchOptions options, Camera camera)
    {
        _options = options;
        _camera = camera;
        Kind = options.ShapeKind ?? "cube";
        Size = options.ShapeSize ?? (Kind == "brick" ? (3, 4, 5) : (3, 3, 3));
        Hollow = options.Hollow ?? true;
        _legend = !options.NoLegend;
        _symbols = ColorSymbols.Forced;
        _playMode = options.Play;
        if (options.CameraDirection is Vector3 d)
        {
            _cameraDirection = d;
        }
        _random = RandomSource.Shared;
        Palette = PickPalette(options.Palette);
        IReadOnlyList<CubePalette> all = PaletteDatabase.GetAll();
        _paletteIndex = Palette == null ? 0 : Math.Max(0, all.ToList().IndexOf(Palette));
        Pool = LoadPool();
        _dump = options.DumpModelPath != null ? new ShapeLabModelDump(options.DumpModelPath) : null;
    }

    /// <summary>The palette for a key; an unknown key warns and falls back to the default palette.</summary>
    public static CubePalette? PickPalette(string? key)
    {
        if (key != null)
        {
            if (PaletteDatabase.GetAll().FirstOrDefault(p => p.paletteKey == key) is CubePalette found)
            {
                return found;
            }
            Log.Warning($"Unknown palette '{key}'; using \"{PaletteDatabase.DefaultKey}\".");
        }
        return PaletteDatabase.Get(PaletteDatabase.DefaultKey) ?? PaletteDatabase.GetAll().FirstOrDefault();
    }

    /// <summary>The game's pool with icons, but never placing power-ups on its own: ShapeLab places them by key.</summary>
    private static PowerUpArray LoadPool()
    {
        PowerUpArray pool = PowerUpLoader.LoadGamePool();
        if (pool.powerUpList.Count == 0)
        {
            pool.powerUpList.AddRange(PowerUpLoader.LoadPowerUps());
        }
        PowerUpIcons.Install(pool);
        pool.probability = 0f;
        pool.SetPowerUpListAndResetCount((PowerUpType)0x1FF);
        return pool;
    }

    protected override void Start()
    {
        Rebuild();
    }

    private void Rebuild()
    {
        if (ShapeRoot != null)
        {
            SceneObject.DestroyImmediate(ShapeRoot);
        }
        _template ??= new CubeletTemplate
        {
            projectorTemplate = ProjectorController.CreateTemplate(),
            setUpCubelet = SceneSounds.ApplyTo,
        }.ToObjectTemplate();
        ShapeRoot = new SceneObject("Shape");
        (int x, int y, int z) = Size;
        var generator = new CubeGenerator(_template, ShapeRoot, Spacing, new Vector3Int(x, y, z), 3, Palette, Pool, Checkerboard)
        {
            Random = _random,
        };
        Shape = Kind switch
        {
            "sphere" => generator.GenerateSphere(Hollow),
            "brick" => generator.GenerateIrregular(Hollow),
            _ => generator.GenerateCube(Hollow),
        };
        if (_paused)
        {
            _paused = false;
            GameManager.RaisePauseTriggered(false);
        }
        Shape?.SetColorSymbols(_symbols);
        FrameCamera();
        AttachPlay();
    }

    /// <summary>In play mode the game's own touch routing, camera and hints drive the shape.</summary>
    private void AttachPlay()
    {
        if (_play != null)
        {
            SceneObject.DestroyImmediate(_play.SceneObject);
            _play = null;
        }
        if (_playMode && Shape != null && _camera != null)
        {
            _play = ShapeLabPlay.Attach(Shape, _camera);
            SceneSounds.ApplyTo(_play.Router);
        }
        else if (_camera?.GetComponent<CameraHandler>() is CameraHandler handler)
        {
            SceneObject.Destroy(handler);
        }
    }

    protected override void Update()
    {
        _frames++;
        if (_frames == DemoFrame && _options.Demo != null)
        {
            ApplyDemo(_options.Demo);
        }
        HandleKeys();
        if (!_playMode)
        {
            HandleMouse();
            FrameCamera();
        }
        PlacePreview();
        if (_legend)
        {
            DrawLegend();
        }
        _dump?.Refresh(Shape, _play?.Router.FaceRotator);
    }

    /// <summary>A scripted look for screenshots and window tests (see the --demo option).</summary>
    public void ApplyDemo(string demo)
    {
        Facelet? centre = CentreFacelet();
        switch (demo)
        {
            case "perfect":
                FillPerfectColors();
                break;
            case "powerups":
                PlacePowerUps(centre);
                break;
            case "particles":
                ParticleShowcase.Play(Shape, Palette);
                break;
            case "rendertexture":
                ShowPreview();
                break;
            case "animation":
                if (centre != null)
                {
                    PlayOnGroup(0, centre);
                }
                break;
            case "states":
                if (centre == null)
                {
                    break;
                }
                List<Facelet> near = GroupAround(centre, 13);
                centre.SetSelected(true);
                for (int i = 1; i < near.Count; i++)
                {
                    FaceletVisualState state = i <= 4 ? FaceletVisualState.InSlices : i <= 8 ? FaceletVisualState.Rotating : FaceletVisualState.PreviewMatch;
                    ToggleState(near[i], state);
                }
                _status = "selected, in slices, rotating, preview match";
                break;
        }
    }

    /// <summary>
    /// The render-texture look: a small cube on its own layer, halfway between the camera and the shape, seen by
    /// an orthographic camera circling it into a see-through texture. The texture is shown in the interface's top-left
    /// corner and on a quad in the scene at the bottom right; the main camera leaves that layer out.
    /// </summary>
    private void ShowPreview()
    {
        if (_template == null || _camera == null || _preview != null)
        {
            return;
        }
        Vector3 place = _camera.Transform.Position * 0.5f;
        _preview = new SceneObject("Preview shape");
        new CubeGenerator(_template, _preview, Spacing, new Vector3Int(2, 2, 2), 3, Palette, Pool, false) { Random = _random }.GenerateCube(true);
        // Placed after building: the generator puts its root at the origin.
        _preview.Transform.Position = place;
        foreach (Renderer r in _preview.GetComponentsInChildren<Renderer>(true))
        {
            r.RenderLayer = PreviewLayer;
        }
        _previewTexture = new RenderTexture("Preview", 256, 256);
        _previewEye = new SceneObject("Preview camera").AddComponent<Camera>();
        _previewEye.Orthographic = true;
        _previewEye.OrthographicSize = 2.6f;
        _previewEye.FarClip = 100f;
        _previewEye.BackgroundColor = Color.Clear;
        _previewEye.CullingMask = 1 << PreviewLayer;
        _previewEye.TargetTexture = _previewTexture;
        _camera.CullingMask &= ~(1 << PreviewLayer);
        var material = new Material("Unlit") { Transparent = true };
        material.Properties.SetTexture("_MainTex", _previewTexture);
        _previewQuad = new SceneObject("Preview quad").AddComponent<Renderer>();
        _previewQuad.Mesh = new Mesh("Image quad")
        {
            Vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            Normals = [Directions.Back, Directions.Back, Directions.Back, Directions.Back],
            // Image layout: v = 0 is the picture's top row.
            Uvs = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)],
            Indices = [0, 2, 1, 0, 3, 2],
        };
        _previewQuad.Mesh.MarkChanged();
        _previewQuad.Material = material;
        _status = "render texture";
    }

    /// <summary>Where the render-texture look shows its picture, as fractions of the window height.</summary>
    public const float PreviewSize = 0.3f;

    private void PlacePreview()
    {
        if (_preview == null || _previewEye == null || _previewQuad == null || _previewTexture == null || _camera == null)
        {
            return;
        }
        // The camera circles the cube rather than the cube turning: cubelets that move have their faces listed
        // and uploaded again every frame, a still shape costs nothing.
        Vector3 dir = Vector3.Transform(Vector3.Normalize(_cameraDirection), Geometry.AngleAxis(Clock.Time * 40f, Directions.Up));
        Quaternion look = Geometry.LookRotation(-dir, MathF.Abs(dir.Y) > 0.98f ? Directions.Forward : Directions.Up);
        // Aimed below the cube, so the cube sits in the upper part of the picture and the picture's way up shows.
        _previewEye.Transform.Position = _preview.Transform.Position + dir * 10f - Vector3.Transform(Directions.Up, look) * 0.7f;
        _previewEye.Transform.Rotation = look;
        // The quad faces the camera with its centre at 80 % across and 75 % down, a picture's height in size.
        const float distance = 4f;
        float height = 2f * distance * MathF.Tan(_camera.FieldOfView * 0.5f * Geometry.Deg2Rad) * PreviewSize;
        _previewQuad.Transform.Rotation = _camera.Transform.Rotation;
        _previewQuad.Transform.Position = _camera.ScreenToWorldPoint(new Vector3(Screen.Width * 0.8f, Screen.Height * 0.25f, distance));
        _previewQuad.Transform.LocalScale = new Vector3(height, height, 1f);
        float side = Screen.Height * PreviewSize;
        Overlay.Image(_previewTexture, new Vector2(side * 0.1f, side * 0.1f), new Vector2(side, side), Color.White);
    }

    /// <summary>Colours each side with one palette colour (colour id = the face type's number).</summary>
    public void FillPerfectColors() => Shape?.FillPerfectColors();

    private void HandleKeys()
    {
        if (Pressed(Key.Tab))
        {
            _legend = !_legend;
        }
        if (Pressed(Key.K))
        {
            Kind = Kinds[(Array.IndexOf(Kinds, Kind) + 1) % Kinds.Length];
            if (Kind == "sphere" && Size.X < 3)
            {
                Size = (3, 3, 3);
            }
            Size = Kind == "brick" ? (Size.X, Size.Y + 1 <= 10 ? Size.Y + 1 : Size.Y, Size.Z) : (Size.X, Size.X, Size.X);
            Rebuild();
        }
        if (Pressed(Key.Equal) || Pressed(Key.Minus))
        {
            int step = Pressed(Key.Equal) ? 1 : -1;
            Size = (Math.Clamp(Size.X + step, 1, 10), Math.Clamp(Size.Y + step, 1, 10), Math.Clamp(Size.Z + step, 1, 10));
            if (Kind != "brick")
            {
                Size = (Size.X, Size.X, Size.X);
            }
            Rebuild();
        }
        if (Pressed(Key.Enter))
        {
            _playMode = !_playMode;
            if (ShapeRoot != null)
            {
                ShapeRoot.Transform.Rotation = Quaternion.Identity;
            }
            FrameCamera();
            AttachPlay();
        }
        // In play mode H and C belong to the hint and the drag style.
        if (Pressed(Key.H) && !_playMode)
        {
            Hollow = !Hollow;
            Rebuild();
        }
        if (Pressed(Key.P))
        {
            IReadOnlyList<CubePalette> all = PaletteDatabase.GetAll();
            if (all.Count > 0)
            {
                _paletteIndex = (_paletteIndex + 1) % all.Count;
                Palette = all[_paletteIndex];
                Shape?.UpdatePalette(Palette, Checkerboard);
            }
        }
        if (Pressed(Key.C) && Palette != null && !_playMode)
        {
            Checkerboard = !Checkerboard;
            Shape?.UpdatePalette(Palette, Checkerboard);
        }
        if (Pressed(Key.G))
        {
            FillPerfectColors();
        }
        if (Pressed(Key.B))
        {
            _symbols = !_symbols;
            Shape?.SetColorSymbols(_symbols);
            _status = _symbols ? "colour symbols on" : "colour symbols off";
        }
        foreach ((FaceletVisualState state, Key key, string _) in StateKeys)
        {
            if (Pressed(key) && PickFacelet() is Facelet f)
            {
                ToggleState(f, state);
            }
        }
        if (Pressed(Key.Digit6))
        {
            PlayOnGroup(0);
        }
        if (Pressed(Key.Digit7))
        {
            PlayOnGroup(1);
        }
        if (Pressed(Key.Digit8))
        {
            PlayOnGroup(2);
        }
        if (Pressed(Key.Digit9))
        {
            PlayOnGroup(3);
        }
        if (Pressed(Key.F))
        {
            QueueFlash();
        }
        if (Pressed(Key.I))
        {
            PlacePowerUps(PickFacelet());
        }
        if (Pressed(Key.L))
        {
            ParticleShowcase.Play(Shape, Palette);
        }
        if (Pressed(Key.Space))
        {
            _paused = !_paused;
            GameManager.RaisePauseTriggered(_paused);
            _status = _paused ? "paused" : "resumed";
        }
        if (Pressed(Key.R) && ShapeRoot != null && !_playMode)
        {
            ShapeRoot.Transform.Rotation = Quaternion.Identity;
            _zoom = 1f;
        }
    }

    private static bool Pressed(Key k) => InputSystem.GetKeyDown(k);

    /// <summary>Switches one visual state of a facelet on or off through its own setter.</summary>
    public static void ToggleState(Facelet f, FaceletVisualState state)
    {
        bool on = (f.VisualState & state) == 0;
        switch (state)
        {
            case FaceletVisualState.Selected:
                f.SetSelected(on);
                break;
            case FaceletVisualState.InSlices:
                f.SetSelectedTwoSlices(on);
                break;
            case FaceletVisualState.Rotating:
                f.SetSelectedOneSlice(on);
                break;
            case FaceletVisualState.PreviewMatch:
                f.SetPreviewMatch(on);
                break;
            case FaceletVisualState.Hint:
                f.SetDisplayHint(on);
                break;
        }
    }

    /// <summary>The facelet under the mouse, else the visible facelet nearest the middle of the view.</summary>
    public Facelet? PickFacelet()
    {
        if (Shape == null || _camera == null)
        {
            return null;
        }
        Ray ray = _camera.ScreenPointToRay(InputSystem.MousePosition);
        if (Physics.Raycast(ray, out RaycastHit hit, 1000f, CubeletTemplate.Tag) && hit.SceneObject.GetComponent<Cubelet>() is Cubelet c)
        {
            Facelet? best = null;
            float bestDot = 0.5f;
            foreach (Facelet f in c.AllFacelets)
            {
                float d = Vector3.Dot(Vector3.Normalize(f.Transform.Position - c.Transform.Position), hit.Normal);
                if (f.IsValid && d > bestDot)
                {
                    best = f;
                    bestDot = d;
                }
            }
            if (best != null)
            {
                return best;
            }
        }
        return CentreFacelet();
    }

    /// <summary>The valid facelet facing the camera that lies closest to the view's centre line.</summary>
    public Facelet? CentreFacelet()
    {
        if (Shape == null || _camera == null)
        {
            return null;
        }
        Vector3 eye = _camera.Transform.Position;
        Vector3 fwd = _camera.Transform.Forward;
        Facelet? best = null;
        float bestScore = float.MaxValue;
        foreach (Facelet f in Shape.Facelets)
        {
            Vector3 p = f.Transform.Position;
            Vector3 n = p - f.parentCubelet!.Transform.Position;
            if (!f.IsValid || Vector3.Dot(n, p - eye) >= 0f)
            {
                continue;
            }
            Vector3 toP = p - eye;
            float off = (toP - fwd * Vector3.Dot(toP, fwd)).Length();
            if (off < bestScore)
            {
                best = f;
                bestScore = off;
            }
        }
        return best;
    }

    /// <summary>A few connected facelets around a start facelet (its first rings in the slot graph).</summary>
    public List<Facelet> GroupAround(Facelet start, int count)
    {
        var result = new List<Facelet>();
        if (Shape == null)
        {
            return result;
        }
        foreach (List<FaceletKey> ring in CubeData.GetWaveLayer(CubeData.SlotOf(start), Shape.LogicalFaceletGraph))
        {
            foreach (FaceletKey k in ring)
            {
                if (Shape.CurrentFaceletMap.TryGetValue(k, out Facelet? f) && f.IsValid && !result.Contains(f))
                {
                    result.Add(f);
                }
                if (result.Count >= count)
                {
                    return result;
                }
            }
        }
        return result;
    }

    /// <summary>Plays one of the four colour-change animations (0 match, 1 virus, 2 loss, 3 shuffle) on a group.</summary>
    public void PlayOnGroup(int kind, Facelet? around = null)
    {
        if (Shape == null || Palette == null || (around ?? PickFacelet()) is not Facelet start)
        {
            return;
        }
        List<Facelet> group = GroupAround(start, 5);
        int length = Math.Max(1, Palette.Length);
        for (int i = 0; i < group.Count; i++)
        {
            Facelet f = group[i];
            int target = length > 1 ? (f.ColorId + 1 + _random.Range(0, length - 1)) % length : f.ColorId;
            float delay = i * 0.06f;
            switch (kind)
            {
                case 0:
                    f.StartRoutine(f.AnimateColorChange(target, ScaleUp, HoldUp, Shrink, Restore));
                    break;
                case 1:
                    f.StartRoutine(f.AnimateVirusColorChange(null, target, PowerUpIcons.VirusLayer, delay, 0.9f + delay, 0.3f, Shrink, Restore));
                    break;
                case 2:
                    f.StartRoutine(f.AnimateLossColorChange(null, target, PowerUpIcons.PointsLostLayer, delay, 1.1f + delay, 0.5f, Shrink, Restore, null));
                    break;
                default:
                    f.StartRoutine(f.RandomizeColorChange(target, _random.Range(0f, 0.5f), 0.08f, 0.05f, 0.08f, 0.08f));
                    break;
            }
        }
        _status = kind switch { 0 => "match", 1 => "virus", 2 => "points lost", _ => "shuffle" } + $" on {group.Count} facelets";
    }

    /// <summary>A structure flash spreading out from a facelet, ring by ring.</summary>
    public void QueueFlash()
    {
        if (Shape == null || PickFacelet() is not Facelet start)
        {
            return;
        }
        List<List<FaceletKey>> rings = CubeData.GetWaveLayer(CubeData.SlotOf(start), Shape.LogicalFaceletGraph);
        Color tint = Palette?.colors.Count > 0 ? Palette.GetColorById(start.ColorId) : new Color(1, 1, 1, 1);
        for (int r = 0; r < rings.Count; r++)
        {
            foreach (FaceletKey k in rings[r])
            {
                if (Shape.CurrentFaceletMap.TryGetValue(k, out Facelet? f))
                {
                    f.QueueStructFlash(r == 0, tint, r * 0.05f);
                }
            }
        }
        _status = "structure flash";
    }

    /// <summary>Puts every power-up of the pool, then the two malus images, on facelets around a start facelet.</summary>
    public void PlacePowerUps(Facelet? start)
    {
        if (Pool == null || start == null)
        {
            return;
        }
        var shown = Pool.powerUpList.Where(p => p.texture != null).OrderBy(p => p.arrayIndex).ToList();
        List<Facelet> group = GroupAround(start, shown.Count);
        for (int i = 0; i < group.Count && i < shown.Count; i++)
        {
            group[i].SetPowerUp(shown[i]);
        }
        _status = $"{Math.Min(group.Count, shown.Count)} power-ups placed";
    }

    private void HandleMouse()
    {
        if (ShapeRoot == null || _camera == null)
        {
            return;
        }
        if (InputSystem.GetMouseButtonDown(0))
        {
            _dragging = true;
        }
        if (!InputSystem.GetMouseButton(0))
        {
            _dragging = false;
        }
        if (_dragging)
        {
            Vector2 d = InputSystem.MouseDelta;
            if (d != Vector2.Zero)
            {
                Transform cam = _camera.Transform;
                // Dragging right carries the near side of the shape to the right; dragging up tips it away.
                Quaternion turn = Geometry.AngleAxis(-d.X * DegreesPerPixel, cam.Up) * Geometry.AngleAxis(d.Y * DegreesPerPixel, cam.Right);
                ShapeRoot.Transform.Rotation = turn * ShapeRoot.Transform.Rotation;
            }
        }
        float wheel = InputSystem.ScrollDelta.Y;
        if (wheel != 0f)
        {
            _zoom = Math.Clamp(_zoom * MathF.Pow(0.9f, wheel), 0.4f, 3f);
        }
    }

    /// <summary>Places the camera so the whole shape fits the view at any window shape.</summary>
    private void FrameCamera()
    {
        if (_camera == null)
        {
            return;
        }
        (int x, int y, int z) = Size;
        float radius = 0.5f * Spacing * MathF.Sqrt(x * x + y * y + z * z) + 0.1f;
        float halfV = _camera.FieldOfView * 0.5f * Geometry.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * _camera.Aspect);
        float distance = radius / MathF.Sin(MathF.Min(halfV, halfH)) * 1.05f * _zoom;
        Vector3 dir = Vector3.Normalize(_cameraDirection);
        Vector3 up = MathF.Abs(dir.Y) > 0.98f ? Directions.Forward : Directions.Up;
        _camera.Transform.Position = dir * distance;
        _camera.Transform.Rotation = Geometry.LookRotation(-dir, up);
    }

    private void DrawLegend()
    {
        string palette = Palette?.paletteName ?? "none";
        string status = _playMode && _play != null && _play.Status.Length > 0 ? _play.Status : _status;
        LegendKey key = new(Kind, Size, Hollow, palette, Checkerboard, status, _playMode);
        // The lines change only with the settings they show: made again each frame they were about 470 B a frame.
        if (_legendLines == null || key != _legendKey)
        {
            _legendKey = key;
            _legendLines =
            [
                $"ShapeLab  ·  {Kind} {Size.X}×{Size.Y}×{Size.Z}, {(Hollow ? "hollow" : "filled")}  ·  palette {palette}{(Checkerboard ? ", checkerboard" : "")}{(status.Length > 0 ? "  ·  " + status : "")}",
                _playMode
                    ? "PLAY  ·  " + ShapeLabPlay.KeyHelp + "  ·  Enter: view mode"
                    : "drag  turn      wheel  zoom      R  reset view      Enter  play mode      Tab  hide legend",
                _playMode
                    ? "K  shape kind      + / −  size      P  next palette      G  one colour per side      B  colour symbols"
                    : "K  shape kind      + / −  size      H  hollow / filled      P  next palette      C  checkerboard      G  one colour per side      B  colour symbols",
                "1 selected   2 in slices   3 rotating   4 preview match   5 hint    (facelet under the mouse)",
                "6 match   7 virus   8 points lost   9 shuffle    F  structure flash    I  power-ups    L  particles    Space  pause",
            ];
        }
        string[] lines = _legendLines;
        float size = Math.Clamp(Screen.Height / 48f, 11f, 20f);
        float pad = size * 0.6f;
        // Measuring goes through the font's native text, which allocates: measured again only when the lines or the size change.
        if (_legendWidth < 0f || size != _legendWidthSize || !ReferenceEquals(lines, _legendWidthLines))
        {
            _legendWidth = 0f;
            foreach (string l in lines)
            {
                _legendWidth = MathF.Max(_legendWidth, Overlay.MeasureText(l, size));
            }
            _legendWidthSize = size;
            _legendWidthLines = lines;
        }
        float width = _legendWidth;
        float line = size * 1.35f;
        Overlay.Rect(new Vector2(pad, pad), new Vector2(width + pad * 2, lines.Length * line + pad * 1.2f), new Color(0f, 0f, 0f, 0.5f), size * 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            Color c = i == 0 ? new Color(1f, 1f, 1f, 0.95f) : new Color(0.84f, 0.87f, 0.94f, 0.85f);
            Overlay.Text(lines[i], new Vector2(pad * 2, pad * 1.6f + i * line), size, c);
        }
    }

    /// <summary>What the legend's lines show; strings compare by value.</summary>
    private readonly record struct LegendKey(string Kind, (int X, int Y, int Z) Size, bool Hollow, string Palette, bool Checkerboard, string Status, bool PlayMode);
}
