using System.Numerics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The colour a built-in shader draws a renderer with. "Projector" takes "_Tint"; the others take "_Color", else
/// "_Tint" (what faders write), else the material colour. "_Alpha", when set, replaces the alpha.
/// </summary>
internal static class RendererColor
{
    private static readonly int ColorId = ShaderProperty.ToId("_Color");
    private static readonly int TintId = ShaderProperty.ToId("_Tint");
    private static readonly int AlphaId = ShaderProperty.ToId("_Alpha");

    public static Vector4 Of(Renderer r)
    {
        Material? mat = r.Material;
        Vector4 color = mat?.Color.ToVector4() ?? Vector4.One;
        if (mat?.ShaderName == SceneRenderer.ProjectorShader)
        {
            if (r.TryGetEffective(TintId, out PropertyValue tint))
            {
                color = tint.Vector;
            }
        }
        else if (r.TryGetEffective(ColorId, out PropertyValue c) || r.TryGetEffective(TintId, out c))
        {
            color = c.Vector;
        }
        if (r.TryGetEffective(AlphaId, out PropertyValue a))
        {
            color.W = a.Vector.X;
        }
        return color;
    }
}
