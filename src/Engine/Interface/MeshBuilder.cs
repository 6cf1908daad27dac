using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// The vertices a graphic fills in its own space, drawn as quads of four vertex indices; a triangle is a quad
/// whose last corner repeats. Kept by its graphic and refilled only when the graphic changes, so steady frames
/// build nothing.
/// </summary>
public sealed class MeshBuilder
{
    private InterfaceVertex[] _vertices = new InterfaceVertex[4];
    private int[] _quads = new int[4];
    private int _vertexCount;
    private int _quadCount;

    public int VertexCount => _vertexCount;

    public int QuadCount => _quadCount;

    /// <summary>The vertices, writable: a mesh modifier may move or recolour them.</summary>
    public Span<InterfaceVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Four vertex indices per quad.</summary>
    public ReadOnlySpan<int> QuadIndices => _quads.AsSpan(0, _quadCount * 4);

    public void Clear()
    {
        _vertexCount = 0;
        _quadCount = 0;
    }

    public int AddVertex(Vector2 position, Color color, Vector2 uv) => AddVertex(new InterfaceVertex(position, color, uv));

    public int AddVertex(in InterfaceVertex v)
    {
        if (_vertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }
        _vertices[_vertexCount] = v;
        return _vertexCount++;
    }

    /// <summary>A triangle of three vertices already added (any winding).</summary>
    public void AddTriangle(int a, int b, int c) => AddQuadIndices(a, b, c, c);

    /// <summary>A quad of four vertices already added, in order around it.</summary>
    public void AddQuadIndices(int a, int b, int c, int d)
    {
        if ((_quadCount + 1) * 4 > _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }
        int i = _quadCount * 4;
        _quads[i] = Check(a);
        _quads[i + 1] = Check(b);
        _quads[i + 2] = Check(c);
        _quads[i + 3] = Check(d);
        _quadCount++;
    }

    /// <summary>Adds four vertices in order around a quad (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(in InterfaceVertex v0, in InterfaceVertex v1, in InterfaceVertex v2, in InterfaceVertex v3)
    {
        int i = AddVertex(v0);
        AddVertex(v1);
        AddVertex(v2);
        AddVertex(v3);
        AddQuadIndices(i, i + 1, i + 2, i + 3);
    }

    /// <summary>An axis-aligned quad of one colour with texture coordinates from a rectangle of the image (v down).</summary>
    public void AddRect(Rect r, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        // uvMin is the image's top-left of the region: v grows downwards in the image, y upwards on screen.
        AddQuad(
            new InterfaceVertex(new Vector2(r.XMin, r.YMin), color, new Vector2(uvMin.X, uvMax.Y)),
            new InterfaceVertex(new Vector2(r.XMin, r.YMax), color, new Vector2(uvMin.X, uvMin.Y)),
            new InterfaceVertex(new Vector2(r.XMax, r.YMax), color, new Vector2(uvMax.X, uvMin.Y)),
            new InterfaceVertex(new Vector2(r.XMax, r.YMin), color, new Vector2(uvMax.X, uvMax.Y)));
    }

    private int Check(int index) =>
        (uint)index < (uint)_vertexCount ? index : throw new ArgumentOutOfRangeException(nameof(index), "No such vertex.");
}
