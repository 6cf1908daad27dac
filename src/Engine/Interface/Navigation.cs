namespace TwistMatch.Engine.Interface;

/// <summary>How the arrow keys leave a selectable: not at all, to the nearest one in that direction, or to named ones.</summary>
public readonly record struct Navigation(
    Navigation.NavigationMode Mode,
    Selectable? SelectOnUp = null,
    Selectable? SelectOnDown = null,
    Selectable? SelectOnLeft = null,
    Selectable? SelectOnRight = null)
{
    public enum NavigationMode
    {
        None,
        Automatic,
        Explicit,
    }

    public static Navigation Automatic { get; } = new(NavigationMode.Automatic);

    public static Navigation None { get; } = new(NavigationMode.None);
}
