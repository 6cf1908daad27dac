namespace TwistMatch.Engine.Scenes;

/// <summary>
/// Places a component type's Update and LateUpdate in the frame: lower orders run first, equal orders in
/// creation order (the default order is 0). Use it where one component must see another's frame work done.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
