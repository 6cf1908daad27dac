/*
 * Builds the free-game panel inside a page of the level tree and connects it to the controller
 * that works with its inputs. The rows are made first and given their starting values, then a
 * template creates the controller with references to them, and the result is both stored on the
 * tree and returned.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Menu;

/// <summary>The level tree's debug page: the panel that picks a free game's size, match number and shape.</summary>
public static class DebugPage
{
    public static DebugParamsController Build(RectTransform page, LevelTree tree)
    {
        RectTransform panel = MenuParts.Child("Debug panel", page, RectLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 330f)));
        panel.SceneObject.AddComponent<Image>().Material = WidgetMaterials.StateButton(MenuParts.CardEdge, MenuParts.CardFill, "Debug panel");
        RectTransform body = MenuParts.Child("Body", panel, RectLayout.Span(Vector2.Zero, Vector2.One, left: 28, bottom: 20, right: 28, top: 20));
        RectTransform head = MenuParts.Child("Heading", body, MenuWindows.Row(0f, 44f));
        MenuParts.AddText(head, "A free game: endless time and moves", 28f, TextAnchor.MiddleCenter, MenuParts.Ink);

        // The row callbacks do nothing; the controls reach the controller through its fields
        // instead.
        CustomSlider size = MenuWindows.SliderRow(body, "size", 64f, _ => { });
        CustomSlider match = MenuWindows.SliderRow(body, "match", 140f, _ => { });
        // The page is hidden while it is built: look in inactive children too.
        Text? sizeLabel = size.SceneObject.Transform.Parent!.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        // The slider's parent is its row, and the search takes the first Text found there. If
        // there is none, the null is passed on to the controller.
        Text? matchLabel = match.SceneObject.Transform.Parent!.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        // Size 3 and match 3 to start with: (3 - 2) / 18 on the bars.
        size.SetValueWithoutNotify(1f / 18f);
        match.SetValueWithoutNotify(1f / 18f);
        CustomToggle sphere = MenuWindows.ToggleRow(body, "Sphere", 216f, _ => { });

        // The factory captures the controls and labels made above, so they must exist before
        // Instantiate runs it; the controller's fields are filled by the time it is returned.
        var template = new Engine.Scenes.ObjectTemplate("Debug params", parent =>
        {
            var obj = new Engine.Scenes.SceneObject("Debug params", parent);
            DebugParamsController c = obj.AddComponent<DebugParamsController>();
            c.sizeInput = size;
            c.matchInput = match;
            c.typeInput = sphere;
            c.sizeText = sizeLabel;
            c.matchText = matchLabel;
            return obj;
        });
        DebugParamsController controller = template.Instantiate(panel.SceneObject.Transform).GetComponent<DebugParamsController>()!;
        tree.debugParamsController = controller;
        return controller;
    }
}
