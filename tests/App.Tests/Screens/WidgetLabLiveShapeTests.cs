using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.App.Tests.Screens;

public class WidgetLabLiveShapeTests
{
    [Fact]
    public void the_lab_shows_a_live_shape_through_its_own_camera_and_layer()
    {
        var host = new HeadlessHost(1280, 720);
        SceneManager.Register(WidgetLabScreen.SceneName, WidgetLabScreen.Build);
        host.LoadScene(WidgetLabScreen.SceneName);
        host.RunFrames(3);
        WidgetLabLiveShape live = World.AllObjects.Select(o => o.GetComponent<WidgetLabLiveShape>()).First(l => l != null)!;
        Assert.Same(live.Texture, live.Image!.Texture);
        Camera eye = Camera.All.Single(c => c.TargetTexture == live.Texture);
        Assert.Equal(1 << WidgetLabLiveShape.Layer, eye.CullingMask);
        Assert.Equal(0, Camera.Main!.CullingMask & (1 << WidgetLabLiveShape.Layer));
        Assert.Contains(Renderer.All, r => r.RenderLayer == WidgetLabLiveShape.Layer);
        // The camera circles the shape.
        var before = eye.Transform.Position;
        host.RunFrames(30);
        Assert.NotEqual(before, eye.Transform.Position);
    }
}
