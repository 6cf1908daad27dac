/*
 * Gives the interface tests a headless host, a root canvas and short helpers for building
 * elements, moving the pointer and comparing geometry. The constructor makes the host first, then
 * the canvas, and sets its scaler to one pixel per unit. The pointer helpers each change the
 * host's input and then run a frame, so their effects can be checked as soon as they return. Tests
 * that need several inputs in the same frame set them on Host directly and call Frame once.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Interface;

/// <summary>
/// A headless host with one root canvas. By default one canvas unit is one pixel, so expected rectangles can be
/// worked out by hand; <see cref="UseReference"/> switches to a scaler that follows the window.
/// </summary>
internal sealed class InterfaceScene
{
    public InterfaceScene(int width = 800, int height = 600)
    {
        Host = new HeadlessHost(width, height);
        Canvas = Canvas.CreateRoot("Canvas", new Vector2(width, height));
        Scaler = Canvas.GetComponent<CanvasScaler>()!;
        Scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        Scaler.ScaleFactor = 1f;
        Scaler.Refresh();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>
    /// Looked up on each read from the static current event system, which must exist by then.
    /// </summary>
    public EventSystem Events => EventSystem.Current!;

    /// <summary>
    /// A match of 0 follows the width alone: a 540 wide window with a 1080 wide reference gives a
    /// scale of 0.5.
    /// </summary>
    public void UseReference(Vector2 reference, float match)
    {
        Scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        Scaler.ReferenceResolution = reference;
        Scaler.MatchWidthOrHeight = match;
        Scaler.Refresh();
    }

    /// <summary>An element anchored at one point of its parent (pivot there too), offset and sized.</summary>
    public static RectTransform Element(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        // The position runs from the anchor to the matching point of the element. Anchor (1, 1)
        // with position (-5, -5) puts its top-right corner 5 units in from the parent's.
        rt.Layout = RectLayout.At(anchor, position, size);
        return rt;
    }

    /// <summary>An image with its bottom-left corner at a point of a parent that spans the canvas.</summary>
    public Image Box(string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        // Width and height go through unchecked, so tests can ask for zero or negative sizes.
        RectTransform rt = Element(name, parent ?? Root, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt.SceneObject.AddComponent<Image>();
    }

    public T Add<T>(Image image) where T : Component, new() => image.SceneObject.AddComponent<T>();

    public void Frame() => Host.RunFrame();

    public void Frames(int n) => Host.RunFrames(n);

    public void MoveTo(float x, float y)
    {
        Host.MouseMove(new Vector2(x, y));
        Host.RunFrame();
    }

    public void Press(float x, float y)
    {
        Host.MouseDown(new Vector2(x, y));
        Host.RunFrame();
    }

    public void Release()
    {
        Host.MouseUp();
        Host.RunFrame();
    }

    /// <summary>
    /// Spans two frames, one with the button down and one with it up.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>
    /// Builds into a new list on each call, so counts from an earlier draw don't add up.
    /// </summary>
    public InterfaceDrawList Draw()
    {
        var list = new InterfaceDrawList();
        CanvasRenderPass.Build(list);
        return list;
    }

    public static Vector2[] Corners(RectTransform rt)
    {
        // GetWorldCorners fills a buffer of four: bottom-left, top-left, top-right, bottom-right
        // in the element's own orientation.
        var c = new Vector2[4];
        rt.GetWorldCorners(c);
        return c;
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f, string? what = null) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{what ?? "point"}: expected {expected}, got {actual}");

    /// <summary>
    /// Each of the four components may differ by the tolerance on its own, unlike the point
    /// version, which limits the distance.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float tolerance = 1e-3f, string? what = null) =>
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"{what ?? "rect"}: expected {expected}, got {actual}");

    public static readonly Color Solid = Color.White;
}
