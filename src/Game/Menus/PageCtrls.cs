/*
 * Maps the vibration, dragging and sensitivity settings onto a set of optional controls and back.
 * RefreshUI copies a PlayerSettings into the controls, and Fill copies the controls into a
 * PlayerSettings. Between the two, the handlers attached by Listen pass each control change
 * through ControlChanged, which redraws the captions before calling Changed. The sliders hold a
 * fraction from 0 to 1, and degrees per inch are worked out only for the captions.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>The controls page: vibrations, circular or linear slice dragging, and the two turn sensitivities with their degrees per inch.</summary>
public sealed class PageCtrls : SettingsPage
{
    public const string CircularText = "Circular Mode";
    public const string LinearText = "Linear Mode";
    public const string CubeSensibilityFormat = "Cube Rotation Sensibility {0:F1}°/Inch";
    public const string FaceSensibilityFormat = "Face Rotation Sensibility {0:F1}°/Inch";

    public Toggle? toggleVibrations;
    public Toggle? toggleCircularMode;
    public Text? toggleCircularText;
    public CustomSlider? slideCubeSensibility;
    public Text? labelCubeSensibility;
    public CustomSlider? slideFaceSensibility;
    public Text? labelFaceSensibility;

    /// <summary>
    /// Both delegates are created on the first Listen call and then kept, because unsubscribing
    /// needs a delegate equal to the one subscribed, and C# does not promise that for two
    /// evaluations of a lambda.
    /// </summary>
    private Action<bool>? onToggle;
    private Action<float>? onSlide;

    public static string CircularLabel(bool circular) => circular ? CircularText : LinearText;

    public static string CubeSensibilityLabel(float value) =>
        TextFormat.Format(CubeSensibilityFormat, PerInch(value, PlayerSettings.CubeRotationPerInchMin, PlayerSettings.CubeRotationPerInchMax));

    public static string FaceSensibilityLabel(float value) =>
        TextFormat.Format(FaceSensibilityFormat, PerInch(value, PlayerSettings.FaceRotationPerInchMin, PlayerSettings.FaceRotationPerInchMax));

    public override void RefreshUI(PlayerSettings settings)
    {
        Show(toggleVibrations, settings.EnabledVibrations);
        Show(toggleCircularMode, settings.RotateCubeCircularMode);
        slideCubeSensibility?.SetValueWithoutNotify(settings.CubeRotationPerInchPercent);
        slideFaceSensibility?.SetValueWithoutNotify(settings.FaceRotationPerInchPercent);
        // Has to come last: UpdateLabels reads the controls, not the settings, so an earlier call
        // would caption the previous values.
        UpdateLabels();
    }

    public override void Fill(PlayerSettings settings)
    {
        settings.EnabledVibrations = Read(toggleVibrations, settings.EnabledVibrations);
        settings.RotateCubeCircularMode = Read(toggleCircularMode, settings.RotateCubeCircularMode);
        // Without a slider the stored fraction stays as it was.
        if (slideCubeSensibility != null)
        {
            settings.CubeRotationPerInchPercent = Clamp01(slideCubeSensibility.Value);
        }
        if (slideFaceSensibility != null)
        {
            settings.FaceRotationPerInchPercent = Clamp01(slideFaceSensibility.Value);
        }
    }

    protected override void Listen(bool on)
    {
        onToggle ??= _ => ControlChanged();
        onSlide ??= _ => ControlChanged();
        Hook(toggleVibrations, onToggle, on);
        Hook(toggleCircularMode, onToggle, on);
        foreach (CustomSlider? slider in (ReadOnlySpan<CustomSlider?>)[slideCubeSensibility, slideFaceSensibility])
        {
            if (slider == null)
            {
                continue;
            }
            if (on)
            {
                slider.onValueChanged += onSlide;
            }
            else
            {
                slider.onValueChanged -= onSlide;
            }
        }
    }

    /// <summary>
    /// Captions are brought up to date first, so they already match the controls when Changed runs.
    /// </summary>
    private void ControlChanged()
    {
        UpdateLabels();
        Changed();
    }

    /// <summary>
    /// A caption is written only when both it and its control exist; otherwise its text is left
    /// alone.
    /// </summary>
    private void UpdateLabels()
    {
        if (toggleCircularText != null && toggleCircularMode != null)
        {
            toggleCircularText.Content = CircularLabel(toggleCircularMode.IsOn);
        }
        if (labelCubeSensibility != null && slideCubeSensibility != null)
        {
            labelCubeSensibility.Content = CubeSensibilityLabel(slideCubeSensibility.Value);
        }
        if (labelFaceSensibility != null && slideFaceSensibility != null)
        {
            labelFaceSensibility.Content = FaceSensibilityLabel(slideFaceSensibility.Value);
        }
    }

    /// <summary>
    /// Linear interpolation between the bounds. With min 90, max 270 and value 0.25 it gives 90 +
    /// 0.25 * 180 = 135; a value of 1.5 is clamped and gives 270.
    /// </summary>
    private static float PerInch(float value, float min, float max) => min + Clamp01(value) * (max - min);
}
