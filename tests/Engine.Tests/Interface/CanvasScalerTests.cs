/*
 * Checks how a canvas gets its scale factor and its size in canvas units. The theory feeds the
 * rows of Factors to the static ComputeScaleFactor, which needs no scene. The facts then go
 * through a live canvas: one resizes the window under a scaler, the other uses a bare canvas
 * without one.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using Mode = TwistMatch.Engine.Interface.CanvasScaler.ScaleMode;
using Match = TwistMatch.Engine.Interface.CanvasScaler.ScreenMatchMode;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// The screen-size rows compare the window with a 1080 x 1920 reference. At 1920 x 1080 the
    /// width ratio is 1.78 and the height ratio 0.56; a blend of 0 takes the width and 1 the
    /// height. In the last row both ratios are 1, so the blend of 0.3 changes nothing.
    /// </summary>
    public static TheoryData<string, Mode, Match, float, int, int, float, float> Factors => new()
    {
        { "constant factor", Mode.ConstantPixelSize, Match.MatchWidthOrHeight, 0f, 1920, 1080, 96f, 2f },
        { "physical size at twice the reference density", Mode.ConstantPhysicalSize, Match.MatchWidthOrHeight, 0f, 1920, 1080, 192f, 2f },
        { "portrait phone matching the width", Mode.ScaleWithScreenSize, Match.MatchWidthOrHeight, 0f, 540, 960, 96f, 0.5f },
        { "landscape matching the height", Mode.ScaleWithScreenSize, Match.MatchWidthOrHeight, 1f, 1920, 1080, 96f, 1080f / 1920f },
        { "landscape matching the width", Mode.ScaleWithScreenSize, Match.MatchWidthOrHeight, 0f, 1920, 1080, 96f, 1920f / 1080f },
        // Half-way on a logarithmic scale: the geometric mean of 1.78 and 0.56 is exactly 1.
        { "landscape half-way", Mode.ScaleWithScreenSize, Match.MatchWidthOrHeight, 0.5f, 1920, 1080, 96f, 1f },
        { "expand takes the smaller", Mode.ScaleWithScreenSize, Match.Expand, 0f, 1920, 1080, 96f, 1080f / 1920f },
        { "shrink takes the larger", Mode.ScaleWithScreenSize, Match.Shrink, 0f, 1920, 1080, 96f, 1920f / 1080f },
        { "the reference itself", Mode.ScaleWithScreenSize, Match.MatchWidthOrHeight, 0.3f, 1080, 1920, 96f, 1f },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void the_scale_factor_follows_the_mode_and_the_window(string name, Mode mode, Match match, float blend, int w, int h, float dpi, float expected)
    {
        // The constant factor 2 goes into each row, yet the screen-size rows must come out without
        // it.
        float k = CanvasScaler.ComputeScaleFactor(mode, 2f, new Vector2(1080, 1920), match, blend, w, h, dpi);
        Assert.True(MathF.Abs(expected - k) < 1e-4f, $"{name}: expected {expected}, got {k}");
    }

    [Fact]
    public void a_resize_recomputes_the_canvas_factor_and_the_canvas_size()
    {
        var scene = new InterfaceScene(540, 960);
        scene.UseReference(new Vector2(1080, 1920), match: 1f);
        Assert.Equal(0.5f, scene.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1080, 1920), scene.Root.Rect.Size);

        // With match 1 only the height counts: 1440 / 1920 = 0.75. The canvas then stays 1920
        // units high and becomes 2560 / 0.75 = 3413.33 wide, with no Frame call between the resize
        // and the reads.
        scene.Host.Resize(2560, 1440);
        Assert.Equal(1440f / 1920f, scene.Canvas.ScaleFactor, 5);
        Assert.Equal(1920f, scene.Root.Rect.Height, 3);
        Assert.Equal(2560f / (1440f / 1920f), scene.Root.Rect.Width, 2);
    }

    [Fact]
    public void a_canvas_without_a_scaler_counts_in_pixels()
    {
        // The host is not kept: constructing it is enough for the canvas below to take its 640 x
        // 480 size.
        _ = new TwistMatch.Engine.Hosting.HeadlessHost(640, 480);
        var obj = new TwistMatch.Engine.Scenes.SceneObject("Bare");
        Canvas canvas = obj.AddComponent<Canvas>();
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(640, 480), canvas.RectTransform.Rect.Size);
        Assert.True(canvas.IsRootCanvas);
        Assert.NotNull(EventSystem.Current);
    }
}
