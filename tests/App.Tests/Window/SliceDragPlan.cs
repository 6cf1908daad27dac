using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;
using Snapshot = TwistMatch.App.Screens.ShapeLabModelDump.Snapshot;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// Where a player would put the mouse to drag one facelet of ShapeLab's cube along one of the cube's axes by
/// a quarter turn, and what that turn must do to the model. Worked out on the same screen run headless with
/// the same window size, seed and camera as the real window.
/// </summary>
internal sealed record SliceDragPlan(
    Vector2 Start,
    Vector2 Direction,
    float QuarterTurnPixels,
    CubeData.Move Move,
    Snapshot Before,
    Snapshot After)
{
    /// <summary>Window points (top-left origin) from the start along the drag, up to the given part of a quarter turn.</summary>
    public List<Vector2> Points(float quarterTurns, int steps = 12)
    {
        var points = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            points.Add(Start + Direction * (QuarterTurnPixels * quarterTurns * i / steps));
        }
        return points;
    }

    /// <summary>Bottom-left origin, as the engine reads the pointer.</summary>
    public static Vector2 ToEngine(Vector2 window, int height) => new(window.X, height - window.Y);

    /// <summary>
    /// Plans a drag of the facelet in slot (<paramref name="cubelet"/>, <paramref name="normal"/>) along the
    /// logical axis <paramref name="along"/>. The intended move turns the slice through the cubelet that lies
    /// across the face and the drag, by the quarter turn that tips the dragged face towards <paramref name="along"/>.
    /// </summary>
    public static SliceDragPlan Make(IReadOnlyList<string> args, int width, int height, int seed,
        Vector3Int cubelet, Vector3Int normal, Vector3Int along)
    {
        var host = new HeadlessHost(width, height, seed: seed);
        LaunchOptions options = CommandLine.Parse(args, out string? error) ?? throw new ArgumentException(error);
        ShapeLabScreen.Register(options);
        host.LoadScene(ShapeLabScreen.SceneName);
        host.RunFrames(3);
        ShapeLabController lab = World.FindFirst<ShapeLabController>()!;
        CubeData cube = lab.Shape!;
        Camera cam = lab.Camera!;
        Transform root = cube.Parent.Transform;
        FaceRotator rotator = World.FindFirst<CubeInputManager>()!.FaceRotator;

        var slot = new FaceletKey(cubelet, normal);
        Facelet facelet = cube.CurrentFaceletMap[slot];
        Vector3 p = facelet.Transform.Position;
        Vector2 Window(Vector3 world)
        {
            Vector3 s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, height - s.Y);
        }
        Vector2 start = Window(p);
        Vector2 direction = Vector2.Normalize(Window(p + root.TransformDirection((Vector3)along) * 0.5f) - start);

        // The start point must land on that cubelet, on a face the camera sees.
        Vector3 worldNormal = root.TransformDirection((Vector3)normal);
        if (Vector3.Dot(worldNormal, cam.Transform.Position - p) <= 0f
            || !Physics.Raycast(cam.ScreenPointToRay(ToEngine(start, height)), out RaycastHit hit, 1000f, CubeletTemplate.Tag)
            || hit.SceneObject.GetComponentInParent<Cubelet>()?.logicalPosition != cubelet)
        {
            throw new ArgumentException($"The facelet {slot} cannot be pressed at {start} from this camera.");
        }

        Vector3Int axis = Vector3Int.Round(Vector3.Abs(Vector3.Cross(normal, along)));
        int slice = (int)Vector3.Dot(axis, cubelet);
        CubeData.Move move = cube.ValidMoves.Single(m =>
            m.Axis == (Vector3)axis && m.SliceCoordinate == slice && MathF.Abs(m.Angle) == 90f
            && Vector3.Dot(m.OldToNewLogicalMap[slot].FaceletPosition, along) > 0f);

        // A linear slice drag turns by a fixed number of degrees per pixel moved across the screen image of
        // the turning axis (seen at the slice's centre).
        Vector3 pivot = Vector3.Zero;
        int count = 0;
        foreach (Cubelet c in cube.Cubelets.Where(c => (int)Vector3.Dot(axis, c.logicalPosition) == slice))
        {
            pivot += c.Transform.Position;
            count++;
        }
        pivot /= count;
        Vector2 axisOnScreen = Vector2.Normalize(Window(pivot + root.TransformDirection((Vector3)axis)) - Window(pivot));
        float across = MathF.Abs(axisOnScreen.X * direction.Y - axisOnScreen.Y * direction.X);
        float quarter = 90f / (rotator.rotationSpeed * across);

        Snapshot before = Snapshot.Of(cube, 0);
        cube.UpdateCurrentLogicalPositions(move.Axis, move.Angle, move.SliceCoordinate);
        Snapshot after = Snapshot.Of(cube, 1);
        return new SliceDragPlan(start, direction, quarter, move, before, after);
    }
}
