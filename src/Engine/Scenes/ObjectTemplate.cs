namespace TwistMatch.Engine.Scenes;

/// <summary>
/// A factory for a prepared hierarchy. The whole hierarchy is built before any of its components wakes,
/// so a component's <c>Awake</c> can already find its children.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Transform?, SceneObject> _build;

    public ObjectTemplate(string name, Func<Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        World.BeginConstruction();
        SceneObject obj;
        try
        {
            obj = _build(parent);
            if (parent != null && obj.Transform.Parent != parent)
            {
                obj.Transform.SetParent(parent, false);
            }
        }
        finally
        {
            World.EndConstruction();
        }
        return obj;
    }
}
