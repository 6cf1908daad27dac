/*
 * Renders one view of the cube to a PNG in the real app, with or without --colorblind, and samples
 * the picture at the face centres that PerfectColoursWindowTests works out for the same camera
 * direction. A sample counts as inked when it is both far from the face colour and nearly grey,
 * and that must agree with the switch on three faces.
 */
using System.Numerics;
using TwistMatch.App.Tests.Support;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The cube with one colour per side, with and without colour-blind symbols: a symbol covers the centre of
/// every face while they are on (a grey-ish ink far from the face colour), and nothing does while they are off.
/// </summary>
public sealed class ColorSymbolsWindowTests
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_symbol_covers_each_face_centre_only_while_symbols_are_on(bool on)
    {
        const string cameraDir = "-1,1,-1";
        var expected = PerfectColoursWindowTests.Expectations(cameraDir);
        string png = AppProcess.TempPng(on ? "symbols-on" : "symbols-off");
        string[] args = [.. PerfectColoursWindowTests.Args(cameraDir), "--frames", "12", "--fixed-step", "--screenshot", png];
        AppProcess.Result r = AppProcess.Run(on ? [.. args, "--colorblind"] : args);
        Assert.True(r.ExitCode == 0, r.All);
        PngImage image = PngImage.Load(png);

        // Guards the loop below, which would pass without checking a face if the list were empty.
        Assert.Equal(3, expected.Count);
        foreach ((FaceType side, Vector2 pixel, TwistMatch.Engine.Mathematics.Color colour) in expected)
        {
            var want = new Vector3(colour.R, colour.G, colour.B);
            Vector3 centre = Average(image, pixel, 1);
            float spread = MathF.Max(centre.X, MathF.Max(centre.Y, centre.Z)) - MathF.Min(centre.X, MathF.Min(centre.Y, centre.Z));
            // For a face colour of (1, 0, 0), a sample of (0.2, 0.2, 0.2) is about 0.85 away with
            // spread 0, so it is inked; (0, 0, 1) is 1.41 away but has spread 1, so it is not.
            bool inked = Vector3.Distance(centre, want) > 0.35f && spread < 0.3f;
            Assert.True(inked == on, $"{side} centre at {pixel} is {centre}, face colour {want}, symbols {(on ? "on" : "off")}");
        }
    }

    /// <summary>
    /// Averages a square of 2 * radius + 1 pixels a side, nine for radius 1, on a 0 to 1 scale;
    /// past the border, clamping repeats edge pixels.
    /// </summary>
    private static Vector3 Average(PngImage image, Vector2 at, int radius)
    {
        int cx = (int)MathF.Round(at.X);
        int cy = (int)MathF.Round(at.Y);
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
        {
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                (byte r, byte g, byte b) = image[Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1)];
                sum += new Vector3(r, g, b) / 255f;
                n++;
            }
        }
        return sum / n;
    }
}
