/*
 * Pairs a selectable's state tints with a multiplier and a fade time; For picks the tint, while
 * the fade time is only carried for the caller to apply.
 */
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>The tints a selectable's graphic takes in each state, and how long the change takes (real seconds).</summary>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>
    /// Leaves the multiplier at 1 and the fade at 0.1; a plain default(ColorBlock) has zero for
    /// both.
    /// </summary>
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.9f, 0.93f, 1f, 1f),
        new Color(0.7f, 0.72f, 0.78f, 1f),
        new Color(0.9f, 0.93f, 1f, 1f),
        new Color(0.6f, 0.6f, 0.6f, 0.5f));

    /// <summary>
    /// States without an arm here fall back to NormalColor; the multiplier applies after the
    /// choice, so it affects the disabled tint too.
    /// </summary>
    public Color For(Selectable.SelectionState state) => (state switch
    {
        Selectable.SelectionState.Highlighted => HighlightedColor,
        Selectable.SelectionState.Pressed => PressedColor,
        Selectable.SelectionState.Selected => SelectedColor,
        Selectable.SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    }) * ColorMultiplier;
}
