/*
 * Checks that projectors rented for matched faces are reused without leaving a trace of their
 * earlier use. The constructor builds a cube and gives all its facelets one shared template, whose
 * RentedMade and IdleCount show how many projectors were created and how many wait for reuse. One
 * test compares recorded frames of a new and a reused projector, the other plays matches of
 * different sizes and watches the two counts.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.Presentation;

/// <summary>Matched faces rent their projectors from the template: faded-out ones come back for the next match.</summary>
public sealed class ProjectorReuseTests
{
    private const float Phase = 0.2f;

    private readonly HeadlessHost _host;
    private readonly CubeData _data;
    /// <summary>
    /// xUnit creates the test class anew for each test, so the counts of this template start from
    /// nothing every time.
    /// </summary>
    private readonly ObjectTemplate _template = ProjectorController.CreateTemplate();

    public ProjectorReuseTests()
    {
        GameManager.timeScale = 1f;
        _host = ShapeKit.Host();
        _data = ShapeKit.Cube(3, palette: ShapeKit.Palette(4));
        _host.RunFrame();
        foreach (Facelet f in _data.Facelets)
        {
            f.projectorTemplate = _template;
            // No flicker: the projector's colour then depends on the match alone, not on the clock.
            f.flickerStrength = 0f;
        }
    }

    /// <summary>
    /// Faces without a projector have a null instance, which OfType drops, so an empty result means
    /// that all were given back.
    /// </summary>
    private static IEnumerable<ProjectorController> Shown(IEnumerable<Facelet> faces) =>
        faces.Select(f => f.ProjectorInstance).OfType<ProjectorController>();

    /// <summary>Plays a face's match to its end; the projector's colour, alpha and pose every frame.</summary>
    private (ProjectorController Projector, List<(Vector4 Color, Vector3 Position, Quaternion Rotation)> Frames) Match(Facelet f)
    {
        int before = f.ColorId;
        Routine r = f.StartRoutine(f.AnimateColorChange((before + 1) % 4, Phase, Phase, Phase, Phase));
        ProjectorController projector = f.ProjectorInstance!;
        var frames = new List<(Vector4, Vector3, Quaternion)>();
        // The routine's end alone is not enough: recording goes on until the projector is inactive
        // too, so that it can be rented again afterwards.
        while (!r.IsDone || projector.SceneObject.ActiveSelf)
        {
            Color c = projector.CurrentColor;
            frames.Add((new Vector4(c.R, c.G, c.B, c.A), projector.Transform.Position, projector.Transform.Rotation));
            Assert.True(frames.Count < 400, "the match never ended");
            _host.RunFrame();
        }
        // Puts the old colour back, so that a second match of the same face starts from the same
        // state and its frames can be compared.
        f.SetColorId(before);
        return (projector, frames);
    }

    [Fact]
    public void a_projector_reused_for_another_face_draws_frame_for_frame_what_a_new_one_draws()
    {
        Facelet first = _data.Facelets[0];
        // Differs in both cubelet and face type, so a reused projector that kept its old parent or
        // pose would be noticed.
        Facelet second = _data.Facelets.First(f => f.parentCubelet != first.parentCubelet && f.faceType != first.faceType);
        var fresh = ProjectorController.CreateTemplate();
        // A separate template supplies the reference frames from a new projector and leaves the
        // shared one untouched.
        second.projectorTemplate = fresh;
        (ProjectorController made, var expected) = Match(second);
        Assert.Equal(1, fresh.RentedMade);

        second.projectorTemplate = _template;
        (ProjectorController used, _) = Match(first);
        (ProjectorController reused, var actual) = Match(second);

        Assert.Same(used, reused);
        Assert.NotSame(made, reused);
        Assert.Equal(1, _template.RentedMade);
        Assert.Same(second.parentCubelet!.Transform, reused.Transform.Parent);
        Assert.Equal(expected, actual);
        // Starting fully transparent shows that no alpha was carried over; the next check makes
        // sure that the recorded match became visible at all.
        Assert.Equal(0f, actual[0].Color.W);
        Assert.Contains(actual, f => f.Color.W > 0.9f);
    }

    [Fact]
    public void a_bigger_match_makes_only_the_projectors_missing_and_the_next_one_reuses_them_all()
    {
        List<Facelet> few = _data.Facelets.Take(10).ToList();
        List<Facelet> all = _data.Facelets.ToList();
        void Play(List<Facelet> faces)
        {
            foreach (Facelet f in faces)
            {
                f.RunRoutine(f.AnimateColorChange((f.ColorId + 1) % 4, Phase, Phase, Phase, Phase));
            }
            // Checked right after the start, while all the matches run: each face must hold a
            // projector of its own.
            Assert.Equal(faces.Count, Shown(faces).Distinct().Count());
            Assert.All(Shown(faces), p => Assert.True(p.IsVisibleProjector()));
            _host.RunFrames(120);
            Assert.Empty(Shown(faces));
        }

        Play(few);
        Assert.Equal((10, 10), (_template.RentedMade, _template.IdleCount));
        Play(all);
        // The ten idle projectors are rented first, so only all.Count - 10 new ones are made, and
        // the total equals the number of faces.
        Assert.Equal((all.Count, all.Count), (_template.RentedMade, _template.IdleCount));
        Play(all);
        Play(few);
        Assert.Equal((all.Count, all.Count), (_template.RentedMade, _template.IdleCount));
    }
}
