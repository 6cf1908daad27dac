using System.Numerics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// An element's anchor layout as one value: a screen keeps one per element and orientation and applies it to
/// the element (<see cref="RectTransform.Layout"/>) when the orientation changes.
/// </summary>
public readonly record struct RectLayout(
    Vector2 AnchorMin,
    Vector2 AnchorMax,
    Vector2 Pivot,
    Vector2 AnchoredPosition,
    Vector2 SizeDelta,
    float Rotation,
    Vector3 Scale)
{
    /// <summary>A fixed-size element anchored at one point of its parent (0..1 on each axis), its pivot there too.</summary>
    public static RectLayout At(Vector2 anchor, Vector2 position, Vector2 size) =>
        new(anchor, anchor, anchor, position, size, 0f, Vector3.One);

    /// <summary>An element spanning its parent between two anchor points, inset by margins (left, bottom, right, top).</summary>
    public static RectLayout Span(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        new(anchorMin, anchorMax, new Vector2(0.5f),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f),
            new Vector2(-(left + right), -(bottom + top)), 0f, Vector3.One);
}
