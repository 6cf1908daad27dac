using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// The interface shaders' materials with every property they declare, at its default: a widget only writes a
/// property its material has, as a shader asset would declare it. The shaders live in Assets/Shaders under the
/// same names; a missing one is drawn by the backend's fall-back after one warning.
/// </summary>
public static class WidgetMaterials
{
    public const string ButtonShader = "UiButton";
    public const string StateButtonShader = "UiStateButton";
    public const string SliderShader = "UiSlider";
    public const string ToggleShader = "UiToggle";

    /// <summary>The glyph a round button draws in its centre ("_Glyph"); the mode switches pick its variant.</summary>
    public enum ButtonGlyph
    {
        /// <summary>Ring and disc only (a label sits on top).</summary>
        None = 0,

        /// <summary>Pause bars, or a play triangle with "_PlayMode".</summary>
        PausePlay = 1,

        /// <summary>A plus ("_PlusMode"), a minus when expanded, hollow with "_EmptyMode", a waiting arc without "_NoLogo".</summary>
        Power = 2,

        /// <summary>A double arrow with "_ArrowMode"; nothing otherwise (the label shows the factor).</summary>
        SpeedUp = 3,
    }

    public static readonly Color DefaultEdge = new(0.36f, 0.86f, 1f, 1f);
    public static readonly Color DefaultBackground = new(0.1f, 0.16f, 0.3f, 1f);

    /// <summary>The round button with a turning ring.</summary>
    public static Material Button(ButtonGlyph glyph, Color edge, Color background, string name = "")
    {
        var m = new Material(ButtonShader, string.IsNullOrEmpty(name) ? $"{ButtonShader} {glyph}" : name) { Transparent = true };
        PropertyBlock p = m.Properties;
        p.SetFloat("_Angle", 0f);
        p.SetColor("_EdgeColor", edge);
        p.SetColor("_BackgroundColor", background);
        p.SetFloat("_Glyph", (float)glyph);
        p.SetFloat("_PlayMode", 0f);
        p.SetFloat("_PlusMode", 1f);
        p.SetFloat("_EmptyMode", 0f);
        p.SetFloat("_ArrowMode", 1f);
        p.SetFloat("_NoLogo", 1f);
        return m;
    }

    /// <summary>A rounded panel button that shades itself by its interaction state.</summary>
    public static Material StateButton(Color edge, Color background, string name = "")
    {
        var m = new Material(StateButtonShader, string.IsNullOrEmpty(name) ? StateButtonShader : name) { Transparent = true };
        PropertyBlock p = m.Properties;
        p.SetFloat("_State", 0f);
        p.SetColor("_EdgeColor", edge);
        p.SetColor("_BackgroundColor", background);
        p.SetVector("_RectTransformInfo", Vector4.Zero);
        return m;
    }

    /// <summary>A slider's track, fill and handle.</summary>
    public static Material Slider(Color track, Color fill, Color handle, string name = "")
    {
        var m = new Material(SliderShader, string.IsNullOrEmpty(name) ? SliderShader : name) { Transparent = true };
        PropertyBlock p = m.Properties;
        p.SetFloat("_State", 0f);
        p.SetVector("_SliderValue", new Vector4(0.5f, 1f, 0f, 0f));
        p.SetColor("_BackgroundColor", track);
        p.SetColor("_FillColor", fill);
        p.SetColor("_EdgeColor", handle);
        p.SetVector("_RectTransformInfo", Vector4.Zero);
        return m;
    }

    /// <summary>A switch with a sliding knob; "_OnBlend" is the knob's eased place between off (0) and on (1).</summary>
    public static Material Toggle(Color off, Color on, Color knob, string name = "")
    {
        var m = new Material(ToggleShader, string.IsNullOrEmpty(name) ? ToggleShader : name) { Transparent = true };
        PropertyBlock p = m.Properties;
        p.SetFloat("_State", 0f);
        p.SetFloat("_isOn", 0f);
        p.SetFloat("_OnBlend", 0f);
        p.SetColor("_BackgroundColor", off);
        p.SetColor("_FillColor", on);
        p.SetColor("_EdgeColor", knob);
        p.SetVector("_RectTransformInfo", Vector4.Zero);
        return m;
    }

    /// <summary>
    /// Copies a base material into a widget's kept copy, making the copy the first time or when the base changed
    /// shader: the modifiers run whenever the material is marked dirty (every drag step), and a copy per step
    /// would allocate on every frame of a drag.
    /// </summary>
    public static Material CopyInto(ref Material? kept, Material baseMaterial)
    {
        if (kept == null || kept.ShaderName != baseMaterial.ShaderName)
        {
            kept = baseMaterial.Clone();
            return kept;
        }
        kept.Name = baseMaterial.Name;
        kept.Color = baseMaterial.Color;
        kept.Transparent = baseMaterial.Transparent;
        kept.Blend = baseMaterial.Blend;
        kept.RenderQueue = baseMaterial.RenderQueue;
        kept.Properties.CopyFrom(baseMaterial.Properties);
        return kept;
    }
}
