using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens;

/// <summary>
/// WidgetLab's live 3D view on the interface: a small shape on its own layer, seen by an orthographic camera
/// that circles it into a see-through render texture, shown by a raw image in the bottom strip.
/// </summary>
public sealed class WidgetLabLiveShape : Component
{
    /// <summary>The layer the small shape lives on; the main camera leaves it out.</summary>
    public const int Layer = 6;

    public const int TextureSize = 256;

    private SceneObject? _shape;
    private Camera? _eye;

    public RenderTexture? Texture { get; private set; }

    public RawImage? Image { get; private set; }

    /// <summary>Builds the shape, its camera and texture, and the image under <paramref name="parent"/>.</summary>
    public static WidgetLabLiveShape Build(RectTransform parent, Camera mainCamera)
    {
        RectTransform frame = RectTransform.Create("Live shape", parent);
        frame.Layout = RectLayout.At(Vector2.Zero, new Vector2(88f, 12f), new Vector2(64f, 64f));
        WidgetLabLiveShape live = frame.SceneObject.AddComponent<WidgetLabLiveShape>();
        live.Texture = new RenderTexture("WidgetLab live shape", TextureSize, TextureSize);
        live.Image = frame.SceneObject.AddComponent<RawImage>();
        live.Image.Texture = live.Texture;
        live.Image.RaycastTarget = false;

        CubePalette? palette = PaletteDatabase.Get(PaletteDatabase.DefaultKey) ?? PaletteDatabase.GetAll().FirstOrDefault();
        live._shape = new SceneObject("Live shape root");
        // Far from the origin so no other view meets it.
        new CubeGenerator(new CubeletTemplate().ToObjectTemplate(), live._shape, 1.05f, new Vector3Int(2, 2, 2), 3, palette, null, false)
            .GenerateCube(true);
        live._shape.Transform.Position = new Vector3(0f, -200f, 0f);
        foreach (Renderer r in live._shape.GetComponentsInChildren<Renderer>(true))
        {
            r.RenderLayer = Layer;
        }
        live._eye = new SceneObject("Live shape camera").AddComponent<Camera>();
        live._eye.Orthographic = true;
        live._eye.OrthographicSize = 1.7f;
        live._eye.FarClip = 100f;
        live._eye.BackgroundColor = Color.Clear;
        live._eye.CullingMask = 1 << Layer;
        live._eye.TargetTexture = live.Texture;
        mainCamera.CullingMask &= ~(1 << Layer);
        live.Place();
        return live;
    }

    protected override void Update() => Place();

    // The camera circles the shape rather than the shape turning: a still shape's faces are packed once.
    private void Place()
    {
        if (_shape == null || _eye == null)
        {
            return;
        }
        Vector3 dir = Vector3.Transform(Vector3.Normalize(new Vector3(-0.78f, 0.62f, -1f)), Geometry.AngleAxis(Clock.Time * 45f, Directions.Up));
        Quaternion look = Geometry.LookRotation(-dir, Directions.Up);
        _eye.Transform.Position = _shape.Transform.Position + dir * 10f;
        _eye.Transform.Rotation = look;
    }

    protected override void OnDestroy()
    {
        Texture?.Release();
        if (_shape != null)
        {
            SceneObject.Destroy(_shape);
        }
    }
}
