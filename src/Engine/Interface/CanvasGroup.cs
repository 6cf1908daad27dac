using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A fade group over an element and its children: their alpha is multiplied by <see cref="Alpha"/>, they take no
/// input unless <see cref="Interactable"/>, and pointer rays pass through them unless <see cref="BlocksRaycasts"/>.
/// Groups combine down the hierarchy (alphas multiply, flags must all be on) up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private RectTransform? _rect;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>This group's values are not combined with the groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha an element receives from every enabled group above it (its own object included).</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is CanvasGroup g && g.IsActiveAndEnabled)
            {
                a *= g._alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return a;
    }

    /// <summary>Whether every enabled group above an element lets it take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Whether every enabled group above an element lets pointer rays hit it.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (!g.BlocksRaycasts)
                {
                    return false;
                }
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    protected internal override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        _rect.Group = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect.Group == this)
        {
            _rect.Group = null;
        }
    }
}
