using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// An on/off selectable: a click or Enter flips it. In a <see cref="ToggleGroup"/> turning one on turns the others
/// off, and unless the group allows it the last one on cannot be switched off. Its check-mark graphic (optional)
/// shows only while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkMark;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? CheckMark
    {
        get => _checkMark;
        set
        {
            _checkMark = value;
            ShowCheckMark();
        }
    }

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }
            _group?.Unregister(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn)
                {
                    _group.NotifyToggleOn(this, true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return false;
        }
        Flip();
        return true;
    }

    public virtual bool OnSubmit(BaseEventData eventData)
    {
        Flip();
        return true;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        if (!value && _group != null && _group.IsActiveAndEnabled && !_group.AllowSwitchOff && _group.IsOnlyOneOn(this))
        {
            // The last toggle on in a group that must keep one on stays on.
            return;
        }
        _isOn = value;
        ShowCheckMark();
        if (value && _group != null && _group.IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }
        if (notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowCheckMark();
    }

    protected internal override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void ShowCheckMark()
    {
        if (_checkMark != null)
        {
            _checkMark.Tint = _checkMark.Tint with { A = _isOn ? 1f : 0f };
        }
    }
}
