using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Builds the guide meshes procedurally: a round tube through a chain of points ending in a cone head, a
/// rod, and the short hint arrow. Texture u runs from the tail (0) to the tip (1) and v around the tube;
/// vertex alpha fades the tail in so the glow reads as motion. Triangles face outwards.
/// </summary>
public static class ArrowMeshBuilder
{
    /// <summary>Proportions of an arrow, in the mesh's own units.</summary>
    public readonly record struct ArrowShape(float ShaftRadius, float HeadRadius, float HeadLength, int Sides, float TailAlpha = 0.25f);

    public static readonly ArrowShape DefaultShape = new(0.09f, 0.26f, 0.55f, 12);

    /// <summary>
    /// A tube through <paramref name="points"/> with a cone head at the last point. <paramref name="ups"/>
    /// orient the cross-sections (any vector not along the path). Reuses <paramref name="reuse"/> when given.
    /// </summary>
    public static Mesh BuildArrow(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> ups, ArrowShape shape, Mesh? reuse = null)
    {
        // One builder per thread, cleared each time: the guides are rebuilt on every press.
        Builder b = shared ??= new Builder();
        b.Clear();
        if (points.Count >= 2)
        {
            AddArrow(b, points, ups, shape);
        }
        return b.ToMesh(reuse ?? new Mesh("Arrow"));
    }

    [ThreadStatic]
    private static Builder? shared;

    /// <summary>A closed cylinder of radius 1 from y = −1 to y = 1.</summary>
    public static Mesh BuildRod(int sides = 16)
    {
        var b = new Builder();
        Vector3 bottom = new(0, -1, 0);
        Vector3 top = new(0, 1, 0);
        int first = b.Ring(bottom, Directions.Up, Directions.Forward, 1f, sides, 0f, 1f);
        int second = b.Ring(top, Directions.Up, Directions.Forward, 1f, sides, 1f, 1f);
        b.Bridge(first, second, sides);
        b.Cap(bottom, Directions.Down, first, sides, 0f);
        b.Cap(top, Directions.Up, second, sides, 1f);
        return b.ToMesh(new Mesh("Rod"));
    }

    /// <summary>The hint arrow: a short straight arrow along +y whose tip is at y = 0.55.</summary>
    public static Mesh BuildPointArrow()
    {
        Vector3[] path = [new(0, -0.45f, 0), new(0, -0.1f, 0), new(0, 0.55f, 0)];
        Vector3[] ups = [Directions.Forward, Directions.Forward, Directions.Forward];
        return BuildArrow(path, ups, new ArrowShape(0.1f, 0.24f, 0.4f, 16, 0.4f), new Mesh("PointArrow"));
    }

    private static void AddArrow(Builder b, IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> ups, ArrowShape shape)
    {
        int n = points.Count;
        float[] dist = b.Distances(n);
        for (int i = 1; i < n; i++)
        {
            dist[i] = dist[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        float total = dist[n - 1];
        if (total < 1e-6f)
        {
            return;
        }
        // Short chains keep a head of at most half their length.
        float headLength = MathF.Min(shape.HeadLength, total * 0.5f);
        float headStart = total - headLength;

        List<(Vector3 P, Vector3 Up, float D)> shaft = b.Shaft;
        for (int i = 0; i < n && dist[i] < headStart - 1e-5f; i++)
        {
            shaft.Add((points[i], UpAt(ups, i), dist[i]));
        }
        Vector3 headBase = PointAt(points, dist, headStart, out int seg);
        shaft.Add((headBase, UpAt(ups, seg + 1), headStart));
        Vector3 tip = points[n - 1];
        Vector3 headDir = Geometry.Normalize(tip - headBase);

        int sides = Math.Max(3, shape.Sides);
        int prev = -1;
        for (int i = 0; i < shaft.Count; i++)
        {
            Vector3 t = i == shaft.Count - 1
                ? headDir
                : Geometry.Normalize(shaft[Math.Min(i + 1, shaft.Count - 1)].P - shaft[Math.Max(i - 1, 0)].P);
            float u = shaft[i].D / total;
            // The tail tapers in over the first tenth of the length.
            float taper = Geometry.Lerp(0.45f, 1f, shaft[i].D / MathF.Max(total * 0.1f, 1e-5f));
            float alpha = Geometry.Lerp(shape.TailAlpha, 1f, shaft[i].D / MathF.Max(total * 0.35f, 1e-5f));
            int ring = b.Ring(shaft[i].P, t, shaft[i].Up, shape.ShaftRadius * taper, sides, u, alpha);
            if (prev >= 0)
            {
                b.Bridge(prev, ring, sides);
            }
            else
            {
                b.Cap(shaft[i].P, -t, ring, sides, u);
            }
            prev = ring;
        }

        // Head: a back disc from the shaft out to the head radius, then the cone.
        Vector3 up = shaft[^1].Up;
        int inner = b.Ring(headBase, headDir, up, shape.ShaftRadius, sides, headStart / total, 1f, -headDir);
        int outer = b.Ring(headBase, headDir, up, shape.HeadRadius, sides, headStart / total, 1f, -headDir);
        b.Bridge(inner, outer, sides, -headDir);
        int coneBase = b.Ring(headBase, headDir, up, shape.HeadRadius, sides, headStart / total, 1f, slant: headLength / MathF.Max(shape.HeadRadius, 1e-5f));
        b.Apex(tip, coneBase, sides);
    }

    private static Vector3 UpAt(IReadOnlyList<Vector3> ups, int i) =>
        ups.Count == 0 ? Directions.Up : ups[Math.Clamp(i, 0, ups.Count - 1)];

    private static Vector3 PointAt(IReadOnlyList<Vector3> points, float[] dist, float d, out int segment)
    {
        for (int i = 1; i < points.Count; i++)
        {
            if (dist[i] >= d)
            {
                float len = dist[i] - dist[i - 1];
                float k = len > 1e-6f ? (d - dist[i - 1]) / len : 0f;
                segment = i - 1;
                return Vector3.Lerp(points[i - 1], points[i], k);
            }
        }
        segment = points.Count - 2;
        return points[^1];
    }

    private sealed class Builder
    {
        private readonly List<Vector3> verts = [];
        private readonly List<Vector3> norms = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Color> cols = [];
        private readonly List<int> idx = [];
        private float[] dist = [];

        /// <summary>The chain points of the arrow being built (scratch, reused).</summary>
        public List<(Vector3 P, Vector3 Up, float D)> Shaft { get; } = [];

        /// <summary>Scratch for the distances along the chain, zeroed.</summary>
        public float[] Distances(int n)
        {
            if (dist.Length < n)
            {
                dist = new float[n];
            }
            Array.Clear(dist, 0, n);
            return dist;
        }

        public void Clear()
        {
            verts.Clear();
            norms.Clear();
            uvs.Clear();
            cols.Clear();
            idx.Clear();
            Shaft.Clear();
        }

        /// <summary>A ring of vertices around <paramref name="center"/>; returns its first index.</summary>
        public int Ring(Vector3 center, Vector3 tangent, Vector3 up, float radius, int sides, float u, float alpha,
            Vector3? flatNormal = null, float slant = 0f)
        {
            Vector3 t = Geometry.Normalize(tangent);
            Vector3 side = Geometry.Normalize(Vector3.Cross(up, t));
            if (side == Vector3.Zero)
            {
                side = Geometry.Normalize(Vector3.Cross(MathF.Abs(t.Y) < 0.9f ? Directions.Up : Directions.Right, t));
            }
            Vector3 up2 = Vector3.Cross(t, side);
            int start = verts.Count;
            for (int j = 0; j <= sides; j++)
            {
                float a = j / (float)sides * MathF.Tau;
                Vector3 radial = side * MathF.Cos(a) + up2 * MathF.Sin(a);
                verts.Add(center + radial * radius);
                // A cone's surface leans towards its tip: height / radius gives the tilt.
                norms.Add(flatNormal ?? (slant > 0f ? Geometry.Normalize(radial * slant + t) : radial));
                uvs.Add(new Vector2(u, j / (float)sides));
                cols.Add(new Color(1f, 1f, 1f, alpha));
            }
            return start;
        }

        public void Bridge(int a, int b, int sides, Vector3? outward = null)
        {
            for (int j = 0; j < sides; j++)
            {
                int a0 = a + j, a1 = a + j + 1, b0 = b + j, b1 = b + j + 1;
                Tri(a0, b0, b1, outward);
                Tri(a0, b1, a1, outward);
            }
        }

        public void Cap(Vector3 center, Vector3 normal, int ring, int sides, float u)
        {
            int c = verts.Count;
            verts.Add(center);
            norms.Add(normal);
            uvs.Add(new Vector2(u, 0.5f));
            cols.Add(cols[ring]);
            for (int j = 0; j < sides; j++)
            {
                Tri(c, ring + j, ring + j + 1, normal);
            }
        }

        public void Apex(Vector3 tip, int ring, int sides)
        {
            for (int j = 0; j < sides; j++)
            {
                int c = verts.Count;
                verts.Add(tip);
                norms.Add(Geometry.Normalize(norms[ring + j] + norms[ring + j + 1]));
                uvs.Add(new Vector2(1f, (j + 0.5f) / sides));
                cols.Add(new Color(1f, 1f, 1f, 1f));
                Tri(ring + j, ring + j + 1, c, null);
            }
        }

        /// <summary>Adds a triangle wound so that its face normal agrees with the outward direction.</summary>
        private void Tri(int a, int b, int c, Vector3? outward)
        {
            Vector3 face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            Vector3 want = outward ?? (norms[a] + norms[b] + norms[c]);
            if (Vector3.Dot(face, want) < 0f)
            {
                (b, c) = (c, b);
            }
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }

        public Mesh ToMesh(Mesh mesh)
        {
            // A re-shaped arrow has the same counts as before: its arrays are refilled in place.
            mesh.Vertices = Fill(verts, mesh.Vertices);
            mesh.Normals = Fill(norms, mesh.Normals);
            mesh.Uvs = Fill(uvs, mesh.Uvs);
            mesh.Colors = Fill(cols, mesh.Colors);
            mesh.Indices = Fill(idx, mesh.Indices);
            mesh.MarkChanged();
            return mesh;
        }

        private static T[] Fill<T>(List<T> from, T[]? into)
        {
            T[] array = into != null && into.Length == from.Count ? into : new T[from.Count];
            from.CopyTo(array);
            return array;
        }
    }
}
