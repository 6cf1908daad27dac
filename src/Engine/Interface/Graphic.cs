using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Something an interface element draws: it fills its vertices in its rectangle's space
/// (<see cref="OnPopulateMesh"/>), refilled only after <see cref="SetVerticesDirty"/> or a change of its
/// rectangle's size. The material it is drawn with is its own (or the shared plain one) passed through the
/// <see cref="IMaterialModifier"/> components beside it, asked again only after <see cref="SetMaterialDirty"/>.
/// A graphic is a pointer target while <see cref="RaycastTarget"/> is set and its rectangle has an area.
/// One graphic per object.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The shader name of the plain interface material: texture times vertex colour.</summary>
    public const string DefaultShaderName = "UI/Default";

    private static readonly Material SharedDefault = new(DefaultShaderName, "Default UI Material");
    private readonly MeshBuilder _mesh = new();
    private Color _color = Color.White;
    private Material? _material;
    private Material? _renderMaterial;
    private bool _ownsMaterial;
    private bool _verticesDirty = true;
    private bool _materialDirty = true;
    private Rect _meshRect;

    /// <summary>The plain material every graphic without one of its own is drawn with.</summary>
    public static Material DefaultMaterial => SharedDefault;

    public RectTransform RectTransform { get; private set; } = null!;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>
    /// A colour the drawn vertices are multiplied by, on top of <see cref="Color"/>, without refilling them:
    /// a selectable's state tint and other per-frame fades use it.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>This graphic's own material; null draws with <see cref="DefaultMaterial"/>.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
            SetMaterialDirty();
        }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the quads sample; null for plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>
    /// Gives this graphic its own copy of its material (made once), so setting its shader properties changes no
    /// other graphic; null when it has no material of its own.
    /// </summary>
    public Material? MakeMaterialInstance()
    {
        if (_material == null)
        {
            return null;
        }
        if (!_ownsMaterial)
        {
            _material = _material.Clone();
            _ownsMaterial = true;
            SetMaterialDirty();
        }
        return _material;
    }

    /// <summary>Whether this graphic's material (its own, not the plain default) carries a shader property.</summary>
    public bool HasMaterialProperty(string name) => _material != null && _material.Properties.HasProperty(name);

    /// <summary>The material after every modifier, as drawn.</summary>
    public Material MaterialForRendering
    {
        get
        {
            if (_materialDirty || _renderMaterial == null)
            {
                Material m = _material ?? SharedDefault;
                // Walked by index: this runs on every material change (a slider drag, a sliding switch).
                for (int i = 0; i < SceneObject.ComponentCount; i++)
                {
                    if (SceneObject.GetComponentAt(i) is IMaterialModifier modifier)
                    {
                        m = modifier.GetModifiedMaterial(m) ?? m;
                    }
                }
                _renderMaterial = m;
                _materialDirty = false;
            }
            return _renderMaterial;
        }
    }

    /// <summary>Bumped every time the vertices are refilled (tests and caches watch it).</summary>
    public int MeshVersion { get; private set; }

    public bool IsVerticesDirty => _verticesDirty;

    /// <summary>The screen-space quads this graphic added to the last draw list, kept while nothing they depend on changed.</summary>
    internal readonly DrawCache Drawn = new();

    public bool IsMaterialDirty => _materialDirty;

    /// <summary>The canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => Canvas.Of(SceneObject);

    public void SetVerticesDirty() => _verticesDirty = true;

    public void SetMaterialDirty() => _materialDirty = true;

    public virtual void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>The vertices in the rectangle's space, refilled when dirty or when the rectangle changed.</summary>
    public MeshBuilder GetMesh()
    {
        Rect r = RectTransform.Rect;
        if (_verticesDirty || r != _meshRect || NeedsRebuild())
        {
            _meshRect = r;
            _verticesDirty = false;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            foreach (IMeshModifier modifier in SceneObject.GetComponents<IMeshModifier>())
            {
                modifier.ModifyMesh(_mesh);
            }
            MeshVersion++;
        }
        return _mesh;
    }

    /// <summary>Whether a pointer at a screen point (already inside the rectangle) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    /// <summary>Fills the vertices; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        Rect r = RectTransform.Rect;
        if (r.HasArea)
        {
            mesh.AddRect(r, _color, Vector2.Zero, Vector2.One);
        }
    }

    /// <summary>A subclass's own reason to refill (a text whose canvas scale changed).</summary>
    protected virtual bool NeedsRebuild() => false;

    protected internal override void Awake()
    {
        RectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        RectTransform.Graphic ??= this;
    }

    protected internal override void OnEnable() => SetAllDirty();

    protected internal override void OnDestroy()
    {
        if (RectTransform != null && RectTransform.Graphic == this)
        {
            RectTransform.Graphic = null;
        }
    }
}
