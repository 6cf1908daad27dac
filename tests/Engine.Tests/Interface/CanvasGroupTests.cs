/*
 * Checks how nested canvas groups combine alpha, input and ray blocking, and that the combined
 * values agree with what is drawn and hit. The theory takes its rows from Groups, builds an outer
 * group, an inner group and a button leaf, and compares the static queries on the leaf with the
 * draw list and the raycast. The two facts cover input switched off and on again, and a group with
 * zero alpha. Each test builds its own InterfaceScene first, because the raycast and event system
 * calls take no scene argument.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class CanvasGroupTests
{
    /// <summary>
    /// Values match the theory's parameters by position: name, outer group, ignore flag, inner
    /// group, expected result. Alphas multiply (0.5 × 0.5 = 0.25) and a flag holds only if both
    /// groups allow it, unless the inner group ignores its parents: then the outer 0.2 and false
    /// drop out. Keep the expected alpha above zero, since the theory counts three drawn quads.
    /// </summary>
    public static IEnumerable<object[]> Groups => new object[][]
    {
        // outer (alpha, interactable, blocks), inner (ignores parents, alpha) → effective (alpha, interactable, blocks)
        [ "plain", 1f, true, true, false, 1f, true, true, 1f, true, true ],
        [ "alphas multiply", 0.5f, true, true, false, 0.5f, true, true, 0.25f, true, true ],
        [ "an outer group that takes no input", 1f, false, true, false, 1f, true, true, 1f, false, true ],
        [ "an outer group that lets rays pass", 1f, true, false, false, 1f, true, true, 1f, true, false ],
        [ "an inner group that ignores its parents", 0.2f, false, false, true, 0.5f, true, true, 0.5f, true, true ],
        [ "an inner group that takes no input itself", 1f, true, true, false, 0.8f, false, true, 0.8f, false, true ],
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void groups_combine_down_the_hierarchy(string name, float outerAlpha, bool outerInteractable, bool outerBlocks,
        bool innerIgnores, float innerAlpha, bool innerInteractable, bool innerBlocks,
        float alpha, bool interactable, bool blocks)
    {
        var scene = new InterfaceScene();
        Image outerImage = scene.Box("Outer", 100, 100, 400, 300);
        CanvasGroup outer = scene.Add<CanvasGroup>(outerImage);
        outer.Alpha = outerAlpha;
        outer.Interactable = outerInteractable;
        outer.BlocksRaycasts = outerBlocks;
        Image innerImage = scene.Box("Inner", 10, 10, 100, 100, outerImage.RectTransform);
        CanvasGroup inner = scene.Add<CanvasGroup>(innerImage);
        inner.IgnoreParentGroups = innerIgnores;
        inner.Alpha = innerAlpha;
        inner.Interactable = innerInteractable;
        inner.BlocksRaycasts = innerBlocks;
        Image leaf = scene.Box("Leaf", 10, 10, 50, 50, innerImage.RectTransform);
        Button button = leaf.SceneObject.AddComponent<Button>();

        Assert.True(MathF.Abs(alpha - CanvasGroup.EffectiveAlpha(leaf.SceneObject)) < 1e-5f, $"{name}: alpha");
        Assert.True(interactable == CanvasGroup.AllowsInteraction(leaf.SceneObject), $"{name}: interactable");
        Assert.True(blocks == CanvasGroup.AllowsRaycasts(leaf.SceneObject), $"{name}: blocks rays");
        Assert.True(interactable == button.IsInteractable(), $"{name}: the button's interactable");

        // What is drawn and what the pointer hits agree with the values.
        // The inner image (the second quad, after the outer one) takes the groups' alpha and no state tint.
        InterfaceDrawList list = scene.Draw();
        Assert.Equal(3, list.QuadCount);
        // A quad has four vertices, so index 4 is the first corner of the second quad.
        Color drawn = list.Vertices[4].Color;
        Assert.Equal(alpha, drawn.A, 4);
        var hits = new List<RaycastResult>();
        // The offsets add up to 100 + 10 + 10, so the leaf covers 120 to 170 on both axes and
        // contains this point.
        InterfaceRaycast.RaycastAll(new Vector2(125, 125), hits);
        Assert.Equal(blocks, hits.Any(h => h.SceneObject == leaf.SceneObject));
    }

    [Fact]
    public void a_group_switched_to_no_input_turns_its_buttons_disabled_on_the_next_frame()
    {
        var scene = new InterfaceScene();
        Image panel = scene.Box("Panel", 0, 0, 400, 400);
        CanvasGroup group = scene.Add<CanvasGroup>(panel);
        Button button = scene.Box("Button", 10, 10, 100, 40, panel.RectTransform).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        scene.Frame();
        Assert.Equal(Selectable.SelectionState.Normal, button.CurrentSelectionState);

        group.Interactable = false;
        scene.Frame();
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);
        scene.Click(50, 30);
        Assert.Equal(0, clicks);

        // No Frame call follows, so the click must count straight after the switch. A total of 1
        // also shows that the refused click was not kept for later.
        group.Interactable = true;
        scene.Click(50, 30);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void a_transparent_group_draws_nothing_but_still_blocks_rays()
    {
        var scene = new InterfaceScene();
        Image panel = scene.Box("Panel", 0, 0, 400, 400);
        scene.Add<CanvasGroup>(panel).Alpha = 0f;
        Assert.Equal(0, scene.Draw().QuadCount);
        // Zero alpha only takes the quad out of the draw list; the panel must still be found under
        // its middle point.
        Assert.True(EventSystem.IsPointerOverInterface(new Vector2(200, 200)));
    }
}
