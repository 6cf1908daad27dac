// The floor under the game's frame cost: the faces the game draws (every cubelet face that looks at an empty cell
// reachable from outside the shape), as one mesh in raylib's default shader, a plain clear behind it, the game's
// camera and window size, frames back to back. bench/floor.sh reads the game's frame time as a ratio to this one,
// measured in the same run, so the load of the machine cancels out.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace TwistMatch.Bench.Floor;

public static class Program
{
    private const string Usage = """
        Floor - the game's faces drawn by bare raylib, for frame-time ratios.

        Usage: Floor [options]
          --shape KIND       cube or sphere (default cube)
          --size N           cubelets along an edge, 1 to 20 (default 10)
          --hollow, --filled the game's hollow or filled cell rule (default hollow)
          --window WxH       window size (default 1280x720)
          --frames N         frames to draw (default 1500)
          --camera P,F,U,V   the game's main camera as its --stats prints it: position x,y,z, forward x,y,z,
                             up x,y,z and the field of view, ten numbers separated by commas, in the game's
                             left-handed world (default: ShapeLab's framing of the shape)
          --fps N            wait to N frames per second like the game's pacing (default 0: back to back)
          --warm-up-frames N, --warm-up-ms MS
                             frames left out before counting: the first N frames or the first MS,
                             whichever is longer (default 120 and 1000, the game's --stats rule)
          --screenshot FILE  write the last frame to FILE (.png)
        Prints one line: faces drawn, frames counted, frame time median and 99th percentile (nearest rank),
        process CPU per frame over the counted frames (all threads), and the mean wall time per frame.
        """;

    // The game's cubelet spacing and background, and ShapeLab's camera.
    private const float Spacing = 1.05f;
    private static readonly Vector3 ShapeLabDirection = new(-0.78f, 0.62f, -1f);
    private const float ShapeLabFov = 40f;
    private static readonly Color Background = new(28, 31, 40, 255);

    public static int Main(string[] args)
    {
        Options? o = Options.Parse(args, out string? error);
        if (o == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        bool[,,] cells = Cells(o.Kind, o.Size, o.Hollow);
        List<(Vector3 Centre, Vector3 Normal)> faces = OuterFaces(cells, o.Size);
        if (faces.Count * 4 > 65535)
        {
            Console.Error.WriteLine($"{faces.Count} faces are too many for one mesh with 16-bit indices.");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.Width, o.Height, "floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window. On a machine without a screen, run under xvfb-run -a.");
            return 3;
        }
        // raylib sets the swap interval only through this flag: on and off again leaves it at 0.
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Model model = Raylib.LoadModelFromMesh(BuildMesh(faces));
        Camera3D camera = o.Camera is float[] c ? FromGame(c) : ShapeLabCamera(o.Size, o.Width / (float)o.Height);

        var work = new List<double>(o.Frames);
        var cpu = new List<double>(o.Frames);
        var interval = new List<double>(o.Frames);
        int leftOut = 0;
        double warmElapsed = 0;
        for (int f = 0; f < o.Frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            TimeSpan cpuStart = Environment.CpuUsage.TotalTime;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            Raylib.BeginMode3D(camera);
            Raylib.DrawModel(model, Vector3.Zero, 1f, Color.Orange);
            Raylib.EndMode3D();
            if (o.ScreenshotPath != null && f == o.Frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, o.ScreenshotPath);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            double workMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (o.Fps > 0 && 1.0 / o.Fps - workMs / 1000.0 is double remaining && remaining > 0)
            {
                Raylib.WaitTime(remaining);
            }
            double intervalMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The game's rule: a frame counts once enough frames, and enough time, have gone before it.
            if (f < o.WarmUpFrames || warmElapsed < o.WarmUpMs)
            {
                leftOut++;
                warmElapsed += intervalMs;
                continue;
            }
            work.Add(workMs);
            interval.Add(intervalMs);
            cpu.Add((Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds);
        }
        Raylib.UnloadModel(model);
        Raylib.CloseWindow();

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci,
            "floor {0} {1} {2}, {3} faces, window {4}x{5}, camera {6}; frame stats: frames counted {7} (warm-up {8} left out); " +
            "frame time median {9:F2} ms, 99th percentile {10:F2} ms; process CPU per frame {11:F2} ms (all threads, mean); " +
            "frame interval {12} mean {13:F2} ms",
            o.Kind, o.Size, o.Hollow ? "hollow" : "filled", faces.Count, o.Width, o.Height, o.Camera != null ? "given" : "ShapeLab",
            work.Count, leftOut, Percentile(work, 50), Percentile(work, 99), Mean(cpu),
            o.Fps > 0 ? $"paced to {o.Fps}" : "uncapped", Mean(interval)));
        return work.Count > 0 ? 0 : 1;
    }

    /// <summary>The game's cells: a box, or the ball of diameter n − 1 cells in doubled grid units (exact).</summary>
    private static bool[,,] Cells(string kind, int n, bool hollow)
    {
        var inside = new bool[n, n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                for (int k = 0; k < n; k++)
                {
                    inside[i, j, k] = kind == "cube" || InBall(i, j, k, n);
                }
            }
        }
        if (!hollow)
        {
            return inside;
        }
        var kept = new bool[n, n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                for (int k = 0; k < n; k++)
                {
                    kept[i, j, k] = inside[i, j, k] && TouchesOutside(inside, i, j, k, n);
                }
            }
        }
        return kept;
    }

    private static bool InBall(int i, int j, int k, int n)
    {
        int x = 2 * i - (n - 1), y = 2 * j - (n - 1), z = 2 * k - (n - 1);
        return x * x + y * y + z * z <= (n - 1) * (n - 1);
    }

    /// <summary>Whether one of the 26 neighbours lies outside the grid or outside the shape.</summary>
    private static bool TouchesOutside(bool[,,] inside, int i, int j, int k, int n)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    int a = i + dx, b = j + dy, c = k + dz;
                    if (a < 0 || b < 0 || c < 0 || a >= n || b >= n || c >= n || !inside[a, b, c])
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private static readonly (int X, int Y, int Z)[] Sides = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)];

    /// <summary>Every face of a kept cell that looks at an empty cell reachable from outside (the cavity of a hollow shape is not).</summary>
    private static List<(Vector3, Vector3)> OuterFaces(bool[,,] cells, int n)
    {
        // Flood the empty cells from a corner of a box one cell larger than the grid.
        int m = n + 2;
        var outside = new bool[m, m, m];
        var queue = new Queue<(int, int, int)>();
        outside[0, 0, 0] = true;
        queue.Enqueue((0, 0, 0));
        bool Kept(int a, int b, int c) => a >= 1 && b >= 1 && c >= 1 && a <= n && b <= n && c <= n && cells[a - 1, b - 1, c - 1];
        while (queue.Count > 0)
        {
            (int x, int y, int z) = queue.Dequeue();
            foreach ((int dx, int dy, int dz) in Sides)
            {
                int a = x + dx, b = y + dy, c = z + dz;
                if (a < 0 || b < 0 || c < 0 || a >= m || b >= m || c >= m || outside[a, b, c] || Kept(a, b, c))
                {
                    continue;
                }
                outside[a, b, c] = true;
                queue.Enqueue((a, b, c));
            }
        }
        float half = Spacing * (n - 1) * 0.5f;
        var faces = new List<(Vector3, Vector3)>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                for (int k = 0; k < n; k++)
                {
                    if (!cells[i, j, k])
                    {
                        continue;
                    }
                    var centre = new Vector3(Spacing * i - half, Spacing * j - half, Spacing * k - half);
                    foreach ((int dx, int dy, int dz) in Sides)
                    {
                        if (outside[i + 1 + dx, j + 1 + dy, k + 1 + dz])
                        {
                            faces.Add((centre, new Vector3(dx, dy, dz)));
                        }
                    }
                }
            }
        }
        return faces;
    }

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 1f, -0.6f));

    /// <summary>One quad per face, a full spacing wide so neighbours meet, wound counter-clockwise seen from outside.</summary>
    private static unsafe Mesh BuildMesh(List<(Vector3 Centre, Vector3 Normal)> faces)
    {
        var mesh = new Mesh(faces.Count * 4, faces.Count * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        float h = Spacing * 0.5f;
        for (int f = 0; f < faces.Count; f++)
        {
            (Vector3 c, Vector3 nrm) = faces[f];
            // u × v = normal, so (−,−), (+,−), (+,+), (−,+) runs counter-clockwise seen from the normal's side.
            Vector3 u = MathF.Abs(nrm.X) > 0.5f ? new Vector3(0, 1, 0) : new Vector3(1, 0, 0);
            Vector3 v = Vector3.Cross(nrm, u);
            if (Vector3.Dot(Vector3.Cross(u, v), nrm) < 0)
            {
                v = -v;
            }
            Vector3 centre = c + nrm * h;
            // A fixed light baked into the colours, so a screenshot shows the sides apart (the shader stays raylib's).
            byte shade = (byte)(150 + 105 * Math.Clamp(Vector3.Dot(nrm, Light), 0f, 1f));
            ReadOnlySpan<Vector3> corners = [centre - (u + v) * h, centre + (u - v) * h, centre + (u + v) * h, centre - (u - v) * h];
            for (int k = 0; k < 4; k++)
            {
                int at = (f * 4 + k) * 3;
                mesh.Vertices[at] = corners[k].X;
                mesh.Vertices[at + 1] = corners[k].Y;
                mesh.Vertices[at + 2] = corners[k].Z;
                mesh.Normals[at] = nrm.X;
                mesh.Normals[at + 1] = nrm.Y;
                mesh.Normals[at + 2] = nrm.Z;
                int col = (f * 4 + k) * 4;
                mesh.Colors[col] = shade;
                mesh.Colors[col + 1] = shade;
                mesh.Colors[col + 2] = shade;
                mesh.Colors[col + 3] = 255;
            }
            ReadOnlySpan<int> order = [0, 1, 2, 0, 2, 3];
            for (int t = 0; t < 6; t++)
            {
                mesh.Indices[f * 6 + t] = (ushort)(f * 4 + order[t]);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // The game's world is left-handed (z forward); raylib's is right-handed. Mirroring z gives the same picture,
    // and the shapes are symmetric, so only the camera is mirrored.
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Camera3D FromGame(float[] c)
    {
        Vector3 position = Mirror(new Vector3(c[0], c[1], c[2]));
        Vector3 forward = Mirror(new Vector3(c[3], c[4], c[5]));
        Vector3 up = Mirror(new Vector3(c[6], c[7], c[8]));
        return new Camera3D(position, position + forward, up, c[9], CameraProjection.Perspective);
    }

    /// <summary>ShapeLab's framing: the whole shape fits the narrower side of the view, seen from its default direction.</summary>
    private static Camera3D ShapeLabCamera(int n, float aspect)
    {
        float radius = 0.5f * Spacing * MathF.Sqrt(3f * n * n) + 0.1f;
        float halfV = ShapeLabFov * 0.5f * MathF.PI / 180f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        float distance = radius / MathF.Sin(MathF.Min(halfV, halfH)) * 1.05f;
        Vector3 position = Mirror(Vector3.Normalize(ShapeLabDirection) * distance);
        return new Camera3D(position, Vector3.Zero, Vector3.UnitY, ShapeLabFov, CameraProjection.Perspective);
    }

    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    /// <summary>Nearest rank, as the game's figures.</summary>
    private static double Percentile(List<double> values, double percent)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
