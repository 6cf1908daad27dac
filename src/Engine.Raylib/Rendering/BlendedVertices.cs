using System.Numerics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The blended batch's indexed triangles for one upload, placed in world space on the CPU (indexed, so the
/// corners two triangles share are shaded once). Alpha-blended draws keep the
/// order they come in (a new run at each texture change); additive ones are gathered per texture until the next
/// alpha draw or <see cref="Seal"/>, since added light does not depend on order, so a frame's particles, trails
/// and projector lights take a few runs rather than one per switch. Pure code, so it is checked without a window.
/// </summary>
internal sealed class BlendedVertices
{
    /// <summary>Vertices one run may span, the reach of a 16-bit index.</summary>
    public const int MaxRunVertices = 65535;

    private readonly Stream _main = new();
    private readonly List<BlendedRun> _runs = [];
    private readonly List<Bucket> _buckets = [];
    private int _openBuckets;
    private int _runBase = -1;

    /// <summary>Vertices and their indices, counted from the stream's start.</summary>
    private sealed class Stream
    {
        public PackedVertex[] Vertices = new PackedVertex[256];
        public ushort[] Indices = new ushort[384];
        public int VertexCount;
        public int IndexCount;

        public void Ensure(int vertices, int indices)
        {
            if (Vertices.Length < VertexCount + vertices)
            {
                Array.Resize(ref Vertices, Math.Max(VertexCount + vertices, Vertices.Length * 2));
            }
            if (Indices.Length < IndexCount + indices)
            {
                Array.Resize(ref Indices, Math.Max(IndexCount + indices, Indices.Length * 2));
            }
        }
    }

    private sealed class Bucket
    {
        public uint Texture;
        public readonly Stream Data = new();
    }

    public ReadOnlySpan<PackedVertex> Vertices => _main.Vertices.AsSpan(0, _main.VertexCount);

    public ReadOnlySpan<ushort> Indices => _main.Indices.AsSpan(0, _main.IndexCount);

    public IReadOnlyList<BlendedRun> Runs => _runs;

    public bool IsEmpty => _main.IndexCount == 0 && _openBuckets == 0;

    /// <summary>The triangles' corners in drawing order, run by run.</summary>
    public PackedVertex[] Corners()
    {
        var corners = new List<PackedVertex>();
        foreach (BlendedRun run in _runs)
        {
            for (int i = run.Start; i < run.Start + run.Count; i++)
            {
                corners.Add(_main.Vertices[run.BaseVertex + _main.Indices[i]]);
            }
        }
        return [.. corners];
    }

    public void Clear()
    {
        _main.VertexCount = 0;
        _main.IndexCount = 0;
        _runs.Clear();
        for (int i = 0; i < _openBuckets; i++)
        {
            _buckets[i].Data.VertexCount = 0;
            _buckets[i].Data.IndexCount = 0;
        }
        _openBuckets = 0;
        _runBase = -1;
    }

    /// <summary>Moves the gathered additive triangles into the stream, one run per texture.</summary>
    public void Seal()
    {
        for (int i = 0; i < _openBuckets; i++)
        {
            SealBucket(_buckets[i]);
        }
        _openBuckets = 0;
    }

    private void SealBucket(Bucket b)
    {
        Stream d = b.Data;
        if (d.IndexCount > 0)
        {
            _main.Ensure(d.VertexCount, d.IndexCount);
            int baseVertex = _main.VertexCount;
            d.Vertices.AsSpan(0, d.VertexCount).CopyTo(_main.Vertices.AsSpan(baseVertex));
            d.Indices.AsSpan(0, d.IndexCount).CopyTo(_main.Indices.AsSpan(_main.IndexCount));
            _runs.Add(new BlendedRun(_main.IndexCount, d.IndexCount, b.Texture, true, baseVertex));
            _main.VertexCount += d.VertexCount;
            _main.IndexCount += d.IndexCount;
        }
        d.VertexCount = 0;
        d.IndexCount = 0;
        // An alpha run after this must not extend one from before it.
        _runBase = -1;
    }

    /// <summary>A ribbon from <see cref="LineStrip.Build"/>: two triangles between each pair of point pairs.</summary>
    public void AddStrip(ReadOnlySpan<BatchVertex> strip, bool additive, uint texture)
    {
        int segments = strip.Length / 2 - 1;
        if (segments <= 0)
        {
            return;
        }
        int n = (segments + 1) * 2;
        Stream s = Reserve(n, segments * 6, additive, texture, out int first);
        for (int i = 0; i < n; i++)
        {
            s.Vertices[s.VertexCount + i] = Pack(strip[i]);
        }
        int w = s.IndexCount;
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2;
            s.Indices[w++] = (ushort)a;
            s.Indices[w++] = (ushort)(a + 1);
            s.Indices[w++] = (ushort)(a + 3);
            s.Indices[w++] = (ushort)a;
            s.Indices[w++] = (ushort)(a + 3);
            s.Indices[w++] = (ushort)(a + 2);
        }
        s.VertexCount += n;
        s.IndexCount = w;
    }

    /// <summary>
    /// A mesh's triangles placed by <paramref name="model"/> in one colour (times its vertex colours when asked).
    /// With <paramref name="cullBack"/> the triangles whose first corner's normal looks away from the viewer are
    /// left out, as the GPU's back-face culling would: the batch draws both sides of what it keeps.
    /// </summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 model, Vector4 color, bool vertexColors, bool additive, uint texture,
        bool cullBack = false, Vector3 eye = default, Vector3 viewForward = default, bool orthographic = false)
    {
        int[] idx = mesh.Indices;
        Vector3[] verts = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        int triangles = idx.Length / 3;
        int kept = 0;
        Span<bool> keep = triangles <= 256 ? stackalloc bool[triangles] : new bool[triangles];
        for (int t = 0; t < triangles; t++)
        {
            bool on = true;
            if (cullBack)
            {
                int k = idx[t * 3];
                if ((uint)k < (uint)verts.Length && k < normals.Length)
                {
                    Vector3 n = Vector3.TransformNormal(normals[k], model);
                    Vector3 toEye = orthographic ? -viewForward : eye - Vector3.Transform(verts[k], model);
                    on = Vector3.Dot(n, toEye) > 0f;
                }
            }
            keep[t] = on;
            kept += on ? 1 : 0;
        }
        if (kept == 0 || verts.Length == 0)
        {
            return;
        }
        uint flat = PackedVertex.Pack(color);
        Stream s = Reserve(verts.Length, kept * 3, additive, texture, out int first);
        for (int k = 0; k < verts.Length; k++)
        {
            s.Vertices[s.VertexCount + k] = new PackedVertex
            {
                Position = Vector3.Transform(verts[k], model),
                Uv = k < mesh.Uvs.Length ? mesh.Uvs[k] : Vector2.Zero,
                Color = vertexColors && k < mesh.Colors!.Length ? PackedVertex.Pack(color * mesh.Colors[k].ToVector4()) : flat,
            };
        }
        int w = s.IndexCount;
        for (int t = 0; t < triangles; t++)
        {
            if (!keep[t])
            {
                continue;
            }
            for (int c = 0; c < 3; c++)
            {
                int k = idx[t * 3 + c];
                s.Indices[w++] = (ushort)(first + ((uint)k < (uint)verts.Length ? k : 0));
            }
        }
        s.VertexCount += verts.Length;
        s.IndexCount = w;
    }

    private static PackedVertex Pack(in BatchVertex v) => new(v.Position, v.Uv, v.Color);

    /// <summary>
    /// Room for <paramref name="vertices"/> and <paramref name="indices"/> in the right stream; <paramref name="first"/>
    /// is the first new vertex's index within its run.
    /// </summary>
    private Stream Reserve(int vertices, int indices, bool additive, uint texture, out int first)
    {
        if (additive)
        {
            Bucket b = BucketFor(texture);
            if (b.Data.VertexCount + vertices > MaxRunVertices)
            {
                // Added light may go out early: it only has to stay between the alpha draws around it.
                SealBucket(b);
            }
            b.Data.Ensure(vertices, indices);
            first = b.Data.VertexCount;
            return b.Data;
        }
        // An alpha draw after added light must land over it, so the light goes out first.
        Seal();
        _main.Ensure(vertices, indices);
        if (_runs.Count > 0 && _runs[^1] is { Additive: false } last && last.Texture == texture && _runBase == last.BaseVertex
            && last.Start + last.Count == _main.IndexCount && _main.VertexCount + vertices - last.BaseVertex <= MaxRunVertices)
        {
            _runs[^1] = last with { Count = last.Count + indices };
        }
        else
        {
            _runs.Add(new BlendedRun(_main.IndexCount, indices, texture, false, _main.VertexCount));
            _runBase = _main.VertexCount;
        }
        first = _main.VertexCount - _runs[^1].BaseVertex;
        return _main;
    }

    private Bucket BucketFor(uint texture)
    {
        for (int i = 0; i < _openBuckets; i++)
        {
            if (_buckets[i].Texture == texture)
            {
                return _buckets[i];
            }
        }
        if (_openBuckets == _buckets.Count)
        {
            _buckets.Add(new Bucket());
        }
        Bucket b = _buckets[_openBuckets++];
        b.Texture = texture;
        b.Data.VertexCount = 0;
        b.Data.IndexCount = 0;
        return b;
    }
}
