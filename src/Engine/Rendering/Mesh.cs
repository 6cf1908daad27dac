using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Rendering;

/// <summary>Triangles with positions, normals, texture coordinates and optional colours.</summary>
public sealed class Mesh
{
    private static Mesh? _unitBox;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] Uvs { get; set; } = [];

    public Color[]? Colors { get; set; }

    public int[] Indices { get; set; } = [];

    public int Version { get; private set; }

    /// <summary>Backend data (uploaded buffers); owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public Bounds Bounds { get; private set; }

    /// <summary>Call after editing the arrays.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = Vertices[0];
        Vector3 max = Vertices[0];
        foreach (Vector3 v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = default(Bounds);
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>A shared unit cube centred on the origin, four vertices per face with 0–1 UVs per face.</summary>
    public static Mesh UnitBox => _unitBox ??= CreateBox(Vector3.One);

    /// <summary>
    /// A box with 24 vertices. Faces come in the order right, left, up, down, forward, back; each face's UV
    /// runs 0–1, and vertex colour red holds the face index ÷ 5.
    /// </summary>
    public static Mesh CreateBox(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Vector3[] normals = [Directions.Right, Directions.Left, Directions.Up, Directions.Down, Directions.Forward, Directions.Back];
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var idx = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            Vector3 n = normals[f];
            // Seen from outside: v runs along "up" (forward for the top face, back for the bottom), u to the right.
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? (n.Y > 0 ? Directions.Forward : Directions.Back) : Directions.Up;
            Vector3 right = Vector3.Cross(n, up);
            int b = verts.Count;
            Vector3 c = n * h;
            Vector3 r = right * h;
            Vector3 u = up * h;
            verts.Add(c - r - u);
            verts.Add(c + r - u);
            verts.Add(c + r + u);
            verts.Add(c - r + u);
            uvs.Add(new Vector2(0, 0));
            uvs.Add(new Vector2(1, 0));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(0, 1));
            for (int k = 0; k < 4; k++)
            {
                norms.Add(n);
                cols.Add(new Color(f / 5f, 0, 0, 1));
            }
            // Clockwise seen from outside in a left-handed frame.
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        var mesh = new Mesh("Box")
        {
            Vertices = [.. verts],
            Normals = [.. norms],
            Uvs = [.. uvs],
            Colors = [.. cols],
            Indices = [.. idx],
        };
        mesh.MarkChanged();
        return mesh;
    }
}
