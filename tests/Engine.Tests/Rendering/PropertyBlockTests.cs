/*
 * Pins how shader properties are stored in a PropertyBlock and reach a Renderer. A renderer copies
 * a block when it is pushed, so callers can reuse one block for many renderers but must push again
 * after each change. The tests also cover replacing a block's content, the fallback to the
 * material's properties, and the world bounds that follow from mesh and transform.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Rendering;

public class PropertyBlockTests
{
    [Fact]
    public void a_renderer_keeps_a_copy_so_later_writes_need_another_push()
    {
        _ = new HeadlessHost();
        Renderer r = new SceneObject("c").AddComponent<Renderer>();
        var block = new PropertyBlock();
        block.SetColor("_FaceFrontColor", Color.Red);
        block.SetFloat("_FaceFrontSize", 0.7f);
        r.SetPropertyBlock(block);
        block.SetColor("_FaceFrontColor", Color.Blue);
        // The block already says blue, but the renderer still holds red from the push. Sharing the
        // reference would change the colour here.
        Assert.Equal(Color.Red, r.CurrentBlock.GetColor("_FaceFrontColor"));
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Blue, r.CurrentBlock.GetColor("_FaceFrontColor"));
        // Names and ids address the same entry: the value was set by name and is read through the
        // id.
        Assert.Equal(0.7f, r.CurrentBlock.GetFloat(ShaderProperty.ToId("_FaceFrontSize")));
        // Reading goes the other way, filling a block that the caller owns.
        var back = new PropertyBlock();
        r.GetPropertyBlock(back);
        Assert.Equal(Color.Blue, back.GetColor("_FaceFrontColor"));
    }

    [Fact]
    public void copies_replace_the_whole_layout_and_keep_first_set_order()
    {
        var big = new PropertyBlock();
        for (int i = 0; i < 40; i++)
        {
            big.SetFloat($"_P{i}", i);
        }
        // Writing an existing property replaces its value in place, so the count stays 40 and the
        // order doesn't change.
        big.SetFloat("_P3", 33f);
        Assert.Equal(40, big.Count);
        Assert.Equal(ShaderProperty.ToId("_P0"), big.GetIdAt(0));
        Assert.Equal(33f, big.GetFloat("_P3"));

        var small = new PropertyBlock();
        small.SetColor("_Only", Color.Red);
        // Going from 40 entries to 1 shows that a copy replaces and doesn't merge. None of the old
        // entries may remain reachable, by name or by index.
        big.CopyFrom(small);
        Assert.Equal(1, big.Count);
        Assert.False(big.HasProperty("_P5"));
        Assert.Equal(Color.Red, big.GetColor("_Only"));
        Assert.Throws<ArgumentOutOfRangeException>(() => big.GetIdAt(1));

        // Copying an empty block is a valid way to empty the target.
        small.CopyFrom(new PropertyBlock());
        Assert.True(small.IsEmpty);
        small.SetInt("_GridSize", 8);
        small.Clear();
        Assert.False(small.HasProperty("_GridSize"));
        // A removed property reads as zero, just like one that was never set, so HasProperty is
        // the way to tell a missing value from a stored 0.
        Assert.Equal(0, small.GetInt("_GridSize"));
    }

    [Fact]
    public void missing_properties_read_as_zero_and_the_material_fills_in()
    {
        _ = new HeadlessHost();
        Renderer r = new SceneObject("c").AddComponent<Renderer>();
        r.Material = new Material("Cubelet");
        r.Material.Properties.SetInt("_GridSize", 16);
        // The default colour is zero in alpha too, so it is transparent and not opaque black.
        Assert.Equal(new Color(0, 0, 0, 0), r.CurrentBlock.GetColor("_Nothing"));
        Assert.True(r.TryGetEffective(ShaderProperty.ToId("_GridSize"), out PropertyValue v));
        // The renderer has no block value for this property, so the material supplies it. Integers
        // are kept in the float field, hence the cast.
        Assert.Equal(16, (int)v.Float);
        Assert.False(r.TryGetEffective(ShaderProperty.ToId("_Nothing"), out _));
    }

    [Fact]
    public void world_bounds_follow_the_transform()
    {
        _ = new HeadlessHost();
        var o = new SceneObject("c");
        Renderer r = o.AddComponent<Renderer>();
        r.Mesh = Mesh.UnitBox;
        o.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        o.Transform.LocalScale = new System.Numerics.Vector3(2, 1, 1);
        // The turn carries the box's long x side onto the world z axis, so the scale (2, 1, 1)
        // becomes a world size of (1, 1, 2). The centre stays at the position, because the unit
        // box is centred on its origin.
        o.Transform.Rotation = Geometry.AngleAxis(90, Directions.Up);
        Bounds b = r.Bounds;
        Assert.True(Geometry.VecEquals(new System.Numerics.Vector3(1, 2, 3), b.Center, 1e-8f));
        Assert.True(Geometry.VecEquals(new System.Numerics.Vector3(1, 1, 2), b.Size, 1e-8f), b.Size.ToString());
    }
}
