/*
 * Checks how TextAnimator fades, swaps and resizes a title. The constructor builds one element
 * with a text, a fade group and the animator, then runs a frame so that the starting values are
 * recorded. The tests call the animator and step time to points inside and beyond each 0.2 s fade,
 * reading alpha, content, font size and the object's active state.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Tests.Widgets;

public sealed class TextAnimatorTests
{
    private readonly WidgetScene _scene = new();
    private readonly TextAnimator _anim;
    private readonly Text _text;
    private readonly CanvasGroup _group;

    public TextAnimatorTests()
    {
        RectTransform rt = _scene.Element("Title", 100, 400, 600, 100);
        _text = rt.SceneObject.AddComponent<Text>();
        _text.Content = "TWIST";
        _text.FontSize = 40f;
        _group = rt.SceneObject.AddComponent<CanvasGroup>();
        // The text is filled in before the frame below, because the animator takes its starting
        // text and size from it at start.
        _anim = rt.SceneObject.AddComponent<TextAnimator>();
        _scene.Frame();
    }

    [Fact]
    public void the_start_records_the_text_size_and_scale()
    {
        Assert.Equal("TWIST", _anim.startingText);
        Assert.Equal(40f, _anim.startingfontSize);
        Assert.Equal(System.Numerics.Vector3.One, _anim.startingScale);
        Assert.False(_anim.isVisi);
    }

    [Fact]
    public void showing_fades_in_over_a_fifth_of_a_second_and_showing_again_does_nothing_even_half_faded()
    {
        _group.Alpha = 0f;
        _anim.AnimTextToShow(false);
        _scene.Seconds(0.1f);
        Assert.InRange(_group.Alpha, 0.3f, 0.95f);
        // Marks the text as visible while its alpha is only partial, so the two calls below must
        // go by the flag and not by the alpha.
        _anim.ForceVisi(true);
        _group.Alpha = 0.4f;
        _scene.Frame();
        float before = _group.Alpha;
        _anim.AnimTextToShow(false);
        _anim.AnimTextToShow(true);
        Assert.Equal(before, _group.Alpha);
    }

    [Fact]
    public void hiding_fades_out_then_switches_the_object_off_and_instant_forms_act_at_once()
    {
        _anim.AnimTextToShow(true);
        Assert.Equal(1f, _group.Alpha);
        _anim.AnimTextToHide(false);
        _scene.Seconds(0.1f);
        Assert.True(_anim.SceneObject.ActiveSelf);
        // The total is now 0.25 s, past the end of the fade, and only then is the object switched
        // off.
        _scene.Seconds(0.15f);
        Assert.False(_anim.SceneObject.ActiveSelf);
        Assert.Equal(0f, _group.Alpha);

        _anim.AnimTextToShow(true);
        Assert.True(_anim.SceneObject.ActiveSelf);
        Assert.Equal(1f, _group.Alpha);
        _anim.AnimTextToHide(true);
        Assert.False(_anim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void showing_during_a_fade_out_keeps_the_object_on()
    {
        _anim.AnimTextToShow(true);
        _anim.AnimTextToHide(false);
        _scene.Seconds(0.1f);
        _anim.AnimTextToShow(false);
        // Long enough for the old fade-out to have ended too, so a switch-off left pending by it
        // would show here.
        _scene.Seconds(0.4f);
        Assert.True(_anim.SceneObject.ActiveSelf);
        Assert.Equal(1f, _group.Alpha);
    }

    [Fact]
    public void a_new_text_comes_in_behind_a_fade_with_its_alignment()
    {
        _anim.AnimTextToShow(true);
        _anim.AnimTextTo("MATCH", TextAnchor.MiddleCenter);
        _scene.Seconds(0.1f);
        Assert.Equal("TWIST", _text.Content);
        // At 0.25 s in all, the old text has faded out and the new one has just begun to fade in,
        // so alpha is still low.
        _scene.Seconds(0.15f);
        Assert.Equal("MATCH", _text.Content);
        Assert.Equal(TextAnchor.MiddleCenter, _text.Alignment);
        Assert.True(_group.Alpha < 0.5f);
        _scene.Seconds(0.25f);
        Assert.Equal(1f, _group.Alpha);
        _anim.SetTextNoAnim("NOW");
        Assert.Equal("NOW", _text.Content);
    }

    [Fact]
    public void the_font_size_eases_to_a_multiple_of_the_starting_size()
    {
        _anim.AnimFontSize(1.5f);
        _scene.Seconds(0.05f);
        Assert.InRange(_text.FontSize, 40.5f, 59f);
        _scene.Seconds(0.2f);
        Assert.Equal(60f, _text.FontSize, 3);
        // The factor applies to the recorded 40 and not to the current 60, so 1 returns to 40.
        _anim.AnimFontSize(1f);
        _scene.Seconds(0.25f);
        Assert.Equal(40f, _text.FontSize, 3);
    }

    [Fact]
    public void an_animator_without_a_text_or_fade_group_does_not_crash()
    {
        TextAnimator bare = new SceneObject("Bare").AddComponent<TextAnimator>();
        _scene.Frame();
        bare.AnimTextToShow(false);
        bare.AnimFontSize(2f);
        bare.AnimTextTo("x", TextAnchor.UpperLeft);
        bare.SetTextNoAnim("y");
        _scene.Seconds(0.5f);
        // With no group to fade, hiding must still end by switching the object off.
        bare.AnimTextToHide(false);
        _scene.Seconds(0.5f);
        Assert.False(bare.SceneObject.ActiveSelf);
    }
}
