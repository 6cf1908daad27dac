/*
 * Stores an axis-aligned box as centre and half-size, and works out its corners on each read.
 * Growing the box goes through those corners and back by SetMinMax, while Contains and
 * IntersectRay only query it. A default value is a point at the origin, so encapsulating into it
 * keeps the origin inside; start from a first real point instead.
 */
using System.Numerics;

namespace TwistMatch.Engine.Mathematics;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Expects min at or below max on each axis; otherwise the extents turn negative and Contains
    /// rejects every point. Corners 2 and 6 give extent 2 and centre 4.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Slab test; returns the entry distance and the face normal that was hit.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        float tMin = float.NegativeInfinity;
        float tMax = float.PositiveInfinity;
        Vector3 min = Min;
        Vector3 max = Max;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to this pair of faces cannot cross them: it misses if it starts
            // outside them, and otherwise the axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            // Entering by the low face means the normal points to the negative side; the swap
            // below means entry by the high face.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The ray is inside the box only once it has entered all slabs, so the latest entry
            // decides the distance and the face.
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = axis;
                hitSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        if (tMax < 0f)
        {
            return false;
        }
        // Distance is in multiples of the direction's length. From x = -5 along +1, a box from -1
        // to 1 gives 4 and normal (-1, 0, 0); starting inside gives 0 and a zero normal.
        distance = MathF.Max(tMin, 0f);
        if (hitAxis >= 0 && tMin >= 0f)
        {
            normal = hitAxis switch
            {
                0 => new Vector3(hitSign, 0, 0),
                1 => new Vector3(0, hitSign, 0),
                _ => new Vector3(0, 0, hitSign),
            };
        }
        return true;
    }
}
