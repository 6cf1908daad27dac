using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A one-line (or wrapping) text field. Clicking it, or selecting it with the keyboard, starts editing: typed
/// characters go in at the caret, Backspace and Delete remove, Left, Right, Home and End move the caret, Enter
/// submits (<see cref="OnSubmit"/>) and ends editing, Esc ends editing. While editing it uses the frame's keys, so
/// they do not also navigate. The caret is a thin blinking image over <see cref="TextComponent"/>; the
/// placeholder shows while the field is empty.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    private string _text = "";
    private int _caret;
    private float _blink;
    private Image? _caretImage;

    /// <summary>The text that shows the field's characters.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown only while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.95f, 0.96f, 1f, 1f);

    public float CaretWidth { get; set; } = 2f;

    /// <summary>Blinks per second; 0 keeps it lit.</summary>
    public float CaretBlinkRate { get; set; } = 1.1f;

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public string Content
    {
        get => _text;
        set => SetText(value, true);
    }

    public event Action<string>? OnValueChanged;

    /// <summary>Enter while editing.</summary>
    public event Action<string>? OnSubmit;

    /// <summary>Editing stopped (Enter, Esc, or the selection moved away).</summary>
    public event Action<string>? OnEndEdit;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }
        if (EventSystem.Current?.CurrentSelected != SceneObject)
        {
            Select();
        }
        if (!IsFocused)
        {
            IsFocused = true;
            _caret = _text.Length;
            _blink = 0f;
        }
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        OnEndEdit?.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable())
        {
            return false;
        }
        ActivateInputField();
        if (TextComponent != null && TextComponent.RectTransform.ScreenToLocalPoint(eventData.Position, out Vector2 local))
        {
            _caret = Math.Clamp(TextComponent.GetCharacterIndexAt(local), 0, _text.Length);
        }
        _blink = 0f;
        return true;
    }

    /// <summary>Enter on the selected field when it is not being edited starts editing.</summary>
    bool ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        ActivateInputField();
        return true;
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
        {
            return;
        }
        InputState input = InputSystem.Current;
        string before = _text;
        for (int i = 0; i < input.TypedLength; i++)
        {
            char c = input.TypedAt(i);
            if (!char.IsControl(c))
            {
                Insert(c);
            }
        }
        if (InputSystem.GetKeyDownOrRepeat(Key.Backspace) && _caret > 0)
        {
            int n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
            _text = _text.Remove(_caret - n, n);
            _caret -= n;
        }
        if (InputSystem.GetKeyDownOrRepeat(Key.Left))
        {
            _caret = Math.Max(0, _caret - 1);
        }
        if (InputSystem.GetKeyDownOrRepeat(Key.Right))
        {
            _caret = Math.Min(_text.Length, _caret + 1);
        }
        if (InputSystem.GetKeyDown(Key.Home))
        {
            _caret = 0;
        }
        if (InputSystem.GetKeyDown(Key.End))
        {
            _caret = _text.Length;
        }
        if (!ReferenceEquals(before, _text))
        {
            _blink = 0f;
            ShowText();
            OnValueChanged?.Invoke(_text);
        }
        if (InputSystem.GetKeyDown(Key.Enter))
        {
            OnSubmit?.Invoke(_text);
            DeactivateInputField();
        }
        else if (InputSystem.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
        }
        // Editing keys are the field's: they do not move the selection too.
        eventData.Use();
    }

    protected internal override void Start() => ShowText();

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
        if (_caretImage != null)
        {
            _caretImage.Enabled = false;
        }
    }

    protected internal override void Update()
    {
        base.Update();
        UpdateCaret();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        ShowText();
        if (notify)
        {
            OnValueChanged?.Invoke(_text);
        }
    }

    private void Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return;
        }
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
    }

    private void ShowText()
    {
        if (TextComponent != null)
        {
            TextComponent.Content = _text;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    private void UpdateCaret()
    {
        if (TextComponent == null)
        {
            return;
        }
        bool show = IsFocused && IsInteractable();
        if (show && _caretImage == null)
        {
            RectTransform rt = RectTransform.Create("Caret", TextComponent.RectTransform);
            _caretImage = rt.SceneObject.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        if (_caretImage == null)
        {
            return;
        }
        _blink += Clock.UnscaledDeltaTime;
        bool lit = CaretBlinkRate <= 0f || (_blink * CaretBlinkRate) % 1f < 0.5f;
        _caretImage.Enabled = show;
        if (!show)
        {
            return;
        }
        _caretImage.Color = CaretColor;
        _caretImage.Tint = _caretImage.Tint with { A = lit ? 1f : 0f };
        Vector2 at = TextComponent.GetCaretPosition(_caret, out float height);
        RectTransform caret = _caretImage.RectTransform;
        // Anchored at the text's pivot, so positions in the text's space are anchored positions.
        Vector2 pivot = TextComponent.RectTransform.Pivot;
        caret.AnchorMin = pivot;
        caret.AnchorMax = pivot;
        caret.Pivot = new Vector2(0.5f, 0f);
        caret.AnchoredPosition = at;
        caret.SizeDelta = new Vector2(CaretWidth, height);
    }
}
