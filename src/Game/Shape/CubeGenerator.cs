using System.Runtime.CompilerServices;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Shape;

/// <summary>
/// Builds a playable shape — cube, sphere or brick, hollow or filled — under a parent object: lays the
/// cubelets on the grid, colours every outward face with evenly used colours, links the slot graph, wraps it
/// all in a <see cref="CubeData"/> and recolours it until no match is left.
/// </summary>
/// <example>
/// <code>
/// var generator = new CubeGenerator(CubeletTemplate.CreateDefault(), parent, 1.05f, new Vector3Int(3, 3, 3),
///     matchNumber: 3, palette, powerUpArray: null, checkerBoard: false);
/// CubeData shape = generator.GenerateCube(hollow: true);
/// </code>
/// </example>
public sealed class CubeGenerator
{
    private readonly ObjectTemplate cubeletTemplate;
    private readonly SceneObject parent;
    private readonly float spacing;
    private readonly int size;
    private readonly Vector3 sizeVect;
    private readonly int matchNumber;
    private readonly CubePalette? palette;
    private readonly PowerUpArray? powerUpArray;
    private readonly bool checkerBoard;
    private IRandomSource? _random;

    private List<Vector3> validLocalPositions = [];
    private OrderedDictionary<FaceletKey, List<FaceletKey>> logicalFaceletGraph = [];
    private OrderedDictionary<Vector3Int, Cubelet> logicalCubeletsLayoutAtInit = [];
    private List<Facelet> faceletList = [];

    /// <summary>
    /// Keeps the settings (cubes and spheres use size.X; bricks the whole size) and resets the parent to the
    /// origin with identity rotation and unit scale.
    /// </summary>
    public CubeGenerator(ObjectTemplate cubeletTemplate, SceneObject parent, float spacing, Vector3Int size,
        int matchNumber, CubePalette? palette, PowerUpArray? powerUpArray, bool checkerBoard)
    {
        this.cubeletTemplate = cubeletTemplate;
        this.parent = parent;
        this.spacing = spacing;
        this.size = size.X;
        sizeVect = size;
        this.matchNumber = matchNumber;
        this.palette = palette;
        this.powerUpArray = powerUpArray;
        this.checkerBoard = checkerBoard;
        parent.Transform.LocalPosition = Vector3.Zero;
        parent.Transform.LocalRotation = Quaternion.Identity;
        parent.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Source of the balanced colour choice and of the flush; the shared seeded source unless set.</summary>
    public IRandomSource Random
    {
        get => _random ?? RandomSource.Shared;
        set => _random = value;
    }

    /// <summary>Local position of every cubelet of the last shape, in creation order.</summary>
    public IReadOnlyList<Vector3> ValidLocalPositions => validLocalPositions;

    /// <summary>The last shape's cubelets by logical position, in creation order.</summary>
    public IReadOnlyDictionary<Vector3Int, Cubelet> LogicalCubeletsLayoutAtInit => logicalCubeletsLayoutAtInit;

    /// <summary>The last shape's slot graph.</summary>
    public IReadOnlyDictionary<FaceletKey, List<FaceletKey>> LogicalFaceletGraph => logicalFaceletGraph;

    /// <summary>The last shape's valid facelets, in the order they were made valid.</summary>
    public IReadOnlyList<Facelet> FaceletList => faceletList;

    /// <summary>An n×n×n cube, n = size.X; hollow leaves out every cubelet without an outer face.</summary>
    public CubeData GenerateCube(bool hollow) => Generate("BuildCube", false, () => BuildCube(hollow));

    /// <summary>A ball cut from an n×n×n grid, n = size.X; hollow keeps only its one-cell shell.</summary>
    public CubeData GenerateSphere(bool hollow) => Generate("BuildSphere", true, () => BuildSphere(hollow));

    /// <summary>A brick of size.X × size.Y × size.Z cubelets.</summary>
    public CubeData GenerateIrregular(bool hollow) => Generate("BuildCube", false, () => BuildIrregular(hollow));

    private CubeData Generate(string buildName, bool canClip, Action build)
    {
        validLocalPositions = [];
        logicalFaceletGraph = [];
        logicalCubeletsLayoutAtInit = [];
        faceletList = [];

        var watch = TimingStopwatch.StartNew();
        build();
        Log.Info($"{buildName} took {WholeMs(watch)} ms");
        if (logicalCubeletsLayoutAtInit.Count == 0)
        {
            Log.Warning($"The shape has no cubelets (size {FormatSize()}); it is empty");
        }

        watch.Restart();
        SetupCubeletFaces();
        Log.Info($"SetupCubeletFaces took {WholeMs(watch)} ms");

        watch.Restart();
        BuildFaceGraph();
        Log.Info($"BuildFaceGraph took {WholeMs(watch)} ms");

        var data = new CubeData(size, spacing, matchNumber, canClip, parent, palette,
            [.. logicalCubeletsLayoutAtInit.Values], faceletList, validLocalPositions, logicalFaceletGraph)
        {
            Random = Random,
        };

        watch.Restart();
        int passes = data.FlushGroup();
        Log.Info($"FlushGroup took {WholeMs(watch)} ms (with {passes} passes)");
        return data;
    }

    private static long WholeMs(TimingStopwatch watch) => (long)watch.ElapsedMilliseconds;

    private string FormatSize() => $"{(int)sizeVect.X}×{(int)sizeVect.Y}×{(int)sizeVect.Z}";

    /// <summary>Local coordinate of grid index t on an axis of n cubelets, centred on the parent.</summary>
    private float Coordinate(int t, int n)
    {
        float h = spacing * (n - 1) * 0.5f;
        return spacing * t - h;
    }

    // Generation runs once per level, so its loops never warm up through tiered compilation: a release build
    // carries them compiled ahead (ReadyToRun), optimised, and the JIT leaves them alone at start-up.
    private void BuildCube(bool hollow)
    {
        int n = size;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                for (int k = 0; k < n; k++)
                {
                    bool inside = i > 0 && i < n - 1 && j > 0 && j < n - 1 && k > 0 && k < n - 1;
                    if (hollow && inside)
                    {
                        continue;
                    }
                    CreateCubelet(i, j, k, new Vector3(Coordinate(i, n), Coordinate(j, n), Coordinate(k, n)));
                }
            }
        }
    }

    private void BuildIrregular(bool hollow)
    {
        int nx = (int)sizeVect.X;
        int ny = (int)sizeVect.Y;
        int nz = (int)sizeVect.Z;
        if (nx <= 0)
        {
            return;
        }
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < ny; j++)
            {
                for (int k = 0; k < nz; k++)
                {
                    bool onBoundary = i == 0 || j == 0 || k == 0 || i == nx - 1 || j == ny - 1 || k == nz - 1;
                    if (hollow && !onBoundary)
                    {
                        continue;
                    }
                    CreateCubelet(i, j, k, new Vector3(Coordinate(i, nx), Coordinate(j, ny), Coordinate(k, nz)));
                }
            }
        }
    }

    private void BuildSphere(bool hollow)
    {
        int n = size;
        if (n < 1)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                for (int k = 0; k < n; k++)
                {
                    if (!InBall(i, j, k, n))
                    {
                        continue;
                    }
                    if (hollow && !TouchesOutside(i, j, k, n))
                    {
                        continue;
                    }
                    CreateCubelet(i, j, k, new Vector3(Coordinate(i, n), Coordinate(j, n), Coordinate(k, n)));
                }
            }
        }
    }

    /// <summary>
    /// Whether cell (i, j, k) lies in the ball of diameter n − 1 cells about the grid centre. Worked in
    /// doubled grid units so it is exact: in floats, cells lying on the radius fell on either side depending
    /// on rounding, and the ball came out lopsided, with slices that no longer turn onto themselves.
    /// </summary>
    private static bool InBall(int i, int j, int k, int n)
    {
        int x = 2 * i - (n - 1);
        int y = 2 * j - (n - 1);
        int z = 2 * k - (n - 1);
        return x * x + y * y + z * z <= (n - 1) * (n - 1);
    }

    /// <summary>Whether one of the 26 neighbours lies outside the grid or outside the ball.</summary>
    private static bool TouchesOutside(int i, int j, int k, int n)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dy == 0 && dz == 0)
                    {
                        continue;
                    }
                    int a = i + dx, b = j + dy, c = k + dz;
                    if (a < 0 || b < 0 || c < 0 || a >= n || b >= n || c >= n || !InBall(a, b, c, n))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private void CreateCubelet(int i, int j, int k, Vector3 localPosition)
    {
        SceneObject obj = SceneObject.Instantiate(cubeletTemplate, parent.Transform);
        Cubelet? cubelet = obj.GetComponent<Cubelet>();
        if (cubelet == null)
        {
            Log.Error($"Cubelet template {cubeletTemplate.Name} has no Cubelet component");
            SceneObject.DestroyImmediate(obj);
            return;
        }
        validLocalPositions.Add(localPosition);
        obj.Transform.LocalPosition = localPosition;
        obj.Name = $"Cubelet_{i}_{j}_{k}";
        cubelet.logicalPosition = new Vector3Int(i, j, k);
        cubelet.palette = palette;
        cubelet.powerUpArray = powerUpArray;
        cubelet.isCheckerBoard = checkerBoard;
        logicalCubeletsLayoutAtInit[cubelet.logicalPosition] = cubelet;
    }

    /// <summary>Valid (exposed and outward) faces get a balanced colour; every other face is switched off.</summary>
    private void SetupCubeletFaces()
    {
        int colorCount = palette?.Length ?? 0;
        var usage = new int[colorCount];
        var occupied = new HashSet<Vector3Int>(logicalCubeletsLayoutAtInit.Keys);
        foreach (Cubelet cubelet in logicalCubeletsLayoutAtInit.Values)
        {
            Vector3 c = cubelet.Transform.LocalPosition;
            foreach (Vector3Int d in FaceDirections.All)
            {
                bool exposed = !occupied.Contains(cubelet.logicalPosition + d);
                bool outward = Vector3.Dot(Geometry.Normalize(c + (Vector3)d * 0.5f), d) > 0f;
                if (exposed && outward)
                {
                    int id = GetBalancedColorIndex(usage);
                    Facelet? face = cubelet.SetFaceColorType(d, id, true);
                    if (face != null)
                    {
                        if (id < usage.Length)
                        {
                            usage[id]++;
                        }
                        faceletList.Add(face);
                    }
                }
                else
                {
                    cubelet.SetFaceColorType(d, 0, false);
                }
            }
        }
        for (int id = 0; id < colorCount; id++)
        {
            Log.Info($"Color usage #{id} ({palette!.GetColorById(id)}) is {usage[id]}");
        }
    }

    /// <summary>One of the least used colour ids, uniformly at random; 0 when the palette has no colours.</summary>
    private int GetBalancedColorIndex(int[] usage)
    {
        if (usage.Length == 0)
        {
            return 0;
        }
        int min = int.MaxValue;
        int count = 0;
        foreach (int u in usage)
        {
            if (u < min)
            {
                min = u;
                count = 1;
            }
            else if (u == min)
            {
                count++;
            }
        }
        // The pick-th least used id, counting in id order.
        int pick = Random.Range(0, count);
        for (int id = 0; id < usage.Length; id++)
        {
            if (usage[id] == min && pick-- == 0)
            {
                return id;
            }
        }
        return 0;
    }

    private void BuildFaceGraph()
    {
        var valid = new List<Facelet>(faceletList.Count);
        foreach (Cubelet cubelet in logicalCubeletsLayoutAtInit.Values)
        {
            valid.AddRange(cubelet.validFaces);
        }
        logicalFaceletGraph = FaceletGraphBuilder.Build(valid);
    }
}
