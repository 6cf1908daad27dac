/*
 * Checks two kinds of button through a simulated scene: one that shows its selection state in its
 * material, and an ordinary one carrying an extender that scales it and plays a sound. Each test
 * builds its widgets, runs a frame, then drives the pointer or keyboard through the shared scene
 * helper. Results are read back from event lists, the material used for drawing, the scaler and
 * the audio system. xUnit makes a new instance per test case, so the scene field is not shared
 * between cases.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.Game.Tests.Widgets;

/// <summary>The state-drawn button and the press extender that any button can carry.</summary>
public sealed class ClickableWidgetTests
{
    private readonly WidgetScene _scene = new();

    /// <summary>
    /// The rectangle runs from (100, 100) to (300, 160), so (200, 130) is its centre and (700, 500)
    /// lies well outside it.
    /// </summary>
    private CustomUIButton MakeStateButton() =>
        _scene.Widget<CustomUIButton>("StateButton", 100, 100, 200, 60, WidgetMaterials.StateButton(Color.White, new Color(0.2f, 0.3f, 0.5f, 1f)));

    /// <summary>
    /// Reads the material used for drawing, not the one assigned to the graphic, because the state
    /// is written to a modified copy.
    /// </summary>
    private static float StateOf(Selectable s) => s.GetComponent<Graphic>()!.MaterialForRendering.Properties.GetFloat("_State");

    [Fact]
    public void the_state_button_reports_every_state_number_and_hands_it_to_its_material()
    {
        CustomUIButton b = MakeStateButton();
        var states = new List<int>();
        b.onStateChanged += states.Add;
        _scene.Frame();
        // The steps build on one another: release gives 3 only because the press came first, so
        // they cannot be reordered.
        var steps = new (Action Do, int State)[]
        {
            (() => _scene.MoveTo(200, 130), 1),
            (() => _scene.Press(200, 130), 2),
            (() => _scene.Release(), 3),
            (() => b.Interactable = false, 4),
            (() => { b.Interactable = true; _scene.Click(700, 500); }, 0),
        };
        foreach ((Action step, int state) in steps)
        {
            step();
            Assert.Equal(state, (int)b.CurrentSelectionState);
            Assert.Equal(state, StateOf(b));
        }
        // Five steps give six notifications, since the last step first returns to 3 when input is
        // allowed again and then drops to 0 on the click elsewhere.
        Assert.Equal([1, 2, 3, 4, 3, 0], states);
        Assert.NotSame(b.GetComponent<Graphic>()!.Material, b.ModifiedMaterial);
    }

    [Fact]
    public void the_state_button_clicks_on_the_primary_button_and_on_submit_only_while_interactable()
    {
        CustomUIButton b = MakeStateButton();
        int clicks = 0;
        b.onClick += () => clicks++;
        _scene.Frame();
        _scene.Click(200, 130);
        Assert.Equal(1, clicks);
        _scene.RightPress(200, 130);
        _scene.RightRelease();
        Assert.Equal(1, clicks);
        // Enter goes to the current selection, so the button has to be selected before the key is
        // tapped.
        b.Select();
        _scene.Host.Tap(Key.Enter);
        Assert.Equal(2, clicks);
        b.Interactable = false;
        _scene.Click(200, 130);
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(true, true, 1.1f, 1)]
    [InlineData(false, true, 1f, 0)]
    [InlineData(true, false, 1f, 0)]
    public void the_extender_scales_and_plays_unless_its_button_or_its_fade_group_takes_no_input(bool buttonInteractable, bool groupInteractable, float pressedScale, int sounds)
    {
        AudioSystem audio = WidgetScene.MakeAudio();
        Sound press = WidgetScene.MakeSound("press");
        RectTransform panel = _scene.Element("Panel", 0, 0, 800, 600);
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        Button button = _scene.Widget<Button>("Button", 100, 100, 100, 100, null, panel);
        ScalerAnimUI scaler = button.SceneObject.AddComponent<ScalerAnimUI>();
        ButtonExtender ext = button.SceneObject.AddComponent<ButtonExtender>();
        ext.targetButton = button;
        ext.btDown = press;
        button.Interactable = buttonInteractable;
        group.Interactable = groupInteractable;
        _scene.Frame();

        _scene.Press(150, 150);
        // Longer than the 0.1 s scale move, so the scale is compared once it has settled.
        _scene.Seconds(0.15f);
        WidgetScene.Near(pressedScale, scaler.CurrentScale.X, what: "pressed");
        Assert.Equal(sounds, WidgetScene.Playing(audio, press));
        _scene.Release();
        _scene.Seconds(0.15f);
        WidgetScene.Near(1f, scaler.CurrentScale.X, what: "released");
    }
}
