/*
 * Checks the draw list built from a canvas: the order of quads, how they join into batches,
 * clipping, vertex positions, texture coordinates and colours, and when cached meshes and
 * materials are renewed. Tests place graphics in the shared _scene, build a list through Draw or
 * CanvasRenderPass.Build, and read its vertices and batches. A quad is four consecutive vertices,
 * so quad q starts at vertex q * 4, and quads are numbered in draw order. StateMaterial and
 * Trapezoid are small components that plug into the material and mesh steps.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using static TwistMatch.Engine.Tests.Interface.InterfaceScene;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class DrawListTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no graphics carry over from
    /// one case to the next.
    /// </summary>
    private readonly InterfaceScene _scene = new();

    /// <summary>
    /// Reads only the first corner of each quad, which is enough while a quad has one colour.
    /// </summary>
    private static Color[] QuadColors(InterfaceDrawList list) =>
        [.. Enumerable.Range(0, list.QuadCount).Select(q => list.Vertices[q * 4].Color)];

    /// <summary>The area a graphic's quads cover (each quad as two triangles; a repeated corner adds nothing).</summary>
    private static float Area(InterfaceDrawList list)
    {
        float area = 0f;
        for (int q = 0; q < list.QuadCount; q++)
        {
            ReadOnlySpan<InterfaceVertex> v = list.Vertices.Slice(q * 4, 4);
            // The quad is split along the diagonal from corner 0 to corner 2. Absolute values make
            // the winding irrelevant, and a triangle stored with its last corner repeated gets
            // zero from the second half.
            area += MathF.Abs(Cross(v[0].Position, v[1].Position, v[2].Position)) * 0.5f;
            area += MathF.Abs(Cross(v[0].Position, v[2].Position, v[3].Position)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, c; callers halve it.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Fact]
    public void graphics_are_drawn_in_hierarchy_order_parents_first_then_children_by_sibling_index()
    {
        Image a = _scene.Box("A", 0, 0, 300, 300);
        a.Color = Color.Red;
        Image b = _scene.Box("B", 10, 10, 100, 100, a.RectTransform);
        b.Color = Color.Green;
        Image c = _scene.Box("C", 50, 50, 300, 300);
        c.Color = Color.Blue;
        Assert.Equal([Color.Red, Color.Green, Color.Blue], QuadColors(_scene.Draw()));
        // B is a child of A and moves with it, so putting C first gives C, A, B and not C between
        // the two.
        c.RectTransform.SetAsFirstSibling();
        Assert.Equal([Color.Blue, Color.Red, Color.Green], QuadColors(_scene.Draw()));
        Assert.Single(_scene.Draw().Batches.ToArray());
    }

    [Fact]
    public void side_by_side_buttons_draw_all_their_backgrounds_then_all_their_labels()
    {
        // The buttons start at x = 10, 160 and 310 and are 120 wide, so they never overlap. That
        // is what lets a later background be drawn before an earlier label without changing the
        // picture.
        for (int i = 0; i < 3; i++)
        {
            Image button = _scene.Box("Button" + i, 10 + i * 150, 10, 120, 40);
            Text label = RectTransform.Create("Label", button.RectTransform).SceneObject.AddComponent<Text>();
            label.RectTransform.Stretch();
            label.Content = "Play";
        }
        InterfaceDrawList list = _scene.Draw();
        Assert.Equal(2, list.BatchCount);
        Assert.False(list.Batches[0].IsText);
        Assert.Equal(3, list.Batches[0].QuadCount);
        Assert.True(list.Batches[1].IsText);
        // Three labels of four letters, one quad for each letter.
        Assert.Equal(12, list.Batches[1].QuadCount);
    }

    [Fact]
    public void an_image_over_a_text_is_not_moved_before_it()
    {
        Image under = _scene.Box("Under", 0, 0, 200, 100);
        Text label = RectTransform.Create("Label", under.RectTransform).SceneObject.AddComponent<Text>();
        label.RectTransform.Stretch();
        label.Content = "Covered";
        // This image covers 20 to 220 by 20 to 120 and so overlaps the label. Joining it to the
        // first image batch would put it under the text, hence three batches: image, text, image.
        Image over = _scene.Box("Over", 20, 20, 200, 100);
        over.Color = Color.Blue;
        InterfaceDrawList list = _scene.Draw();
        Assert.Equal(3, list.BatchCount);
        Assert.Equal(Color.Blue, list.Vertices[list.Batches[2].FirstQuad * 4].Color);
    }

    [Fact]
    public void textures_and_materials_split_batches_and_a_shared_material_does_not()
    {
        var t1 = new Texture2D("one", 4, 4);
        var t2 = new Texture2D("two", 4, 4);
        var shared = new Material("UI/Ring");
        // The images stand 60 apart and are 50 wide, so only texture and material decide the
        // batches, not overlap.
        Image[] images = [.. Enumerable.Range(0, 6).Select(i => _scene.Box("I" + i, i * 60, 0, 50, 50))];
        images[0].Sprite = new Sprite(t1);
        images[1].Sprite = new Sprite(t1);
        images[2].Sprite = new Sprite(t2);
        images[3].Material = shared;
        images[4].Material = shared;
        // The clone has equal contents but is another instance, and that alone must give it a
        // batch of its own.
        images[5].Material = shared.Clone();
        InterfaceDrawList list = _scene.Draw();
        // Images 0 and 1 share t1, image 2 has t2, images 3 and 4 share one material, and image 5
        // has the clone.
        Assert.Equal([2, 1, 2, 1], list.Batches.ToArray().Select(b => b.QuadCount));
        Assert.Same(t1, list.Batches[0].Texture);
        Assert.Same(shared, list.Batches[2].Material);
        Assert.Same(Graphic.DefaultMaterial, list.Batches[0].Material);
    }

    [Fact]
    public void nested_masks_clip_to_their_common_part()
    {
        Image outer = _scene.Box("Outer", 100, 100, 300, 300);
        outer.SceneObject.AddComponent<RectMask>();
        // On screen the inner mask covers 300 to 600 by 100 to 200 and the outer one 100 to 400
        // both ways, so their common part is 300 to 400 by 100 to 200.
        Image inner = _scene.Box("Inner", 200, 0, 300, 100, outer.RectTransform);
        inner.SceneObject.AddComponent<RectMask>();
        Image leaf = _scene.Box("Leaf", 0, 0, 50, 50, inner.RectTransform);
        leaf.Color = Color.Green;
        InterfaceDrawList list = _scene.Draw();
        // The leaf is drawn last, so the last batch is the one that carries its clip.
        DrawBatch last = list.Batches[^1];
        Assert.Equal(Color.Green, list.Vertices[last.FirstQuad * 4].Color);
        Assert.Equal(new Rect(300, 100, 100, 100), last.Clip);
        // The leaf now covers x from 450 to 500: inside the inner mask but past the outer edge at
        // 400. It must leave the list entirely instead of staying there as a clipped quad.
        leaf.RectTransform.AnchoredPosition = new Vector2(150, 0);
        Assert.DoesNotContain(Color.Green, QuadColors(_scene.Draw()));
    }

    /// <summary>
    /// Each row gives the visible part of a 200 x 100 image and the texture coordinates at its
    /// bottom-left and top-right. V runs downwards, with 1 at the bottom edge and 0 at the top, so
    /// 0.3 from the bottom goes from v = 1 to 0.7. The origin is cast to int because FillOrigin
    /// takes the values of a different enum for each fill method.
    /// </summary>
    public static TheoryData<string, Image.FillMethod, int, float, Rect, Vector2, Vector2> LinearFills => new()
    {
        { "a quarter from the left", Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, new Rect(0, 0, 50, 100), new(0, 1), new(0.25f, 0) },
        { "a quarter from the right", Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, new Rect(150, 0, 50, 100), new(0.75f, 1), new(1, 0) },
        { "a third from the bottom", Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.3f, new Rect(0, 0, 200, 30), new(0, 1), new(1, 0.7f) },
        { "a third from the top", Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.3f, new Rect(0, 70, 200, 30), new(0, 0.3f), new(1, 0) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void a_linear_fill_shows_part_of_the_image_with_its_texture_cut_to_match(string name, Image.FillMethod method, int origin,
        float amount, Rect expected, Vector2 uvBottomLeft, Vector2 uvTopRight)
    {
        Image image = _scene.Box(name, 0, 0, 200, 100);
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        InterfaceDrawList list = _scene.Draw();
        Assert.Equal(1, list.QuadCount);
        ReadOnlySpan<InterfaceVertex> v = list.Vertices;
        // Vertex 0 is the bottom-left corner and vertex 2 the top-right one, so these two give the
        // whole rectangle.
        Near(expected, Rect.FromMinMax(v[0].Position, v[2].Position), 1e-3f, name);
        Near(uvBottomLeft, v[0].Uv, 1e-4f, name + ": texture at the bottom-left");
        Near(uvTopRight, v[2].Uv, 1e-4f, name + ": texture at the top-right");
    }

    /// <summary>
    /// Keep the amounts at multiples of 1/8, which is 45°: 0.125 covers 2500 of 20000. Between them
    /// the area is not proportional to the angle; a sweep of 1/16 from the middle of an edge covers
    /// about 0.052 of the square and not 0.0625.
    /// </summary>
    [Theory]
    [InlineData(0.125f, Image.Origin360.Top, true)]
    [InlineData(0.25f, Image.Origin360.Bottom, false)]
    [InlineData(0.5f, Image.Origin360.Left, true)]
    [InlineData(0.625f, Image.Origin360.Right, false)]
    [InlineData(0.875f, Image.Origin360.Top, false)]
    public void a_radial_fill_covers_its_share_of_the_rectangle(float amount, Image.Origin360 origin, bool clockwise)
    {
        Image image = _scene.Box("Radial", 0, 0, 200, 100);
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Radial360;
        image.FillOrigin = (int)origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        // At multiples of 45° in the rectangle's normalised square the share of the area is the amount.
        Assert.Equal(amount * 200 * 100, Area(_scene.Draw()), 1);
    }

    [Fact]
    public void half_a_clockwise_radial_fill_from_the_bottom_is_the_left_half()
    {
        Image image = _scene.Box("Radial", 0, 0, 200, 100);
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Radial360;
        image.FillOrigin = (int)Image.Origin360.Bottom;
        // FillClockwise is not set, so the test relies on clockwise being the default. From the
        // bottom a clockwise sweep goes up the left side, which for half the circle gives x from 0
        // to 100 and an area of 100 x 100.
        image.FillAmount = 0.5f;
        InterfaceDrawList list = _scene.Draw();
        Assert.All(list.Vertices.ToArray(), v => Assert.True(v.Position.X <= 100.001f, $"{v.Position}"));
        Assert.Equal(0f, Area(_scene.Draw()) - 10000f, 1);
        image.FillAmount = 0f;
        // An amount of zero must leave no quad at all, not one of zero size.
        Assert.Equal(0, _scene.Draw().QuadCount);
    }

    [Fact]
    public void a_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var texture = new Texture2D("frame", 30, 30);
        Image image = _scene.Box("Sliced", 0, 0, 200, 100);
        // The texture is cut into thirds by 10-pixel borders. The corners keep 10 x 10 units,
        // while the middle grows to 200 - 20 by 100 - 20.
        image.Sprite = new Sprite(texture, border: new Vector4(10, 10, 10, 10));
        image.Type = Image.ImageType.Sliced;
        InterfaceDrawList list = _scene.Draw();
        Assert.Equal(9, list.QuadCount);
        // The nine quads start at the bottom-left corner, and the middle piece is number 4. The
        // corner's inner v is 20/30 because v falls from 1 as the position goes up.
        ReadOnlySpan<InterfaceVertex> corner = list.Vertices[..4];
        Near(new Rect(0, 0, 10, 10), Rect.FromMinMax(corner[0].Position, corner[2].Position), 1e-3f, "bottom-left corner");
        Near(new Vector2(0, 1), corner[0].Uv, 1e-4f, "its texture");
        Near(new Vector2(10f / 30f, 20f / 30f), corner[2].Uv, 1e-4f, "its texture's inner corner");
        ReadOnlySpan<InterfaceVertex> middle = list.Vertices.Slice(4 * 4, 4);
        Near(new Rect(10, 10, 180, 80), Rect.FromMinMax(middle[0].Position, middle[2].Position), 1e-3f, "middle");
    }

    [Fact]
    public void a_sprite_region_and_a_raw_image_rectangle_set_the_texture_coordinates()
    {
        var atlas = new Texture2D("atlas", 100, 50);
        Image image = _scene.Box("Icon", 0, 0, 40, 40);
        // The region's y counts from the top of the texture: 10 / 50 = 0.2 is the upper edge and
        // 30 / 50 = 0.6 the lower one.
        image.Sprite = new Sprite(atlas, new Rect(20, 10, 40, 20));
        RawImage raw = RectTransform.Create("Raw", _scene.Root).SceneObject.AddComponent<RawImage>();
        raw.RectTransform.Layout = RectLayout.At(Vector2.Zero, new Vector2(100, 0), new Vector2(40, 40));
        raw.Texture = new RenderTexture("view", 64, 64);
        // Unlike the sprite region, this rectangle counts y from the bottom: y = 0 becomes v = 1,
        // and a height of 0.25 ends at v = 0.75.
        raw.UvRect = new Rect(0.5f, 0f, 0.5f, 0.25f);
        InterfaceDrawList list = _scene.Draw();
        Near(new Vector2(0.2f, 0.6f), list.Vertices[0].Uv, 1e-4f, "region bottom-left");
        Near(new Vector2(0.6f, 0.2f), list.Vertices[2].Uv, 1e-4f, "region top-right");
        Assert.IsType<RenderTexture>(list.Batches[^1].Texture);
        Near(new Vector2(0.5f, 1f), list.Vertices[4].Uv, 1e-4f, "raw bottom-left");
        Near(new Vector2(1f, 0.75f), list.Vertices[6].Uv, 1e-4f, "raw top-right");
    }

    [Fact]
    public void a_missing_sprite_draws_a_magenta_quad_after_one_warning()
    {
        // The sink has to exist before the first frame, or the single warning would be missed.
        using var log = new CapturingLogSink();
        Image image = _scene.Box("Broken", 0, 0, 50, 50);
        image.Sprite = Sprite.Missing("Icons/Star");
        for (int i = 0; i < 3; i++)
        {
            _scene.Frame();
            InterfaceDrawList list = _scene.Draw();
            Assert.Equal(Image.MissingColor, list.Vertices[0].Color);
            Assert.Null(list.Batches[0].Texture);
            // Asks for a refill in the next round, so that a warning given on each refill would
            // show up more than once.
            image.SetVerticesDirty();
        }
        Assert.Single(log.Warnings, w => w.Contains("Icons/Star", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns a new clone on each call with the number of the call written into it, so the drawn
    /// material tells which call produced it.
    /// </summary>
    private sealed class StateMaterial : TwistMatch.Engine.Scenes.Component, IMaterialModifier
    {
        public int Calls;

        public Material GetModifiedMaterial(Material baseMaterial)
        {
            Calls++;
            Material m = baseMaterial.Clone();
            m.Properties.SetFloat("_State", Calls);
            return m;
        }
    }

    [Fact]
    public void steady_frames_refill_nothing_and_ask_for_the_material_only_when_it_is_dirty()
    {
        Image image = _scene.Box("Button", 0, 0, 50, 50);
        image.Material = new Material("UI/Button");
        StateMaterial modifier = image.SceneObject.AddComponent<StateMaterial>();
        InterfaceDrawList list = _scene.Draw();
        int version = image.MeshVersion;
        // Nothing changes in these five frames, so the mesh version must stand still and the
        // modifier must not be asked again after the first build.
        for (int i = 0; i < 5; i++)
        {
            _scene.Frame();
            CanvasRenderPass.Build(list);
        }
        Assert.Equal(version, image.MeshVersion);
        Assert.Equal(1, modifier.Calls);
        Assert.Equal(1f, list.Batches[0].Material.Properties.GetFloat("_State"));
        // Only the material is marked, and the next build makes the second call. The shader name
        // comes through because the clone is made from the image's own material.
        image.SetMaterialDirty();
        CanvasRenderPass.Build(list);
        Assert.Equal(2f, list.Batches[0].Material.Properties.GetFloat("_State"));
        Assert.Equal("UI/Button", list.Batches[0].Material.ShaderName);
        // A new size changes the corners, so it costs exactly one refill.
        image.RectTransform.SizeDelta = new Vector2(60, 50);
        CanvasRenderPass.Build(list);
        Assert.Equal(version + 1, image.MeshVersion);
    }

    /// <summary>A left edge of a given height centred on the pivot, the right edge the full height.</summary>
    private sealed class Trapezoid : Graphic
    {
        public float LeftHeight = 10f;

        protected override void OnPopulateMesh(MeshBuilder mesh)
        {
            Rect r = RectTransform.Rect;
            // Positions are local to the pivot. The shape starts at x = 0 and lies evenly around y
            // = 0, so it fills its rectangle only with a pivot of (0, 0.5), which the test sets.
            mesh.AddVertex(new Vector2(0, -LeftHeight / 2), Color, new Vector2(0, 0));
            mesh.AddVertex(new Vector2(r.Width, -r.Height / 2), Color, new Vector2(1, 0));
            mesh.AddVertex(new Vector2(r.Width, r.Height / 2), Color, new Vector2(1, 1));
            mesh.AddVertex(new Vector2(0, LeftHeight / 2), Color, new Vector2(0, 1));
            mesh.AddTriangle(0, 1, 2);
            mesh.AddTriangle(2, 3, 0);
        }
    }

    [Fact]
    public void a_graphic_can_fill_its_own_vertices()
    {
        RectTransform rt = Element("Trapezoid", _scene.Root, Vector2.Zero, new Vector2(100, 200), new Vector2(80, 60));
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SceneObject.AddComponent<Trapezoid>();
        InterfaceDrawList list = _scene.Draw();
        // Each triangle becomes a quad of its own, with its third corner repeated to make four;
        // hence vertices 2 and 3 are equal.
        Assert.Equal(2, list.QuadCount);
        // The pivot lies at (100, 200). The left edge reaches 10 / 2 = 5 below it, and the right
        // edge, 80 further on, reaches 60 / 2 = 30 below and above it.
        Near(new Vector2(100, 195), list.Vertices[0].Position, what: "left bottom");
        Near(new Vector2(180, 170), list.Vertices[1].Position, what: "right bottom");
        Near(new Vector2(180, 230), list.Vertices[2].Position, what: "right top");
        Assert.Equal(list.Vertices[2], list.Vertices[3]);
        // The trapezoid's area: the mean of the two edges times the width.
        Assert.Equal((10 + 60) / 2f * 80, Area(list), 2);
    }

    [Fact]
    public void a_tint_and_the_group_alpha_multiply_the_drawn_colour_without_a_refill()
    {
        Image image = _scene.Box("Faded", 0, 0, 50, 50);
        image.Color = new Color(1, 0.5f, 0.25f, 0.8f);
        _scene.Add<CanvasGroup>(image).Alpha = 0.5f;
        image.Tint = new Color(0.5f, 1, 1, 1);
        InterfaceDrawList list = _scene.Draw();
        int version = image.MeshVersion;
        // Colour, tint and group alpha multiply per channel: red 1 × 0.5 = 0.5 and alpha 0.8 × 0.5
        // = 0.4.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.4f), list.Vertices[0].Color);
        // The mesh version must not move here, which shows that the tint is applied to finished
        // vertices and not stored in the mesh.
        image.Tint = Color.White;
        list = _scene.Draw();
        Assert.Equal(version, image.MeshVersion);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.4f), list.Vertices[0].Color);
    }

    [Fact]
    public void a_steady_graphic_is_drawn_from_its_last_quads_and_every_change_is_still_seen()
    {
        Image panel = _scene.Box("Panel", 100, 100, 200, 200);
        Image image = _scene.Box("Image", 10, 10, 50, 50, panel.RectTransform);
        Text label = RectTransform.Create("Label", panel.RectTransform).SceneObject.AddComponent<Text>();
        label.RectTransform.Stretch();
        label.Content = "ab";
        var list = new InterfaceDrawList();
        CanvasRenderPass.Build(list);
        // Vertex 4 belongs to the image, since the panel is quad 0. The second build changes
        // nothing and must give the same position.
        Vector2 before = list.Vertices[4].Position;
        CanvasRenderPass.Build(list);
        Assert.Equal(before, list.Vertices[4].Position);

        // Only the parent moves. The child's own values stay as they were, so reuse of its quads
        // has to take the parent's position into account.
        panel.RectTransform.AnchoredPosition += new Vector2(30, 0);
        CanvasRenderPass.Build(list);
        Near(before + new Vector2(30, 0), list.Vertices[4].Position, what: "a child follows its moved parent");
        image.Color = Color.Red;
        CanvasRenderPass.Build(list);
        Assert.Equal(Color.Red, list.Vertices[4].Color);
        // The group is added after quads were already kept, so a new component on a parent must
        // also be noticed.
        _scene.Add<CanvasGroup>(panel).Alpha = 0.5f;
        CanvasRenderPass.Build(list);
        Assert.Equal(0.5f, list.Vertices[4].Color.A, 5);
        int glyph = list.Batches[^1].FirstQuad * 4;
        Vector2 glyphBefore = list.Vertices[glyph].Position;
        // Each round moves the first glyph one unit further, so round 3 expects 3 in total.
        // Earlier edits must last, and each new one must reach the next build.
        for (int frame = 1; frame <= 3; frame++)
        {
            label.EditGlyphs()[0].Offset(new Vector2(0, 1));
            CanvasRenderPass.Build(list);
            Near(glyphBefore + new Vector2(0, frame), list.Vertices[glyph].Position, what: $"glyph edit {frame}");
        }
        // The later call takes the first place, so the order becomes label, then image.
        image.RectTransform.SetAsFirstSibling();
        label.RectTransform.SetAsFirstSibling();
        CanvasRenderPass.Build(list);
        Assert.True(list.Batches[1].IsText, "the label now draws before the image");
    }

    [Fact]
    public void a_material_instance_is_the_graphics_own_copy_made_once()
    {
        var shared = new Material("UI/Button");
        shared.Properties.SetColor("_EdgeColor", Color.Red);
        Image a = _scene.Box("A", 0, 0, 50, 50);
        Image b = _scene.Box("B", 60, 0, 50, 50);
        a.Material = shared;
        b.Material = shared;
        // An image without a material of its own has nothing to copy and returns null.
        Assert.Null(_scene.Box("Plain", 120, 0, 50, 50).MakeMaterialInstance());
        Material own = a.MakeMaterialInstance()!;
        Assert.Same(own, a.MakeMaterialInstance());
        Assert.NotSame(shared, own);
        Assert.True(a.HasMaterialProperty("_EdgeColor"));
        Assert.False(a.HasMaterialProperty("_BackgroundColor"));
        // Writing to the copy must leave the shared material red, so the copy needs its own
        // property values and not a reference to the shared ones.
        own.Properties.SetColor("_EdgeColor", Color.Green);
        Assert.Equal(Color.Red, shared.Properties.GetColor("_EdgeColor"));
        InterfaceDrawList list = _scene.Draw();
        Assert.Same(own, list.Batches[0].Material);
        Assert.Same(shared, list.Batches[1].Material);
    }
}
