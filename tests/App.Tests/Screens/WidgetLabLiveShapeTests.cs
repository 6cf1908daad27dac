/*
 * Loads the widget lab scene headless and checks the wiring of its shape previews: a preview's
 * image shows the texture its own camera renders, on a layer no other preview uses.
 */
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.App.Tests.Screens;

public class WidgetLabLiveShapeTests
{
    [Fact]
    public void the_lab_shows_three_previews_through_their_own_cameras_on_layers_the_main_camera_leaves_out()
    {
        var host = new HeadlessHost(1280, 720);
        SceneManager.Register(WidgetLabScreen.SceneName, WidgetLabScreen.Build);
        host.LoadScene(WidgetLabScreen.SceneName);
        host.RunFrames(3);
        WidgetLabLiveShape live = World.AllObjects.Select(o => o.GetComponent<WidgetLabLiveShape>()).First(l => l != null)!;
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.Equal(WidgetLabLiveShape.MaxViews, live.Views.Count);
        Assert.Equal(live.Views.Count, live.Views.Select(v => v.renderLayer).Distinct().Count());
        foreach (CubeView view in live.Views)
        {
            Assert.Same(view.rt, view.rawImage!.Texture);
            Camera eye = view.viewCamera!;
            Assert.Same(view.rt, eye.TargetTexture);
            // Here renderLayer is the mask itself, so the AND with the main camera's mask must
            // give zero.
            Assert.Equal(view.renderLayer, eye.CullingMask);
            Assert.Equal(0, Camera.Main!.CullingMask & view.renderLayer);
        }
        Assert.Equal([true, false, true], live.Views.Select(v => v.isSelected));
        // The selected previews, first and third, must still be moving after these extra frames.
        host.RunFrames(5);
        Assert.Equal([true, false, true], live.Views.Select(v => v.isMoving));
    }
}
