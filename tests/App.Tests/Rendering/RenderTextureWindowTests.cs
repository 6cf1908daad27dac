using System.Numerics;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// Render textures in a real window, through ShapeLab's render-texture look: a small cube on its own layer sits
/// between the main camera and the shape, an orthographic camera draws it into a see-through texture, and the
/// texture is shown in the interface's top-left corner and on a quad in the scene at the bottom right. The same
/// run without the look is the reference: wherever the picture is see-through, or the main view should not
/// have changed, the pixels must be the reference's.
/// </summary>
public sealed class RenderTextureWindowTests
{
    private const int W = 640;
    private const int H = 480;

    private static PngImage Shot(string[] extra, string name)
    {
        string png = AppProcess.TempPng(name);
        AppProcess.Result r = AppProcess.Run([.. extra, "--scene", "ShapeLab", "--window", $"{W}x{H}", "--no-legend", "--frames", "30",
            "--fixed-step", "--seed", "7", "--shape", "cube", "--shape-size", "5", "--screenshot", png]);
        Assert.True(r.ExitCode == 0, r.All);
        PngImage image = PngImage.Load(png);
        File.Delete(png);
        return image;
    }

    /// <summary>Mean difference (0–1 per channel) between the two images over a square patch.</summary>
    private static float Difference(PngImage a, PngImage b, Vector2 centre, int half)
    {
        float sum = 0f;
        int n = 0;
        for (int y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
        {
            for (int x = (int)centre.X - half; x <= (int)centre.X + half; x++)
            {
                (byte ar, byte ag, byte ab) = a[x, y];
                (byte br, byte bg, byte bb) = b[x, y];
                sum += (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb)) / (3f * 255f);
                n++;
            }
        }
        return sum / n;
    }

    // Where the look shows its picture (see ShapeLabController): in the interface, a square of the picture's
    // size one tenth of its size from the top-left corner; in the scene, centred 80 % across and 75 % down.
    private static readonly float Side = H * ShapeLabController.PreviewSize;

    private static readonly (string Name, Vector2 TopLeft)[] Pictures =
    [
        ("interface", new Vector2(Side * 0.1f, Side * 0.1f)),
        ("scene quad", new Vector2(W * 0.8f - Side * 0.5f, H * 0.75f - Side * 0.5f)),
    ];

    // Points of the picture (0–1 from its top-left) and whether the small cube covers them: it sits in the
    // upper part, so a picture upside down shows it at the bottom; the rest is see-through, and the shape of the
    // main layer, right behind the cube in that camera's view, would cover it if that camera drew the layer.
    private static readonly (string Name, Vector2 At, bool Covered)[] PicturePoints =
    [
        ("the cube in the upper part", new(0.5f, 0.36f), true),
        ("the lower middle", new(0.5f, 0.88f), false),
        ("the top-left corner", new(0.06f, 0.06f), false),
        ("the top-right corner", new(0.94f, 0.06f), false),
        ("the bottom-left corner", new(0.06f, 0.94f), false),
        ("the bottom-right corner", new(0.94f, 0.94f), false),
    ];

    [WindowFact]
    public void a_camera_with_a_render_texture_draws_only_its_layer_into_a_see_through_picture_the_right_way_up()
    {
        PngImage reference = Shot([], "rt-reference");
        PngImage look = Shot(["--demo", "rendertexture"], "rt-look");
        var problems = new List<string>();
        foreach ((string picture, Vector2 topLeft) in Pictures)
        {
            foreach ((string point, Vector2 at, bool covered) in PicturePoints)
            {
                Vector2 pixel = topLeft + at * Side;
                // A whole patch: the cube's middle is where dark borders meet, the faces lie around it.
                float d = Difference(reference, look, pixel, covered ? 7 : 2);
                if (covered ? d < 0.08f : d > 0.02f)
                {
                    problems.Add($"{picture}, {point} at {pixel}: differs from the reference by {d:0.000}, expected {(covered ? "the cube" : "see-through")}");
                }
            }
        }
        // The small cube lies between the main camera and the shape, in the middle of the view: the main camera
        // leaves its layer out, so the middle must be unchanged.
        float middle = Difference(reference, look, new Vector2(W / 2f, H / 2f), 20);
        if (middle > 0.02f)
        {
            problems.Add($"the middle of the main view differs from the reference by {middle:0.000}: the main camera drew the picture's layer");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
