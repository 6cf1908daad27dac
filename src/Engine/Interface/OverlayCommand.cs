using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

public enum OverlayCommandKind
{
    Rect,
    Text,
    Image,
}

/// <summary>One 2D draw of the overlay; positions in pixels from the top-left corner.</summary>
public readonly record struct OverlayCommand(
    OverlayCommandKind Kind,
    Vector2 Position,
    Vector2 Size,
    Color Color,
    string? Text = null,
    float FontSize = 18f,
    Rendering.Texture? Image = null,
    float CornerRadius = 0f);
