using System.Numerics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The blended batch's triangles for one upload, placed in world space on the CPU. Alpha-blended draws keep the
/// order they come in (a new run at each texture change); additive ones are gathered per texture until the next
/// alpha draw or <see cref="Seal"/>, since added light does not depend on order, so a frame's particles, trails
/// and projector lights take a few runs rather than one per switch. Pure code, so it is checked without a window.
/// </summary>
internal sealed class BlendedVertices
{
    private PackedVertex[] _vertices = new PackedVertex[1024];
    private int _count;
    private readonly List<BlendedRun> _runs = [];
    private readonly List<Bucket> _buckets = [];
    private int _openBuckets;

    private sealed class Bucket
    {
        public uint Texture;
        public PackedVertex[] Vertices = new PackedVertex[256];
        public int Count;
    }

    public ReadOnlySpan<PackedVertex> Vertices => _vertices.AsSpan(0, _count);

    public IReadOnlyList<BlendedRun> Runs => _runs;

    public bool IsEmpty => _count == 0 && _openBuckets == 0;

    public void Clear()
    {
        _count = 0;
        _runs.Clear();
        for (int i = 0; i < _openBuckets; i++)
        {
            _buckets[i].Count = 0;
        }
        _openBuckets = 0;
    }

    /// <summary>Moves the gathered additive triangles into the stream, one run per texture.</summary>
    public void Seal()
    {
        for (int i = 0; i < _openBuckets; i++)
        {
            Bucket b = _buckets[i];
            if (b.Count > 0)
            {
                Ensure(b.Count);
                int start = _count;
                b.Vertices.AsSpan(0, b.Count).CopyTo(_vertices.AsSpan(_count));
                _count += b.Count;
                _runs.Add(new BlendedRun(start, b.Count, b.Texture, true));
            }
            b.Count = 0;
        }
        _openBuckets = 0;
    }

    /// <summary>A ribbon from <see cref="LineStrip.Build"/>: two triangles between each pair of point pairs.</summary>
    public void AddStrip(ReadOnlySpan<BatchVertex> strip, bool additive, uint texture)
    {
        int segments = strip.Length / 2 - 1;
        if (segments <= 0)
        {
            return;
        }
        Span<PackedVertex> into = Reserve(segments * 6, additive, texture);
        int k = 0;
        for (int i = 0; i < segments; i++)
        {
            PackedVertex a = Pack(strip[i * 2]);
            PackedVertex b = Pack(strip[i * 2 + 1]);
            PackedVertex c = Pack(strip[i * 2 + 3]);
            PackedVertex d = Pack(strip[i * 2 + 2]);
            into[k++] = a;
            into[k++] = b;
            into[k++] = c;
            into[k++] = a;
            into[k++] = c;
            into[k++] = d;
        }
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
        if (kept == 0)
        {
            return;
        }
        uint flat = PackedVertex.Pack(color);
        Span<PackedVertex> into = Reserve(kept * 3, additive, texture);
        int w = 0;
        for (int t = 0; t < triangles; t++)
        {
            if (!keep[t])
            {
                continue;
            }
            for (int c = 0; c < 3; c++)
            {
                int k = idx[t * 3 + c];
                if ((uint)k >= (uint)verts.Length)
                {
                    k = 0;
                }
                var v = new PackedVertex
                {
                    Position = Vector3.Transform(verts[k], model),
                    Uv = k < mesh.Uvs.Length ? mesh.Uvs[k] : Vector2.Zero,
                    Color = vertexColors && k < mesh.Colors!.Length ? PackedVertex.Pack(color * mesh.Colors[k].ToVector4()) : flat,
                };
                into[w++] = v;
            }
        }
    }

    private static PackedVertex Pack(in BatchVertex v) => new(v.Position, v.Uv, v.Color);

    /// <summary>Room for <paramref name="n"/> vertices at the end of the right stream.</summary>
    private Span<PackedVertex> Reserve(int n, bool additive, uint texture)
    {
        if (additive)
        {
            Bucket b = BucketFor(texture);
            if (b.Vertices.Length < b.Count + n)
            {
                Array.Resize(ref b.Vertices, Math.Max(b.Count + n, b.Vertices.Length * 2));
            }
            Span<PackedVertex> s = b.Vertices.AsSpan(b.Count, n);
            b.Count += n;
            return s;
        }
        // An alpha draw after added light must land over it, so the light goes out first.
        Seal();
        Ensure(n);
        if (_runs.Count > 0 && _runs[^1] is { Additive: false } last && last.Texture == texture && last.Start + last.Count == _count)
        {
            _runs[^1] = last with { Count = last.Count + n };
        }
        else
        {
            _runs.Add(new BlendedRun(_count, n, texture, false));
        }
        Span<PackedVertex> span = _vertices.AsSpan(_count, n);
        _count += n;
        return span;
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
        b.Count = 0;
        return b;
    }

    private void Ensure(int more)
    {
        if (_vertices.Length < _count + more)
        {
            Array.Resize(ref _vertices, Math.Max(_count + more, _vertices.Length * 2));
        }
    }
}
