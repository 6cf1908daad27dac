using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.App.Screens;

/// <summary>Runs ShapeLab: builds the shape, frames it, turns it with the mouse and answers the keys.</summary>
public sealed class ShapeLabController : Component
{
    /// <summary>The camera looks at the shape from this side by default: three faces in view.</summary>
    public static readonly Vector3 DefaultCameraDirection = new(-0.78f, 0.62f, -1f);

    private const float DegreesPerPixel = 0.35f;

    private LaunchOptions _options = new();
    private Camera? _camera;
    private Vector3 _cameraDirection = DefaultCameraDirection;
    private float _zoom = 1f;
    private bool _dragging;
    private bool _legend = true;

    public SceneObject? ShapeRoot { get; private set; }

    public string Kind { get; private set; } = "cube";

    public (int X, int Y, int Z) Size { get; private set; } = (3, 3, 3);

    public bool Hollow { get; private set; } = true;

    public Camera? Camera => _camera;

    internal void Configure(LaunchOptions options, Camera camera)
    {
        _options = options;
        _camera = camera;
        Kind = options.ShapeKind ?? "cube";
        Size = options.ShapeSize ?? (Kind == "brick" ? (3, 4, 5) : (3, 3, 3));
        Hollow = options.Hollow ?? true;
        if (options.CameraDirection is Vector3 d)
        {
            _cameraDirection = d;
        }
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
        ShapeRoot = PlainShape.Build(Size, Hollow);
        FrameCamera();
    }

    protected override void Update()
    {
        HandleKeys();
        HandleMouse();
        FrameCamera();
        if (_legend)
        {
            DrawLegend();
        }
    }

    private void HandleKeys()
    {
        if (InputSystem.GetKeyDown(Key.Tab))
        {
            _legend = !_legend;
        }
        if (InputSystem.GetKeyDown(Key.Equal) || InputSystem.GetKeyDown(Key.Minus))
        {
            int step = InputSystem.GetKeyDown(Key.Equal) ? 1 : -1;
            int n = Math.Clamp(Size.X + step, 1, 10);
            Size = Kind == "brick" ? (n, Math.Clamp(Size.Y + step, 1, 10), Math.Clamp(Size.Z + step, 1, 10)) : (n, n, n);
            Rebuild();
        }
        if (InputSystem.GetKeyDown(Key.H))
        {
            Hollow = !Hollow;
            Rebuild();
        }
        if (InputSystem.GetKeyDown(Key.R) && ShapeRoot != null)
        {
            ShapeRoot.Transform.Rotation = Quaternion.Identity;
            _zoom = 1f;
        }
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
        float radius = 0.5f * MathF.Sqrt(x * x + y * y + z * z) + 0.15f;
        float halfV = _camera.FieldOfView * 0.5f * Geometry.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * _camera.Aspect);
        float distance = radius / MathF.Sin(MathF.Min(halfV, halfH)) * 1.08f * _zoom;
        Vector3 dir = Vector3.Normalize(_cameraDirection);
        Vector3 up = MathF.Abs(dir.Y) > 0.98f ? Directions.Forward : Directions.Up;
        _camera.Transform.Position = dir * distance;
        _camera.Transform.Rotation = Geometry.LookRotation(-dir, up);
    }

    private void DrawLegend()
    {
        string[] lines =
        [
            $"ShapeLab - {Kind} {Size.X}x{Size.Y}x{Size.Z}, {(Hollow ? "hollow" : "filled")}",
            "drag  turn the shape      wheel  zoom      R  reset view",
            "+ / -  size      H  hollow / filled      Tab  hide this legend",
        ];
        float size = Math.Clamp(Screen.Height / 42f, 12f, 22f);
        float pad = size * 0.6f;
        float width = 0f;
        foreach (string l in lines)
        {
            width = MathF.Max(width, Overlay.MeasureText(l, size));
        }
        Overlay.Rect(new Vector2(pad, pad), new Vector2(width + pad * 2, lines.Length * size * 1.35f + pad * 1.4f), new Color(0f, 0f, 0f, 0.45f), size * 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            Color c = i == 0 ? new Color(1f, 1f, 1f, 0.95f) : new Color(0.85f, 0.88f, 0.95f, 0.85f);
            Overlay.Text(lines[i], new Vector2(pad * 2, pad * 1.7f + i * size * 1.35f), size, c);
        }
    }
}
