/*
 * Exercises the round game button: its events, turning ring, press scale, sound, colours, locking,
 * mode switches, label, particles and world target. Most tests build it through one helper that
 * hooks the four events to a shared list, so both the events and their order can be compared.
 * Input goes through the scene helper, and time only passes when a test asks for frames or
 * seconds. Ring and colour results are read from the button's own material instance, or from the
 * drawn material where another modifier is involved.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.Game.Tests.Widgets;

public sealed class CustomButtonTests
{
    /// <summary>
    /// The two colours differ in red, green and blue, so a test would notice if edge and background
    /// were swapped.
    /// </summary>
    private static readonly Color Edge = new(0.2f, 0.8f, 1f, 1f);
    private static readonly Color Background = new(0.1f, 0.1f, 0.3f, 1f);

    private readonly WidgetScene _scene = new();
    /// <summary>
    /// Holds event names in the order they were raised. The buttons made by the helper all write to
    /// this one list.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>A round button at (100, 100) to (200, 200), with a scaler, a press sound and every event recorded.</summary>
    private CustomButton MakeButton(Material? material = null, bool withScaler = true)
    {
        RectTransform rt = _scene.Element("Button", 100, 100, 100, 100);
        // The graphic gets its material before the button component is added, because tests read
        // MaterialInstance straight after this helper without running a frame.
        rt.SceneObject.AddComponent<Image>().Material = material ?? WidgetMaterials.Button(WidgetMaterials.ButtonGlyph.PausePlay, Edge, Background);
        if (withScaler)
        {
            rt.SceneObject.AddComponent<ScalerAnimUI>();
        }
        CustomButton b = rt.SceneObject.AddComponent<CustomButton>();
        b.onClick += () => _events.Add("click");
        b.onDown += () => _events.Add("down");
        b.onUp += () => _events.Add("up");
        b.onUnClick += () => _events.Add("unclick");
        return b;
    }

    private static Vector3 ScaleOf(Component c) => c.GetComponent<RectTransform>()!.LocalScale;

    [Fact]
    public void a_press_turns_the_ring_faster_scales_up_plays_its_sound_and_the_release_undoes_it_in_order()
    {
        AudioSystem audio = WidgetScene.MakeAudio();
        Sound press = WidgetScene.MakeSound("press");
        CustomButton b = MakeButton();
        b.btDownSound = press;
        _scene.Frame();
        Assert.Equal(0.05f, b.RotationSpeed);

        _scene.Press(150, 150);
        // The click is raised by the press itself, ahead of down, and does not wait for the
        // release.
        Assert.Equal(["click", "down"], _events);
        Assert.Equal(0.15f, b.RotationSpeed);
        Assert.Equal(1, WidgetScene.Playing(audio, press));
        _scene.Seconds(0.15f);
        WidgetScene.Near(new Vector3(1.1f), ScaleOf(b), what: "pressed");

        // The release raises up and then unclick, and drops the ring from 0.15 back to 0.05 at
        // once, while the scale still needs time to return.
        _scene.Release();
        Assert.Equal(["click", "down", "up", "unclick"], _events);
        Assert.Equal(0.05f, b.RotationSpeed);
        _scene.Seconds(0.15f);
        WidgetScene.Near(Vector3.One, ScaleOf(b), what: "released");
    }

    [Fact]
    public void the_ring_phase_follows_the_speed_into_the_material_and_wraps_at_one()
    {
        CustomButton b = MakeButton();
        b.speedNominal = 0.5f;
        // Runs the set-up again after speedNominal was changed, so that the new value drives the
        // ring.
        b.ForceInit();
        _scene.Seconds(1f);
        Material m = b.MaterialInstance!;
        WidgetScene.Near(0.5f, m.Properties.GetFloat("_Angle"), 0.02f, "after one second");
        // At 0.5 turns per second the phase is 0.5 after one second and would be 1.1 after 2.2
        // seconds. Wrapping at one leaves 0.1.
        _scene.Seconds(1.2f);
        float a = m.Properties.GetFloat("_Angle");
        Assert.InRange(a, 0f, 1f);
        WidgetScene.Near(0.1f, a, 0.02f, "after wrapping past one");
    }

    [Fact]
    public void a_material_modifier_added_after_the_button_still_draws_the_turning_ring()
    {
        CustomButton b = MakeButton();
        // This component supplies a further material, so the graphic no longer draws with the
        // button's own instance and the angle has to reach the later copy as well.
        b.SceneObject.AddComponent<RectTransformSize>();
        Graphic g = b.GetComponent<Graphic>()!;
        _scene.Seconds(0.5f);
        float first = g.MaterialForRendering.Properties.GetFloat("_Angle");
        _scene.Seconds(0.5f);
        float second = g.MaterialForRendering.Properties.GetFloat("_Angle");
        // Guards the test itself: if both were the same material, the comparison below would say
        // nothing about modifiers.
        Assert.NotSame(b.MaterialInstance, g.MaterialForRendering);
        // The idle speed of 0.05 over half a second gives 0.05 × 0.5 = 0.025.
        WidgetScene.Near(0.025f, second - first, 2e-3f, "phase drawn half a second later");
        Assert.Equal(b.Angle, second);
    }

    [Fact]
    public void the_button_draws_with_its_own_copy_of_the_material_with_the_colours_cached()
    {
        Material shared = WidgetMaterials.Button(WidgetMaterials.ButtonGlyph.Power, Edge, Background);
        // Two buttons start from one material, so a change leaking from one to the other or to the
        // source would show.
        CustomButton a = MakeButton(shared);
        CustomButton b = MakeButton(shared);
        Assert.NotSame(shared, a.MaterialInstance);
        Assert.NotSame(a.MaterialInstance, b.MaterialInstance);
        Assert.Same(a.MaterialInstance, a.GetComponent<Image>()!.Material);
        Assert.Equal(Edge, a.edgeColorCache);
        Assert.Equal(Background, a.backgroundColorCache);
        // Recolours only the first button's copy. The source material must still hold the old edge
        // colour afterwards.
        a.SetEdgeColor(Color.White);
        Assert.Equal(Edge, shared.Properties.GetColor("_EdgeColor"));
    }

    [Fact]
    public void a_disabled_button_ignores_presses_completely_and_its_ring_turns_slowly()
    {
        AudioSystem audio = WidgetScene.MakeAudio();
        Sound press = WidgetScene.MakeSound("press");
        CustomButton b = MakeButton();
        b.btDownSound = press;
        // Disabled before the first frame, so the button is never seen running at its normal speed
        // in this test.
        b.ToggleEnable(false);
        _scene.Frame();
        Assert.False(b.IsEnabled);
        Assert.Equal(0.02f, b.RotationSpeed);
        // While disabled the background is drawn white and the edge mid-grey, in place of the
        // material's own colours.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), b.MaterialInstance!.Properties.GetColor("_BackgroundColor"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), b.MaterialInstance.Properties.GetColor("_EdgeColor"));

        _scene.Press(150, 150);
        // Held for longer than a press scale takes, so a scale move that had wrongly started would
        // be visible.
        _scene.Seconds(0.2f);
        _scene.Release();
        Assert.Empty(_events);
        Assert.Equal(0, WidgetScene.Playing(audio, press));
        Assert.Equal(Vector3.One, ScaleOf(b));
        Assert.Equal(0.02f, b.RotationSpeed);

        // Enabling restores the original colours, which therefore have to survive the disabled
        // colours being written to the material.
        b.ToggleEnable(true);
        Assert.Equal(Edge, b.MaterialInstance.Properties.GetColor("_EdgeColor"));
        Assert.Equal(Background, b.MaterialInstance.Properties.GetColor("_BackgroundColor"));
        Assert.Equal(0.05f, b.RotationSpeed);
    }

    [Fact]
    public void a_lock_holds_the_button_disabled_and_unlocking_leaves_it_disabled_until_enabled_again()
    {
        CustomButton b = MakeButton();
        // Each row continues from the state the previous one left. An enable request made under
        // the lock is dropped, not remembered, which is why the unlock row still expects false.
        var steps = new (Action Do, bool Enabled, string What)[]
        {
            (() => b.LockButton(true), false, "locked"),
            (() => b.ToggleEnable(true), false, "enable while locked"),
            (() => b.LockButton(false), false, "unlocked"),
            (() => b.ToggleEnable(true), true, "enabled after the unlock"),
        };
        foreach ((Action step, bool enabled, string what) in steps)
        {
            step();
            Assert.True(enabled == b.IsEnabled, what);
            // The scaler has to follow the button, or a locked button could still be scaled.
            Assert.True(enabled == b.GetComponent<ScalerAnimUI>()!.Enabled, what + " (scaler)");
        }
    }

    [Theory]
    [InlineData("expanded", true, "_PlusMode", 0f)]
    [InlineData("expanded", false, "_PlusMode", 1f)]
    [InlineData("content", true, "_EmptyMode", 0f)]
    [InlineData("content", false, "_EmptyMode", 1f)]
    [InlineData("resume", true, "_PlayMode", 1f)]
    [InlineData("resume", false, "_PlayMode", 0f)]
    [InlineData("waiting", true, "_NoLogo", 0f)]
    [InlineData("waiting", false, "_NoLogo", 1f)]
    public void each_mode_setter_writes_its_material_switch(string setter, bool on, string property, float expected)
    {
        CustomButton b = MakeButton();
        // The setters do not share a polarity: resume writes 1 for true, while expanded, content
        // and waiting write 0 for true. The default arm serves "waiting".
        Action<bool> set = setter switch
        {
            "expanded" => b.SetPowerButtonExpanded,
            "content" => b.SetPowerButtonContent,
            "resume" => b.SetPauseButtonPlayMode,
            _ => b.SetPowerUseWaitingMode,
        };
        set(on);
        Assert.Equal(expected, b.MaterialInstance!.Properties.GetFloat(property));
    }

    /// <summary>
    /// The ring speed is 0.15 times the factor, so 3.5 gives 0.525. At exactly one the text is
    /// empty and the arrow is switched on in its place.
    /// </summary>
    [Theory]
    [InlineData(1f, "", 1f, 0.15f)]
    [InlineData(2f, "x2", 0f, 0.3f)]
    [InlineData(3.5f, "x3.5", 0f, 0.525f)]
    public void the_speed_up_label_shows_the_factor_or_the_arrow_at_one(float factor, string label, float arrow, float speed)
    {
        CustomButton b = MakeButton();
        RectTransform labelRect = RectTransform.Create("Label", b.GetComponent<RectTransform>());
        b.textDisplay = labelRect.SceneObject.AddComponent<Text>();
        b.SetTextDisplay(factor);
        Assert.Equal(label, b.textDisplay.Content);
        Assert.Equal(arrow, b.MaterialInstance!.Properties.GetFloat("_ArrowMode"));
        WidgetScene.Near(speed, b.RotationSpeed, 1e-5f, "ring speed");
    }

    [Fact]
    public void a_graphic_without_a_material_gets_one_warning_and_the_button_still_works()
    {
        // The sink is created before the button so that a warning raised during its set-up is
        // captured too.
        using var log = new CapturingLogSink();
        RectTransform rt = _scene.Element("Bare", 100, 100, 100, 100);
        rt.SceneObject.AddComponent<Image>();
        CustomButton b = rt.SceneObject.AddComponent<CustomButton>();
        b.onClick += () => _events.Add("click");
        // Several frames run so that a warning repeated per frame would push the count above one.
        _scene.Frames(3);
        // With no material these setters have nothing to write to, and must return without
        // throwing.
        b.SetEdgeColor(Color.White);
        b.SetPauseButtonPlayMode(true);
        _scene.Click(150, 150);
        Assert.Equal(["click"], _events);
        Assert.Null(b.MaterialInstance);
        Assert.Equal(1, log.Count(LogLevel.Warning, CustomButton.NoMaterialWarning));
    }

    [Fact]
    public void particles_burst_on_a_press_and_take_the_background_colour()
    {
        var burst = new RecordingBurst();
        RectTransform rt = _scene.Element("Button", 100, 100, 100, 100);
        rt.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Button(WidgetMaterials.ButtonGlyph.None, Edge, Background);
        CustomButton b = rt.SceneObject.AddComponent<CustomButton>();
        b.particleGenerator = burst;
        // The generator is assigned after the component was added, so the set-up runs again to
        // hand it the background colour.
        b.ForceInit();
        _scene.Frame();
        Assert.Equal(Background, burst.Colour);
        _scene.Click(150, 150);
        b.TriggerParticles();
        // One burst of 20 comes from the click and one from the direct call. The release adds
        // none.
        Assert.Equal([20, 20], burst.Bursts);
    }

    [Fact]
    public void the_world_target_is_where_the_button_centre_meets_the_plane_through_the_origin()
    {
        // The camera is tagged as the main one and stands 10 units in front of the plane z = 0,
        // looking along the z axis towards the origin.
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        camObj.AddComponent<Camera>();
        RectTransform rt = _scene.Element("Button", 350, 250, 100, 100);
        rt.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Button(WidgetMaterials.ButtonGlyph.None, Edge, Background);
        CustomButton b = rt.SceneObject.AddComponent<CustomButton>();
        _scene.Frame();
        // The button sits in the middle of the 800 × 600 screen, so its centre looks straight down the view axis.
        WidgetScene.Near(Vector3.Zero, b.GetWorldPositionTarget(), 1e-3f, "centred");
        // Moving the button 200 units right must move the target to positive X while it stays on
        // the plane, so Z remains 0.
        rt.AnchoredPosition += new Vector2(200f, 0f);
        Vector3 right = b.GetWorldPositionTarget();
        Assert.True(right.X > 0.1f, $"moved right: {right}");
        Assert.Equal(0f, right.Z, 3);
    }

    /// <summary>
    /// Stands in for a particle system: it keeps the size of every burst in order, but only the
    /// last colour it was given.
    /// </summary>
    private sealed class RecordingBurst : IParticleBurst
    {
        public List<int> Bursts { get; } = [];

        public Color Colour { get; private set; }

        public void Emit(int count) => Bursts.Add(count);

        public void SetColor(Color color) => Colour = color;
    }
}
