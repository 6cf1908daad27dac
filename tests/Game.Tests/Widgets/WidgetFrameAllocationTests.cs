/*
 * Fills one canvas with buttons, a slider, a switch, a panel and a ticking trapezoid, then
 * measures what steady frames allocate. The constructor builds the screen once; the test parks the
 * pointer, runs warm-up frames and compares the thread's allocation counter before and after sixty
 * more. A measured frame is a host frame followed by a draw-list build.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;
using Timer = TwistMatch.Game.Widgets.Timer;

namespace TwistMatch.Game.Tests.Widgets;

/// <summary>
/// A screen of widgets at rest costs the frame no allocation, though the round buttons' rings turn, the phase
/// clock ticks and every widget writes its shader properties each frame.
/// </summary>
public sealed class WidgetFrameAllocationTests
{
    private readonly WidgetScene _scene = new();
    /// <summary>
    /// Reused for each build, since a new list per frame would itself count as an allocation.
    /// </summary>
    private readonly InterfaceDrawList _list = new();

    public WidgetFrameAllocationTests()
    {
        for (int i = 0; i < 4; i++)
        {
            RectTransform rt = _scene.Element("Round" + i, 20 + i * 130, 400, 120, 120);
            rt.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Button((WidgetMaterials.ButtonGlyph)i, Color.White, Color.Black);
            rt.SceneObject.AddComponent<ScalerAnimUI>().ToggleAutoScale(i == 3);
            rt.SceneObject.AddComponent<CustomButton>();
            ToolTipSpawner tip = rt.SceneObject.AddComponent<ToolTipSpawner>();
            tip.tooltipText = "tip";
        }
        CustomSlider slider = _scene.Widget<CustomSlider>("Slider", 20, 300, 400, 40, WidgetMaterials.Slider(Color.White, Color.White, Color.White));
        slider.SceneObject.AddComponent<RectTransformSize>();
        CustomToggle toggle = _scene.Widget<CustomToggle>("Switch", 450, 300, 96, 48, WidgetMaterials.Toggle(Color.White, Color.White, Color.White));
        toggle.SceneObject.AddComponent<RectTransformSize>();
        CustomUIButton panel = _scene.Widget<CustomUIButton>("Panel", 20, 200, 240, 64, WidgetMaterials.StateButton(Color.White, Color.White));
        panel.SceneObject.AddComponent<RectTransformSize>();
        RectTransform trapezoid = _scene.Element("Pennant", 300, 200, 16, 30);
        trapezoid.SceneObject.AddComponent<TrapezoidGraphic>();
        Timer timer = trapezoid.SceneObject.AddComponent<Timer>();
        timer.timerEvent += phase => { };
    }

    [Fact]
    public void a_steady_frame_of_turning_buttons_and_resting_controls_allocates_nothing()
    {
        // This point lies right of and below the widgets, so none is hovered during the run.
        _scene.Host.MouseMove(new Vector2(700, 50));
        // One-time costs, such as component starts and first compilation of methods, should fall
        // here and not in the measured stretch.
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }
        // The counter covers the calling thread alone, so allocations made on other threads do not
        // show in the result.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }

    private void Frame()
    {
        _scene.Frame();
        CanvasRenderPass.Build(_list);
    }
}
