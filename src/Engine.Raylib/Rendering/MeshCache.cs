/*
 * Keeps one GPU copy per engine mesh object, matched by reference, and hands it out while the
 * version it was built from is still current. Get is the way in: it unloads a stale copy, then
 * Build fills raylib's arrays through Put and uploads them. The cache owns the GPU meshes, so
 * callers must not unload them or hold one across a later Get for a changed mesh, or past Dispose.
 */
using System.Numerics;
using TwistMatch.Engine.Rendering;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Uploads engine meshes once per version. Engine meshes wind clockwise (left-handed frame); OpenGL culls
/// clockwise triangles, so every triangle is turned round on upload.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Rl.Mesh Gpu;
        public int Version;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Rl.Mesh? Get(Mesh mesh)
    {
        if (_entries.TryGetValue(mesh, out Entry? e))
        {
            if (e.Version == mesh.Version)
            {
                return e.Gpu;
            }
            Rl.Raylib.UnloadMesh(e.Gpu);
            _entries.Remove(mesh);
        }
        // Checked after the stale copy is gone, so a mesh that has been emptied keeps no GPU
        // memory and simply gives null.
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3)
        {
            return null;
        }
        Rl.Mesh gpu = Build(mesh);
        _entries[mesh] = new Entry { Gpu = gpu, Version = mesh.Version };
        return gpu;
    }

    private static Rl.Mesh Build(Mesh mesh)
    {
        // Whole triangles only: 7 indices give 2 triangles and the last index is ignored.
        int triangles = mesh.Indices.Length / 3;
        // raylib indexes with 16 bits; larger meshes are drawn without an index buffer.
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        // Without an index buffer each triangle corner needs its own vertex: 70000 vertices with
        // 30000 triangles upload as 90000.
        int vertexCount = indexed ? mesh.Vertices.Length : triangles * 3;
        var gpu = new Rl.Mesh(vertexCount, triangles);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        if (indexed)
        {
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                Put(ref gpu, mesh, i, i);
            }
            gpu.AllocIndices();
            Span<ushort> idx = gpu.IndicesAs<ushort>();
            for (int t = 0; t < triangles; t++)
            {
                // Swapping the last two corners reverses the winding: (0, 1, 2) becomes (0, 2, 1).
                idx[t * 3] = (ushort)mesh.Indices[t * 3];
                idx[t * 3 + 1] = (ushort)mesh.Indices[t * 3 + 2];
                idx[t * 3 + 2] = (ushort)mesh.Indices[t * 3 + 1];
            }
        }
        else
        {
            for (int t = 0; t < triangles; t++)
            {
                Put(ref gpu, mesh, t * 3, mesh.Indices[t * 3]);
                Put(ref gpu, mesh, t * 3 + 1, mesh.Indices[t * 3 + 2]);
                Put(ref gpu, mesh, t * 3 + 2, mesh.Indices[t * 3 + 1]);
            }
        }
        Rl.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Put(ref Rl.Mesh gpu, Mesh mesh, int dst, int src)
    {
        gpu.VerticesAs<Vector3>()[dst] = mesh.Vertices[src];
        // Normals, UVs and colours may be absent or shorter than the vertices; the gaps become
        // zero, or white for colour.
        gpu.NormalsAs<Vector3>()[dst] = src < mesh.Normals.Length ? mesh.Normals[src] : Vector3.Zero;
        gpu.TexCoordsAs<Vector2>()[dst] = src < mesh.Uvs.Length ? mesh.Uvs[src] : Vector2.Zero;
        gpu.ColorsAs<Rl.Color>()[dst] = mesh.Colors != null && src < mesh.Colors.Length
            ? RaylibConvert.ToRaylib(mesh.Colors[src])
            : new Rl.Color(255, 255, 255, 255);
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            Rl.Raylib.UnloadMesh(e.Gpu);
        }
        _entries.Clear();
    }
}
