using TwistMatch.Engine.Interface;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// A mute button and a volume slider in one: muted, the icon shows the crossed-out speaker and the slider turns
/// grey and takes no input. With <see cref="testSound"/>, moving the slider plays a short sound at the new volume
/// once, and again only after the slider has been let go.
/// </summary>
public sealed class VolumeInput : Component
{
    public CustomSlider? slider;
    public Image? sliderImage;
    public CustomUIButton? button;
    public Sprite? volumeOnSprite;
    public Sprite? volumeOffSprite;
    public Image? icon;
    public Color sliderActiveColor = new(0.9411765f, 0.9725491f, 1f, 1f);
    public Color sliderUnActiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    public bool testSound;
    public Sound? touchTestSound;
    public Sound? btDown;
    public bool isTestSoundReady = true;
    public bool isMuted;

    private Action<float>? onSlide;
    private bool hooked;

    /// <summary>Raised with the slider's new value.</summary>
    public event Action<float>? onVolumeChanged;

    /// <summary>Raised with the new muted state.</summary>
    public event Action<bool>? onMuteChanged;

    public bool IsMute() => isMuted;

    public float Volume() => slider == null ? 0f : float.IsNaN(slider.Value) ? 0f : Math.Clamp(slider.Value, 0f, 1f);

    public void SetMuteWithoutNotify(bool muted)
    {
        isMuted = muted;
        UpdateGraphics(false);
    }

    public void SetVolumeWithoutNotify(float volume) => slider?.SetValueWithoutNotify(volume);

    /// <summary>The mute button.</summary>
    public void ToggleVolume()
    {
        isMuted = !isMuted;
        onMuteChanged?.Invoke(isMuted);
        UpdateGraphics(false);
    }

    /// <summary>The slider's value change.</summary>
    public void TriggerVolumeChange(float value)
    {
        onVolumeChanged?.Invoke(value);
        if (testSound && isTestSoundReady)
        {
            isTestSoundReady = false;
            AudioSystem.PlayVolume(btDown, value);
        }
    }

    /// <summary>The slider's release: the test sound may play again.</summary>
    public void ResetTestSound(bool state) => isTestSoundReady = state;

    public void PlaySound() => AudioSystem.Play(btDown);

    protected override void Start() => UpdateGraphics(true);

    protected override void OnEnable()
    {
        if (hooked)
        {
            return;
        }
        hooked = true;
        onSlide ??= TriggerVolumeChange;
        if (slider != null)
        {
            slider.onValueChanged += onSlide;
        }
        if (button != null)
        {
            button.onClick += ToggleVolume;
        }
    }

    protected override void OnDisable()
    {
        if (!hooked)
        {
            return;
        }
        hooked = false;
        if (slider != null && onSlide != null)
        {
            slider.onValueChanged -= onSlide;
        }
        if (button != null)
        {
            button.onClick -= ToggleVolume;
        }
        isTestSoundReady = true;
    }

    protected override void Update()
    {
        // The slider's release (a key step is a press and release in one): the next change may sound again.
        if (!isTestSoundReady && slider != null && !slider.IsPointerDown)
        {
            ResetTestSound(true);
        }
    }

    private void UpdateGraphics(bool instant)
    {
        if (icon != null)
        {
            icon.Sprite = isMuted ? volumeOffSprite : volumeOnSprite;
            if (instant)
            {
                icon.Color = Color.White;
            }
        }
        if (slider != null)
        {
            slider.Enabled = !isMuted;
            slider.Interactable = !isMuted;
        }
        if (sliderImage != null)
        {
            sliderImage.Color = isMuted ? sliderUnActiveColor : sliderActiveColor;
        }
    }
}
