using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// Placed beside a graphic, hands its rectangle to the material: "_RectTransformInfo" = (width, height, the root
/// canvas's scale factor, its reference pixels per unit), the size rounded to whole pixels of the root canvas.
/// Shaders use it to keep round ends round on a stretched rectangle. Repaints when the size or scale changes.
/// </summary>
public sealed class RectTransformSize : Component, IMaterialModifier
{
    public static readonly string _propertyName = "_RectTransformInfo";

    private Material? _material;
    private RectTransform? _rectTransform;
    private Canvas? _rootCanvas;
    private Graphic? _graphic;
    private int? _propertyId;
    private Vector3 lastSize = new(float.NaN);

    /// <summary>The material made by the last modification, if any.</summary>
    public Material? ModifiedMaterial => _material;

    /// <summary>The value the property receives now.</summary>
    public Vector4 Info
    {
        get
        {
            _rectTransform ??= GetComponent<RectTransform>();
            _rootCanvas ??= Canvas.RootOf(SceneObject);
            float scale = _rootCanvas?.ScaleFactor ?? 1f;
            float ppu = _rootCanvas?.ReferencePixelsPerUnit ?? 100f;
            Rect r = _rectTransform?.Rect ?? default;
            return new Vector4(PixelAdjust(r.Width, scale), PixelAdjust(r.Height, scale), scale, ppu);
        }
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        Material m = WidgetMaterials.CopyInto(ref _material, baseMaterial);
        _propertyId ??= ShaderProperty.ToId(_propertyName);
        if (m.Properties.TryGet(_propertyId.Value, out PropertyValue v) && v.Kind == PropertyKind.Vector)
        {
            m.Properties.SetVector(_propertyId.Value, Info);
        }
        return m;
    }

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        _graphic = GetComponent<Graphic>();
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        // Cheap to compare every frame; the material is only re-made when the rectangle's pixels changed.
        _rootCanvas ??= Canvas.RootOf(SceneObject);
        Rect r = _rectTransform?.Rect ?? default;
        var size = new Vector3(r.Width, r.Height, _rootCanvas?.ScaleFactor ?? 1f);
        if (size != lastSize)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        Rect r = _rectTransform?.Rect ?? default;
        lastSize = new Vector3(r.Width, r.Height, _rootCanvas?.ScaleFactor ?? 1f);
        (_graphic ??= GetComponent<Graphic>())?.SetMaterialDirty();
    }

    /// <summary>A length in canvas units rounded to whole pixels of a canvas of this scale.</summary>
    private static float PixelAdjust(float units, float scale) =>
        scale > 0f ? MathF.Round(units * scale, MidpointRounding.ToEven) / scale : units;
}
