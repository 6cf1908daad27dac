using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>An object's components as they stand when a dispatch starts, read in place (no boxed list per event).</summary>
internal readonly struct ComponentList(SceneObject obj)
{
    private readonly int _count = obj.ComponentCount;

    // Entries removed meanwhile shorten the list; entries added later are not visited, as with a copy.
    public int Count => Math.Min(_count, obj.ComponentCount);

    public Component this[int i] => obj.GetComponentAt(i);
}
