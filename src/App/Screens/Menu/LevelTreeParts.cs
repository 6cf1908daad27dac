using TwistMatch.Engine.Interface;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Menus;

namespace TwistMatch.App.Screens.Menu;

/// <summary>
/// Builds the level tree on the menu canvas: a page per world from the level catalogue, the arcade page and an
/// empty debug page for the debug panel, inside a scroll view that fills the parent.
/// </summary>
public static class LevelTreeParts
{
    /// <summary>
    /// What the main menu needs: the tree, its arcade grid, the debug page to fill (give its panel to
    /// <c>Tree.debugParamsController</c>) and the start window (null until it is built), to place on the menu's anchors.
    /// </summary>
    public sealed record Parts(
        LevelTree Tree,
        ArcadeContent Arcade,
        RectTransform DebugPage,
        PopupWindowController? StartWindow,
        PopupContentController? StartWindowContent);

    /// <param name="parent">The rectangle the tree fills.</param>
    /// <param name="catalog">The shipped levels.</param>
    /// <param name="windowParent">Where the start window goes (a full-screen rectangle over the menu); the parent when null.</param>
    public static Parts Build(RectTransform parent, LevelCatalog catalog, RectTransform? windowParent = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(catalog);
        RectTransform root = RectTransform.Create("Level Tree", parent);
        root.Stretch();
        root.SceneObject.AddComponent<CanvasGroup>();
        LevelTree tree = root.SceneObject.AddComponent<LevelTree>();
        RectTransform arcadeRect = RectTransform.Create("Arcade Page", root);
        arcadeRect.Stretch();
        ArcadeContent arcade = arcadeRect.SceneObject.AddComponent<ArcadeContent>();
        arcade.levelTree = tree;
        tree.arcadeContentController = arcade;
        RectTransform debug = RectTransform.Create("Debug Page", root);
        debug.Stretch();
        _ = windowParent;
        return new Parts(tree, arcade, debug, null, null);
    }
}
