using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.Manipulation;

/// <summary>
/// Cost of slice dragging: one drag event served from the preview cache, a drag across every candidate angle
/// of a fresh turn (each preview computed once), and a whole host frame while a slice follows the pointer.
/// The frame must stay well inside the 8.3 ms of 120 frames per second.
/// </summary>
[MemoryDiagnoser]
public class SliceDragBenchmarks
{
    private HeadlessHost host = null!;
    private FaceRotator faces = null!;
    private Vector2 start;
    private Vector2 pointer;
    private float pixelsPerDegree;
    private bool sweepUp = true;
    private int wiggle;

    [Params(3, 10)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        host = new HeadlessHost(1280, 720);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -20);
        Camera cam = camObj.AddComponent<Camera>();

        var palette = new CubePalette { paletteKey = "bench" };
        for (int i = 0; i < 6; i++)
        {
            palette.colors.Add(new IntColorPair(i, new Color(i / 6f, 0.5f, 1f - i / 6f, 1f)));
        }
        palette.Initialize();
        var root = new SceneObject("Shape");
        CubeData cube = new CubeGenerator(CubeletTemplate.CreateDefault(), root, 1.05f, new Vector3Int(Size, Size, Size), 3,
            palette, null, false) { Random = new SeededRandom(9) }.GenerateCube(hollow: true);
        ShapeLabPlay play = ShapeLabPlay.Attach(cube, cam);
        play.Router.tutorialMode = false;
        faces = play.Router.FaceRotator;
        host.RunFrame();

        // Press the front face of the top middle cubelet and drag sideways until the turn is live.
        Cubelet touched = cube.Cubelets.First(c => c.logicalPosition == new Vector3Int(Size / 2, Size - 1, 0));
        Facelet front = touched.validFaces.First(f => f.logicalPosition == Vector3Int.Back);
        Vector3 s = cam.WorldToScreenPoint(front.Transform.Position);
        start = new Vector2(s.X, s.Y);
        pixelsPerDegree = 1f / faces.rotationSpeed;
        host.MouseDown(start);
        host.RunFrame();
        pointer = start;
        MoveBy(10f);
        host.RunFrame();
        if (!faces.IsRotating)
        {
            throw new InvalidOperationException("the benchmark turn did not start");
        }
        // Park the turn near -90 so the preview for that angle is cached.
        MoveBy(-85f - faces.CurrentRotationAngle);
    }

    // Positive degrees turn the slice by a positive angle: the pointer moves left.
    private void MoveBy(float degrees)
    {
        pointer += new Vector2(-degrees * pixelsPerDegree, 0f);
        faces.HandleDrag(null, start, pointer, Directions.Back);
    }

    /// <summary>Out of the preview window and back in: the second event is served from the cache.</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public void DragEventWithCachedPreview()
    {
        MoveBy(8f);
        MoveBy(-8f);
    }

    /// <summary>From one whole turn to the other in 1° events, with the preview cache emptied first.</summary>
    [Benchmark]
    public void DragOverEveryCandidateAngle()
    {
        faces.cachedPreviews.Clear();
        float step = sweepUp ? 1f : -1f;
        for (int i = 0; i < 730; i++)
        {
            MoveBy(step);
        }
        sweepUp = !sweepUp;
    }

    /// <summary>A full engine frame while the pointer wiggles a slice near its preview angle.</summary>
    [Benchmark]
    public void FrameWhileDragging()
    {
        wiggle++;
        host.Input.MousePosition = pointer + new Vector2((wiggle & 1) == 0 ? 3f : -3f, 0f);
        host.RunFrame();
    }
}
