namespace TwistMatch.Engine.Interface;

/// <summary>
/// Runs layout now instead of waiting for the frame: size fitters and layout controllers (grids) from an element
/// down through its children, so positions read right after a change are already the laid-out ones.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out an element and everything under it.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Canvas.LayoutPass(rect, rect.Parent);

    /// <summary>Lays out every canvas (the same as <see cref="Canvas.ForceUpdateCanvases"/>).</summary>
    public static void RebuildAll() => Canvas.ForceUpdateCanvases();
}
