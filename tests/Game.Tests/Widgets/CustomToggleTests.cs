/*
 * Tests a toggle that draws itself as a sliding switch. Clicks, code and toggle groups change its
 * on value, and the tests read the effect from the material used for drawing: the on flag, the
 * knob blend and the selection state. The flag changes at once, while the blend moves over several
 * frames after a click but jumps when the switch has just become active. Group tests also check
 * that switches which were not clicked themselves are repainted.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.Game.Tests.Widgets;

public sealed class CustomToggleTests
{
    private readonly WidgetScene _scene = new();

    /// <summary>
    /// Every switch is 120 wide and spans y from 100 to 160, so its centre is at x + 60, 130.
    /// </summary>
    private CustomToggle MakeToggle(string name, float x, Material? material = null) =>
        _scene.Widget<CustomToggle>(name, x, 100, 120, 60, material ?? WidgetMaterials.Toggle(Color.White, Color.White, Color.White));

    /// <summary>
    /// Fetched anew on each call, because asking for the drawn material is what brings it up to
    /// date.
    /// </summary>
    private static PropertyBlock Drawn(Toggle t) => t.GetComponent<Graphic>()!.MaterialForRendering.Properties;

    [Fact]
    public void a_click_flips_the_switch_and_its_material_follows()
    {
        CustomToggle t = MakeToggle("Switch", 100);
        var values = new List<bool>();
        t.OnValueChanged += values.Add;
        _scene.Frame();
        Assert.Equal(0f, Drawn(t).GetFloat("_isOn"));
        _scene.Click(160, 130);
        Assert.True(t.IsOn);
        Assert.Equal(1f, Drawn(t).GetFloat("_isOn"));
        _scene.Click(160, 130);
        Assert.False(t.IsOn);
        Assert.Equal(0f, Drawn(t).GetFloat("_isOn"));
        Assert.Equal([true, false], values);
    }

    [Fact]
    public void the_knob_slides_over_its_duration_and_eases_into_place()
    {
        CustomToggle t = MakeToggle("Switch", 100);
        _scene.Frame();
        _scene.Click(160, 130);
        // The click's release frame moved it one step already.
        var blends = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            blends.Add(Drawn(t).GetFloat("_OnBlend"));
            _scene.Frame();
        }
        // The first sample must have left 0 but still be far from done, which rules out a jump
        // straight to the end.
        Assert.True(blends[0] > 0f && blends[0] < 0.2f, $"first {blends[0]}");
        // Comparing the samples with their own sorted copy proves that the knob never moves
        // backwards.
        Assert.Equal(blends.OrderBy(b => b), blends);
        Assert.Equal(1f, blends[^1]);
        Assert.Equal(1f, t.KnobPosition);
    }

    [Fact]
    public void a_switch_that_appears_shows_its_place_at_once()
    {
        CustomToggle t = MakeToggle("Switch", 100);
        // The value changes while the object is inactive, so on activation there is no earlier
        // position on show to slide from, and one frame is enough for a blend of 1.
        t.SceneObject.SetActive(false);
        t.IsOn = true;
        t.SceneObject.SetActive(true);
        _scene.Frame();
        Assert.Equal(1f, Drawn(t).GetFloat("_OnBlend"));
    }

    [Fact]
    public void a_switch_set_by_code_repaints_without_a_click()
    {
        CustomToggle t = MakeToggle("Switch", 100);
        _scene.Frame();
        // No event is raised here, so the repaint cannot depend on a listener to the value change.
        t.SetIsOnWithoutNotify(true);
        _scene.Frame();
        Assert.Equal(1f, Drawn(t).GetFloat("_isOn"));
    }

    [Fact]
    public void a_material_without_the_on_switch_still_receives_the_state_and_gains_no_switch()
    {
        // This material declares the state property but no on flag, which sets the case apart from
        // the switch material.
        var plain = new Material("UiPlain");
        plain.Properties.SetFloat("_State", 0f);
        CustomToggle t = MakeToggle("Plain", 100, plain);
        _scene.Frame();
        _scene.MoveTo(160, 130);
        _scene.Click(160, 130);
        PropertyBlock p = Drawn(t);
        // Writing the flag regardless would have created the property, so its absence shows that
        // the toggle checks first.
        Assert.False(p.HasProperty("_isOn"));
        Assert.Equal((float)t.CurrentSelectionState, p.GetFloat("_State"));
        // After the click the toggle stays selected, which is state 3.
        Assert.Equal(3f, p.GetFloat("_State"));
    }

    [Fact]
    public void in_a_group_a_click_repaints_the_switch_the_group_turned_off_as_well()
    {
        var groupObj = RectTransform.Create("Group", _scene.Root);
        ToggleGroup group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        CustomToggle a = MakeToggle("A", 100);
        CustomToggle b = MakeToggle("B", 300);
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        _scene.Frames(2);
        Assert.Equal(1f, Drawn(a).GetFloat("_isOn"));
        // Hits the centre of B. Turning it on makes the group turn A off, though A receives no
        // input.
        _scene.Click(360, 130);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.Equal(1f, Drawn(b).GetFloat("_isOn"));
        // A has to be repainted too, or two switches of one group would be drawn as on.
        Assert.Equal(0f, Drawn(a).GetFloat("_isOn"));
    }

    [Fact]
    public void finding_the_group_marks_every_switch_of_the_group_in_the_scene_inactive_ones_too_and_only_those()
    {
        var groupObj = RectTransform.Create("Group", _scene.Root);
        ToggleGroup group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        CustomToggle a = MakeToggle("A", 100);
        CustomToggle b = MakeToggle("B", 300);
        CustomToggle outside = MakeToggle("Outside", 500);
        a.Group = group;
        b.Group = group;
        _scene.Frame();
        // A search over active objects only would miss this switch, so it is hidden before the
        // update.
        b.SceneObject.SetActive(false);
        foreach (CustomToggle t in new[] { a, b, outside })
        {
            // Read only for its side effect: it rebuilds the material and clears the dirty mark,
            // so a mark found later must come from the update below.
            _ = t.GetComponent<Graphic>()!.MaterialForRendering;
        }
        a.UpdateMaterial(findGroupToggles: true);
        Assert.True(a.GetComponent<Graphic>()!.IsMaterialDirty);
        Assert.True(b.GetComponent<Graphic>()!.IsMaterialDirty);
        // The switch outside the group shows that the update is limited to members and does not
        // touch the whole scene.
        Assert.False(outside.GetComponent<Graphic>()!.IsMaterialDirty);
    }
}
