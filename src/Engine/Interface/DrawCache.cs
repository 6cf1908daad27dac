using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A graphic's quads as last drawn, in screen pixels, and what they were made from: its rectangle's placement,
/// its vertices (or glyphs), the fade and the tint. While those stand still a frame copies the quads instead of
/// transforming them again, which is most of the cost of a steady screen.
/// </summary>
internal sealed class DrawCache
{
    public InterfaceVertex[] Vertices = [];
    public int[] Codepoints = [];
    public int Quads;
    public Rect Bounds;
    public bool Valid;
    public int Stamp;
    public int Mesh;
    public float Alpha;
    public Color Tint;

    public bool Matches(int stamp, int mesh, float alpha, Color tint) =>
        Valid && Stamp == stamp && Mesh == mesh && Alpha == alpha && Tint == tint;

    public void Store(InterfaceVertex[] stage, int[] codepoints, int firstQuad, int quads, Rect bounds, int stamp, int mesh, float alpha, Color tint)
    {
        if (Vertices.Length < quads * 4)
        {
            Vertices = new InterfaceVertex[quads * 4];
            Codepoints = new int[quads];
        }
        Array.Copy(stage, firstQuad * 4, Vertices, 0, quads * 4);
        Array.Copy(codepoints, firstQuad, Codepoints, 0, quads);
        Quads = quads;
        Bounds = bounds;
        Stamp = stamp;
        Mesh = mesh;
        Alpha = alpha;
        Tint = tint;
        Valid = true;
    }
}
