using System.Globalization;
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens;

/// <summary>
/// WidgetLab's live 3D views on the interface: a row of shape previews in the bottom strip, each drawn by its
/// own orthographic camera into a see-through render texture on a layer the main camera leaves out. The first
/// and last are selected (in colour, turning random slices); the middle one stays greyed, and its camera rests.
/// </summary>
public sealed class WidgetLabLiveShape : Component
{
    /// <summary>The first preview's layer; each preview has its own, the next ones up.</summary>
    public const int Layer = 6;

    /// <summary>The layers of all previews, as a mask.</summary>
    public const int LayerMask = ((1 << MaxViews) - 1) << Layer;

    public const int TextureSize = 256;

    /// <summary>How many previews to show, 0 to 3 (frame-time runs compare them); 3 when unset.</summary>
    public const string CountVariable = "TWISTMATCH_WIDGETLAB_CUBEVIEWS";

    /// <summary>Set to 1 to have every preview selected (frame-time runs of live previews only).</summary>
    public const string AllLiveVariable = "TWISTMATCH_WIDGETLAB_CUBEVIEWS_LIVE";

    public const int MaxViews = 3;

    private const float Side = 92f;

    private readonly List<CubeView> _views = [];

    public IReadOnlyList<CubeView> Views => _views;

    /// <summary>Builds the previews and their images under <paramref name="parent"/>.</summary>
    public static WidgetLabLiveShape Build(RectTransform parent, Camera mainCamera) =>
        Build(parent, mainCamera, CountFromEnvironment(), Environment.GetEnvironmentVariable(AllLiveVariable) == "1");

    public static WidgetLabLiveShape Build(RectTransform parent, Camera mainCamera, int count, bool allLive)
    {
        RectTransform strip = RectTransform.Create("Live shapes", parent);
        // Beside the bottom-left corner badge.
        strip.Layout = RectLayout.At(Vector2.Zero, new Vector2(84f, 6f), new Vector2(Side * MaxViews, Side));
        WidgetLabLiveShape live = strip.SceneObject.AddComponent<WidgetLabLiveShape>();
        CubePalette? palette = PaletteDatabase.Get(PaletteDatabase.DefaultKey) ?? PaletteDatabase.GetAll().FirstOrDefault();
        ObjectTemplate template = new CubeletTemplate().ToObjectTemplate();
        for (int i = 0; i < count; i++)
        {
            RectTransform frame = RectTransform.Create("Live shape " + i, strip);
            frame.Layout = RectLayout.At(Vector2.Zero, new Vector2(Side * i, 0f), new Vector2(Side, Side));
            RawImage image = frame.SceneObject.AddComponent<RawImage>();
            image.RaycastTarget = false;
            CubeView view = frame.SceneObject.AddComponent<CubeView>();
            view.rawImage = image;
            view.cubePalette = palette;
            view.cubeletTemplate = template;
            view.textureSize = TextureSize;
            // A layer of its own: each camera then draws (and the batch re-sorts, while a slice turns) its shape only.
            view.renderLayer = 1 << (Layer + i);
            view.cubeShape = i == 2 ? GameSettings.CubeShape.Sphere : GameSettings.CubeShape.Cube;
            // A corner view of a 3-cube is a little taller than the default view; a turning slice reaches further.
            view.cubeSize = i == 2 ? new Vector3Int(4, 4, 4) : new Vector3Int(3, 3, 3);
            view.cameraOrthoSize = i == 2 ? 2.5f : 2.9f;
            view.drawEvery = 2;
            view.SetSelected(allLive || i != 1, true);
            live._views.Add(view);
        }
        mainCamera.CullingMask &= ~LayerMask;
        return live;
    }

    private static int CountFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable(CountVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? Math.Clamp(n, 0, MaxViews)
            : MaxViews;
}
