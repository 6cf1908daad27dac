/*
 * Checks the symbols that stand for colours in colour-blind mode, from their shapes up to the
 * cube. The shapes are sampled into small pixel masks and compared, with no rendering. The
 * remaining tests build a game or a cube and read the symbol number back from the cubelets or
 * their renderers. Setting a colour or pausing a face becomes visible there after frames have run.
 */
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.GameFlow;

namespace TwistMatch.Game.Tests.Shape;

public sealed class ColorSymbolsTests
{
    /// <summary>
    /// Pixels along one edge of a mask, 1024 in all.
    /// </summary>
    private const int Side = 32;

    /// <summary>
    /// Ids wrap around after eight symbols, so 8 gives 0 and 13 gives 5. The id -1, no colour,
    /// stays -1 and is not wrapped.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(7, 7)]
    [InlineData(8, 0)]
    [InlineData(13, 5)]
    public void A_colour_id_maps_to_its_symbol_and_none_without_a_colour(int colorId, int symbol) =>
        Assert.Equal(symbol, ColorSymbols.SymbolOf(colorId));

    /// <summary>
    /// Samples the symbol at pixel centres over a square from -1 to 1 and marks where the distance
    /// is negative, which means inside. Row 0 is the top, so v is flipped: pixel (0, 0) is sampled
    /// at u = -0.97, v = 0.97.
    /// </summary>
    private static bool[] Mask(int symbol)
    {
        var mask = new bool[Side * Side];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float u = (x + 0.5f) / Side * 2f - 1f;
                float v = 1f - (y + 0.5f) / Side * 2f;
                mask[y * Side + x] = ColorSymbols.Distance(symbol, u, v) < 0f;
            }
        }
        return mask;
    }

    [Fact]
    public void Every_symbol_is_a_solid_shape_inside_its_square_and_no_two_share_an_outline()
    {
        bool[][] masks = Enumerable.Range(0, ColorSymbols.Count).Select(Mask).ToArray();
        for (int a = 0; a < masks.Length; a++)
        {
            int covered = masks[a].Count(b => b);
            // Between 204 and 768 of the 1024 pixels, so a symbol is neither a thin mark nor a
            // nearly full square.
            Assert.InRange(covered, Side * Side / 5, Side * Side * 3 / 4);
            // The square's border stays free, so a symbol never touches the face edge.
            for (int i = 0; i < Side; i++)
            {
                Assert.False(masks[a][i] || masks[a][(Side - 1) * Side + i] || masks[a][i * Side] || masks[a][i * Side + Side - 1],
                    $"{ColorSymbols.Names[a]} touches the border");
            }
            // Starts at a + 1, so each pair is compared once and no symbol with itself.
            for (int b = a + 1; b < masks.Length; b++)
            {
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                // More than 85 pixels have to differ.
                Assert.True(differ > Side * Side / 12, $"{ColorSymbols.Names[a]} and {ColorSymbols.Names[b]} differ in {differ} pixels only");
            }
        }
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Symbols_follow_the_setting_or_the_command_line(bool dalton, bool forced, bool shown)
    {
        // Static, so it is put back in the finally block; otherwise later tests would show symbols
        // too.
        ColorSymbols.Forced = forced;
        try
        {
            Assert.Equal(shown, ColorSymbols.IsOn(new PlayerSettings { DaltonMode = dalton }));
            // The setting is written through configure because the game has to find it already
            // there when it starts up.
            using var kit = new GameKit(GameKit.Level(), configure: _ => SettingsHolder.Instance!.CachedPlayerSettings.DaltonMode = dalton);
            Assert.Equal(shown, kit.Game.colorBlindMode);
            Assert.All(kit.Cube.Cubelets, c => Assert.Equal(shown, c.ShowsColorSymbols));
            // Changed during the game (the settings window): filter and symbols follow at once.
            kit.Game.SetColorBlindMode(!shown);
            Assert.Equal(!shown, kit.Effects.colorBlindMode);
            Assert.All(kit.Cube.Cubelets, c => Assert.Equal(!shown, c.ShowsColorSymbols));
        }
        finally
        {
            ColorSymbols.Forced = false;
        }
    }

    [Fact]
    public void A_facelet_shows_the_symbol_of_each_new_colour()
    {
        var host = ShapeKit.Host();
        CubeData cube = ShapeKit.Cube(3, palette: ShapeKit.Palette(6));
        host.RunFrame();
        Facelet f = cube.Facelets[4];
        // 0 is included because it is a real colour with a symbol, unlike -1.
        foreach (int id in new[] { 3, 0, 5 })
        {
            f.SetColorId(id);
            // The renderer's property block is read after a frame, when the new colour has reached
            // it.
            host.RunFrame();
            Assert.Equal(ColorSymbols.SymbolOf(id), f.parentCubelet!.cubeRenderer!.CurrentBlock.GetFloat(ShaderPropertyMappings.FaceSymbols[f.faceType]));
        }
        // Faces the test did not touch must show their symbol as well, so it is set when the cube
        // is built and not just on a change.
        Assert.All(cube.Facelets, g => Assert.Equal(ColorSymbols.SymbolOf(g.ColorId), g.parentCubelet!.GetSymbol(g.faceType)));
    }

    [Fact]
    public void A_paused_face_hides_its_symbol_with_its_colour_and_shows_it_again_on_resume()
    {
        var host = ShapeKit.Host();
        CubeData cube = ShapeKit.Cube(3, palette: ShapeKit.Palette(6));
        host.RunFrame();
        // Reads what the renderer is given to draw, not the facelet's own state, which keeps its
        // colour id during a pause.
        float Shown(Facelet f) => f.parentCubelet!.cubeRenderer!.CurrentBlock.GetFloat(ShaderPropertyMappings.FaceSymbols[f.faceType]);

        foreach (Facelet f in cube.Facelets)
        {
            f.HandlePauseCallback(true);
        }
        host.RunFrame();
        // -1 is the value for no symbol, the same as for a face without a colour.
        Assert.All(cube.Facelets, f => Assert.Equal(-1f, Shown(f)));

        foreach (Facelet f in cube.Facelets)
        {
            f.HandlePauseCallback(false);
        }
        // The colour may need some time to come back, so 60 frames are run before the symbols are
        // compared.
        host.RunFrames(60);
        Assert.All(cube.Facelets, f => Assert.Equal(ColorSymbols.SymbolOf(f.ColorId), Shown(f)));
    }
}
