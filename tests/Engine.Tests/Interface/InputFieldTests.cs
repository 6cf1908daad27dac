/*
 * Drives an input field through a headless scene and checks focus, text editing, the caret and the
 * events it raises. The constructor builds a fresh field, text and placeholder for each test,
 * subscribes to the three events and runs one frame. A test then feeds clicks, key taps or typed
 * strings through the scene's host and reads the field afterwards. The field must be focused, by a
 * click or by ActivateInputField, before typed characters reach it.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using static TwistMatch.Engine.Tests.Interface.InterfaceScene;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class InputFieldTests
{
    private readonly InterfaceScene _scene = new();
    private readonly InputField _field;
    private readonly Text _text;
    private readonly Text _placeholder;
    /// <summary>
    /// The three handlers append to this one list with a prefix for their kind, so a test can check
    /// the order between different events as well as their values.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>A 300 x 40 field at (100, 100) with its text inset by 10.</summary>
    public InputFieldTests()
    {
        Image box = _scene.Box("Field", 100, 100, 300, 40);
        _field = box.SceneObject.AddComponent<InputField>();
        _text = RectTransform.Create("Text", box.RectTransform).SceneObject.AddComponent<Text>();
        _text.RectTransform.Stretch(10f);
        _text.FontSize = 20f;
        _text.RaycastTarget = false;
        _placeholder = RectTransform.Create("Placeholder", box.RectTransform).SceneObject.AddComponent<Text>();
        _placeholder.Content = "Name";
        _placeholder.RaycastTarget = false;
        _field.TextComponent = _text;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged += v => _events.Add("value " + v);
        _field.OnSubmit += v => _events.Add("submit " + v);
        _field.OnEndEdit += v => _events.Add("end " + v);
        _scene.Frame();
    }

    /// <summary>
    /// The whole string is queued before the frame runs, so the field takes it in one go: typing
    /// "abc" gives a single "value abc" and not one event per character.
    /// </summary>
    private void Type(string s)
    {
        _scene.Host.Input.Type(s);
        _scene.Frame();
    }

    [Fact]
    public void a_click_starts_editing_and_typed_characters_go_in_at_the_caret()
    {
        Assert.False(_field.IsFocused);
        Type("ignored");
        Assert.Equal("", _field.Content);

        Assert.False(EventSystem.IsEditingText);
        _scene.Click(200, 120);
        Assert.True(_field.IsFocused);
        Assert.True(EventSystem.IsEditingText);
        Type("abc");
        Assert.Equal("abc", _field.Content);
        Assert.Equal("abc", _text.Content);
        Assert.False(_placeholder.Enabled);
        Assert.Equal(3, _field.CaretPosition);
        // The caret goes from 3 to 2, so the X lands between b and c.
        _scene.Host.Tap(Key.Left);
        Type("X");
        Assert.Equal("abXc", _field.Content);
        _scene.Host.Tap(Key.Home);
        Type("<");
        Assert.Equal("<abXc", _field.Content);
        Assert.Equal(["value abc", "value abXc", "value <abXc"], _events);
    }

    [Fact]
    public void backspace_removes_before_the_caret_and_its_repeats_keep_removing()
    {
        _field.ActivateInputField();
        Type("hello");
        _scene.Host.Tap(Key.Backspace);
        Assert.Equal("hell", _field.Content);
        // Two repeats queued before the same frame remove one character, "hell" to "hel", not two.
        _scene.Host.Input.PressKey(Key.Backspace, repeat: true);
        _scene.Host.Input.PressKey(Key.Backspace, repeat: true);
        _scene.Frame();
        Assert.Equal("hel", _field.Content);
        // Four taps meet three remaining characters, so the last one acts on empty text and must
        // do nothing.
        _scene.Host.Tap(Key.Backspace);
        _scene.Host.Tap(Key.Backspace);
        _scene.Host.Tap(Key.Backspace);
        _scene.Host.Tap(Key.Backspace);
        Assert.Equal("", _field.Content);
        Assert.True(_placeholder.Enabled);
    }

    [Fact]
    public void enter_submits_and_ends_editing_and_enter_again_resumes()
    {
        _field.ActivateInputField();
        Type("42");
        _scene.Host.Tap(Key.Enter);
        Assert.Equal(["value 42", "submit 42", "end 42"], _events);
        Assert.False(_field.IsFocused);
        // Ending the edit leaves the field selected, which is what lets the next Enter reach it
        // and resume.
        Assert.Equal(_field.SceneObject, _scene.Events.CurrentSelected);
        _scene.Host.Tap(Key.Enter);
        Assert.True(_field.IsFocused);
        _scene.Host.Tap(Key.Escape);
        Assert.False(_field.IsFocused);
        Assert.Equal("end 42", _events[^1]);
    }

    [Fact]
    public void a_character_limit_is_kept_while_typing_and_when_set_from_code()
    {
        _field.CharacterLimit = 4;
        _field.ActivateInputField();
        Type("abcdef");
        Assert.Equal("abcd", _field.Content);
        _field.Content = "123456";
        Assert.Equal("1234", _field.Content);
        // The silent setter must add no event, so the last entry is still the one from the
        // assignment before it, cut from six characters to four.
        _field.SetTextWithoutNotify("xy");
        Assert.Equal("value 1234", _events[^1]);
    }

    [Fact]
    public void while_editing_the_arrow_keys_move_the_caret_not_the_selection()
    {
        Button next = _scene.Box("Next", 450, 100, 100, 40).SceneObject.AddComponent<Button>();
        _field.ActivateInputField();
        Type("ab");
        // The caret is already at the end of "ab" and has nowhere to go, yet the key must still
        // not pass to the button on the right.
        _scene.Host.Tap(Key.Right);
        Assert.Equal(_field.SceneObject, _scene.Events.CurrentSelected);
        _field.DeactivateInputField();
        _scene.Host.Tap(Key.Right);
        Assert.Equal(next.SceneObject, _scene.Events.CurrentSelected);
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void the_caret_is_drawn_at_the_caret_stop_and_blinks()
    {
        _scene.Click(200, 120);
        Type("abc");
        _scene.Frame();
        // Single also requires that the text has exactly one image beneath it, the caret.
        Image caret = _text.GetComponentsInChildren<Image>().Single();
        Assert.True(caret.Enabled);
        // The text's rectangle starts at (110, 110); three characters of 10 units each.
        Rect box = caret.RectTransform.ScreenBounds;
        // 110 + 3 * 10 = 140, the stop after the third character.
        Assert.Equal(140f, box.Center.X, 2);
        Assert.Equal(20f, box.Height, 2);
        var seen = new HashSet<float>();
        // Alpha is sampled on 120 frames. The set drops repeats, so exactly 0 and 1 remaining
        // means the caret switches on and off without fading.
        for (int i = 0; i < 120; i++)
        {
            _scene.Frame();
            seen.Add(caret.Tint.A);
        }
        Assert.Equal([0f, 1f], seen.Order());
        _field.DeactivateInputField();
        _scene.Frame();
        Assert.False(caret.Enabled);
    }

    [Fact]
    public void a_click_inside_the_text_puts_the_caret_at_the_nearest_character()
    {
        _field.Content = "abcdef";
        // The click is 31 units into the text. The stops are 10 apart, so 30 is nearer than 40 and
        // the caret goes to 3.
        _scene.Click(110 + 31, 120);
        Assert.Equal(3, _field.CaretPosition);
        Type("-");
        Assert.Equal("abc-def", _field.Content);
    }
}
