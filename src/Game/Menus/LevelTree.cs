namespace TwistMatch.Game.Menus;

/// <summary>The level-selection screen. Smallest working form: the page kinds the settings holder remembers.</summary>
public sealed class LevelTree : Component
{
    public enum PageTreeType
    {
        Debug = 0,
        Arcade = 1,
        Cube = 2,
        Sphere = 3,
        Irregular = 4,
        Random = 5,
    }
}
