/*
 * Exercises one facelet of a freshly built 2×2×2 cube by calling its setters and routines,
 * stepping the headless host frame by frame, and reading the result back from the facelet, its
 * cubelet or the renderer's property block. The test framework makes a new instance per test, so
 * the constructor supplies the host, cube, facelet and first frame every time. Setters mostly
 * record a wish that a later frame carries out, so where a RunFrame stands relative to an
 * assertion is part of what is tested. Durations are checked as frame counts within a narrow
 * range, which ties the tests to the host's fixed frame step and to the static game time scale.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class FaceletTests
{
    private readonly HeadlessHost _host;
    private readonly CubePalette _palette = ShapeKit.Palette(4);
    private readonly CubeData _data;
    private readonly Facelet _f;
    private readonly Cubelet _c;

    public FaceletTests()
    {
        // The time scale is static and outlives a test, and the border fade test changes it, so it
        // is reset before anything is built.
        GameManager.timeScale = 1f;
        _host = ShapeKit.Host();
        _data = ShapeKit.Cube(2, palette: _palette);
        // Runs the cubelets' first frame, in which they push colours and sizes to their renderers.
        // Tests that expect no pending repaint, or that read the property block straight away,
        // depend on it.
        _host.RunFrame();
        _f = _data.Facelets[0];
        _c = _f.parentCubelet!;
    }

    /// <summary>
    /// Reads what the renderer's current block holds rather than what the cubelet remembers, so it
    /// only shows a change once that change has been pushed. Any key other than "off", "size" or
    /// "tex" falls through to the texture selector; "sel" works that way, and a misspelt key would
    /// too.
    /// </summary>
    private float RendererFloat(string table, FaceType face)
    {
        string name = table switch
        {
            "off" => ShaderPropertyMappings.FaceOffFlags[face],
            "size" => ShaderPropertyMappings.FaceSizeNames[face],
            "tex" => ShaderPropertyMappings.UseTextureFlags[face],
            _ => ShaderPropertyMappings.FaceTexSels[face],
        };
        return _c.cubeRenderer!.CurrentBlock.GetFloat(name);
    }

    /// <summary>
    /// Precedence rises from InSlices through Rotating and Selected to PreviewMatch, and Hint has
    /// no effect on the border. For example, InSlices with Selected and PreviewMatch gives the
    /// preview colour, though the first two alone would give the select colour.
    /// </summary>
    [Theory]
    [InlineData(FaceletVisualState.None, "basic")]
    [InlineData(FaceletVisualState.Hint, "basic")]
    [InlineData(FaceletVisualState.InSlices, "slices")]
    [InlineData(FaceletVisualState.InSlices | FaceletVisualState.Rotating, "slice")]
    [InlineData(FaceletVisualState.InSlices | FaceletVisualState.Selected, "select")]
    [InlineData(FaceletVisualState.Rotating | FaceletVisualState.Selected, "select")]
    [InlineData(FaceletVisualState.InSlices | FaceletVisualState.Selected | FaceletVisualState.PreviewMatch, "preview")]
    [InlineData(FaceletVisualState.PreviewMatch | FaceletVisualState.Hint, "preview")]
    public void The_border_target_follows_the_flags_the_last_that_applies_winning(FaceletVisualState flags, string expected)
    {
        _f.SetSelected(flags.HasFlag(FaceletVisualState.Selected));
        _f.SetSelectedTwoSlices(flags.HasFlag(FaceletVisualState.InSlices));
        _f.SetSelectedOneSlice(flags.HasFlag(FaceletVisualState.Rotating));
        _f.SetDisplayHint(flags.HasFlag(FaceletVisualState.Hint));
        _f.SetPreviewMatch(flags.HasFlag(FaceletVisualState.PreviewMatch));
        _host.RunFrame();

        // The four edge colours come from the palette, but the preview colour is read from the
        // facelet because it is derived from the facelet's own face colour.
        Color target = expected switch
        {
            "basic" => _palette.edgeBasic,
            "slices" => _palette.edgeSlices,
            "slice" => _palette.edgeSlice,
            "select" => _palette.edgeSelect,
            _ => _f.PreviewMatchColor,
        };
        Assert.Equal(flags, _f.VisualState);
        Assert.Equal(target, _f.TargetBorderColor);
    }

    /// <summary>
    /// A setter marks the facelet for repaint by comparing the new value with the stored flag, so
    /// callers can repeat a setting without cost.
    /// </summary>
    [Fact]
    public void Only_a_real_change_of_a_flag_asks_for_a_repaint()
    {
        Assert.False(_f.NeedsRepaint);
        _f.SetSelected(true);
        Assert.True(_f.NeedsRepaint);
        // This frame uses up the pending repaint; without it the request from the first
        // SetSelected would still be set and hide what the next three calls do.
        _host.RunFrame();

        // One repeat of a flag that is already on and two clearings of flags that are already off:
        // none may request a repaint.
        _f.SetSelected(true);
        _f.SetSelectedOneSlice(false);
        _f.SetDisplayHint(false);
        Assert.False(_f.NeedsRepaint);

        _f.SetSelected(false);
        Assert.True(_f.NeedsRepaint);
    }

    [Fact]
    public void The_border_fades_over_game_time_faster_when_accelerated_and_not_while_paused()
    {
        int normal = FramesToFadeBorder(() => { });
        // Goes back to the basic colour and waits 100 frames, well over the 49 a fade may take, so
        // that the second measurement covers the same colour distance as the first.
        _f.SetSelected(false);
        _host.RunFrames(100);
        GameManager.timeScale = 2f;
        int fast = FramesToFadeBorder(() => { });
        // Put back to 1 before the assertions, since the 60 frames allowed after the pause below
        // assume normal speed.
        GameManager.timeScale = 1f;

        Assert.InRange(normal, 48, 49);
        Assert.InRange(fast, 24, 25);
        Assert.Equal(_palette.edgeSelect, _f.CurrentBorderColor);
        Assert.Equal(_palette.edgeSelect, _c.GetBorderColor(_f.faceType));

        // The fade is started while paused. 100 frames would finish it twice over at normal speed,
        // so a fade still in progress shows that paused frames add nothing to it.
        _f.HandlePauseCallback(true);
        _f.SetSelected(false);
        _host.RunFrames(100);
        Assert.True(_f.IsBorderFading);
        _f.HandlePauseCallback(false);
        // 60 frames are enough for a whole fade of 48 to 49, so it must now be complete.
        _host.RunFrames(60);
        Assert.False(_f.IsBorderFading);
        Assert.Equal(_palette.edgeBasic, _f.CurrentBorderColor);
    }

    /// <summary>
    /// Flips the selected flag and counts the frames until the border stops fading. The first frame
    /// runs before the loop looks at IsBorderFading and is included in the count. The limit of 1000
    /// turns a fade that never ends into a failed range check instead of a hang.
    /// </summary>
    private int FramesToFadeBorder(Action setup)
    {
        setup();
        _f.SetSelected(!_f.VisualState.HasFlag(FaceletVisualState.Selected));
        _host.RunFrame();
        int frames = 1;
        while (_f.IsBorderFading && frames < 1000)
        {
            _host.RunFrame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Queued_flashes_run_in_turn_the_second_starting_in_the_frame_the_first_ends()
    {
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        _f.QueueStructFlash(true, red, 0f);
        _f.QueueStructFlash(false, blue, 0f);
        // Two flashes were queued but only one is waiting, because the first leaves the queue as
        // soon as it is added.
        Assert.Equal(1, _f.QueuedStructFlashCount);

        int frame = 0;
        Color peak = default;
        while (_f.QueuedStructFlashCount == 1 && frame < 100)
        {
            Assert.True(_f.IsSourceOfFlash);
            _host.RunFrame();
            frame++;
            // A flash lasts 12 to 13 frames, so frame 6 is about its middle, where the tint is
            // strongest.
            if (frame == 6)
            {
                peak = _f.CurrentStructColor;
            }
        }
        int firstEnd = frame;
        Assert.InRange(firstEnd, 12, 13);
        Assert.True(_f.IsStructFlashing);
        // The second flash was queued with false as its first argument, so the source mark drops
        // as soon as it takes over.
        Assert.False(_f.IsSourceOfFlash);
        // The first flash ended on the default colour in that very frame, where the second one starts.
        Assert.Equal(_f.DefaultStructColor, _c.GetStructColor(_f.faceType));
        Assert.True(Color.DistanceSquared(_f.DefaultStructColor, _f.CurrentStructColor) < 1e-10f);
        // Tint × the brightest component of the palette's flash colour (2).
        Assert.Equal(2f, peak.R, 1);
        // Blue must still be zero at the first peak; any blue here would mean that the second
        // flash had started early and mixed in.
        Assert.Equal(0f, peak.B, 1);

        while (_f.IsStructFlashing && frame < 200)
        {
            _host.RunFrame();
            frame++;
        }
        // Counting from the frame in which the first flash ended gives the second the same 12 to
        // 13 frames, so no idle frame lies between them.
        Assert.InRange(frame - firstEnd, 12, 13);
        Assert.True(Color.DistanceSquared(_f.DefaultStructColor, _c.GetStructColor(_f.faceType)) < 1e-10f);
    }

    /// <summary>
    /// The delay is 0.1 s. After 11 frames it has not run out and the structure keeps its default
    /// colour; 8 more frames land inside the flash, near its peak, where green has to exceed 0.5.
    /// </summary>
    [Fact]
    public void A_flash_waits_out_its_delay_before_changing_the_structure()
    {
        Color before = _c.GetStructColor(_f.faceType);
        _f.QueueStructFlash(false, new Color(0, 1, 0, 1), 0.1f);
        _host.RunFrames(11);

        Assert.Equal(_f.DefaultStructColor, _c.GetStructColor(_f.faceType));
        // Makes sure a structure colour had been set before the flash, so the comparison above is
        // not between two blank values.
        Assert.NotEqual(new Color(0, 0, 0, 0), before);
        _host.RunFrames(8);
        Assert.True(_c.GetStructColor(_f.faceType).G > 0.5f);
    }

    /// <summary>
    /// With no phase to wait for, the routine runs to its end inside StartRoutine. No frame is
    /// stepped here on purpose: a single yield on a zero duration would leave IsDone false.
    /// </summary>
    [Fact]
    public void A_colour_change_with_all_durations_zero_finishes_at_once()
    {
        float size = _c.GetFaceSize(_f.faceType);
        // Adding 1 modulo 4 picks a colour that differs from the current one and stays within the
        // four-colour palette; id 3 wraps to 0.
        int target = (_f.ColorId + 1) % 4;

        Routine routine = _f.StartRoutine(_f.AnimateColorChange(target, 0f, 0f, 0f, 0f));

        Assert.True(routine.IsDone);
        Assert.Equal(target, _f.ColorId);
        Assert.Equal(_palette.GetColorById(target), _c.GetFaceColor(_f.faceType));
        Assert.Equal(size, _c.GetFaceSize(_f.faceType));
    }

    [Fact]
    public void A_colour_change_keeps_the_old_id_until_its_end_and_restores_the_nominal_size()
    {
        int old = _f.ColorId;
        int target = (old + 1) % 4;
        Routine routine = _f.StartRoutine(_f.AnimateColorChange(target, 0.1f, 0.1f, 0.1f, 0.1f));
        _host.RunFrames(20);

        // Twenty frames in, the change is still running: the id is the old one, while the face has
        // already grown beyond its nominal 0.7. Code that reads ColorId during the animation
        // therefore sees the previous colour.
        Assert.Equal(old, _f.ColorId);
        Assert.True(_c.GetFaceSize(_f.faceType) > 0.7f);
        _host.RunUntil(() => routine.IsDone, 200);

        Assert.Equal(target, _f.ColorId);
        Assert.Equal(0.7f, _c.GetFaceSize(_f.faceType), 3);
    }

    /// <summary>
    /// The three rows put the spread delay equal to, below and at zero against a start delay of
    /// 0.05 s. All must take only as long as the start delay, so the comparison that skips the
    /// spread includes equality.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void A_virus_change_whose_spread_delay_is_not_above_its_start_delay_skips_the_spread(float spread)
    {
        int skipped = FramesOfVirus(0.05f, spread);
        int withSpread = FramesOfVirus(0.05f, 0.3f);

        // These counts agree with a frame of 1/120 s: 0.05 s is 6 frames, and a spread of 0.3 s
        // adds 0.3 − 0.05 = 0.25 s, or 30 frames. The spread delay thus counts from the beginning,
        // not from the end of the start delay.
        Assert.InRange(skipped, 6, 7);
        Assert.InRange(withSpread - skipped, 29, 31);
    }

    /// <summary>
    /// Passes zero for the last three durations so that only the two delays use up frames. The
    /// limit of 500 keeps a stuck routine from hanging the test.
    /// </summary>
    private int FramesOfVirus(float start, float spread)
    {
        Facelet f = _data.Facelets[1];
        Routine r = f.StartRoutine(f.AnimateVirusColorChange(null, 2, 6, start, spread, 0f, 0f, 0f));
        int frames = 0;
        while (!r.IsDone && frames < 500)
        {
            _host.RunFrame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_loss_change_calls_back_once_after_its_start_delay_and_ends_with_the_texture_off()
    {
        var calls = new List<Facelet>();
        Routine r = _f.StartRoutine(_f.AnimateLossColorChange(null, 1, 7, 0.05f, 0.2f, 0.1f, 0.05f, 0.05f, calls.Add));
        // Three frames are shorter than the 0.05 s start delay, so the callback must not have run;
        // ten more take it past that point.
        _host.RunFrames(3);
        Assert.Empty(calls);
        _host.RunFrames(10);
        Assert.Equal([_f], calls);
        _host.RunFrames(12);
        // With 25 frames gone, the face is still showing the texture chosen by the call, index 7.
        Assert.Equal(7f, _c.GetTexSel(_f.faceType));
        Assert.Equal(1f, _c.GetUseTexture(_f.faceType));

        _host.RunUntil(() => r.IsDone, 500);

        // Checked again after the routine is done, because a second call in a later phase would
        // have passed the earlier check.
        Assert.Single(calls);
        Assert.Equal(1, _f.ColorId);
        Assert.Equal(0f, _c.GetUseTexture(_f.faceType));
    }

    /// <summary>
    /// The colours shown on the way may vary, so only the end state is checked: id, face colour and
    /// nominal size.
    /// </summary>
    [Fact]
    public void A_shuffle_change_ends_on_the_target_colour()
    {
        Routine r = _f.StartRoutine(_f.RandomizeColorChange(3, 0.02f, 0.05f, 0.05f, 0.05f, 0.05f));
        _host.RunUntil(() => r.IsDone, 500);
        _host.RunFrame();

        Assert.Equal(3, _f.ColorId);
        Assert.Equal(_palette.GetColorById(3), _c.GetFaceColor(_f.faceType));
        Assert.Equal(0.7f, _c.GetFaceSize(_f.faceType), 3);
    }

    /// <summary>
    /// Id 99 lies outside the four-colour palette. The fallback is magenta, and the preview colour
    /// multiplies all its components by 1.8, alpha included, so (1, 0, 1, 1) becomes (1.8, 0, 1.8,
    /// 1.8).
    /// </summary>
    [Fact]
    public void An_unknown_colour_id_paints_the_face_magenta()
    {
        _f.SetColorId(99);
        _host.RunFrame();

        Assert.Equal(new Color(1, 0, 1, 1), _f.Color);
        Assert.Equal(new Color(1.8f, 0, 1.8f, 1.8f), _f.PreviewMatchColor);
        Assert.Equal(new Color(1, 0, 1, 1), _c.GetFaceColor(_f.faceType));
    }

    [Fact]
    public void A_facelet_made_invalid_shows_its_face_switched_off_from_the_next_frame()
    {
        Assert.Equal(0f, RendererFloat("off", _f.faceType));
        // A corner of a 2×2×2 cube has three outward faces, so an inner, invalid one exists to
        // show what "off" looks like in the block.
        Facelet hidden = _c.AllFacelets.First(f => !f.IsValid);
        Assert.Equal(1f, RendererFloat("off", hidden.faceType));

        _f.SetValidFace(false);
        // Still 0 straight after the call: SetValidFace changes the facelet, and the block only
        // follows on the next frame.
        Assert.Equal(0f, RendererFloat("off", _f.faceType));
        _host.RunFrame();

        Assert.Equal(1f, RendererFloat("off", _f.faceType));
    }

    /// <summary>
    /// Needs no frame of its own, since the constructor has run the first one. The size is checked
    /// on all face types, so inner faces receive the nominal 0.7 too.
    /// </summary>
    [Fact]
    public void A_new_cubelet_pushes_its_palette_and_nominal_face_size_on_its_first_frame()
    {
        Assert.All(Enum.GetValues<FaceType>(), face => Assert.Equal(0.7f, RendererFloat("size", face)));
        Assert.Equal(_palette.structBasic, _c.cubeRenderer!.CurrentBlock.GetColor(ShaderPropertyMappings.StructColorNames[FaceType.Up]));
        Assert.Equal(_palette.pixelGridSize, _c.cubeRenderer.CurrentBlock.GetInt(ShaderPropertyMappings.GridSize));
        Assert.Equal(_f.Color, _c.GetFaceColor(_f.faceType));
    }

    [Fact]
    public void A_cubelet_with_a_pool_hands_its_texture_array_to_the_material_or_reports_its_absence()
    {
        var withArray = new PowerUpArray { powerUpTexture = new TextureArray("PowerUps", 1, 1, 1) };
        var without = new PowerUpArray();
        using var log = new CapturingLogSink();
        CubeData a = ShapeKit.Generator(new Vector3Int(1, 1, 1), pool: withArray).GenerateCube(true);
        CubeData b = ShapeKit.Generator(new Vector3Int(1, 1, 1), pool: without).GenerateCube(true);
        _host.RunFrame();

        Assert.Same(withArray.powerUpTexture, a.Cubelets[0].cubeRenderer!.CurrentBlock.GetTexture(ShaderPropertyMappings.FaceTextures));
        Assert.Null(b.Cubelets[0].cubeRenderer!.CurrentBlock.GetTexture(ShaderPropertyMappings.FaceTextures));
        // Each shape is a single cubelet, so exactly one error means that only the one without an
        // array complained.
        Assert.Equal(1, log.Count(LogLevel.Error, "Texture Array PowerUps for shader not found!"));
    }

    [Fact]
    public void Removing_a_power_up_that_is_not_there_only_logs()
    {
        var pool = new PowerUpArray { amountPresent = 2 };
        _c.powerUpArray = pool;
        using var log = new CapturingLogSink();

        _f.RemovePowerUp();

        Assert.Contains("Removing PowerUp but power up is null !", log.Errors);
        // The pool's count must stay at 2; lowering it for a power-up that was never there would
        // make the pool's tally drift.
        Assert.Equal(2, pool.amountPresent);
    }

    [Fact]
    public void A_matched_power_up_is_shown_then_given_back_when_the_face_is_recoloured()
    {
        // The count starts at 1 to stand for the bonus placed below, and recolouring the face has
        // to bring it to 0.
        var pool = new PowerUpArray { maxSpawned = 5, amountPresent = 1 };
        _c.powerUpArray = pool;
        var bonus = new PowerUp { name = "MoreTime", type = PowerUpType.MoreTime, arrayIndex = 4 };
        _f.SetPowerUp(bonus);
        _host.RunFrame();

        // The selector carries the power-up's arrayIndex, which is why 4 is expected.
        Assert.Equal(4f, RendererFloat("sel", _f.faceType));
        Assert.Equal(1f, RendererFloat("tex", _f.faceType));

        Routine r = _f.StartRoutine(_f.AnimateColorChange(2, 0f, 0f, 0f, 0f));

        Assert.True(r.IsDone);
        Assert.False(_f.hasPowerUp);
        Assert.Null(_f.powerUp);
        Assert.Equal(0, pool.amountPresent);
        Assert.Equal(0f, _c.GetUseTexture(_f.faceType));
    }

    [Fact]
    public void The_projector_shows_over_a_matched_face_and_goes_away_after_the_shrink()
    {
        _f.projectorTemplate = ProjectorController.CreateTemplate();
        Routine r = _f.StartRoutine(_f.AnimateColorChange(2, 0.05f, 0.05f, 0.05f, 0.05f));
        // Found before any frame has run, because StartRoutine carries out the routine's first
        // step at once.
        ProjectorController projector = _c.GetComponentsInChildren<ProjectorController>().Single();

        Assert.True(projector.IsVisibleProjector());
        Assert.Same(projector, _f.ProjectorInstance);
        _host.RunUntil(() => r.IsDone, 200);
        // The projector may outlast the colour change, so it gets 30 further frames to disappear.
        _host.RunFrames(30);

        // Gone from the face and switched off, kept by its template for the next match.
        Assert.False(projector.SceneObject.ActiveSelf);
        Assert.Null(_f.ProjectorInstance);
        Assert.Empty(_c.GetComponentsInChildren<ProjectorController>());
    }

    [Fact]
    public void A_pause_fades_the_face_to_the_pause_colour_and_back()
    {
        _f.HandlePauseCallback(true, instant: true);
        _host.RunFrame();
        Assert.Equal(_f.pauseFaceColor, _c.GetFaceColor(_f.faceType));
        Assert.True(_f.IsGamePaused);

        _f.HandlePauseCallback(false);
        // After 24 frames the fade back is still under way and the colour differs from the face's
        // own; after 54 in all it must match exactly.
        _host.RunFrames(24);
        Color halfway = _c.GetFaceColor(_f.faceType);
        _host.RunFrames(30);

        Assert.NotEqual(_f.Color, halfway);
        Assert.Equal(_f.Color, _c.GetFaceColor(_f.faceType));
        Assert.False(_f.IsGamePaused);
    }

    /// <summary>
    /// An instant pause and resume must leave no state behind that holds the face at a fixed colour
    /// once a preview begins.
    /// </summary>
    [Fact]
    public void After_a_pause_and_resume_a_previewed_match_blinks_again()
    {
        _f.HandlePauseCallback(true, instant: true);
        _host.RunFrame();
        _f.HandlePauseCallback(false, instant: true);
        _host.RunFrame();
        _f.SetPreviewMatch(true);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrame();
            seen.Add(_c.GetFaceColor(_f.faceType).G);
        }

        // The bright version is 1.8 times the colour, so a peak above 1.5 shows a real blink. The
        // test needs a face colour with some green, since with zero the strict comparison could
        // not hold.
        Assert.True(seen.Max() > _f.Color.G * 1.5f);
    }

    [Fact]
    public void The_games_pause_event_reaches_every_enabled_facelet()
    {
        Facelet off = _data.Facelets[1];
        off.Enabled = false;

        // No frame is run after raising the event, so the handlers must set the flag during the
        // call itself. The disabled facelet has to miss it.
        GameManager.RaisePauseTriggered(true);

        Assert.All(_data.Facelets.Where(f => f != off), f => Assert.True(f.IsGamePaused));
        Assert.False(off.IsGamePaused);
        GameManager.RaisePauseTriggered(false);
        Assert.All(_data.Facelets.Where(f => f != off), f => Assert.False(f.IsGamePaused));
    }

    [Fact]
    public void A_previewed_match_blinks_between_the_colour_and_its_bright_version()
    {
        _f.SetPreviewMatch(true);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrame();
            seen.Add(_c.GetFaceColor(_f.faceType).G);
        }
        // Clearing the flag must restore the exact colour within one frame, at whatever point of
        // the blink it happens.
        _f.SetPreviewMatch(false);
        _host.RunFrame();

        Assert.True(seen.Max() > _f.Color.G * 1.5f);
        Assert.True(seen.Min() < _f.Color.G * 1.2f);
        Assert.Equal(_f.Color, _c.GetFaceColor(_f.faceType));
        Assert.Equal(FaceletVisualState.None, _f.VisualState);
    }

    [Fact]
    public void A_colour_id_needs_a_palette()
    {
        var obj = new SceneObject("Loose");
        // This facelet has neither a palette nor a cubelet, so both calls below fail with a logged
        // error instead of an exception, and the id stays at −1 even when a valid palette and id
        // are offered.
        Facelet loose = obj.AddComponent<Facelet>();
        using var log = new CapturingLogSink();

        loose.SetColorId(2);
        loose.SetMaterialPalette(_palette, 1);

        Assert.Equal(-1, loose.ColorId);
        Assert.Contains("No palette set for this facelet!", log.Errors);
        Assert.Contains("faceRenderer not found in Facelet Loose !", log.Errors);
    }
}
