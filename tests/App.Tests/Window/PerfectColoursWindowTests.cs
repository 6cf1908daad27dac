using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// A known 3×3×3 cube with one palette colour per side, seen from two opposite corners: the pixels at the face
/// centres must show the six colours. Where the centres fall on screen is worked out by running the same
/// screen headless with the same window size and camera.
/// </summary>
public sealed class PerfectColoursWindowTests
{
    private const int W = 640;
    private const int H = 480;

    internal static string[] Args(string cameraDir) =>
        ["--demo", "perfect", "--camera-dir", cameraDir, "--window", $"{W}x{H}", "--shape", "cube", "--shape-size", "3", "--palette", "Prism"];

    /// <summary>For each side facing the camera: its centre in screen pixels (top-left origin) and its colour.</summary>
    internal static List<(FaceType Side, Vector2 Pixel, TwistMatch.Engine.Mathematics.Color Expected)> Expectations(string cameraDir)
    {
        var host = new HeadlessHost(W, H);
        LaunchOptions options = CommandLine.Parse(Args(cameraDir), out _)!;
        ShapeLabScreen.Register(options);
        host.LoadScene(ShapeLabScreen.SceneName);
        host.RunFrames(ShapeLabController.DemoFrame + 2);
        ShapeLabController lab = World.FindFirst<ShapeLabController>()!;
        Camera camera = lab.Camera!;
        var result = new List<(FaceType, Vector2, TwistMatch.Engine.Mathematics.Color)>();
        foreach (IGrouping<FaceType, Facelet> side in lab.Shape!.Facelets.Where(f => f.IsValid).GroupBy(f => f.faceType))
        {
            Vector3 centre = side.Aggregate(Vector3.Zero, (a, f) => a + f.Transform.Position) / side.Count();
            Facelet any = side.First();
            Vector3 normal = Vector3.Normalize(any.Transform.Position - any.parentCubelet!.Transform.Position);
            if (Vector3.Dot(normal, camera.Transform.Position - centre) <= 0f)
            {
                continue;
            }
            Vector3 s = camera.WorldToScreenPoint(centre);
            Assert.All(side, f => Assert.Equal((int)side.Key, f.ColorId));
            result.Add((side.Key, new Vector2(s.X, H - s.Y), lab.Palette!.GetColorById((int)side.Key)));
        }
        return result;
    }

    [WindowTheory]
    [InlineData("-1,1,-1")]
    [InlineData("1,-1,1")]
    public void the_face_centres_show_the_palette_colour_of_their_side(string cameraDir)
    {
        List<(FaceType Side, Vector2 Pixel, TwistMatch.Engine.Mathematics.Color Expected)> expected = Expectations(cameraDir);
        Assert.Equal(3, expected.Count);
        CubePalette palette = PaletteDatabase.Get("Prism")!;

        string png = AppProcess.TempPng("perfect");
        AppProcess.Result r = AppProcess.Run([.. Args(cameraDir), "--frames", "12", "--fixed-step", "--screenshot", png]);
        Assert.True(r.ExitCode == 0, r.All);
        PngImage image = PngImage.Load(png);

        foreach ((FaceType side, Vector2 pixel, TwistMatch.Engine.Mathematics.Color colour) in expected)
        {
            Vector3 seen = Average(image, (int)MathF.Round(pixel.X), (int)MathF.Round(pixel.Y));
            // Shading may dim a side a little, so colours are told apart by their hue (direction in RGB),
            // and the brightness only has to be close.
            int nearest = Enumerable.Range(0, palette.Length)
                .OrderByDescending(id => Vector3.Dot(Vector3.Normalize(seen), Vector3.Normalize(Rgb(palette.GetColorById(id)))))
                .First();
            Assert.True(nearest == (int)side, $"{side} side at {pixel} looks like colour {nearest} ({seen}), expected {(int)side} ({Rgb(colour)})");
            float brightness = seen.Length() / Rgb(colour).Length();
            Assert.InRange(brightness, 0.7f, 1.15f);
        }
    }

    private static Vector3 Rgb(TwistMatch.Engine.Mathematics.Color c) => new(c.R, c.G, c.B);

    private static Vector3 Average(PngImage image, int cx, int cy)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - 3; y <= cy + 3; y++)
        {
            for (int x = cx - 3; x <= cx + 3; x++)
            {
                (byte r, byte g, byte b) = image[Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1)];
                sum += new Vector3(r, g, b) / 255f;
                n++;
            }
        }
        return sum / n;
    }
}
