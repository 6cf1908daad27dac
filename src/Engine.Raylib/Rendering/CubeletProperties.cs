using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The material property names the cubelet shader reads, as ids. Faces are indexed in mesh order: right, left,
/// up, down, forward, back. The game writes these names into each cubelet's property block; the backend only
/// knows the names, never the game types.
/// </summary>
public static class CubeletProperties
{
    /// <summary>The material's shader name that selects the batched cubelet path.</summary>
    public const string ShaderName = "Cubelet";

    private static readonly string[] FaceWords = ["Right", "Left", "Up", "Down", "Front", "Back"];

    public static readonly int[] FaceColor = Ids("_Face{0}Color");
    public static readonly int[] BorderColor = Ids("_Border{0}Color");
    public static readonly int[] StructColor = Ids("_Struct{0}Color");
    public static readonly int[] UseTexture = Ids("_FaceTex{0}Enable");
    public static readonly int[] FaceSize = Ids("_Face{0}Size");
    public static readonly int[] FaceOff = Ids("_Face{0}Off");
    public static readonly int[] TexSel = Ids("_Face{0}TexSel");
    public static readonly int[] TexInv = Ids("_TexInv{0}");

    /// <summary>The symbol of the face's colour (float, −1 none), shown while <see cref="ColorSymbols"/> is on.</summary>
    public static readonly int[] FaceSymbol = Ids("_Face{0}Symbol");

    /// <summary>Colour-blind symbols on the cubelet's faces (float 0 or 1).</summary>
    public static readonly int ColorSymbols = ShaderProperty.ToId("_ColorSymbols");

    public static readonly int FaceTextures = ShaderProperty.ToId("_FaceTextures");
    public static readonly int BackgroundColor = ShaderProperty.ToId("_BackgroundColor");
    public static readonly int GridColor = ShaderProperty.ToId("_GridColor");
    public static readonly int TwinkleLowColor = ShaderProperty.ToId("_TwinkleLowColor");
    public static readonly int TwinkleHighColor = ShaderProperty.ToId("_TwinkleHighColor");
    public static readonly int GridSize = ShaderProperty.ToId("_GridSize");

    /// <summary>The property name of one face family for a face index ("_Face{0}Color" with 0 = right …).</summary>
    public static string NameOf(string pattern, int face) => string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, FaceWords[face]);

    private static int[] Ids(string pattern)
    {
        var ids = new int[6];
        for (int f = 0; f < 6; f++)
        {
            ids[f] = ShaderProperty.ToId(NameOf(pattern, f));
        }
        return ids;
    }
}
