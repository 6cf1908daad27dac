/*
 * Checks the small cube preview, which draws itself into a texture, turns while it is selected,
 * and goes grey and stops drawing when it is not. The constructor sets up a 2×2×2 view on its own
 * render layer and runs a frame, after which the tests use its shape, camera and texture. Tests
 * call SetSelected, step frames, and watch isMoving, IsResting and whether the camera is enabled.
 * CurrentFaceletMap is replaced by a turn, so comparing references tells whether one took place.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.Manipulation;

public sealed class CubeViewTests
{
    /// <summary>
    /// Upper limit in frames for a turn to start or end, so that a view which never moves fails the
    /// test and does not hang it.
    /// </summary>
    private const int Plenty = 600;

    private readonly HeadlessHost _host = ShapeKit.Host();
    private readonly CubePalette _palette = ShapeKit.Palette(6);
    private readonly CubeView _view;

    public CubeViewTests()
    {
        _view = new SceneObject("Preview").AddComponent<CubeView>();
        // These settings have to be in place before the frame at the end runs, because the tests
        // count on the shape being ready after it.
        _view.cubePalette = _palette;
        _view.cubeletTemplate = new CubeletTemplate().ToObjectTemplate();
        _view.cubeSize = new Vector3Int(2, 2, 2);
        // This is a bit mask, so the camera's culling mask must equal it, while the renderers must
        // carry the plain index 9.
        _view.renderLayer = 1 << 9;
        _host.RunFrame();
    }

    private CubeData Cube => _view.cube!;

    /// <summary>
    /// Compares the colour shown on each facelet with the expected one. The squared distance limit
    /// of 1e-4 allows a difference of 0.01.
    /// </summary>
    private bool AllFaces(Func<Facelet, Color> expected) =>
        Cube.Facelets.All(f => Color.DistanceSquared(f.parentCubelet!.GetFaceColor(f.faceType), expected(f)) < 1e-4f);

    [Fact]
    public void A_view_draws_its_own_layer_into_a_square_texture_and_stays_grey_and_still_until_selected()
    {
        Assert.NotNull(_view.rt);
        Assert.Equal((256, 256), (_view.rt!.Width, _view.rt.Height));
        Camera eye = _view.viewCamera!;
        Assert.True(eye.Orthographic);
        Assert.Same(_view.rt, eye.TargetTexture);
        Assert.Equal(1 << 9, eye.CullingMask);
        Assert.All(_view.cubeInstance!.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(9, r.RenderLayer));

        IReadOnlyDictionary<FaceletKey, Facelet> map = Cube.CurrentFaceletMap;
        _host.RunFrames(120);
        Assert.False(_view.isMoving);
        // The same map object after 120 frames shows that no turn was finished in that time, not
        // only that none is running now.
        Assert.Same(map, Cube.CurrentFaceletMap);
        Assert.True(AllFaces(_ => CubeView.GreyedColor));

        // Still and grey, the camera rests and the texture keeps its picture; selecting draws again.
        Assert.True(_view.IsResting);
        Assert.False(eye.Enabled);
        _view.SetSelected(true, true);
        Assert.True(eye.Enabled);
        // The colours are read only after two frames, which gives the view time to apply them.
        _host.RunFrames(2);
        Assert.True(AllFaces(f => _palette.GetColorById(f.ColorId)));
        _host.RunFrames(120);
        Assert.False(_view.IsResting);
    }

    [Fact]
    public void A_selected_view_keeps_turning_and_no_turn_undoes_the_one_before()
    {
        _view.SetSelected(true, false);
        var turns = new List<CubeData.Move>();
        bool wasMoving = false;
        for (int frame = 0; frame < Plenty * 40 && turns.Count < 40; frame++)
        {
            _host.RunFrame();
            // A turn is noted on the frame where isMoving goes from false to true, so a long turn
            // counts once. Two turns with no still frame between them would be seen as one.
            if (_view.isMoving && !wasMoving)
            {
                turns.Add(_view.lastMove);
            }
            wasMoving = _view.isMoving;
        }
        // The loop also ends at its limit of 24000 frames, so the count is checked before the
        // turns are compared.
        Assert.Equal(40, turns.Count);
        for (int i = 1; i < turns.Count; i++)
        {
            Assert.False(CubeView.Undoes(turns[i], turns[i - 1]), $"turn {i} {turns[i]} undoes {turns[i - 1]}");
        }
    }

    [Fact]
    public void Deselecting_during_a_turn_lets_it_finish_and_starts_no_other()
    {
        _view.SetSelected(true, true);
        Assert.True(_host.RunUntil(() => _view.isMoving, Plenty));
        IReadOnlyDictionary<FaceletKey, Facelet> before = Cube.CurrentFaceletMap;
        _view.SetSelected(false, false);
        Assert.True(_host.RunUntil(() => !_view.isMoving, Plenty));
        IReadOnlyDictionary<FaceletKey, Facelet> after = Cube.CurrentFaceletMap;
        // A new map shows that the turn was completed after the view was deselected, not broken
        // off or taken back.
        Assert.NotSame(before, after);
        _host.RunFrames(120);
        Assert.False(_view.isMoving);
        Assert.Same(after, Cube.CurrentFaceletMap);
        Assert.True(AllFaces(_ => CubeView.GreyedColor));
        Assert.True(_view.IsResting);
        // A new palette on a resting view is drawn.
        _view.ChangeCubePalette(_palette, true);
        Assert.True(_view.viewCamera!.Enabled);
    }

    [Fact]
    public void Stopping_the_resolving_leaves_a_selected_view_still_and_a_second_spawn_is_refused()
    {
        // This is set before selecting, so that no first turn can start. firstMove staying true
        // confirms that none did.
        _view.stopResolving = true;
        _view.SetSelected(true, true);
        _host.RunFrames(60);
        Assert.False(_view.isMoving);
        Assert.True(_view.firstMove);

        using var log = new CapturingLogSink();
        CubeData first = Cube;
        // The view already has its shape from the first frame, so this call must log the error and
        // keep the existing one.
        _view.SpawnCube();
        Assert.Contains(CubeView.SpawnTwiceError, log.Errors);
        Assert.Same(first, _view.cube);
    }

    [Fact]
    public void A_palette_change_recolours_the_shape()
    {
        _view.SetSelected(true, true);
        CubePalette other = ShapeKit.Palette(6, "Other");
        other.colors.Clear();
        for (int i = 0; i < 6; i++)
        {
            // The ids stay 0 to 5 while the colours change. Green rises by 0.12 per id, well above
            // the 0.01 tolerance, so mixed-up ids would be noticed.
            other.colors.Add(new IntColorPair(i, new Color(0.95f, 0.12f * i, 0.2f, 1f)));
        }
        _view.ChangeCubePalette(other, true);
        _host.RunFrames(2);
        Assert.Same(other, Cube.Palette);
        Assert.All(Cube.Cubelets, c => Assert.True(c.isCheckerBoard));
        Assert.True(AllFaces(f => other.GetColorById(f.ColorId)));
    }

    [Fact]
    public void A_live_view_drawing_every_second_frame_draws_every_second_frame()
    {
        _view.drawEvery = 2;
        _view.SetSelected(true, true);
        var drawn = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            _host.RunFrame();
            drawn.Add(_view.viewCamera!.Enabled);
        }
        Assert.Equal(4, drawn.Count(d => d));
        // A count of four would also accept four drawn frames in a row. Requiring each
        // neighbouring pair to differ proves that they alternate.
        Assert.All(drawn.Zip(drawn.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }
}
