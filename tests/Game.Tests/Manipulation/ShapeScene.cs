/*
 * Builds the scene that the manipulation tests share and offers the steps they are written in. The
 * constructor sets up host, vibration, camera, shape and router, then runs one frame so that tests
 * start on a live scene. Press, MoveTo and Release feed the pointer and run frames themselves, and
 * Settle then waits for both rotators to come to rest. After that a test compares a Snapshot taken
 * earlier with the current map, or calls AssertConsistent, which expects a shape at rest.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.Manipulation;

/// <summary>A headless scene with a generated shape, a camera looking along +z and the touch router.</summary>
internal sealed class ShapeScene
{
    public const float Spacing = ShapeKit.Spacing;

    /// <summary>
    /// A build function replaces the generated shape, and size then has no effect, while the seed
    /// still goes to the host. With fitCamera off the camera keeps the given position and the
    /// router stands alone.
    /// </summary>
    public ShapeScene(int size = 3, int width = 1280, int height = 720, int seed = 5, bool fitCamera = true,
        Vector3? cameraPosition = null, Func<SceneObject, CubePalette, CubeData>? build = null)
    {
        Host = new HeadlessHost(width, height, seed: seed);
        Vibration = new NullVibrationDevice();
        // The device is set before the handler is created. It is static, so each new scene puts
        // its own in place of the last one.
        Devices.Vibration = Vibration;
        new SceneObject("Vibration").AddComponent<VibrationHandler>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = cameraPosition ?? new Vector3(0, 0, -12);
        Camera = camObj.AddComponent<Camera>();
        Camera.FieldOfView = 50f;

        Palette = ShapeKit.Palette(6);
        Cube = build != null ? build(new SceneObject("Shape"), Palette) : ShapeKit.Cube(size, true, 3, Palette, seed);
        Root = Cube.Parent;

        if (fitCamera)
        {
            Play = ShapeLabPlay.Attach(Cube, Camera);
            Router = Play.Router;
        }
        else
        {
            var obj = new SceneObject("Router");
            Router = obj.AddComponent<CubeInputManager>();
            Router.ViewCamera = Camera;
            Router.FocusCube(Cube);
        }
        // Subscribed before the first frame, so that the count starts with the first turn.
        Router.OnRotationFinishedFromFace += () => TurnsFinished++;
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public NullVibrationDevice Vibration { get; }

    public Camera Camera { get; }

    public CubePalette Palette { get; }

    public SceneObject Root { get; }

    public CubeData Cube { get; }

    /// <summary>
    /// Null when the scene was made with fitCamera off.
    /// </summary>
    public ShapeLabPlay? Play { get; }

    public CubeInputManager Router { get; }

    public FaceRotator Faces => Router.FaceRotator;

    /// <summary>
    /// Counts face turns that were carried through; a cancelled drag leaves it unchanged.
    /// </summary>
    public int TurnsFinished { get; private set; }

    /// <summary>The screen point of a facelet's centre.</summary>
    public Vector2 ScreenOf(Facelet f)
    {
        Vector3 s = Camera.WorldToScreenPoint(f.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The valid facelet of the cubelet at a grid position whose present world normal is closest to the direction.</summary>
    public Facelet FaceletAt(Vector3Int cubelet, Vector3 worldNormal)
    {
        Cubelet c = Cube.Cubelets.First(x => x.logicalPosition == cubelet);
        // The largest dot product wins: asked for Back on an unturned shape, a facelet facing Back
        // scores 1 and one facing Up scores 0. First throws if the cubelet has no valid face.
        return c.validFaces.OrderByDescending(f => Vector3.Dot(WorldNormal(f), worldNormal)).First();
    }

    /// <summary>
    /// A facelet's logical position doubles as its outward direction in the root's space, so
    /// turning the root turns the normal with it.
    /// </summary>
    public Vector3 WorldNormal(Facelet f) => Root.Transform.TransformDirection(f.logicalPosition);

    /// <summary>
    /// The frame is part of the press: the router has to see the button go down before the pointer
    /// moves.
    /// </summary>
    public void Press(Vector2 p)
    {
        Host.MouseDown(p);
        Host.RunFrame();
    }

    /// <summary>Moves the held pointer to a point in even steps, one frame each.</summary>
    public void MoveTo(Vector2 to, int steps = 10)
    {
        Vector2 from = Host.Input.MousePosition;
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 skips the starting point and ends exactly on the target: four steps
            // give 0.25, 0.5, 0.75 and 1. With zero steps the pointer does not move.
            Host.Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Host.RunFrame();
        }
    }

    public void Release()
    {
        Host.MouseUp();
        Host.RunFrame();
    }

    /// <summary>Runs frames until both rotators are idle.</summary>
    public void Settle(int maxFrames = 2000)
    {
        // Fails the test when the limit is reached, so a turn that never ends cannot hang the run.
        Assert.True(Host.RunUntil(() => !Faces.IsRotating && !Router.CubeRotator.IsRotating, maxFrames), "the shape never came to rest");
    }

    /// <summary>
    /// Copies the map, because turns go on changing the current one. The facelets themselves are
    /// shared, which lets SameArrangement compare them by reference.
    /// </summary>
    public Dictionary<FaceletKey, Facelet> Snapshot() => Cube.CurrentFaceletMap.ToDictionary(kv => kv.Key, kv => kv.Value);

    /// <summary>
    /// With equal counts, finding each pair of a in b is enough; no key of b can be left over.
    /// </summary>
    public static bool SameArrangement(IReadOnlyDictionary<FaceletKey, Facelet> a, IReadOnlyDictionary<FaceletKey, Facelet> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out Facelet? f) && ReferenceEquals(f, kv.Value));

    public bool AnyRotatingGroup() => World.AllObjects.Any(o => o.Name == FaceRotator.RotatingGroupName);

    /// <summary>
    /// The model and the picture agree: one facelet per slot, every cubelet on a valid position that matches its
    /// grid position, rotations in quarter turns, and every facelet drawn on the side its slot names.
    /// </summary>
    public void AssertConsistent()
    {
        Assert.False(AnyRotatingGroup(), "a RotatingGroup was left behind");
        var map = Cube.CurrentFaceletMap;
        Assert.Equal(Cube.Facelets.Count, map.Count);
        // Equal counts alone would miss a facelet that fills two slots while another has none.
        Assert.Equal(map.Count, map.Values.Distinct().Count());
        Assert.All(map.Keys, k => Assert.True(Cube.LogicalFaceletGraph.ContainsKey(k), $"slot {k} is not in the graph"));
        // Grid extents per axis, from the cubelets' home positions.
        var extent = new Vector3(
            Cube.Cubelets.Max(c => c.logicalPosition.X) + 1, Cube.Cubelets.Max(c => c.logicalPosition.Y) + 1, Cube.Cubelets.Max(c => c.logicalPosition.Z) + 1);
        // Half the distance between the outermost cubelet centres, as the grid is centred on the
        // root. For size 3 that is one spacing, so grid position 0 lies at -Spacing and 2 at
        // +Spacing.
        Vector3 half = Spacing * (extent - Vector3.One) * 0.5f;
        foreach (Cubelet c in Cube.Cubelets)
        {
            Assert.Same(Root.Transform, c.Transform.Parent);
            // Holds for every cubelet, including those without valid faces, which skip the
            // comparison with their own grid position below.
            Assert.Contains(c.Transform.LocalPosition, Cube.ValidLocalPositions);
            Vector3 e = c.Transform.LocalEulerAngles;
            foreach (float angle in new[] { e.X, e.Y, e.Z })
            {
                float r = angle / 90f;
                // Every angle must be a whole number of quarter turns: 270 gives 3. The tolerance
                // of 0.001 is 0.09 degrees.
                Assert.True(MathF.Abs(r - MathF.Round(r)) < 1e-3f, $"cubelet {c.Name} is turned by {angle}");
            }
            if (c.validFaces.Count > 0)
            {
                Vector3 expected = (Vector3)c.logicalPosition * Spacing - half;
                Assert.True(Geometry.VecEquals(expected, c.Transform.LocalPosition, 1e-6f), $"cubelet {c.Name} is drawn away from its grid position");
            }
            foreach (Facelet f in c.validFaces)
            {
                // A facelet sits half a unit from its cubelet's centre, so doubling the offset
                // gives a unit direction. Taking it into the root's space removes any turn of the
                // whole shape, and what is left must equal the side named by the slot.
                Vector3 drawn = Root.Transform.InverseTransformDirection(f.Transform.Position - c.Transform.Position) * 2f;
                Assert.True(Geometry.VecEquals((Vector3)f.logicalPosition, drawn, 1e-4f), $"facelet drawn at {drawn}, slot says {f.logicalPosition}");
            }
        }
    }
}
