using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Keeps the keyboard inside a part of the interface (a window): while the selection is under this object, Tab,
/// Shift+Tab and the arrow keys only reach selectables under it too, so the focus never wanders to what lies
/// behind the window. With <see cref="SpaceSubmits"/>, Space presses the selected element as Enter does.
/// </summary>
public sealed class NavigationScope : Component
{
    private static readonly List<NavigationScope> Shown = [];

    /// <summary>The scope shown last and still up (a window over another): where Tab starts when nothing is selected.</summary>
    public static NavigationScope? Latest => Shown.Count > 0 ? Shown[^1] : null;

    /// <summary>Space submits the selected element (a desktop habit); off by default, since games read Space themselves.</summary>
    public bool SpaceSubmits { get; set; }

    /// <summary>The nearest enabled scope at or above an object, if any.</summary>
    public static NavigationScope? Of(SceneObject? obj)
    {
        for (Transform? t = obj?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<NavigationScope>() is { IsActiveAndEnabled: true } scope)
            {
                return scope;
            }
        }
        return null;
    }

    protected internal override void OnEnable() => Shown.Add(this);

    protected internal override void OnDisable() => Shown.Remove(this);

    /// <summary>Whether the object lies under this scope (or is its own object).</summary>
    public bool Contains(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == SceneObject)
            {
                return true;
            }
        }
        return false;
    }
}
