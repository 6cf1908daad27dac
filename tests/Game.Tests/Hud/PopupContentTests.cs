/*
 * Checks that popup content is placed over an anchor rectangle and shows the version that suits
 * the screen orientation. Most checks compare screen rectangles through NearRect, so they hold
 * whatever anchors, pivots or scales lie between the content and the screen. The placement tests
 * call SetAnchorRectTransform directly, while the resize test assigns one anchor per orientation
 * and lets a change of window size drive the choice. The onRectTransformChange event tells a test
 * which anchor was used and how often.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;

namespace TwistMatch.Game.Tests.Hud;

public sealed class PopupContentTests
{
    private readonly WidgetScene _scene = new(1280, 720);

    private static Rect ScreenRect(RectTransform rt) => rt.ScreenBounds;

    /// <summary>
    /// The four components are compared one by one within 0.05 pixels, which absorbs rounding in
    /// the nested anchor and scale sums but still catches a shift of a tenth of a pixel.
    /// </summary>
    private static void NearRect(Rect expected, Rect actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.05f && MathF.Abs(expected.Y - actual.Y) < 0.05f
            && MathF.Abs(expected.Width - actual.Width) < 0.05f && MathF.Abs(expected.Height - actual.Height) < 0.05f,
            $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The rows start the content on a point anchor at the lower left, on one at the upper left,
    /// and on anchors spread apart. In the last case SizeDelta is added to the anchor span, so the
    /// size comes out right only if the anchors are collapsed as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.2f, 0.7f, 0.9f, 0.8f)]
    public void content_placed_on_an_anchor_takes_its_size_centred_on_it_whatever_its_own_anchors(float minX, float minY, float maxX, float maxY)
    {
        RectTransform parent = _scene.Element("Parent", 40, 20, 1000, 680);
        // The parent's off-centre pivot and the content's stray pivot, position and size below are
        // there to be overcome: a placement that kept one of them would move the content off the
        // anchor.
        parent.Pivot = new Vector2(0.3f, 0.8f);
        RectTransform anchor = _scene.Element("Anchor", 200, 50, 800, 600);
        RectTransform content = RectTransform.Create("Content", parent);
        content.AnchorMin = new Vector2(minX, minY);
        content.AnchorMax = new Vector2(maxX, maxY);
        content.Pivot = new Vector2(0.1f, 0.9f);
        content.AnchoredPosition = new Vector2(33f, -17f);
        content.SizeDelta = new Vector2(5f, 7f);
        PopupContentController cc = content.SceneObject.AddComponent<PopupContentController>();
        RectTransform? reported = null;
        cc.onRectTransformChange += a => reported = a;
        cc.SetAnchorRectTransform(anchor);
        Assert.Same(anchor, reported);
        Assert.Equal(new Vector2(0.5f), content.AnchorMin);
        Assert.Equal(new Vector2(0.5f), content.AnchorMax);
        Assert.Equal(new Vector2(0.5f), content.Pivot);
        Assert.Equal(800f, content.Width, 3);
        Assert.Equal(600f, content.Height, 3);
        NearRect(ScreenRect(anchor), ScreenRect(content), "content on the anchor");
    }

    [Fact]
    public void content_in_a_scaled_parent_is_sized_in_the_parent_units_so_it_still_covers_the_anchor()
    {
        RectTransform parent = _scene.Element("Parent", 0, 0, 1280, 720);
        // At twice the scale, the content needs half the anchor's size in its own units, 400 / 2 =
        // 200 across, to cover the same pixels.
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        RectTransform anchor = _scene.Element("Anchor", 100, 100, 400, 300);
        PopupContentController cc = RectTransform.Create("Content", parent).SceneObject.AddComponent<PopupContentController>();
        cc.SetAnchorRectTransform(anchor);
        RectTransform content = cc.GetComponent<RectTransform>()!;
        Assert.Equal(200f, content.Width, 3);
        NearRect(ScreenRect(anchor), ScreenRect(content), "scaled parent");
    }

    [Fact]
    public void the_portrait_and_landscape_versions_show_by_orientation_and_a_missing_one_is_an_error()
    {
        using var log = new CapturingLogSink();
        RectTransform content = _scene.Element("Content", 0, 0, 100, 100);
        PopupContentController cc = content.SceneObject.AddComponent<PopupContentController>();
        var landscape = RectTransform.Create("Landscape", content).SceneObject;
        var portrait = RectTransform.Create("Portrait", content).SceneObject;
        cc.contentLandscape = landscape;
        // Only the landscape version is assigned, so asking for portrait logs one error and leaves
        // the landscape one showing rather than an empty window.
        cc.SetContentOrientation(true);
        Assert.Single(log.Errors);
        Assert.True(landscape.ActiveSelf);
        cc.contentPortrait = portrait;
        // The sequence returns to its first value so that both the switch to landscape and the
        // switch back are covered.
        foreach (bool isPortrait in new[] { true, false, true })
        {
            cc.SetContentOrientation(isPortrait);
            Assert.Equal(isPortrait, portrait.ActiveSelf);
            Assert.Equal(!isPortrait, landscape.ActiveSelf);
        }
    }

    [Fact]
    public void the_scale_helpers_report_zero_without_a_rectangle_and_the_nominal_scale_from_the_scene()
    {
        // This object has no RectTransform, so setting the scale has no effect and reading it
        // gives zero, while the nominal scale still comes from _rectScale.
        PopupContentController cc = new SceneObject("NoRect").AddComponent<PopupContentController>();
        cc._rectScale = new Vector3(0.9f);
        cc.SetScale(Vector3.One);
        Assert.Equal(Vector3.Zero, cc.GetScale());
        Assert.Equal(new Vector3(0.9f), cc.GetNominalScale());
        // Logging is captured only from here, so the exact list below covers the anchor call
        // alone. The expected message ends with the object's name and a space.
        using var log = new CapturingLogSink();
        cc.SetAnchorRectTransform(_scene.Element("Anchor", 0, 0, 10, 10));
        Assert.Equal(["SetAnchorRectTransform failed for PopupContentController NoRect "], log.Errors);
    }

    [Fact]
    public void a_resize_from_a_portrait_phone_to_a_landscape_screen_re_lays_the_content_on_the_other_anchor()
    {
        _scene.Host.Resize(540, 960);
        // The canvas follows the window from a 1080 × 1920 reference, as a phone layout would.
        _scene.Scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The 540 × 960 window is half of this on both axes, so width and height agree on a scale
        // of 0.5 and the match setting makes no difference in portrait.
        _scene.Scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        _scene.Scaler.MatchWidthOrHeight = 0.5f;
        _scene.Scaler.Refresh();

        RectTransform portraitAnchor = RectTransform.Create("PortraitAnchor", _scene.Root);
        portraitAnchor.Layout = RectLayout.Span(new Vector2(0.05f, 0.2f), new Vector2(0.95f, 0.8f));
        RectTransform landscapeAnchor = RectTransform.Create("LandscapeAnchor", _scene.Root);
        landscapeAnchor.Layout = RectLayout.Span(new Vector2(0.25f, 0.1f), new Vector2(0.75f, 0.9f));

        RectTransform window = RectTransform.Create("Window", _scene.Root);
        window.Stretch();
        RectTransform content = RectTransform.Create("Content", window);
        var landscape = RectTransform.Create("Landscape", content).SceneObject;
        var portrait = RectTransform.Create("Portrait", content).SceneObject;
        PopupContentController cc = content.SceneObject.AddComponent<PopupContentController>();
        cc.anchorPortrait = portraitAnchor;
        cc.anchorLandscape = landscapeAnchor;
        cc.contentLandscape = landscape;
        cc.contentPortrait = portrait;
        // The anchors and both versions were assigned after the component was added, so the first
        // layout is requested explicitly.
        cc.ApplyOrientation();
        _scene.Frame();

        Assert.True(Screen.IsPortrait);
        Assert.Same(portraitAnchor, cc.CurrentAnchor);
        Assert.True(portrait.ActiveSelf && !landscape.ActiveSelf);
        // The portrait anchor in pixels: 0.05 × 540 = 27, 0.2 × 960 = 192, 0.9 × 540 = 486 and 0.6
        // × 960 = 576.
        NearRect(new Rect(27f, 192f, 486f, 576f), ScreenRect(content), "portrait, in pixels");

        var placed = new List<RectTransform>();
        // Subscribed after the first layout, so the list holds just the placements that the later
        // resizes cause.
        cc.onRectTransformChange += placed.Add;
        _scene.Host.Resize(1920, 1080);
        Assert.False(Screen.IsPortrait);
        // No frame runs after Resize, so the new placement must happen within that call, and only
        // once.
        Assert.Equal([landscapeAnchor], placed);
        Assert.True(landscape.ActiveSelf && !portrait.ActiveSelf);
        // The landscape anchor in pixels: 0.25 × 1920 = 480, 0.1 × 1080 = 108, 0.5 × 1920 = 960
        // and 0.8 × 1080 = 864.
        NearRect(new Rect(480f, 108f, 960f, 864f), ScreenRect(content), "landscape, in pixels");
        NearRect(ScreenRect(landscapeAnchor), ScreenRect(content), "on the landscape anchor");

        // A window hidden during a resize is laid out again when shown.
        window.SceneObject.SetActive(false);
        _scene.Host.Resize(540, 960);
        // Still the one placement from the landscape resize: the hidden window has not reacted to
        // the new size, and showing it must make up for that.
        Assert.Single(placed);
        window.SceneObject.SetActive(true);
        Assert.Equal(portraitAnchor, placed[^1]);
        NearRect(ScreenRect(portraitAnchor), ScreenRect(content), "back on the portrait anchor");
    }
}
