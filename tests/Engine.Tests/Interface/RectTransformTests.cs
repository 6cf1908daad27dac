/*
 * Checks where rectangles end up on screen for given anchors, pivots, rotations, scales, parents
 * and window sizes. Each test builds its own scene, lays out elements and compares screen
 * rectangles or corners with numbers worked out by hand. Geometry is read straight after a change
 * with no frame in between, so these tests also require that values are up to date on every read.
 * Screen y grows upwards from the bottom edge.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using static TwistMatch.Engine.Tests.Interface.InterfaceScene;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class RectTransformTests
{
    [Fact]
    public void stretched_and_corner_anchored_children_follow_a_resize_from_portrait_to_landscape()
    {
        var scene = new InterfaceScene(540, 960);
        RectTransform panel = RectTransform.Create("Panel", scene.Root);
        // The insets come off the canvas: 540 - 10 - 30 = 500 wide and 960 - 20 - 40 = 900 tall.
        panel.Layout = RectLayout.Span(Vector2.Zero, Vector2.One, left: 10, bottom: 20, right: 30, top: 40);
        // The panel's top-right corner is at (510, 920). Five units in and one badge size back
        // gives (405, 865).
        RectTransform badge = Element("Badge", panel, new Vector2(1f, 1f), new Vector2(-5f, -5f), new Vector2(100f, 50f));
        RectTransform footer = RectTransform.Create("Footer", panel);
        footer.Layout = RectLayout.Span(new Vector2(0f, 0f), new Vector2(1f, 0f), left: 0, right: 0);
        // The anchors differ in x but meet in y. So a width of 0 here means as wide as the panel,
        // while 60 is the actual height.
        footer.SizeDelta = new Vector2(0f, 60f);
        // With the pivot on the bottom edge the footer grows upwards from the panel's bottom.
        footer.Pivot = new Vector2(0.5f, 0f);

        Near(new Rect(10, 20, 500, 900), panel.ScreenBounds, what: "panel at 540x960");
        Near(new Rect(405, 865, 100, 50), badge.ScreenBounds, what: "badge at 540x960");
        Near(new Rect(10, 20, 500, 60), footer.ScreenBounds, what: "footer at 540x960");

        // The insets and the badge's size stay fixed while the span changes: 1920 - 40 = 1880 and
        // 1080 - 60 = 1020.
        scene.Host.Resize(1920, 1080);
        Near(new Rect(10, 20, 1880, 1020), panel.ScreenBounds, what: "panel at 1920x1080");
        Near(new Rect(1785, 985, 100, 50), badge.ScreenBounds, what: "badge at 1920x1080");
        Near(new Rect(10, 20, 1880, 60), footer.ScreenBounds, what: "footer at 1920x1080");
    }

    [Fact]
    public void with_a_reference_resolution_rectangles_are_in_canvas_units_and_corners_in_pixels()
    {
        var scene = new InterfaceScene(540, 960);
        scene.UseReference(new Vector2(1080, 1920), match: 0f);
        RectTransform panel = RectTransform.Create("Panel", scene.Root);
        panel.Stretch(inset: 100f);
        RectTransform corner = Element("Corner", scene.Root, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(200f, 100f));

        Assert.Equal(0.5f, scene.Canvas.ScaleFactor, 5);
        // Rect is measured from the element's pivot, here its centre. The canvas is 1080 x 1920
        // units, and an inset of 100 on each side leaves 880 x 1720, so it starts at minus half of
        // that.
        Near(new Rect(-440, -860, 880, 1720), panel.Rect, what: "panel in canvas units");
        Near(new Rect(50, 50, 440, 860), panel.ScreenBounds, what: "panel in pixels");
        // At half scale the 20 unit offset becomes 10 pixels and the 200 x 100 size becomes 100 x
        // 50. The bottom edge is measured down from the window's top at 960.
        Near(new Rect(10, 960 - 10 - 50, 100, 50), corner.ScreenBounds, what: "corner in pixels");

        scene.Host.Resize(1920, 1080);
        // Matching the width: 1920 / 1080 pixels per unit.
        float k = 1920f / 1080f;
        Assert.Equal(k, scene.Canvas.ScaleFactor, 4);
        Near(new Rect(100 * k, 100 * k, 1920 - 200 * k, 1080 - 200 * k), panel.ScreenBounds, 0.01f, "panel after the resize");
        // The corner's bottom edge is 120 units below the top: 20 of offset and 100 of height.
        Near(new Rect(20 * k, 1080 - 120 * k, 200 * k, 100 * k), corner.ScreenBounds, 0.01f, "corner after the resize");
    }

    /// <summary>
    /// Corners are listed as bottom-left, top-left, top-right, bottom-right of the unturned
    /// element, and keep that order when it turns. Positive angles turn anticlockwise, and scale
    /// comes before rotation. In the last case the top-left (0, 50) scales to (0, 25), turns to
    /// (-25, 0) and lands at (175, 150).
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2[]> PoseCases => new()
    {
        // A 100 x 50 element whose pivot sits at (200, 150) on an 800 x 600 canvas of one pixel per unit.
        { "centre pivot", new Vector2(0.5f), 0f, Vector2.One, [new(150, 125), new(150, 175), new(250, 175), new(250, 125)] },
        { "bottom-left pivot", Vector2.Zero, 0f, Vector2.One, [new(200, 150), new(200, 200), new(300, 200), new(300, 150)] },
        { "top-right pivot", Vector2.One, 0f, Vector2.One, [new(100, 100), new(100, 150), new(200, 150), new(200, 100)] },
        { "quarter turn about the bottom-left", Vector2.Zero, 90f, Vector2.One, [new(200, 150), new(150, 150), new(150, 250), new(200, 250)] },
        { "half turn about the centre", new Vector2(0.5f), 180f, Vector2.One, [new(250, 175), new(250, 125), new(150, 125), new(150, 175)] },
        { "scaled about the bottom-left", Vector2.Zero, 0f, new Vector2(2f, 0.5f), [new(200, 150), new(200, 175), new(400, 175), new(400, 150)] },
        { "scaled and turned", Vector2.Zero, 90f, new Vector2(2f, 0.5f), [new(200, 150), new(175, 150), new(175, 350), new(200, 350)] },
    };

    [Theory]
    [MemberData(nameof(PoseCases))]
    public void corners_follow_the_pivot_rotation_and_scale(string name, Vector2 pivot, float rotation, Vector2 scale, Vector2[] expected)
    {
        var scene = new InterfaceScene(800, 600);
        RectTransform rt = Element(name, scene.Root, Vector2.Zero, new Vector2(200, 150), new Vector2(100, 50));
        // Changing the pivot afterwards keeps it at (200, 150) and shifts the box around it. A
        // centre pivot puts the bottom-left corner at (200 - 50, 150 - 25).
        rt.Pivot = pivot;
        rt.Rotation = rotation;
        rt.LocalScale = new Vector3(scale, 1f);
        Vector2[] corners = Corners(rt);
        for (int i = 0; i < 4; i++)
        {
            Near(expected[i], corners[i], 1e-3f, $"{name}, corner {i}");
        }
    }

    [Fact]
    public void a_child_turns_and_scales_with_its_parent()
    {
        var scene = new InterfaceScene(800, 600);
        RectTransform parent = Element("Parent", scene.Root, Vector2.Zero, new Vector2(400, 300), new Vector2(200, 100));
        // Puts the parent's centre at (400, 300), the point about which both it and its child turn
        // and scale.
        parent.Pivot = new Vector2(0.5f);
        parent.Rotation = 90f;
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        // At the parent's right edge, 20 units right of its centre pivot in its own space.
        RectTransform child = Element("Child", parent, new Vector2(1f, 0.5f), new Vector2(20f, 0f), new Vector2(10f, 10f));
        // Parent space: (120, 0); scaled (240, 0); turned a quarter: (0, 240); placed: (400, 540).
        Near(new Vector2(400, 540), child.LocalToScreenPoint(Vector2.Zero), 1e-3f, "child pivot");
    }

    /// <summary>
    /// The points need not be inside the element. With the pivot a quarter along and three quarters
    /// up an 80 x 40 box, (-40, 18) is outside it and must still come back unchanged.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2> RoundTrips => new()
    {
        { "plain", 0f, Vector2.One, new Vector2(12.5f, -7f) },
        { "turned", 33f, Vector2.One, new Vector2(-40f, 18f) },
        { "scaled", 0f, new Vector2(3f, 0.25f), new Vector2(5f, 5f) },
        { "turned and mirrored", 120f, new Vector2(-1f, 2f), new Vector2(48f, -2f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void a_point_goes_to_the_screen_and_back(string name, float rotation, Vector2 scale, Vector2 local)
    {
        var scene = new InterfaceScene(800, 600);
        RectTransform outer = Element("Outer", scene.Root, new Vector2(0.5f), new Vector2(30, -20), new Vector2(300, 200));
        // A turned ancestor makes the round trip go through a chain of transforms and not only the
        // element's own.
        outer.Rotation = -15f;
        RectTransform rt = Element(name, outer, new Vector2(0.25f, 0.75f), new Vector2(5, 5), new Vector2(80, 40));
        rt.Rotation = rotation;
        rt.LocalScale = new Vector3(scale, 1f);
        Vector2 screen = rt.LocalToScreenPoint(local);
        Assert.True(rt.ScreenToLocalPoint(screen, out Vector2 back));
        Near(local, back, 1e-3f, name);
    }

    [Fact]
    public void a_flattened_element_has_no_local_point_and_takes_no_input()
    {
        var scene = new InterfaceScene(800, 600);
        RectTransform rt = Element("Flat", scene.Root, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        // With no width on screen, many local points share one screen point and there is no way
        // back. The lookup must report false instead of returning a meaningless point.
        rt.LocalScale = new Vector3(0f, 1f, 1f);
        Assert.False(rt.ScreenToLocalPoint(new Vector2(100, 110), out _));
        Assert.False(rt.ContainsScreenPoint(new Vector2(100, 110)));
    }

    [Fact]
    public void a_layout_copied_from_another_element_places_it_the_same_way()
    {
        var scene = new InterfaceScene(800, 600);
        RectTransform portrait = Element("PortraitAnchor", scene.Root, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 80));
        portrait.Rotation = 10f;
        RectTransform landscape = Element("LandscapeAnchor", scene.Root, new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(80, 300));
        RectTransform content = RectTransform.Create("Content", scene.Root);

        content.CopyLayoutFrom(portrait);
        Near(portrait.ScreenBounds, content.ScreenBounds, 1e-3f, "on the portrait anchor");
        // Written over the portrait placement, so nothing of the earlier offset or size may
        // remain.
        content.Layout = landscape.Layout;
        Near(landscape.ScreenBounds, content.ScreenBounds, 1e-3f, "on the landscape anchor");
        Assert.Equal(landscape.Layout, content.Layout);
    }

    [Fact]
    public void a_sibling_index_moves_an_element_among_its_siblings()
    {
        var scene = new InterfaceScene(800, 600);
        RectTransform[] items = [.. Enumerable.Range(0, 4).Select(i => RectTransform.Create("Item" + i, scene.Root))];
        // The element is taken out and put in at index 1, and the ones from there on move up by
        // one.
        items[3].SetSiblingIndex(1);
        Assert.Equal(["Item0", "Item3", "Item1", "Item2"], scene.Root.Transform.Children.Select(c => c.Name));
        // The index is the final position, counted with the element already removed from its old
        // place, so 3 makes it the last of four.
        items[0].SetSiblingIndex(3);
        Assert.Equal(["Item3", "Item1", "Item2", "Item0"], scene.Root.Transform.Children.Select(c => c.Name));
        Assert.Equal(3, items[0].GetSiblingIndex());
    }

    [Fact]
    public void a_change_of_an_ancestor_is_seen_by_the_next_read()
    {
        var scene = new InterfaceScene(800, 600);
        RectTransform a = Element("A", scene.Root, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        RectTransform b = Element("B", a, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
        Near(new Rect(110, 110, 20, 20), b.ScreenBounds);
        a.AnchoredPosition = new Vector2(300, 100);
        Near(new Rect(310, 110, 20, 20), b.ScreenBounds, what: "after the parent moved");
        // False keeps the layout values and not the place on screen: the offset of (10, 10) now
        // counts from the root, so the element jumps there.
        b.Transform.SetParent(scene.Root.Transform, false);
        Near(new Rect(10, 10, 20, 20), b.ScreenBounds, what: "after a new parent");
    }
}
