/*
 * Runs the game's shape in a headless host, packs a cubelet's renderer into a row of texels and
 * compares that row with what the cubelet, the palette and the power-up pool hold. Each test
 * builds its own shape with Build, lets frames pass with Run and reads the row through Packed,
 * mostly for the middle front facelet, at rest or after changing it. AssertRowMatchesCubelet
 * covers all six faces, and the animation tests call it after each frame with the values of the
 * frame before. Frames have to run between a change and its check, because fades, blinks and
 * animations advance with them.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// The contract between the game and the backend: what a facelet computes for its face is exactly what the
/// backend packs for the shader, in every visual state and every step of the colour-change animations.
/// </summary>
public sealed class CubeletContractTests
{
    /// <summary>
    /// Length of one frame in seconds, which turns the frame counts below into time: 60 frames are
    /// 0.5 s, 120 are 1 s and 150 are 1.25 s.
    /// </summary>
    private const float Dt = 1f / 120f;

    private sealed class Fixture
    {
        public required CubeData Shape { get; init; }
        public required CubePalette Palette { get; init; }
        public required PowerUpArray Pool { get; init; }
        public required HeadlessHost Host { get; init; }
    }

    /// <summary>
    /// The palette and pool given to the generator are the same instances the fixture returns, so a
    /// test can take its expected colours from them and even compare the texture by reference.
    /// </summary>
    private static Fixture Build()
    {
        var host = new HeadlessHost(640, 480, Dt);
        CubePalette palette = PaletteDatabase.Get(PaletteDatabase.DefaultKey)!;
        var pool = new PowerUpArray { powerUpList = PowerUpLoader.LoadPowerUps(), probability = 0f };
        PowerUpIcons.Install(pool);
        var root = new SceneObject("Shape");
        var generator = new CubeGenerator(CubeletTemplate.CreateDefault(), root, 1.05f, new Vector3Int(3, 3, 3), 3, palette, pool, false);
        CubeData shape = generator.GenerateCube(true);
        return new Fixture { Shape = shape, Palette = palette, Pool = pool, Host = host };
    }

    private static void Run(Fixture f, int frames) => f.Host.RunFrames(frames);

    /// <summary>Mesh face index (right, left, up, down, forward, back) of a facelet's face type.</summary>
    private static int MeshFace(FaceType t) => t switch
    {
        FaceType.Right => 0,
        FaceType.Left => 1,
        FaceType.Up => 2,
        FaceType.Down => 3,
        FaceType.Front => 4,
        _ => 5,
    };

    /// <summary>
    /// Packs afresh on every call, so a row is a snapshot: one taken before a frame does not follow
    /// later changes, and a test must call this again after Run.
    /// </summary>
    private static Vector4[] Packed(Cubelet c)
    {
        var row = new Vector4[CubeletPacker.RowTexels];
        CubeletPacker.Pack(c.cubeRenderer!, row, 0);
        return row;
    }

    /// <summary>
    /// Compares all four channels at once by distance, so alpha counts as much as the colour. One
    /// channel off by 0.001 already fails, while float rounding passes.
    /// </summary>
    private static void AssertColor(Color expected, Vector4 actual, string what)
    {
        Assert.True(Vector4.Distance(expected.ToVector4(), actual) < 1e-4f, $"{what}: expected {expected}, packed {actual}");
    }

    /// <summary>
    /// Every per-face value the cubelet holds equals the packed row, for all six faces. The face-off switch,
    /// texture index and inversion setters do not push the block themselves, so those may still show the value
    /// they had one frame earlier (<paramref name="lagging"/>), never anything else.
    /// </summary>
    private static void AssertRowMatchesCubelet(Cubelet c, string when, Dictionary<FaceType, Vector3>? lagging = null)
    {
        Vector4[] row = Packed(c);
        foreach (FaceType t in Enum.GetValues<FaceType>())
        {
            // A face's block starts at b: face colour, then border at b + 1 and structure at b +
            // 2. In b + 3 are size, face-off, texture switch and texture index (X to W), and X of
            // b + 4 is the inversion.
            int b = CubeletPacker.FaceTexel(MeshFace(t));
            AssertColor(c.GetFaceColor(t), row[b], $"{when}, {t} face colour");
            AssertColor(c.GetBorderColor(t), row[b + 1], $"{when}, {t} border");
            // The expected alpha is read from the row itself, so this line proves that the two
            // packed copies of the inversion agree. Whether that inversion is the right one is
            // decided by the vector comparison below.
            AssertColor(c.GetStructColor(t).WithAlpha(row[b + 4].X), row[b + 2], $"{when}, {t} structure (alpha carries the inversion)");
            Assert.Equal(c.GetFaceSize(t), row[b + 3].X);
            Assert.Equal(c.GetUseTexture(t), row[b + 3].Z);
            var now = new Vector3(c.GetFaceOff(t), c.GetTexSel(t), c.GetTexInv(t));
            var packed = new Vector3(row[b + 3].Y, row[b + 3].W, row[b + 4].X);
            // The three values are compared as one vector, so they must all be current or all be
            // from the frame before; a mix of old and new fails. Without lagging values only the
            // current ones pass.
            bool ok = packed == now || (lagging != null && lagging.TryGetValue(t, out Vector3 before) && packed == before);
            Assert.True(ok, $"{when}, {t}: face-off, texture index, inversion packed {packed}, held {now}");
        }
    }

    /// <summary>
    /// Has to be taken before the next frame runs, as it reads the live cubelet. The animation
    /// loops refresh it after each assertion, so it is one frame old when used.
    /// </summary>
    private static Dictionary<FaceType, Vector3> LaggingValues(Cubelet c) =>
        Enum.GetValues<FaceType>().ToDictionary(t => t, t => new Vector3(c.GetFaceOff(t), c.GetTexSel(t), c.GetTexInv(t)));

    /// <summary>The middle facelet of the front side (the one nearest the side's centre).</summary>
    private static Facelet FrontCentre(Fixture f)
    {
        // Averages the positions of the valid front facelets and takes the nearest to that point.
        // On a full 3×3 side the average falls on the middle facelet, so the choice does not
        // depend on the order of the list.
        var front = f.Shape.Facelets.Where(x => x.IsValid && x.faceType == FaceType.Front).ToList();
        Vector3 centre = front.Aggregate(Vector3.Zero, (acc, x) => acc + x.Transform.Position) / front.Count;
        return front.OrderBy(x => Vector3.Distance(x.Transform.Position, centre)).First();
    }

    [Fact]
    public void a_cubelet_at_rest_reaches_the_renderer_with_the_palette_look()
    {
        Fixture f = Build();
        Run(f, 60);
        Facelet facelet = FrontCentre(f);
        Cubelet c = facelet.parentCubelet!;
        Vector4[] row = Packed(c);
        int b = CubeletPacker.FaceTexel(MeshFace(FaceType.Front));
        AssertColor(f.Palette.GetColorById(facelet.ColorId), row[b], "face colour");
        AssertColor(f.Palette.edgeBasic, row[b + 1], "border");
        AssertColor(f.Palette.structBasic.WithAlpha(0f), row[b + 2], "structure");
        Assert.Equal(0.7f, row[b + 3].X, 5);
        // Face-off is a switch where 0 means the face is shown and 1 that it is off.
        Assert.Equal(0f, row[b + 3].Y);
        // The centre cubelet of a side has one outward face; the back one looks into the hollow and is off.
        Assert.Equal(1f, row[CubeletPacker.FaceTexel(MeshFace(FaceType.Back)) + 3].Y);
        AssertColor(f.Palette.pixelBackground, row[CubeletPacker.BackgroundTexel], "pixel background");
        AssertColor(f.Palette.pixelBorder, row[CubeletPacker.GridColorTexel], "pixel border");
        AssertColor(f.Palette.pixelTwinkleLow, row[CubeletPacker.TwinkleLowTexel], "twinkle low");
        AssertColor(f.Palette.pixelTwinkleHigh, row[CubeletPacker.TwinkleHighTexel], "twinkle high");
        Assert.Equal(f.Palette.pixelGridSize, (int)row[CubeletPacker.GridTexel].X);
        Assert.Same(f.Pool.powerUpTexture, CubeletPacker.FaceTextures(c.cubeRenderer!));
        AssertRowMatchesCubelet(c, "at rest");
    }

    /// <summary>
    /// The rows fix which state wins when several are set: preview over selected, selected over
    /// slices, rotating over in-slices. A hint alone leaves the border at its basic colour. Colours
    /// are given by name because the palette is only loaded inside the test, and a name without its
    /// own arm in the switch there falls to edgeBasic.
    /// </summary>
    public static TheoryData<FaceletVisualState, string> BorderStates => new()
    {
        { FaceletVisualState.None, "edgeBasic" },
        { FaceletVisualState.Hint, "edgeBasic" },
        { FaceletVisualState.InSlices, "edgeSlices" },
        { FaceletVisualState.Rotating, "edgeSlice" },
        { FaceletVisualState.InSlices | FaceletVisualState.Rotating, "edgeSlice" },
        { FaceletVisualState.Selected, "edgeSelect" },
        { FaceletVisualState.Selected | FaceletVisualState.InSlices, "edgeSelect" },
        { FaceletVisualState.PreviewMatch | FaceletVisualState.Selected, "preview" },
    };

    [Theory]
    [MemberData(nameof(BorderStates))]
    public void each_visual_state_reaches_the_renderer_as_its_border_colour(FaceletVisualState state, string expected)
    {
        Fixture f = Build();
        Run(f, 60);
        Facelet facelet = FrontCentre(f);
        facelet.SetSelected((state & FaceletVisualState.Selected) != 0);
        facelet.SetSelectedTwoSlices((state & FaceletVisualState.InSlices) != 0);
        facelet.SetSelectedOneSlice((state & FaceletVisualState.Rotating) != 0);
        facelet.SetDisplayHint((state & FaceletVisualState.Hint) != 0);
        facelet.SetPreviewMatch((state & FaceletVisualState.PreviewMatch) != 0);
        // The border fades over 0.4 s; after it the target is held exactly.
        Run(f, 60);
        Color logical = f.Palette.GetColorById(facelet.ColorId);
        Color target = expected switch
        {
            "edgeSlices" => f.Palette.edgeSlices,
            "edgeSlice" => f.Palette.edgeSlice,
            "edgeSelect" => f.Palette.edgeSelect,
            "preview" => logical * 1.8f,
            _ => f.Palette.edgeBasic,
        };
        Vector4[] row = Packed(facelet.parentCubelet!);
        int b = CubeletPacker.FaceTexel(MeshFace(FaceType.Front));
        AssertColor(target, row[b + 1], $"border in {state}");
        // A previewed face is blinking, so its colour depends on the moment it is packed; the
        // blink test covers it.
        if ((state & FaceletVisualState.PreviewMatch) == 0)
        {
            AssertColor(logical, row[b], "face colour");
        }
        AssertRowMatchesCubelet(facelet.parentCubelet!, state.ToString());
    }

    [Fact]
    public void a_previewed_match_blinks_the_face_between_its_colour_and_the_preview_colour()
    {
        Fixture f = Build();
        Run(f, 10);
        Facelet facelet = FrontCentre(f);
        facelet.SetPreviewMatch(true);
        Color s = f.Palette.GetColorById(facelet.ColorId);
        int b = CubeletPacker.FaceTexel(MeshFace(FaceType.Front));
        for (int i = 0; i < 40; i++)
        {
            Run(f, 1);
            // Read after the frame has run, so it is the time the facelet's latest blink step
            // should reflect.
            float x = TwistMatch.Engine.Services.Clock.Time * facelet.blinkSpeed;
            // A triangle wave with period 2 that runs from 0 to 1 and back: x = 0 gives 0, 1 gives
            // 1, 1.5 gives 0.5 and 2 gives 0 again.
            float phase = 1f - MathF.Abs(x % 2f - 1f);
            AssertColor(Color.LerpUnclamped(s, s * 1.8f, phase), Packed(facelet.parentCubelet!)[b], $"frame {i}");
        }
    }

    // The backend draws rows without bright colours with a shader form that has no glow; a preview must
    // switch its row to the glowing form while it blinks above 1, and the resting shape must not.
    [Fact]
    public void only_rows_with_colours_above_one_ask_for_the_glowing_form()
    {
        Fixture f = Build();
        Run(f, 10);
        Assert.DoesNotContain(f.Shape.Cubelets, c => CubeletPacker.IsBright(Packed(c)));
        Facelet facelet = FrontCentre(f);
        facelet.SetPreviewMatch(true);
        bool sawBright = false;
        // Stops at the first bright frame and gives up after 120 frames, one second of blinking.
        for (int i = 0; i < 120 && !sawBright; i++)
        {
            Run(f, 1);
            sawBright = CubeletPacker.IsBright(Packed(facelet.parentCubelet!));
        }
        Assert.True(sawBright, "the preview blink never went above 1");
        var row = new Vector4[CubeletPacker.RowTexels];
        // A hand-made row, zero everywhere but in the structure texel of face 3 (down), so only
        // its green of 1.5 can make the row bright.
        row[CubeletPacker.FaceTexel(3) + 2] = new Vector4(0.2f, 1.5f, 0.2f, 1f);
        Assert.True(CubeletPacker.IsBright(row), "a bright structure colour counts");
        row[CubeletPacker.FaceTexel(3) + 2] = new Vector4(0.2f, 0.5f, 0.2f, 7f);
        Assert.False(CubeletPacker.IsBright(row), "the inversion in the structure alpha is not a colour");
    }

    [Fact]
    public void every_frame_of_a_match_animation_reaches_the_renderer_and_its_phases_end_where_they_should()
    {
        Fixture f = Build();
        Run(f, 60);
        Facelet facelet = FrontCentre(f);
        Cubelet c = facelet.parentCubelet!;
        int b = CubeletPacker.FaceTexel(MeshFace(FaceType.Front));
        Color s = f.Palette.GetColorById(facelet.ColorId);
        int target = (facelet.ColorId + 1) % f.Palette.Length;
        // The four phases add up to 1 s, or 120 frames. The loop's 150 frames leave 30 for the
        // face to settle before the end state is checked.
        const float up = 0.25f, hold = 0.25f, shrink = 0.25f, restore = 0.25f;
        facelet.StartRoutine(facelet.AnimateColorChange(target, up, hold, shrink, restore));
        // The size goes from 0.7 up to 1, down to 0 and back to 0.7. The minimum is gathered only
        // once the peak has been reached, so a zero seen earlier would not count as the shrink
        // phase.
        float maxSize = 0f, minSizeAfterPeak = 1f;
        bool sawSwollenColour = false;
        Dictionary<FaceType, Vector3> before = LaggingValues(c);
        for (int i = 0; i < 150; i++)
        {
            Run(f, 1);
            AssertRowMatchesCubelet(c, $"frame {i}", before);
            before = LaggingValues(c);
            float size = Packed(c)[b + 3].X;
            maxSize = MathF.Max(maxSize, size);
            if (maxSize >= 1f)
            {
                minSizeAfterPeak = MathF.Min(minSizeAfterPeak, size);
            }
            // The swollen colour is the end point of one phase, so it is looked for in every frame
            // rather than at a computed one.
            if (Vector4.Distance(Packed(c)[b], (s * 1.5f).ToVector4()) < 1e-4f)
            {
                sawSwollenColour = true;
            }
        }
        Assert.Equal(1f, maxSize, 4);
        Assert.Equal(0f, minSizeAfterPeak, 4);
        Assert.True(sawSwollenColour, "the scale-up phase ends on the swollen colour S × 1.5");
        Vector4[] end = Packed(c);
        Assert.Equal(target, facelet.ColorId);
        AssertColor(f.Palette.GetColorById(target), end[b], "face after the animation");
        Assert.Equal(0.7f, end[b + 3].X, 4);
    }

    [Fact]
    public void a_virus_animation_shows_the_virus_layer_and_inverts_it_while_the_face_swells()
    {
        Fixture f = Build();
        Run(f, 60);
        Facelet facelet = FrontCentre(f);
        Cubelet c = facelet.parentCubelet!;
        int b = CubeletPacker.FaceTexel(MeshFace(FaceType.Front));
        facelet.StartRoutine(facelet.AnimateVirusColorChange(null, (facelet.ColorId + 1) % f.Palette.Length,
            PowerUpIcons.VirusLayer, 0f, 0.5f, 0.25f, 0.25f, 0.25f));
        bool sawLayer = false;
        float lastInversion = 0f;
        Dictionary<FaceType, Vector3> before = LaggingValues(c);
        for (int i = 0; i < 150; i++)
        {
            Run(f, 1);
            AssertRowMatchesCubelet(c, $"frame {i}", before);
            before = LaggingValues(c);
            Vector4 sw = Packed(c)[b + 3];
            // The layer index is checked only while the texture switch is on, and sawLayer proves
            // that this happened at least once; otherwise the loop could pass without checking any
            // layer.
            if (sw.Z > 0.5f)
            {
                Assert.Equal(PowerUpIcons.VirusLayer, (int)sw.W);
                sawLayer = true;
            }
            // Overwritten each frame, so after the loop it holds the final inversion, which must
            // be back at 0.
            lastInversion = Packed(c)[b + 4].X;
        }
        Assert.True(sawLayer, "the virus layer is switched on during the spread");
        Assert.Equal(0f, lastInversion, 4);
        Assert.Equal(0f, Packed(c)[b + 3].Z);
    }

    [Fact]
    public void a_power_up_on_a_facelet_reaches_the_renderer_as_its_texture_layer()
    {
        Fixture f = Build();
        Run(f, 10);
        Facelet facelet = FrontCentre(f);
        PowerUp time = f.Pool.powerUpList.First(p => p.type == PowerUpType.MoreTime);
        facelet.SetPowerUp(time);
        Run(f, 1);
        int b = CubeletPacker.FaceTexel(MeshFace(FaceType.Front));
        Vector4 sw = Packed(facelet.parentCubelet!)[b + 3];
        Assert.Equal(1f, sw.Z);
        // The row holds floats, so the layer index is cast back to an integer before it is
        // compared.
        Assert.Equal(time.arrayIndex, (int)sw.W);
        Assert.Equal(0f, Packed(facelet.parentCubelet!)[b + 4].X);
    }
}
