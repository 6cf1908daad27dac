using TwistMatch.Engine.Interface;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Menus;

/// <summary>The level-selection screen: one page at a time (a world, the arcade grid or the debug page).</summary>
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

    /// <summary>The start button; the tree only sets whether it takes input.</summary>
    public Selectable? invokePopupButton;

    public PopupWindowController? startWindowController;
    public DebugParamsController? debugParamsController;
    public ArcadeContent? arcadeContentController;
    public Text? levelWorldTitle;
    public CubePalette? cubePalette;
    public PageTreeType currentPageType = PageTreeType.Arcade;

    public void SetContentPage(PageTreeType type) => currentPageType = type;

    public void AnimateFadeIn(bool instant)
    {
    }

    public void AnimateFadeOut(bool instant)
    {
    }

    public void UpdateUIOrientation(bool isPortrait)
    {
    }

    public void AutoSelectNode(string levelHash)
    {
    }

    public void StartButtonCallback()
    {
    }

    public void GoToGame()
    {
    }

    public void SetPalette(CubePalette palette) => cubePalette = palette;
}
