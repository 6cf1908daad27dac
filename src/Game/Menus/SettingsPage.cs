using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Menus;

/// <summary>
/// One page of the settings window: its controls and the settings fields they edit. A control's change hands the
/// page's fill step (every control into the working copy) to the controller; <see cref="RefreshUI"/> shows a
/// settings record on the controls without raising their change events. The tab bar and the portrait scroller
/// move and fade <see cref="content"/>.
/// </summary>
public abstract class SettingsPage : Component
{
    public RectTransform? content;
    public Sequence? currentSequence;
    public MainSettingsUIController? controller;

    private bool listening;

    /// <summary>Keeps the controller and shows every change of its working copy.</summary>
    public void Init(MainSettingsUIController settingsController)
    {
        if (controller != null)
        {
            controller.OnSettingsChanged -= RefreshUI;
        }
        controller = settingsController;
        controller.OnSettingsChanged += RefreshUI;
    }

    /// <summary>Sets every control from the settings, raising no change event.</summary>
    public abstract void RefreshUI(PlayerSettings settings);

    /// <summary>Writes every control of the page into the settings.</summary>
    public abstract void Fill(PlayerSettings settings);

    protected abstract void Listen(bool on);

    /// <summary>A control changed: the page's fill step goes to the controller.</summary>
    protected void Changed() => controller?.UpdateSettings(Fill);

    protected override void Awake() => content ??= GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        if (controller?.currentSettings is PlayerSettings s)
        {
            RefreshUI(s);
        }
        if (!listening)
        {
            listening = true;
            Listen(true);
        }
    }

    protected override void OnDisable()
    {
        if (listening)
        {
            listening = false;
            Listen(false);
        }
    }

    protected override void OnDestroy()
    {
        if (controller != null)
        {
            controller.OnSettingsChanged -= RefreshUI;
        }
    }

    protected static void Hook(Toggle? toggle, Action<bool> handler, bool on)
    {
        if (toggle == null)
        {
            return;
        }
        if (on)
        {
            toggle.OnValueChanged += handler;
        }
        else
        {
            toggle.OnValueChanged -= handler;
        }
    }

    protected static void Show(Toggle? toggle, bool value) => toggle?.SetIsOnWithoutNotify(value);

    protected static bool Read(Toggle? toggle, bool fallback) => toggle?.IsOn ?? fallback;

    protected static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
