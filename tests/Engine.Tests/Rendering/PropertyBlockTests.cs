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
        Assert.Equal(Color.Red, r.CurrentBlock.GetColor("_FaceFrontColor"));
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Blue, r.CurrentBlock.GetColor("_FaceFrontColor"));
        Assert.Equal(0.7f, r.CurrentBlock.GetFloat(ShaderProperty.ToId("_FaceFrontSize")));
        var back = new PropertyBlock();
        r.GetPropertyBlock(back);
        Assert.Equal(Color.Blue, back.GetColor("_FaceFrontColor"));
    }

    [Fact]
    public void missing_properties_read_as_zero_and_the_material_fills_in()
    {
        _ = new HeadlessHost();
        Renderer r = new SceneObject("c").AddComponent<Renderer>();
        r.Material = new Material("Cubelet");
        r.Material.Properties.SetInt("_GridSize", 16);
        Assert.Equal(new Color(0, 0, 0, 0), r.CurrentBlock.GetColor("_Nothing"));
        Assert.True(r.TryGetEffective(ShaderProperty.ToId("_GridSize"), out PropertyValue v));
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
        o.Transform.Rotation = Geometry.AngleAxis(90, Directions.Up);
        Bounds b = r.Bounds;
        Assert.True(Geometry.VecEquals(new System.Numerics.Vector3(1, 2, 3), b.Center, 1e-8f));
        Assert.True(Geometry.VecEquals(new System.Numerics.Vector3(1, 1, 2), b.Size, 1e-8f), b.Size.ToString());
    }
}
