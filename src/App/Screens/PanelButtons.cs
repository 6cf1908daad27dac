using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens;

/// <summary>The widgets' panel button as scene data: the state-drawn face, a press scale and its sound.</summary>
internal static class PanelButtons
{
    /// <summary>Makes <paramref name="rect"/> a panel button (the caller adds the caption).</summary>
    public static CustomUIButton Add(RectTransform rect, string materialName, Color edge, Color back)
    {
        rect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.StateButton(edge, back, materialName);
        CustomUIButton button = rect.SceneObject.AddComponent<CustomUIButton>();
        // The shader draws the states; a tint on top would muddy them.
        button.Transition = Selectable.TransitionMode.None;
        rect.SceneObject.AddComponent<RectTransformSize>();
        ScalerAnimUI scaler = rect.SceneObject.AddComponent<ScalerAnimUI>();
        scaler.scaleFactor = 1.05f;
        ButtonExtender extender = rect.SceneObject.AddComponent<ButtonExtender>();
        extender.targetButton = button;
        extender.scalerAnim = scaler;
        extender.btDown = SoundBank.Get(SoundBank.ButtonDown);
        return button;
    }
}
