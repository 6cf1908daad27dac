/*
 * Presses, drags and releases on a headless scene, then checks which slice turned, by what angle
 * and where the facelets ended up. A gesture test takes a facelet's screen position from
 * ShapeScene, drags by a pixel offset that PixelsFor derives from an angle, releases, and calls
 * Settle before reading the committed result. A Snapshot taken beforehand is compared with
 * CurrentFaceletMap to tell a committed turn from a snap back. The angle rules behind those
 * outcomes are also checked alone, through FaceRotator's static functions, where no scene is
 * needed. BuildL swaps the usual cube for an L of three cubelets, whose slice has no quarter or
 * half turn to land on.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Manipulation;

/// <summary>Slice turns driven through the "Gameplay" actions on the headless host, as a player would drag.</summary>
public class SliceGestureTests
{
    /// <summary>
    /// The flags a touch sets on facelets. Masking with them lets a test ignore other state bits,
    /// such as PreviewMatch.
    /// </summary>
    private const FaceletVisualState Highlights = FaceletVisualState.Selected | FaceletVisualState.InSlices | FaceletVisualState.Rotating;

    /// <summary>
    /// Inverts the linear drag rule, in which the angle is pixels times rotationSpeed. It does not
    /// hold for the circular rule, where the angle comes from directions around a pivot.
    /// </summary>
    private static float PixelsFor(ShapeScene s, float degrees) => degrees / s.Faces.rotationSpeed;

    /// <summary>The front facelet of the top-middle cubelet, seen straight on.</summary>
    private static Facelet FrontTop(ShapeScene s) => s.FaceletAt(new Vector3Int(1, 2, 0), Directions.Back);

    /// <summary>
    /// The press alone already marks the touched facelet and its candidate slices, so a drag that
    /// stays too short must undo that marking without touching the arrangement.
    /// </summary>
    [Fact]
    public void a_drag_under_five_pixels_never_turns_a_slice_and_releasing_only_clears_the_highlights()
    {
        var s = new ShapeScene();
        var before = s.Snapshot();
        Facelet touched = FrontTop(s);
        s.Press(s.ScreenOf(touched));
        Assert.True(touched.VisualState.HasFlag(FaceletVisualState.Selected));
        Assert.Contains(s.Cube.Facelets, f => f.VisualState.HasFlag(FaceletVisualState.InSlices));
        // The offset is about 4.17 pixels long although its components add up to 5.9, so the
        // threshold has to be measured on the length and not on the sum of both axes.
        s.MoveTo(s.ScreenOf(touched) + new Vector2(3f, 2.9f), 4);
        Assert.False(s.Faces.IsRotating);
        s.Release();
        Assert.All(s.Cube.Facelets, f => Assert.Equal(FaceletVisualState.None, f.VisualState & Highlights));
        Assert.False(s.AnyRotatingGroup());
        Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));
    }

    /// <summary>
    /// The two cases sit one degree either side of 45, the midpoint between no turn and a quarter
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(44f, false)]
    [InlineData(46f, true)]
    public void a_release_at_44_degrees_snaps_back_and_at_46_degrees_makes_a_quarter_turn(float degrees, bool turns)
    {
        var s = new ShapeScene();
        var before = s.Snapshot();
        Vector2 start = s.ScreenOf(FrontTop(s));
        s.Press(start);
        s.MoveTo(start + new Vector2(PixelsFor(s, degrees), 0f), 20);
        // A drag to the right gives a negative angle about the up axis, so 46 degrees of drag
        // reads as -46 and later snaps to -90. This is read before the release, because snapping
        // then changes the angle.
        Assert.Equal(-degrees, s.Faces.CurrentRotationAngle, 3);
        s.Release();
        s.Settle();
        s.AssertConsistent();
        Assert.Equal(turns ? 1 : 0, s.TurnsFinished);
        if (!turns)
        {
            Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));
            return;
        }
        Assert.Equal(-90f, s.Faces.RotationAngle);
        Assert.Equal(Directions.Up, s.Faces.RotationAxis);
        // Exactly one quarter turn of the top slice: turning it back restores every slot.
        s.Cube.UpdateCurrentLogicalPositions(Directions.Up, 90f, 2);
        Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));
    }

    /// <summary>
    /// Distance to a legal angle is taken modulo a whole turn, so several candidates can tie and
    /// the first in ascending order wins. From 45, the angles -360, 0, 90 and 360 are all 45 away,
    /// which gives -360. From 135, both -180 and 90 are 45 away, and -180 comes first.
    /// </summary>
    [Theory]
    [InlineData(45f, 90f, -360f)]
    [InlineData(-45f, 90f, -360f)]
    [InlineData(135f, 90f, -180f)]
    [InlineData(-135f, 90f, -180f)]
    [InlineData(90f, 180f, -360f)]
    public void a_release_exactly_half_way_goes_to_the_angle_listed_first(float released, float symmetry, float expected) =>
        Assert.Equal(expected, FaceRotator.FindClosestAngle(released, FaceRotator.GetFilteredRotationAngles(symmetry)));

    /// <summary>
    /// Whole turns and zero stay legal for every symmetry here; a smaller symmetry only adds its
    /// steps between them. The ascending order matters too, since it decides ties in
    /// FindClosestAngle.
    /// </summary>
    [Theory]
    [InlineData(90f, new[] { -360f, -180f, -90f, 0f, 90f, 180f, 360f })]
    [InlineData(180f, new[] { -360f, -180f, 0f, 180f, 360f })]
    [InlineData(360f, new[] { -360f, 0f, 360f })]
    public void the_legal_angles_follow_the_slice_symmetry(float symmetry, float[] expected) =>
        Assert.Equal(expected, FaceRotator.GetFilteredRotationAngles(symmetry));

    /// <summary>
    /// 83 is 7 from 90 and is accepted, while 79 is 11 away and yields 0. -355 lies near -360, a
    /// whole turn, which is reported as 0. 186 is 6 from both 180 and -180 once whole turns are
    /// dropped, and the earlier entry, -180, wins.
    /// </summary>
    [Theory]
    [InlineData(83f, 90f)]
    [InlineData(79f, 0f)]
    [InlineData(-355f, 0f)]
    [InlineData(186f, -180f)]
    public void the_preview_angle_is_the_legal_angle_within_ten_degrees_with_whole_turns_as_none(float current, float expected) =>
        Assert.Equal(expected, FaceRotator.GetClosestValidAngle(FaceRotator.GetFilteredRotationAngles(90f), current, 10f));

    [Fact]
    public void an_axis_facing_the_camera_always_uses_the_circular_rule()
    {
        // The camera looks along +z from below, so the bottom faces show and a sideways drag on one turns about z.
        var s = new ShapeScene(fitCamera: false, cameraPosition: new Vector3(0, -5, -14));
        // The circular setting is off, so the circular rule found below can only come from the
        // direction of the axis.
        Assert.False(s.Faces.circularDragMode);
        Facelet bottom = s.FaceletAt(new Vector3Int(1, 0, 0), Directions.Down);
        Vector2 start = s.ScreenOf(bottom);
        s.Press(start);
        Vector2 end = start + new Vector2(120f, 10f);
        s.MoveTo(end, 12);
        Assert.True(s.Faces.IsRotating);
        Assert.Equal(Directions.Forward, s.Faces.RotationAxis);
        Assert.True(s.Faces.UsesCircularDrag());

        // The pivot is the centre of the layer at z = 0, one spacing in front of the cube's
        // centre. Each screen point is cast onto the plane through it, and the signed angle
        // between the two directions from the pivot is the turn the drag should have made.
        Vector3 pivot = new(0, 0, -ShapeScene.Spacing);
        Vector3 Project(Vector2 p)
        {
            var ray = s.Camera.ScreenPointToRay(p);
            Assert.True(Geometry.RayPlane(ray, pivot, Directions.Forward, out float t));
            return Geometry.Normalize(ray.GetPoint(t) - pivot);
        }
        float expected = Geometry.SignedAngle(Project(start), Project(end), Directions.Forward);
        Assert.Equal(expected, s.Faces.CurrentRotationAngle, 2);
        s.Release();
        s.Settle();
        s.AssertConsistent();
    }

    /// <summary>
    /// Builds the L by hand: cells (0,0,0), (1,0,0) and (0,1,0), one layer deep. Cubelets and
    /// positions are filled in the same order, so an index means the same cubelet in both lists.
    /// </summary>
    private static CubeData BuildL(SceneObject root, CubePalette palette)
    {
        ObjectTemplate template = CubeletTemplate.CreateDefault();
        Vector3Int[] cells = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        var cubelets = new List<Cubelet>();
        var positions = new List<Vector3>();
        foreach (Vector3Int cell in cells)
        {
            SceneObject obj = SceneObject.Instantiate(template, root.Transform);
            Cubelet c = obj.GetComponent<Cubelet>()!;
            // Subtracting 0.5 centres the two-cell extent on the root, so cells 0 and 1 land half
            // a spacing either side of it. The single layer stays at z = 0.
            var local = new Vector3((cell.X - 0.5f) * ShapeScene.Spacing, (cell.Y - 0.5f) * ShapeScene.Spacing, 0f);
            obj.Transform.LocalPosition = local;
            c.logicalPosition = cell;
            c.palette = palette;
            cubelets.Add(c);
            positions.Add(local);
        }
        var facelets = new List<Facelet>();
        int colour = 0;
        foreach (Cubelet c in cubelets)
        {
            foreach (Vector3Int d in FaceDirections.All)
            {
                // A face is exposed when no cell of the L lies next to it in that direction. Cell
                // (0,0,0) has neighbours to the right and above, so those two faces are hidden and
                // kept out of the facelet list. The colour counter advances for hidden faces as
                // well.
                bool exposed = !cells.Contains(c.logicalPosition + d);
                Facelet? f = c.SetFaceColorType(d, colour++ % 6, exposed);
                if (exposed && f != null)
                {
                    facelets.Add(f);
                }
            }
        }
        return new CubeData(2, ShapeScene.Spacing, 3, false, root, palette, cubelets, facelets, positions,
            FaceletGraphBuilder.Build(facelets));
    }

    /// <summary>
    /// The L only maps onto itself after 360 degrees, so the legal angles are -360, 0 and 360. A 95
    /// degree drag, which would commit a quarter turn on a full cube, therefore has to return to
    /// the start.
    /// </summary>
    [Fact]
    public void a_slice_without_symmetry_drags_but_snaps_back_with_no_logical_update_then_vibrates()
    {
        using var log = new CapturingLogSink();
        var s = new ShapeScene(fitCamera: false, cameraPosition: new Vector3(0, 6, -9), build: BuildL);
        s.Camera.Transform.LookAt(Vector3.Zero);
        var before = s.Snapshot();
        Facelet top = s.FaceletAt(new Vector3Int(1, 0, 0), Directions.Up);
        Vector2 start = s.ScreenOf(top);
        s.Press(start);
        s.MoveTo(start + new Vector2(PixelsFor(s, 95f), 0f), 20);
        Assert.True(s.Faces.IsRotating);
        Assert.Equal(Directions.Forward, s.Faces.RotationAxis);
        Assert.True(log.Contains(LogLevel.Warning, "IsNoRotation ! smallestSymmetricAngle : 360"));
        Assert.True(MathF.Abs(s.Faces.CurrentRotationAngle) > 45f);
        s.Release();
        s.Settle();
        // The snap may end on 0 or on a whole turn either way, so the angle is compared modulo
        // 360.
        Assert.Equal(0f, Math.Abs(s.Faces.RotationAngle) % 360f);
        Assert.Equal(0, s.TurnsFinished);
        Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));
        s.AssertConsistent();
        s.Host.RunSeconds(0.1f);
        Assert.Equal([100], s.Vibration.Vibrations);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void after_commits_every_cubelet_sits_on_a_valid_position_turned_in_quarter_turns(int size)
    {
        var s = new ShapeScene(size);
        // The drags stop 2 or 3 degrees off a multiple of 90, so each must be snapped. The last,
        // 268, has no legal angle of 270 to go to; with whole turns dropped it lies 2 degrees from
        // a quarter turn the other way.
        int top = size - 1;
        (Vector3Int Cubelet, Vector2 Drag)[] turns =
        [
            (new Vector3Int(0, top, 0), new Vector2(1, 0) * PixelsFor(s, 93f)),
            (new Vector3Int(1, 1, 0), new Vector2(0, -1) * PixelsFor(s, 87f)),
            (new Vector3Int(top, 0, 0), new Vector2(-1, 0) * PixelsFor(s, 178f)),
            (new Vector3Int(0, 0, 0), new Vector2(0, 1) * PixelsFor(s, 268f)),
        ];
        foreach ((Vector3Int cell, Vector2 drag) in turns)
        {
            // Earlier turns move cubelets around, so the one to grab is found by where it sits
            // now. The comparison is exact, and First throws if a settled cubelet is even slightly
            // off its place.
            Cubelet c = s.Cube.Cubelets.First(x => x.Transform.LocalPosition == ToLocal(cell, size));
            // Turned cubelets no longer show the same facelet to the front, so the one whose world
            // normal points most toward Back is pressed.
            Facelet f = c.validFaces.OrderByDescending(x => Vector3.Dot(s.WorldNormal(x), Directions.Back)).First();
            Vector2 start = s.ScreenOf(f);
            s.Press(start);
            s.MoveTo(start + drag, 16);
            s.Release();
            s.Settle();
            s.AssertConsistent();
        }
        Assert.Equal(4, s.TurnsFinished);
    }

    /// <summary>
    /// Centres a cell on the cube's middle. For size 3 the offset is one spacing, so cell (0,2,0)
    /// becomes (-1,1,-1) spacings; for size 4 it is 1.5, and cell 0 lies at -1.5.
    /// </summary>
    private static Vector3 ToLocal(Vector3Int cell, int size)
    {
        float h = ShapeScene.Spacing * (size - 1) * 0.5f;
        return (Vector3)cell * ShapeScene.Spacing - new Vector3(h);
    }

    /// <summary>
    /// The drag goes to 85, back to 70, then to 88 degrees: 5, 20 and 2 degrees from the quarter
    /// turn. The blinking must follow, while the single cache entry shows that the second approach
    /// reuses the first result.
    /// </summary>
    [Fact]
    public void near_a_legal_angle_the_matches_of_the_turn_blink_and_the_preview_is_computed_once()
    {
        var s = new ShapeScene();
        // Colour the top row of the left face alike: turning the top slice by -90 brings it to the front.
        List<Facelet> row = s.Cube.Facelets.Where(f => f.parentCubelet!.logicalPosition.Y == 2 && f.logicalPosition == Vector3Int.Left).ToList();
        Assert.Equal(3, row.Count);
        foreach (Facelet f in row)
        {
            f.SetColorId(5);
        }
        Vector2 start = s.ScreenOf(FrontTop(s));
        s.Press(start);
        s.MoveTo(start + new Vector2(PixelsFor(s, 85f), 0f), 20);
        Assert.True(s.Faces.PreviewingMatches);
        Assert.All(row, f => Assert.True(f.VisualState.HasFlag(FaceletVisualState.PreviewMatch)));
        Assert.Single(s.Faces.cachedPreviews);

        s.MoveTo(start + new Vector2(PixelsFor(s, 70f), 0f), 5);
        Assert.All(row, f => Assert.False(f.VisualState.HasFlag(FaceletVisualState.PreviewMatch)));
        s.MoveTo(start + new Vector2(PixelsFor(s, 88f), 0f), 5);
        Assert.All(row, f => Assert.True(f.VisualState.HasFlag(FaceletVisualState.PreviewMatch)));
        Assert.Single(s.Faces.cachedPreviews);

        s.Release();
        // The cache is dropped on release, before the turn settles, because the commit changes the
        // arrangement the preview was computed from.
        Assert.Empty(s.Faces.cachedPreviews);
        Assert.All(row, f => Assert.False(f.VisualState.HasFlag(FaceletVisualState.PreviewMatch)));
        s.Settle();
        Assert.Equal(1, s.TurnsFinished);
        // The previewed facelets now really form a group on the front.
        Assert.Contains(s.Cube.FindMatchingGroups(s.Cube.CurrentFaceletMap), g => row.All(g.Contains));
    }

    [Fact]
    public void dragging_ticks_a_short_vibration_every_ten_degrees_and_a_commit_ends_with_a_medium_one()
    {
        var s = new ShapeScene();
        Vector2 start = s.ScreenOf(FrontTop(s));
        s.Press(start);
        s.MoveTo(start + new Vector2(PixelsFor(s, 45f), 0f), 60);
        // A drag to 45 degrees passes 10, 20, 30 and 40, hence four ticks.
        Assert.Equal(4, s.Vibration.Pops);
        s.Release();
        s.Settle();
        // The longer vibration is not yet there when the snap has settled; it arrives within the
        // next tenth of a second.
        Assert.Empty(s.Vibration.Vibrations);
        s.Host.RunSeconds(0.1f);
        Assert.Equal([100], s.Vibration.Vibrations);
    }

    /// <summary>
    /// What a drag turns is decided at the press. Starting off the shape keeps it a whole-shape
    /// drag, so crossing cubelets later neither highlights nor turns a slice, and only the root's
    /// rotation changes.
    /// </summary>
    [Fact]
    public void a_press_off_the_shape_turns_the_whole_shape_even_when_the_drag_crosses_cubelets()
    {
        var s = new ShapeScene();
        var before = s.Snapshot();
        s.Press(new Vector2(60, 60));
        Assert.False(s.Router.IsTouchingCubelet);
        s.MoveTo(new Vector2(640, 360), 10);
        s.MoveTo(new Vector2(900, 420), 10);
        Assert.DoesNotContain(s.Cube.Facelets, f => (f.VisualState & Highlights) != 0);
        Assert.NotEqual(Quaternion.Identity, s.Root.Transform.Rotation);
        Assert.False(s.Faces.IsRotating);
        s.Release();
        s.Settle();
        Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));
        s.AssertConsistent();
    }

    [Fact]
    public void the_face_only_snap_ends_with_one_face_toward_the_camera_and_its_top_face_up()
    {
        var s = new ShapeScene();
        s.Router.cubeRotSnapCorner = false;
        s.Router.cubeRotSnapEdge = false;
        // The two snap flags are set on the router and passed on by ApplySettings, so this call
        // has to come before the drag.
        s.Router.ApplySettings();
        s.Press(new Vector2(40, 40));
        s.MoveTo(new Vector2(260, 170), 10);
        s.Release();
        s.Settle();
        Quaternion r = s.Root.Transform.Rotation;
        Vector3 view = -s.Camera.Transform.Forward;
        // A dot product above 0.9999 allows less than one degree of error. Checking both the view
        // and the up direction also fixes the roll about the view axis.
        Assert.Contains(CubeRotator.faceDirs, f => Vector3.Dot(Vector3.Transform(f, r), view) > 0.9999f);
        Assert.Contains(CubeRotator.faceDirs, f => Vector3.Dot(Vector3.Transform(f, r), Directions.Up) > 0.9999f);
    }

    [Fact]
    public void turning_input_off_during_a_slice_drag_snaps_on_the_next_frame_and_a_shape_drag_glides()
    {
        var s = new ShapeScene();
        Vector2 start = s.ScreenOf(FrontTop(s));
        s.Press(start);
        s.MoveTo(start + new Vector2(PixelsFor(s, 70f), 0f), 10);
        // Input goes off while the pointer is still down, so the snap has to start without a
        // release. At 70 degrees the nearest legal angle is a quarter turn, which is why one turn
        // is counted.
        s.Router.InputEnabled = false;
        s.Host.RunFrame();
        Assert.True(s.Faces.IsSnapping);
        s.Settle();
        Assert.Equal(1, s.TurnsFinished);
        // The pointer is lifted only now, so that the second half starts with a fresh press.
        s.Release();

        s.Router.InputEnabled = true;
        s.Host.RunFrame();
        s.Press(new Vector2(50, 50));
        s.MoveTo(new Vector2(120, 90), 5);
        s.Router.InputEnabled = false;
        s.Host.RunFrame();
        Assert.True(s.Router.CubeRotator.IsSnapping);
        s.Settle();
        s.AssertConsistent();
    }

    [Fact]
    public void a_program_move_waits_for_its_reservation_and_commits_the_turn_the_search_predicted()
    {
        var s = new ShapeScene();
        CubeData.Move move = s.Cube.ValidMoves[4];
        var before = s.Snapshot();
        s.Router.ActivateAutoResolve(true);
        // The reservation can be taken once: the second request is refused, and while it is held a
        // player's press highlights nothing. Ten idle frames then confirm that nothing turns until
        // ApplyAutoMove.
        Assert.True(s.Router.FreezeForAutoResolve());
        Assert.False(s.Router.FreezeForAutoResolve());
        s.Press(s.ScreenOf(FrontTop(s)));
        Assert.DoesNotContain(s.Cube.Facelets, f => (f.VisualState & Highlights) != 0);
        s.Release();
        s.Host.RunFrames(10);
        Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));

        s.Router.ApplyAutoMove(move);
        s.Settle();
        Assert.Equal(1, s.TurnsFinished);
        foreach ((FaceletKey oldSlot, FaceletKey newSlot) in move.OldToNewLogicalMap)
        {
            // Read the map as where each slot's new facelet comes from: the facelet now in the key
            // slot is the one that was in the value slot before the move.
            Assert.Same(before[newSlot], s.Cube.CurrentFaceletMap[oldSlot]);
        }
        s.AssertConsistent();

        // Finishing the move does not free the reservation. Setting and then clearing the face
        // rotation lock does.
        Assert.False(s.Router.FreezeForAutoResolve());
        s.Router.SetFaceRotationLock(true);
        s.Router.SetFaceRotationLock(false);
        Assert.True(s.Router.FreezeForAutoResolve());
    }
}
