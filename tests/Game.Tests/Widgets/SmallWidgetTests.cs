/*
 * Drives the small widgets through a headless canvas and checks taps, phases, rotation, mesh
 * corners, material properties and held-back input. Each test builds its own elements, steps the
 * shared WidgetScene by frames, seconds or clicks, then reads component state or captured log
 * lines. The canvas runs at one pixel per unit unless a test changes the scaler, so pointer
 * positions follow directly from element rectangles. Settings used at start are assigned before
 * the first frame.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;
using Timer = TwistMatch.Game.Widgets.Timer;

namespace TwistMatch.Game.Tests.Widgets;

public sealed class SmallWidgetTests
{
    private readonly WidgetScene _scene = new();

    [Fact]
    public void the_secret_tap_target_fires_on_the_twentieth_and_fortieth_taps_only()
    {
        using var log = new CapturingLogSink();
        CustomTouch touch = _scene.Widget<CustomTouch>("Secret", 0, 500, 100, 100);
        // Invisible, yet it takes taps.
        touch.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0f);
        var reachedAt = new List<int>();
        int taps = 0;
        // The handler captures the variable and not its value, so each firing records the number
        // of the tap being made.
        touch.onTouchReach += () => reachedAt.Add(taps);
        _scene.Frame();
        // The five taps after the firing at 40 leave the counter at 5, so it is back at zero by
        // then.
        for (taps = 1; taps <= 45; taps++)
        {
            _scene.Click(50, 550);
        }
        Assert.Equal([20, 40], reachedAt);
        Assert.Equal(5, touch.secretTapCounter);
        Assert.Equal(45, log.Count(LogLevel.Info, CustomTouch.TapMessage));
    }

    [Theory]
    [InlineData("slider")]
    [InlineData("switch")]
    public void a_material_drawn_control_without_its_material_warns_once_and_still_works(string kind)
    {
        using var log = new CapturingLogSink();
        Selectable control = kind == "slider"
            ? _scene.Widget<CustomSlider>("Bare", 100, 100, 200, 40)
            : _scene.Widget<CustomToggle>("Bare", 100, 100, 200, 40);
        var drawn = new InterfaceDrawList();
        // Three rounds would expose a warning repeated per draw, and an odd number of clicks
        // leaves a switch that began off turned on.
        for (int i = 0; i < 3; i++)
        {
            _scene.Click(150, 120);
            CanvasRenderPass.Build(drawn);
        }
        Assert.True(drawn.QuadCount > 0, "the plain rectangle is drawn");
        Assert.Single(log.Warnings, w => w.Contains("'Bare'", StringComparison.Ordinal) && w.Contains("plain rectangle", StringComparison.Ordinal));
        if (control is CustomSlider slider)
        {
            // The slider covers x from 100 to 300, so the pointer at 150 is (150 - 100) / 200 =
            // 0.25 of the way along.
            WidgetScene.Near(0.25f, slider.Value, 1e-3f, "value under the pointer");
        }
        else
        {
            Assert.True(((CustomToggle)control).IsOn);
        }
    }

    [Fact]
    public void the_phase_clock_ramps_over_its_drawn_period_and_restarts_at_zero()
    {
        var obj = new SceneObject("Timer");
        Timer timer = obj.AddComponent<Timer>();
        // Equal limits leave the draw a single outcome, a period of exactly 1 s. They must be set
        // before the first frame, when the period is drawn.
        timer.timerMin = 1f;
        timer.timerMax = 1f;
        var phases = new List<float>();
        timer.timerEvent += phases.Add;
        // At 0.01 s a frame this is about 250 frames. Two ramps of roughly 101 frames leave about
        // 48, a phase near 0.48.
        _scene.Seconds(2.5f);
        Assert.Equal(1f, timer.timer);
        Assert.All(phases, p => Assert.InRange(p, 0f, 1f));
        // Two restarts in 2.5 s: each a drop from near 1 to 0.
        int drops = phases.Zip(phases.Skip(1), (a, b) => b < a).Count(d => d);
        Assert.Equal(2, drops);
        // Each restart drops the step that overshot 1, so a ramp lasts one frame more than the period.
        Assert.InRange(timer.TheTime, 0.46f, 0.5f);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(1.0001f, 0f)]
    [InlineData(7f, 0f)]
    public void a_phase_above_one_is_stored_as_zero_and_every_set_is_reported(float set, float stored)
    {
        Timer timer = new SceneObject("Timer").AddComponent<Timer>();
        var phases = new List<float>();
        timer.timerEvent += phases.Add;
        // No frame is run: the setter itself raises the event, which carries the stored value.
        // Setting 1.0001 reports 0, while exactly 1 is kept.
        timer.TheTime = set;
        Assert.Equal(stored, timer.TheTime);
        Assert.Equal([stored], phases);
    }

    [Fact]
    public void the_period_and_the_random_start_are_drawn_in_their_ranges_before_the_first_frame()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Timer timer = new SceneObject("Timer").AddComponent<Timer>();
            // The generator and the flag are set before the first frame, because both random draws
            // happen in it.
            timer.random = new SeededRandom(seed);
            timer.randomStart = true;
            float before = timer.TheTime;
            _scene.Frame();
            Assert.InRange(timer.timer, 3f, 10f);
            Assert.InRange(timer.TheTime, 0f, 1f);
            Assert.Equal(0f, before);
        }
    }

    [Fact]
    public void the_spinner_turns_ten_degrees_a_second_about_its_own_up_axis()
    {
        var obj = new SceneObject("Spinner");
        // The quarter turn takes the object's up axis away from the world's, so a spin about world
        // up would fail the first check.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        obj.AddComponent<Rotate>();
        obj.AddComponent<DisableGizmos>();
        Vector3 upBefore = obj.Transform.Up;
        _scene.Seconds(3f);
        // Turning about its own up axis leaves that axis where it was.
        WidgetScene.Near(upBefore, obj.Transform.Up, 1e-4f, "own up axis");
        Vector3 f0 = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
        // clamp. Three seconds at ten degrees each give 30.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(f0, obj.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        WidgetScene.Near(30f, angle, 0.2f, "degrees turned");
    }

    [Theory]
    [InlineData(10f, 200f, 80f)]
    [InlineData(80f, 200f, 80f)]
    [InlineData(0f, 50f, 30f)]
    public void the_trapezoid_has_a_short_centred_left_edge_and_a_full_right_edge(float offset, float w, float h)
    {
        RectTransform rt = _scene.Element("Trapezoid", 100, 100, w, h);
        rt.Pivot = new Vector2(0f, 0.5f);
        TrapezoidGraphic g = rt.SceneObject.AddComponent<TrapezoidGraphic>();
        g.Color = new Color(0.5f, 0.25f, 1f, 1f);
        g.SetLeftOffset(offset);
        MeshBuilder mesh = g.GetMesh();
        // The pivot is the origin, so x runs from 0 to w and y from -h/2 to h/2. Offset 10 in a
        // 200 by 80 rectangle gives (0, -5), (200, -40), (200, 40) and (0, 5); offset 0 brings
        // both left corners together.
        Vector2[] expected = [new(0f, -offset / 2f), new(w, -h / 2f), new(w, h / 2f), new(0f, offset / 2f)];
        Vector2[] uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        Assert.Equal(4, mesh.VertexCount);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i], mesh.Vertices[i].Position);
            Assert.Equal(uvs[i], mesh.Vertices[i].Uv);
            // Stored at 8 bits a channel: 0.25 becomes 64 / 255.
            Assert.Equal(64f / 255f, mesh.Vertices[i].Color.G, 5);
        }
        // Two quads cover the shape, each a triangle with its last corner repeated: 0, 1, 2 and 2,
        // 3, 0.
        Assert.Equal([0, 1, 2, 2, 2, 3, 0, 0], mesh.QuadIndices.ToArray());
    }

    [Fact]
    public void a_trapezoid_with_the_left_edge_as_tall_as_the_rectangle_is_the_rectangle_and_is_hit_only_inside_its_shape()
    {
        RectTransform rt = _scene.Element("Trapezoid", 100, 100, 200, 100);
        rt.Pivot = new Vector2(0f, 0.5f);
        // Element positioned a centre pivot, so the moved pivot needs a new position. The
        // rectangle now spans x 100 to 300 and y 100 to 200.
        rt.AnchoredPosition = new Vector2(100f, 150f);
        TrapezoidGraphic g = rt.SceneObject.AddComponent<TrapezoidGraphic>();
        int version = g.MeshVersion;
        g.SetLeftOffset(100f);
        MeshBuilder mesh = g.GetMesh();
        Assert.True(g.MeshVersion > version);
        Assert.Equal(new Vector2(0f, -50f), mesh.Vertices[0].Position);
        Assert.Equal(new Vector2(0f, 50f), mesh.Vertices[3].Position);
        Assert.True(g.Raycast(new Vector2(105f, 195f)), "near the top-left corner of the rectangle");
        // The left edge now spans only y 145 to 155. At x 105 the half height is 5 + 45 * 5 / 200,
        // about 6.1, so a point 45 above the middle misses; at x 295 it is about 48.9, so the same
        // height hits.
        g.SetLeftOffset(10f);
        Assert.False(g.Raycast(new Vector2(105f, 195f)), "outside the slanted edge");
        Assert.True(g.Raycast(new Vector2(295f, 195f)), "near the top-right corner");
        Assert.True(g.Raycast(new Vector2(105f, 150f)), "on the short left edge");
    }

    [Fact]
    public void the_size_property_carries_the_pixel_rounded_rectangle_the_scale_factor_and_the_pixels_per_unit()
    {
        _scene.Scaler.ScaleFactor = 1.5f;
        _scene.Scaler.ReferencePixelsPerUnit = 64f;
        _scene.Scaler.Refresh();
        Material m = WidgetMaterials.Slider(Color.White, Color.White, Color.White);
        RectTransform rt = _scene.Element("Sized", 10, 10, 100.2f, 33.5f);
        rt.SceneObject.AddComponent<Image>().Material = m;
        rt.SceneObject.AddComponent<RectTransformSize>();
        _scene.Frame();
        Vector4 info = rt.GetComponent<Graphic>()!.MaterialForRendering.Properties.GetVector(ShaderProperty.ToId("_RectTransformInfo"));
        // 100.2 units are 150.3 pixels: 150 whole pixels, 100 units; 33.5 units are 50.25 pixels: 50, 33.33 units.
        WidgetScene.Near(100f, info.X, 1e-3f, "width");
        WidgetScene.Near(50f / 1.5f, info.Y, 1e-3f, "height");
        Assert.Equal(1.5f, info.Z);
        Assert.Equal(64f, info.W);
        // The values go into the material the graphic renders with; the assigned one stays
        // unwritten, so graphics sharing it can differ in size.
        Assert.Equal(Vector4.Zero, m.Properties.GetVector(ShaderProperty.ToId("_RectTransformInfo")));

        rt.SizeDelta = new Vector2(300f, 60f);
        _scene.Frame();
        info = rt.GetComponent<Graphic>()!.MaterialForRendering.Properties.GetVector(ShaderProperty.ToId("_RectTransformInfo"));
        Assert.Equal(new Vector2(300f, 60f), new Vector2(info.X, info.Y));
    }

    [Fact]
    public void the_size_property_is_only_written_into_materials_that_declare_it()
    {
        var plain = new Material("UiPlain");
        RectTransform rt = _scene.Element("Plain", 10, 10, 100f, 30f);
        rt.SceneObject.AddComponent<Image>().Material = plain;
        rt.SceneObject.AddComponent<RectTransformSize>();
        _scene.Frame();
        Assert.False(rt.GetComponent<Graphic>()!.MaterialForRendering.Properties.HasProperty("_RectTransformInfo"));
    }

    [Fact]
    public void interface_input_waits_for_a_usable_main_camera_then_comes_back_with_the_event_system()
    {
        Button button = _scene.Widget<Button>("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick += () => clicks++;
        GraphicCasterDelay delay = _scene.Canvas.SceneObject.AddComponent<GraphicCasterDelay>();
        // The test turns the event system off itself; the click that works at the end depends on
        // its being turned on again.
        EventSystem.Current!.Enabled = false;
        _scene.Frames(5);
        Assert.False(_scene.Canvas.GetComponent<GraphicRaycaster>()!.Enabled);
        _scene.Click(150, 150);
        Assert.Equal(0, clicks);

        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        // The NaN coordinate gives a camera that exists and has the right tag, yet must not
        // release input.
        cam.Transform.Position = new Vector3(float.NaN, 0f, -10f);
        cam.AddComponent<Camera>();
        _scene.Frames(3);
        Assert.False(delay.Released, "a camera at no usable place");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        _scene.Frame();
        Assert.True(delay.Released);
        Assert.True(_scene.Canvas.GetComponent<GraphicRaycaster>()!.Enabled);
        _scene.Click(150, 150);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void the_input_delay_without_a_raycaster_warns_once_and_holds_nothing_back()
    {
        using var log = new CapturingLogSink();
        // The object has no raycaster, and a second frame would expose a warning repeated per
        // frame.
        GraphicCasterDelay delay = new SceneObject("Lonely").AddComponent<GraphicCasterDelay>();
        _scene.Frames(2);
        Assert.Equal(1, log.Count(LogLevel.Warning, GraphicCasterDelay.NoRaycasterWarning));
        Assert.False(delay.Released);
    }
}
