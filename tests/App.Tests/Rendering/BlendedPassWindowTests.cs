using System.Numerics;
using TwistMatch.App.Tests.Support;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// The blended pass in a real window: ShapeLab's particle look ends its flashes on the top centre of the screen
/// (where the interface's goals would be), over the empty background, so that spot must light up while a flash
/// is on and stay background without the look.
/// </summary>
public sealed class BlendedPassWindowTests
{
    private const int W = 640;
    private const int H = 480;

    // The flashes start 0.8 s after the look (frame 3) and last half a second: frame 123 is in the middle.
    private const int FlashFrame = 123;

    private static float Brightness(string[] extra, string name)
    {
        string png = AppProcess.TempPng(name);
        AppProcess.Result r = AppProcess.Run([.. extra, "--scene", "ShapeLab", "--window", $"{W}x{H}", "--no-legend", "--frames", FlashFrame.ToString(),
            "--fixed-step", "--screenshot", png]);
        Assert.True(r.ExitCode == 0, r.All);
        PngImage image = PngImage.Load(png);
        // The top centre, 10% down from the top edge.
        int cx = W / 2;
        int cy = (int)MathF.Round(H * 0.1f);
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - 2; y <= cy + 2; y++)
        {
            for (int x = cx - 2; x <= cx + 2; x++)
            {
                (byte rr, byte g, byte b) = image[x, y];
                sum += new Vector3(rr, g, b) / 255f;
                n++;
            }
        }
        File.Delete(png);
        return (sum / n).Length();
    }

    [WindowFact]
    public void the_flashes_light_the_spot_they_end_on()
    {
        float lit = Brightness(["--demo", "particles"], "flash");
        float dark = Brightness([], "no-flash");
        Assert.True(dark < 0.35f, $"the background there is {dark}");
        Assert.True(lit > dark + 0.6f, $"lit {lit}, background {dark}");
    }
}
