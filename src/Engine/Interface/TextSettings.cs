using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>Everything a text's layout depends on besides its characters and its rectangle.</summary>
internal readonly record struct TextSettings(
    Font Font,
    float FontSize,
    TextAnchor Alignment,
    bool Wrap,
    bool Truncate,
    float LineSpacing,
    float CharacterSpacing,
    bool BestFit,
    float MinSize,
    float MaxSize,
    Color Color,
    float CanvasScale);
