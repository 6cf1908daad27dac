/*
 * Exercises what surrounds the plain slice drag: whole-shape turns by right button and arrow keys,
 * cancelling, the axis guides, the hint arrows and the lab keys. Most tests send real input
 * through a ShapeScene, wait with Settle and compare the facelet map or the scene objects with the
 * state before. The hint tests call a HintArrowManager of their own, and use the scene for its
 * facelets and for running frames.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Manipulation;

/// <summary>Desktop extras of the touch router, the axis guides, hint arrows and the ShapeLab keys.</summary>
public class RouterExtrasTests
{
    /// <summary>
    /// The middle cubelet of the top row in the layer nearest the camera, and its side facing the
    /// camera. The camera looks along +z, so that side is Back.
    /// </summary>
    private static Facelet FrontTop(ShapeScene s) => s.FaceletAt(new Vector3Int(1, 2, 0), Directions.Back);

    /// <summary>
    /// The rotation speed is in degrees per pixel: at 0.5, a turn of 80 degrees needs a drag of 160
    /// pixels.
    /// </summary>
    private static float PixelsFor(ShapeScene s, float degrees) => degrees / s.Faces.rotationSpeed;

    [Fact]
    public void a_right_drag_turns_the_whole_shape_even_when_it_starts_on_a_cubelet()
    {
        var s = new ShapeScene();
        var before = s.Snapshot();
        s.Host.Input.MousePosition = s.ScreenOf(FrontTop(s));
        s.Host.Input.RightButton = true;
        s.Host.RunFrame();
        s.MoveTo(s.Host.Input.MousePosition + new Vector2(150, 40), 8);
        Assert.False(s.Faces.IsRotating);
        Assert.DoesNotContain(s.Cube.Facelets, f => f.VisualState != FaceletVisualState.None);
        // Only the root has turned. Facelet slots are relative to it, so the map compared at the
        // end must be unchanged.
        Assert.NotEqual(Quaternion.Identity, s.Root.Transform.Rotation);
        s.Host.Input.RightButton = false;
        s.Host.RunFrame();
        s.Settle();
        Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("right click")]
    public void cancelling_a_slice_drag_turns_it_back_to_zero_and_later_moves_do_nothing(string how)
    {
        var s = new ShapeScene();
        var before = s.Snapshot();
        Vector2 start = s.ScreenOf(FrontTop(s));
        s.Press(start);
        // Eighty degrees is well past half of a quarter turn, so ending at zero points to the
        // cancel and not to a drag too short to count.
        s.MoveTo(start + new Vector2(PixelsFor(s, 80f), 0f), 10);
        if (how == "escape")
        {
            s.Host.Tap(Key.Escape);
        }
        else
        {
            // The left button stays down during the whole right click; it is released only after
            // the further move below.
            s.Host.Input.RightButton = true;
            s.Host.RunFrame();
            s.Host.Input.RightButton = false;
            s.Host.RunFrame();
        }
        // Moves on with the button still held: this must neither revive the slice nor start
        // turning the whole shape, hence the check of the root's rotation.
        s.MoveTo(start + new Vector2(PixelsFor(s, 200f), 0f), 10);
        s.Release();
        s.Settle();
        Assert.Equal(0, s.TurnsFinished);
        Assert.True(ShapeScene.SameArrangement(before, s.Cube.CurrentFaceletMap));
        Assert.Equal(Quaternion.Identity, s.Root.Transform.Rotation);
        s.AssertConsistent();
    }

    [Fact]
    public void the_arrow_keys_orbit_the_shape_from_view_to_view()
    {
        var s = new ShapeScene();
        s.Host.Tap(Key.Right);
        s.Host.Tap(Key.Right);
        s.Settle();
        // Points from the shape towards the camera, so a side faces the viewer when its direction
        // has a dot product near 1 with it. The limit of 0.9999 allows about 0.8 degrees.
        Vector3 view = -s.Camera.Transform.Forward;
        // Two taps make a half turn and bring the far side to the front.
        Assert.True(Vector3.Dot(s.Root.Transform.TransformDirection(Directions.Forward), view) > 0.9999f);
        s.Host.Tap(Key.Up);
        s.Settle();
        Assert.True(Vector3.Dot(s.Root.Transform.TransformDirection(Directions.Down), view) > 0.9999f);
    }

    [Fact]
    public void with_tutorial_mode_off_no_guide_is_ever_made()
    {
        var s = new ShapeScene();
        s.Router.tutorialMode = false;
        Vector2 start = s.ScreenOf(FrontTop(s));
        s.Press(start);
        s.MoveTo(start + new Vector2(60, 0), 5);
        s.Release();
        s.Settle();
        // Inactive objects are searched too, because a guide that has faded out switches itself
        // off and would otherwise be missed.
        Assert.Empty(World.FindAll<FaceTutorial>(includeInactive: true));
    }

    [Fact]
    public void the_guides_show_both_axes_keep_the_chosen_one_and_are_reused_after_fading_out()
    {
        var s = new ShapeScene();
        Vector2 start = s.ScreenOf(FrontTop(s));
        s.Press(start);
        // Both references are kept for the whole test, since the later press must bring back these
        // same objects.
        FaceTutorial first = s.Router.currentTutorial1!;
        FaceTutorial second = s.Router.currentTutorial2!;
        Assert.True(first.SceneObject.ActiveInHierarchy && second.SceneObject.ActiveInHierarchy);
        Assert.All(first.Arrows, a => Assert.True(a.useLinearArrows));
        // Candidates are forward, up, right minus the face normal: up comes first. A sideways drag turns about up.
        Assert.True(Geometry.VecEquals(Directions.Up, first.Transform.Up, 1e-8f));
        s.MoveTo(start + new Vector2(60, 0), 5);
        // Gives the guide of the axis that was not chosen time to fade out and switch itself off.
        s.Host.RunFrames(30);
        Assert.True(first.SceneObject.ActiveInHierarchy);
        Assert.False(second.SceneObject.ActiveInHierarchy);
        s.Release();
        s.Settle();
        s.Host.RunFrames(30);
        Assert.False(first.SceneObject.ActiveInHierarchy);

        s.Press(s.ScreenOf(FrontTop(s)));
        Assert.Same(first, s.Router.currentTutorial1);
        Assert.Same(second, s.Router.currentTutorial2);
        // Counts inactive guides as well, so a third one made and hidden would be noticed.
        Assert.Equal(2, World.FindAll<FaceTutorial>(includeInactive: true).Count);
        s.Release();
    }

    [Fact]
    public void with_the_shape_seen_straight_along_a_candidate_axis_the_guides_are_curved()
    {
        // Without fitting, the camera stays at this position, below the shape and looking along
        // +z. The underside is then visible, and forward, one of its candidate axes, runs along
        // the line of sight, where a straight arrow would be seen end on.
        var s = new ShapeScene(fitCamera: false, cameraPosition: new Vector3(0, -5, -14));
        s.Press(s.ScreenOf(s.FaceletAt(new Vector3Int(1, 0, 0), Directions.Down)));
        Assert.All(s.Router.currentTutorial1!.Arrows, a => Assert.False(a.useLinearArrows));
        Assert.All(s.Router.currentTutorial2!.Arrows, a => Assert.False(a.useLinearArrows));
        s.Release();
    }

    /// <summary>
    /// A cubelet's logical position is its place in the grid, while a facelet's is the direction it
    /// faces; together they pick the three facelets of the top front row.
    /// </summary>
    private static List<Facelet> FrontRow(ShapeScene s) =>
        s.Cube.Facelets.Where(f => f.parentCubelet!.logicalPosition.Y == 2 && f.logicalPosition == Vector3Int.Back).ToList();

    [Fact]
    public void a_hint_placed_twice_makes_one_arrow_per_facelet()
    {
        var s = new ShapeScene();
        var hints = new HintArrowManager();
        List<Facelet> group = FrontRow(s);
        Assert.True(hints.IsNewHintSet(group));
        // Seven placements in all, three and three and one, must still end in three arrows.
        hints.PlaceBestHint(group);
        hints.PlaceBestHint(group);
        hints.PlaceHintArrow(group[0]);
        s.Host.RunFrame();
        Assert.Equal(3, World.FindAll<PointArrowController>().Count);
        Assert.False(hints.IsNewHintSet(group));
        Assert.All(group, f => Assert.True(f.VisualState.HasFlag(FaceletVisualState.Hint)));

        // Another row facing the same way is a different hint.
        List<Facelet> other = s.Cube.Facelets.Where(f => f.parentCubelet!.logicalPosition.Y == 0 && f.logicalPosition == Vector3Int.Back).ToList();
        Assert.True(hints.IsNewHintSet(other));

        hints.ClearAll();
        s.Host.RunFrames(60);
        // Only active arrows are searched: the faded ones still exist and are the ones taken up
        // again below.
        Assert.Empty(World.FindAll<PointArrowController>());
        Assert.All(group, f => Assert.False(f.VisualState.HasFlag(FaceletVisualState.Hint)));

        // The faded arrows come back for the next hint, each over its new facelet, instead of new ones.
        hints.PlaceBestHint(other);
        // Each starts as a new one does: invisible, in its facelet's colour, then fading in.
        Assert.All(other, f => Assert.Equal(0f, hints.Hints[f].Fader!.Alpha));
        Assert.All(other, f => Assert.Equal(f.Color.WithAlpha(PointArrowController.HintAlpha), hints.Hints[f].arrowMeshRenderer!.CurrentBlock.GetColor("_Tint")));
        s.Host.RunFrames(60);
        Assert.All(other, f => Assert.True(hints.Hints[f].Fader!.Alpha > 0f));
        // With inactive arrows included the total is still three, which proves the reuse.
        Assert.Equal(3, World.FindAll<PointArrowController>(includeInactive: true).Count);
        Assert.All(other, f => Assert.Same(f, hints.Hints[f].Target));
        // Each arrow hangs under its facelet's cubelet, so a reused one must change parent to move
        // along with the new one.
        Assert.All(other, f => Assert.Same(f.parentCubelet!.Transform, hints.Hints[f].Transform.Parent));
    }

    [Fact]
    public void an_arrow_hovers_over_its_facelet_pointing_into_it()
    {
        var s = new ShapeScene();
        var hints = new HintArrowManager();
        Facelet target = FrontTop(s);
        hints.PlaceHintArrow(target);
        PointArrowController arrow = hints.Hints[target];
        Vector3 n = s.WorldNormal(target);
        Vector3 offset = arrow.Transform.Position - target.Transform.Position;
        // The arrow stands off along the face normal by exactly the set distance, with its up
        // turned back into the face.
        Assert.True(Geometry.VecEquals(n * PointArrowController.distance, offset, 1e-8f));
        Assert.True(Geometry.VecEquals(-n, arrow.Transform.Up, 1e-8f));
        Assert.Equal(target.Color.WithAlpha(0.56f), arrow.arrowMeshRenderer!.CurrentBlock.GetColor("_Tint"));
    }

    [Fact]
    public void a_hint_placed_during_a_pause_is_hidden_at_once_and_comes_back_over_the_hide_duration()
    {
        var s = new ShapeScene();
        var hints = new HintArrowManager();
        // The pause begins before there is any arrow, so the manager has to remember it and apply
        // it to arrows placed later.
        hints.HideAllWhenPause(true);
        Facelet target = FrontTop(s);
        hints.PlaceHintArrow(target);
        Renderer r = hints.Hints[target].arrowMeshRenderer!;
        // Hidden means an opaque black tint here, not an alpha of zero.
        Assert.Equal(new Color(0, 0, 0, 1), r.CurrentBlock.GetColor("_Tint"));
        s.Host.RunSeconds(1f);
        Assert.Equal(new Color(0, 0, 0, 1), r.CurrentBlock.GetColor("_Tint"));
        hints.HideAllWhenPause(false);
        s.Host.RunSeconds(0.2f);
        Color halfway = r.CurrentBlock.GetColor("_Tint");
        // The alpha falls on the way back, from 1 when hidden to 0.56 when shown, so a value in
        // between shows that the change is gradual.
        Assert.InRange(halfway.A, 0.6f, 0.95f);
        s.Host.RunSeconds(0.3f);
        Assert.Equal(target.Color.WithAlpha(0.56f), r.CurrentBlock.GetColor("_Tint"));
    }

    [Fact]
    public void the_best_hint_is_the_largest_group_and_the_first_of_equal_size()
    {
        var s = new ShapeScene();
        List<Facelet> a = FrontRow(s).Take(2).ToList();
        // Lists b and c hold the same facelets but are separate objects, so the reference check
        // can tell which of the equals was chosen.
        List<Facelet> b = FrontRow(s);
        List<Facelet> c = FrontRow(s);
        Assert.Same(b, HintArrowManager.FindBestHint([a, b, c]));
        Assert.Empty(HintArrowManager.FindBestHint([]));
    }

    [Fact]
    public void the_hint_key_points_the_arrows_at_the_best_scoring_turn()
    {
        var s = new ShapeScene();
        List<Facelet> row = s.Cube.Facelets.Where(f => f.parentCubelet!.logicalPosition.Y == 2 && f.logicalPosition == Vector3Int.Left).ToList();
        // Gives two of the row's three facelets the same colour, so that a turn completing the row
        // can score.
        foreach (Facelet f in row.Take(2))
        {
            f.SetColorId(4);
        }
        s.Host.Tap(Key.H);
        // The wait grows with the number of valid moves, which leaves room for a search spread
        // over frames.
        s.Host.RunFrames(s.Cube.ValidMoves.Count + 5);
        ShapeLabPlay play = s.Play!;
        Assert.StartsWith("drag: linear", play.Status);
        Assert.Contains("hint:", play.Status);
        Assert.NotEmpty(play.Hints.Hints);
        Assert.All(play.Hints.Hints.Keys, f => Assert.True(f.VisualState.HasFlag(FaceletVisualState.Hint)));

        // The status above still said linear, so this tap has to switch the drag mode over; the
        // next one switches the guides off.
        s.Host.Tap(Key.C);
        Assert.True(s.Faces.circularDragMode);
        s.Host.Tap(Key.T);
        Assert.False(s.Router.tutorialMode);
    }
}
