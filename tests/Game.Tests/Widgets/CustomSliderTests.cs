/*
 * Tests a slider that takes its value from the pointer position, the arrow keys or code, in four
 * directions. The helper builds a slider whose long side is 400 units, starting at 100, and
 * records each notified value in a shared list. Tests then press, drag or tap through the scene
 * helper and compare the value, the notifications and the vector sent to the material. Degenerate
 * layouts, with no width or no scale, are covered as well. The tests rely on an untouched slider
 * standing at 0.5.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;
using Direction = TwistMatch.Game.Widgets.CustomSlider.Direction;

namespace TwistMatch.Game.Tests.Widgets;

public sealed class CustomSliderTests
{
    private readonly WidgetScene _scene = new();
    /// <summary>
    /// Notified values in order. An empty list shows that nothing was raised, which the value alone
    /// could not prove.
    /// </summary>
    private readonly List<float> _values = [];

    /// <summary>A horizontal slider from (100, 100) to (500, 140), or a vertical one from (100, 100) to (140, 500).</summary>
    private CustomSlider MakeSlider(Direction direction = Direction.LeftToRight)
    {
        // The long side follows the axis, so 4 units along it change the value by 0.01 in every
        // direction.
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        CustomSlider s = _scene.Widget<CustomSlider>("Slider", 100, 100, horizontal ? 400 : 40, horizontal ? 40 : 400,
            WidgetMaterials.Slider(Color.White, Color.White, Color.White));
        s.SliderDirection = direction;
        s.onValueChanged += _values.Add;
        return s;
    }

    /// <summary>
    /// X holds the value, and Y and Z hold the direction as a unit vector: (1, 0) for left to
    /// right, (0, -1) for top to bottom.
    /// </summary>
    private static Vector4 SliderValueOf(CustomSlider s) =>
        s.GetComponent<Graphic>()!.MaterialForRendering.Properties.GetVector(ShaderProperty.ToId("_SliderValue"));

    /// <summary>
    /// The fraction is (position - 100) / 400, and the reversed directions take one minus it. A
    /// press at x = 400 is 0.75 along, so right to left gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(Direction.LeftToRight, 200f, 120f, 0.25f)]
    [InlineData(Direction.LeftToRight, 100f, 120f, 0f)]
    [InlineData(Direction.RightToLeft, 100f, 120f, 1f)]
    [InlineData(Direction.RightToLeft, 400f, 120f, 0.25f)]
    [InlineData(Direction.BottomToTop, 120f, 400f, 0.75f)]
    [InlineData(Direction.TopToBottom, 120f, 400f, 0.25f)]
    public void a_press_puts_the_value_under_the_pointer_along_the_slider_direction(Direction direction, float x, float y, float expected)
    {
        CustomSlider s = MakeSlider(direction);
        _scene.Frame();
        // The value is where the pointer is, not a step towards it; the left edge itself belongs to the slider.
        _scene.Press(x, y);
        WidgetScene.Near(expected, s.Value, 1e-4f, $"{direction} at {x},{y}");
        Assert.Single(_values);
    }

    [Fact]
    public void a_drag_moves_the_value_from_the_first_movement_and_raises_it_on_every_step_clamped_past_the_ends()
    {
        CustomSlider s = MakeSlider();
        _scene.Frame();
        _scene.Press(300, 120);
        WidgetScene.Near(0.5f, s.Value);
        // Two pixels: well under the event system's drag threshold, yet the slider follows.
        _scene.MoveTo(302, 120);
        // (302 - 100) / 400 = 0.505.
        WidgetScene.Near(0.505f, s.Value);
        // This point is past the right end and also above the slider. The drag goes on outside the
        // rectangle, and the value is clamped to 1.
        _scene.MoveTo(700, 300);
        Assert.Equal(1f, s.Value);
        _scene.MoveTo(-50, 120);
        Assert.Equal(0f, s.Value);
        _scene.Release();
        // One press and three moves give four notifications, although the press lands on the
        // starting value of 0.5.
        Assert.Equal(4, _values.Count);
        Vector4 shader = SliderValueOf(s);
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), shader);
    }

    /// <summary>
    /// With no width there is no length to divide by, so the fraction counts as 0. Right to left
    /// then turns it into 1 - 0 = 1.
    /// </summary>
    [Theory]
    [InlineData(Direction.LeftToRight, 0f)]
    [InlineData(Direction.RightToLeft, 1f)]
    public void a_drag_on_a_rectangle_of_no_width_gives_the_low_end_without_a_crash_or_a_nan(Direction direction, float expected)
    {
        CustomSlider s = MakeSlider(direction);
        RectTransform rt = s.GetComponent<RectTransform>()!;
        _scene.Frame();
        _scene.Press(300, 120);
        // The layout takes the slider's width away in the middle of the drag (a collapsing panel).
        rt.SizeDelta = new Vector2(0f, 40f);
        _scene.MoveTo(320, 120);
        _scene.MoveTo(150, 130);
        _scene.Release();
        Assert.Equal(expected, s.Value);
        // Checks what listeners received during the drag too, since a NaN could pass through them
        // before the final value is set.
        Assert.All(_values, v => Assert.True(float.IsFinite(v), $"value {v}"));
        Assert.True(float.IsFinite(SliderValueOf(s).X));
        // With no width there is nothing to press on any more: a press there does not reach it.
        int before = _values.Count;
        _scene.Click(300, 120);
        Assert.Equal(before, _values.Count);
    }

    [Fact]
    public void a_slider_flattened_to_no_scale_cannot_place_the_pointer_warns_and_keeps_its_value()
    {
        using var log = new CapturingLogSink();
        CustomSlider s = MakeSlider();
        RectTransform rt = s.GetComponent<RectTransform>()!;
        _scene.Frame();
        _scene.Press(300, 120);
        // Taken after the press but before the flattening, so it is the last value that could be
        // placed.
        float held = s.Value;
        rt.LocalScale = Vector3.Zero;
        _scene.MoveTo(350, 120);
        _scene.Release();
        Assert.Equal(held, s.Value);
        // The number of warnings depends on how many drag updates arrive, so only the presence of
        // one is required.
        Assert.True(log.Count(LogLevel.Warning, CustomSlider.MissedWarning) >= 1);
    }

    [Fact]
    public void set_value_clamps_and_notifies_while_set_value_without_notify_clamps_silently()
    {
        CustomSlider s = MakeSlider();
        _scene.Frame();
        s.SetValue(1.7f);
        Assert.Equal(1f, s.Value);
        Assert.Equal([1f], _values);
        s.SetValueWithoutNotify(-0.2f);
        Assert.Equal(0f, s.Value);
        // The list still holds only the first value: the silent setter changed the slider without
        // raising the event.
        Assert.Equal([1f], _values);
        // Even a silent change has to reach the material, or the drawn slider would lag behind its
        // value.
        Assert.Equal(0f, SliderValueOf(s).X);
        // The property itself stores what it is given.
        s.Value = 1.5f;
        Assert.Equal(1.5f, s.Value);
        Assert.Equal([1f, 1.5f], _values);
    }

    [Fact]
    public void a_secondary_button_press_or_drag_does_not_move_the_slider()
    {
        CustomSlider s = MakeSlider();
        _scene.Frame();
        // A primary press here would give 0.875, and a drag to 200 would give 0.25, so a value
        // still at 0.5 rules out both.
        _scene.RightPress(450, 120);
        _scene.Host.Input.MousePosition = new Vector2(200, 120);
        _scene.Frame();
        _scene.RightRelease();
        Assert.Equal(0.5f, s.Value);
        Assert.Empty(_values);
    }

    [Fact]
    public void a_slider_that_takes_no_input_is_not_moved_by_the_pointer()
    {
        CustomSlider s = MakeSlider();
        s.Interactable = false;
        _scene.Frame();
        _scene.Press(450, 120);
        _scene.MoveTo(200, 120);
        _scene.Release();
        Assert.Equal(0.5f, s.Value);
        // State 4 is the number for a widget that takes no input.
        Assert.Equal(4f, s.GetComponent<Graphic>()!.MaterialForRendering.Properties.GetFloat("_State"));
    }

    /// <summary>
    /// One tap moves the value by 0.1 from 0.5. In the two reversed directions the sign flips, so
    /// the right key lowers a right-to-left slider.
    /// </summary>
    [Theory]
    [InlineData(Direction.LeftToRight, Key.Right, 0.6f)]
    [InlineData(Direction.LeftToRight, Key.Left, 0.4f)]
    [InlineData(Direction.RightToLeft, Key.Right, 0.4f)]
    [InlineData(Direction.RightToLeft, Key.Left, 0.6f)]
    [InlineData(Direction.BottomToTop, Key.Up, 0.6f)]
    [InlineData(Direction.BottomToTop, Key.Down, 0.4f)]
    [InlineData(Direction.TopToBottom, Key.Up, 0.4f)]
    [InlineData(Direction.TopToBottom, Key.Down, 0.6f)]
    public void arrow_keys_along_the_axis_step_the_value_even_with_a_neighbour_that_way(Direction direction, Key key, float expected)
    {
        CustomSlider s = MakeSlider(direction);
        // Neighbours on every side: automatic navigation still never leaves along the slider's own axis.
        _scene.Widget<Button>("Left", 10, 100, 40, 40);
        _scene.Widget<Button>("Right", 600, 100, 40, 40);
        _scene.Widget<Button>("Up", 100, 540, 40, 40);
        _scene.Widget<Button>("Down", 100, 10, 40, 40);
        _scene.Frame();
        // Arrow keys act on the selected object, so the slider must be selected first.
        s.Select();
        _scene.Host.Tap(key);
        WidgetScene.Near(expected, s.Value, 1e-5f, $"{direction} {key}");
        // The key was used up by the step: the selection stays here although a neighbour lies that
        // way.
        Assert.Equal(s.SceneObject, EventSystem.Current!.CurrentSelected);
        // Repeated steps stay within the range.
        for (int i = 0; i < 8; i++)
        {
            _scene.Host.Tap(key);
        }
        // Nine taps in all would carry 0.5 to 1.4 or -0.4 without a clamp.
        Assert.InRange(s.Value, 0f, 1f);
    }

    [Fact]
    public void arrow_keys_across_the_axis_move_the_selection_away()
    {
        CustomSlider s = MakeSlider();
        Button below = _scene.Widget<Button>("Below", 100, 10, 40, 40);
        _scene.Frame();
        s.Select();
        // Down is across a horizontal slider's axis, so it navigates to the button below and
        // leaves the value alone.
        _scene.Host.Tap(Key.Down);
        Assert.Equal(below.SceneObject, EventSystem.Current!.CurrentSelected);
        Assert.Equal(0.5f, s.Value);
    }

    [Fact]
    public void the_material_carries_the_state_and_the_value_with_the_direction_vector()
    {
        CustomSlider s = MakeSlider(Direction.TopToBottom);
        var states = new List<int>();
        s.onStateChanged += states.Add;
        _scene.Frame();
        s.SetValue(0.3f);
        Assert.Equal(new Vector4(0.3f, 0f, -1f, 0f), SliderValueOf(s));
        Assert.Equal(new Vector3(0.3f, 0f, -1f), s.Vector);
        _scene.Press(120, 300);
        // State 2 is the pressed one. It is read before the release because letting go changes it.
        Assert.Equal(2f, s.GetComponent<Graphic>()!.MaterialForRendering.Properties.GetFloat("_State"));
        Assert.Contains(2, states);
        _scene.Release();
    }
}
