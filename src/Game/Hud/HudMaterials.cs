using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Hud;

/// <summary>
/// Materials of the HUD's own interface shaders, with every property they declare at its default (a component
/// writes only properties its material has). The shaders are Assets/Shaders/Interface/NAME.fs; each is a
/// handful of operations per pixel, since software GL pays for every pixel they cover.
/// </summary>
public static class HudMaterials
{
    public const string MeterShader = "HudMeter";
    public const string BarShader = "HudBar";
    public const string HexagonShader = "HudHexagon";

    public static readonly Color DefaultTrack = new(0.1f, 0.12f, 0.18f, 0.92f);

    /// <summary>The round meter: a ring filled clockwise from the top ("_Fill"), a moving stripe pattern ("_Angle").</summary>
    public static Material Meter(Color fill, Color border, string name = "") =>
        Make(MeterShader, name, fill, border);

    /// <summary>The objective and bonus bars: a rounded track filled from the left ("_Fill"), stripes that slide ("_Angle").</summary>
    public static Material Bar(Color fill, Color border, string name = "") =>
        Make(BarShader, name, fill, border);

    /// <summary>A flat hexagon of one colour ("_Color") with a lighter rim.</summary>
    public static Material Hexagon(Color color, string name = "")
    {
        var m = new Material(HexagonShader, string.IsNullOrEmpty(name) ? HexagonShader : name) { Transparent = true };
        m.Properties.SetColor("_Color", color);
        return m;
    }

    private static Material Make(string shader, string name, Color fill, Color border)
    {
        var m = new Material(shader, string.IsNullOrEmpty(name) ? shader : name) { Transparent = true };
        PropertyBlock p = m.Properties;
        p.SetFloat("_Fill", 1f);
        p.SetFloat("_Angle", 0f);
        p.SetColor("_FillColor", fill);
        p.SetColor("_BorderColor", border);
        p.SetColor("_BackgroundColor", DefaultTrack);
        return m;
    }
}
