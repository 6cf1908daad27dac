using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Shape;

/// <summary>The cubelet shader's per-face property names, one table per property family, keyed by face type.</summary>
public static class ShaderPropertyMappings
{
    /// <summary>Face colour (colour).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> FaceColorNames = Table(
        "_FaceFrontColor", "_FaceBackColor", "_FaceLeftColor", "_FaceRightColor", "_FaceUpColor", "_FaceDownColor");

    /// <summary>Border colour (colour).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> BorderColorNames = Table(
        "_BorderFrontColor", "_BorderBackColor", "_BorderLeftColor", "_BorderRightColor", "_BorderUpColor", "_BorderDownColor");

    /// <summary>Structure colour (colour).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> StructColorNames = Table(
        "_StructFrontColor", "_StructBackColor", "_StructLeftColor", "_StructRightColor", "_StructUpColor", "_StructDownColor");

    /// <summary>Texture switch (float 0 or 1).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> UseTextureFlags = Table(
        "_FaceTexFrontEnable", "_FaceTexBackEnable", "_FaceTexLeftEnable", "_FaceTexRightEnable", "_FaceTexUpEnable", "_FaceTexDownEnable");

    /// <summary>Face size (float).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> FaceSizeNames = Table(
        "_FaceFrontSize", "_FaceBackSize", "_FaceLeftSize", "_FaceRightSize", "_FaceUpSize", "_FaceDownSize");

    /// <summary>Face-off switch (float 0 or 1).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> FaceOffFlags = Table(
        "_FaceFrontOff", "_FaceBackOff", "_FaceLeftOff", "_FaceRightOff", "_FaceUpOff", "_FaceDownOff");

    /// <summary>Texture index in the power-up texture array (float).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> FaceTexSels = Table(
        "_FaceFrontTexSel", "_FaceBackTexSel", "_FaceLeftTexSel", "_FaceRightTexSel", "_FaceUpTexSel", "_FaceDownTexSel");

    /// <summary>Texture inversion (float 0 … 1).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> FaceTexInvs = Table(
        "_TexInvFront", "_TexInvBack", "_TexInvLeft", "_TexInvRight", "_TexInvUp", "_TexInvDown");

    /// <summary>Colour-blind symbol of the face's colour (float, −1 none).</summary>
    public static readonly IReadOnlyDictionary<FaceType, string> FaceSymbols = Table(
        "_FaceFrontSymbol", "_FaceBackSymbol", "_FaceLeftSymbol", "_FaceRightSymbol", "_FaceUpSymbol", "_FaceDownSymbol");

    // Whole-cubelet properties.
    public const string FaceTextures = "_FaceTextures";
    public const string BackgroundColor = "_BackgroundColor";
    public const string GridColor = "_GridColor";
    public const string TwinkleLowColor = "_TwinkleLowColor";
    public const string TwinkleHighColor = "_TwinkleHighColor";
    public const string GridSize = "_GridSize";

    /// <summary>Colour-blind symbols shown on the cubelet's faces (float 0 or 1).</summary>
    public const string ColorSymbols = "_ColorSymbols";

    /// <summary>Single face colour of the palette viewer's preview tiles.</summary>
    public const string FaceColor = "_FaceColor";

    private static IReadOnlyDictionary<FaceType, string> Table(
        string front, string back, string left, string right, string up, string down) =>
        new Dictionary<FaceType, string>
        {
            [FaceType.Front] = front,
            [FaceType.Back] = back,
            [FaceType.Left] = left,
            [FaceType.Right] = right,
            [FaceType.Up] = up,
            [FaceType.Down] = down,
        };

    /// <summary>A table turned into property ids, indexed by the face type's number.</summary>
    internal static int[] ToIds(IReadOnlyDictionary<FaceType, string> table)
    {
        var ids = new int[6];
        foreach ((FaceType face, string name) in table)
        {
            ids[(int)face] = ShaderProperty.ToId(name);
        }
        return ids;
    }
}
