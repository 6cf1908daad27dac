using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// The root of an interface hierarchy drawn over the 3D view. A root canvas covers the screen in canvas units
/// (one unit is <see cref="ScaleFactor"/> pixels, which a <see cref="CanvasScaler"/> sets from the window). Its
/// elements are drawn in hierarchy order: a parent before its children, children by sibling index. Root
/// canvases are drawn by <see cref="SortingOrder"/>, then in the order they were enabled. A canvas nested in
/// another is an ordinary element of its parent's hierarchy.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Active = [];
    private static int _enableCounter;
    private float _scaleFactor = 1f;
    private int _enableOrder;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Pixels per canvas unit; set by the canvas scaler, 1 without one.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            float v = value > 0f && float.IsFinite(value) ? value : 1f;
            if (v != _scaleFactor)
            {
                _scaleFactor = v;
                RectTransform?.MarkDirty();
            }
        }
    }

    /// <summary>Root canvases with a higher order are drawn later, over lower ones, and take input first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Sprite pixels per unit of the scene data (the widgets' shaders receive it).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Whether no canvas sits above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The top canvas of this hierarchy (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas? c = FindParentCanvas(); c != null; c = c.FindParentCanvas())
            {
                root = c;
            }
            return root;
        }
    }

    /// <summary>Enabled root canvases in drawing order (the last is the front-most).</summary>
    public static IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            SortEnabled();
            return Active;
        }
    }

    /// <summary>
    /// A root canvas ready for widgets: rectangle, scaler (scaling with the window from a reference
    /// resolution, matching width and height by <paramref name="match"/>) and a raycaster for pointer input.
    /// </summary>
    public static Canvas CreateRoot(string name, Vector2 referenceResolution, float match = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        Canvas canvas = obj.AddComponent<Canvas>();
        CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = match;
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>The nearest canvas above any interface element, or null.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is Canvas c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The root canvas above an element, or null when it is not on a canvas.</summary>
    public static Canvas? RootOf(SceneObject obj) => Of(obj)?.RootCanvas;

    /// <summary>Runs the scalers and the layout of every root canvas now (the frame does it before events and drawing).</summary>
    public static void ForceUpdateCanvases()
    {
        SortEnabled();
        for (int i = 0; i < Active.Count; i++)
        {
            Active[i].Prepare();
        }
    }

    protected internal override void Awake()
    {
        RectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        RectTransform.Canvas = this;
        RectTransform.MarkDirty();
        EventSystem.EnsureExists();
    }

    protected internal override void OnEnable()
    {
        _enableOrder = ++_enableCounter;
        if (IsRootCanvas)
        {
            Active.Add(this);
        }
    }

    protected internal override void OnDisable() => Active.Remove(this);

    protected internal override void OnDestroy()
    {
        Active.Remove(this);
        if (RectTransform != null && RectTransform.Canvas == this)
        {
            RectTransform.Canvas = null;
        }
    }

    /// <summary>Scaler, then layout controllers from the top down, so a parent's size is known before its children's.</summary>
    internal void Prepare()
    {
        GetComponent<CanvasScaler>()?.Refresh();
        LayoutPass(RectTransform, null);
    }

    internal static void LayoutPass(RectTransform rt, RectTransform? parent)
    {
        if (!rt.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        rt.ValidateWith(parent);
        if (rt.Fitter is ContentSizeFitter f && f.IsActiveAndEnabled)
        {
            f.SetLayout();
        }
        if (rt.LayoutController is ILayoutController lc && lc.IsLayoutActive)
        {
            lc.SetLayout();
        }
        WalkChildren(rt.Transform, rt);
    }

    private static void WalkChildren(Transform t, RectTransform parent)
    {
        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.GetComponent<RectTransform>() is RectTransform crt)
            {
                LayoutPass(crt, parent);
            }
            else if (child.SceneObject.ActiveInHierarchy)
            {
                WalkChildren(child, parent);
            }
        }
    }

    private Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is Canvas c && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    // Insertion sort: the list is short and nearly always sorted already, and it must not allocate per frame.
    private static void SortEnabled()
    {
        for (int i = 1; i < Active.Count; i++)
        {
            Canvas c = Active[i];
            int j = i - 1;
            while (j >= 0 && Before(c, Active[j]))
            {
                Active[j + 1] = Active[j];
                j--;
            }
            Active[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a._enableOrder < b._enableOrder);
}
