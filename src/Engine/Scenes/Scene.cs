namespace TwistMatch.Engine.Scenes;

/// <summary>A named set of root objects; loading another scene destroys all that is not persistent.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsPersistent => Name == World.PersistentSceneName;

    public override string ToString() => Name;
}
