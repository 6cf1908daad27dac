namespace TwistMatch.Game.Menus;

/// <summary>The arcade page: a grid of computed levels, 25 to a page.</summary>
public sealed class ArcadeContent : Component
{
    public LevelTree? levelTree;
}
