using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Turns a line renderer into a camera-facing ribbon: two vertices per point, half the line's width either side
/// of it, along the direction square to both the line and the view. u runs 0–1 along the line's length, v from 0
/// on one edge to 1 on the other. Pure code, so the contract can be checked without a window.
/// </summary>
internal static class LineStrip
{
    /// <summary>Vertices needed for a line of <paramref name="points"/> points (none below two).</summary>
    public static int VertexCount(int points) => points < 2 ? 0 : points * 2;

    /// <summary>
    /// Writes the ribbon into <paramref name="into"/> (at least <see cref="VertexCount"/> long) and returns the
    /// vertex count. <paramref name="eye"/> is the camera position; an orthographic view looks along
    /// <paramref name="viewForward"/> everywhere.
    /// </summary>
    public static int Build(LineRenderer line, Vector3 eye, Vector3 viewForward, bool orthographic, Span<BatchVertex> into)
    {
        ReadOnlySpan<Vector3> p = line.Positions;
        int n = p.Length;
        int count = VertexCount(n);
        if (count == 0 || into.Length < count)
        {
            return 0;
        }
        float total = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(p[i - 1], p[i]);
        }
        float along = 0f;
        Vector3 lastTangent = Vector3.Zero;
        Vector3 lastSide = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                along += Vector3.Distance(p[i - 1], p[i]);
            }
            float t = total > 1e-6f ? along / total : i / (float)(n - 1);
            Vector3 tangent = Tangent(p, i);
            if (tangent == Vector3.Zero)
            {
                tangent = lastTangent;
            }
            Vector3 toEye = orthographic ? -viewForward : eye - p[i];
            Vector3 side = Geometry.Normalize(Vector3.Cross(tangent, toEye));
            if (side == Vector3.Zero)
            {
                // Looking straight down the line here: keep the previous side, or any side across the view.
                side = lastSide != Vector3.Zero ? lastSide : AnyPerpendicular(toEye);
            }
            lastTangent = tangent;
            lastSide = side;
            Vector3 half = side * (line.WidthAt(t) * 0.5f);
            Vector4 color = line.ColorAt(t).ToVector4();
            into[i * 2] = new BatchVertex(p[i] - half, new Vector2(t, 0f), color);
            into[i * 2 + 1] = new BatchVertex(p[i] + half, new Vector2(t, 1f), color);
        }
        return count;
    }

    /// <summary>The line's direction at a point: the mean of the directions of the segments that meet there.</summary>
    private static Vector3 Tangent(ReadOnlySpan<Vector3> p, int i)
    {
        Vector3 before = i > 0 ? Geometry.Normalize(p[i] - p[i - 1]) : Vector3.Zero;
        Vector3 after = i < p.Length - 1 ? Geometry.Normalize(p[i + 1] - p[i]) : Vector3.Zero;
        Vector3 sum = Geometry.Normalize(before + after);
        return sum != Vector3.Zero ? sum : after != Vector3.Zero ? after : before;
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        Vector3 side = Geometry.Normalize(Vector3.Cross(v, Directions.Up));
        return side != Vector3.Zero ? side : Directions.Right;
    }
}
