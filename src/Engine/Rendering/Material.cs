using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Rendering;

/// <summary>A shader by name plus default property values. Renderers share materials.</summary>
public sealed class Material
{
    public Material(string shaderName, string name = "")
    {
        ShaderName = shaderName;
        Name = string.IsNullOrEmpty(name) ? shaderName : name;
    }

    public string Name { get; set; }

    /// <summary>The shader asset the backend should use ("Cubelet", "Arrow", "Unlit" …).</summary>
    public string ShaderName { get; set; }

    public PropertyBlock Properties { get; } = new();

    /// <summary>Base colour used by simple shaders and by the flat fall-back.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after opaque geometry, blended, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>How the pixels combine with the frame. Additive materials are drawn as transparent ones, whatever <see cref="Transparent"/> says.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>Whether the material is drawn in the blended pass (after opaque geometry, without depth writes).</summary>
    public bool IsBlended => Transparent || Blend == BlendMode.Additive;

    /// <summary>Ordering among materials of the same kind (lower first).</summary>
    public int RenderQueue { get; set; }

    public Material Clone()
    {
        var m = new Material(ShaderName, Name) { Color = Color, Transparent = Transparent, Blend = Blend, RenderQueue = RenderQueue };
        m.Properties.CopyFrom(Properties);
        return m;
    }
}
