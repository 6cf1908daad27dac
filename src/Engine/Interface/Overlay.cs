using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Immediate-mode 2D drawing over the 3D view for development screens and legends. Components add
/// commands during their frame update; the backend draws them after the scene and the list is cleared
/// at the start of the next frame. Positions are pixels from the top-left corner.
/// </summary>
public static class Overlay
{
    private static readonly List<OverlayCommand> Items = [];

    public static IReadOnlyList<OverlayCommand> Commands => Items;

    /// <summary>Text width estimate used when no font metrics are installed.</summary>
    public static Func<string, float, float> MeasureText { get; set; } = (text, size) => text.Length * size * 0.55f;

    public static void Rect(Vector2 position, Vector2 size, Color color, float cornerRadius = 0f) =>
        Items.Add(new OverlayCommand(OverlayCommandKind.Rect, position, size, color, CornerRadius: cornerRadius));

    public static void Text(string text, Vector2 position, float fontSize, Color color) =>
        Items.Add(new OverlayCommand(OverlayCommandKind.Text, position, Vector2.Zero, color, text, fontSize));

    public static void Image(Rendering.Texture image, Vector2 position, Vector2 size, Color tint) =>
        Items.Add(new OverlayCommand(OverlayCommandKind.Image, position, size, tint, Image: image));

    internal static void Clear() => Items.Clear();
}
