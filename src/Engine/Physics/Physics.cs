/*
 * Tests a world-space ray against the colliders listed in BoxCollider.All, one after another
 * without a spatial index. Raycast keeps the nearest match and RaycastAll collects and sorts the
 * matches; both filter by tag before the costlier Intersect, which does the box test in the
 * collider's local space and converts the result back to world space.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Physics;

/// <summary>Ray casts against the enabled box colliders.</summary>
public static class Physics
{
    /// <summary>The nearest hit, optionally only on colliders whose object carries <paramref name="tag"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, string? tag = null, int layerMask = -1)
    {
        hit = default;
        bool found = false;
        // Starting from the limit makes one comparison serve both range and nearness. On equal
        // distances the later collider wins.
        float best = maxDistance;
        IReadOnlyList<BoxCollider> all = BoxCollider.All;
        for (int i = 0; i < all.Count; i++)
        {
            BoxCollider c = all[i];
            if (tag != null && c.SceneObject.Tag != tag)
            {
                continue;
            }
            // Bit n of the mask admits layer n: layer 3 needs bit value 8. The default -1 has
            // every bit set.
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (Intersect(c, ray, out RaycastHit h) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, string? tag = null)
    {
        var hits = new List<RaycastHit>();
        foreach (BoxCollider c in BoxCollider.All)
        {
            if (tag != null && c.SceneObject.Tag != tag)
            {
                continue;
            }
            if (Intersect(c, ray, out RaycastHit h) && h.Distance <= maxDistance)
            {
                hits.Add(h);
            }
        }
        // List.Sort is unstable, so hits at equal distance may come in any order.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    private static bool Intersect(BoxCollider c, Ray worldRay, out RaycastHit hit)
    {
        hit = default;
        Matrix4x4 toWorld = c.Transform.LocalToWorldMatrix;
        // A transform flattened to zero scale on an axis has no inverse, so its box can't be hit.
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal))
        {
            return false;
        }
        Vector3 o = Vector3.Transform(worldRay.Origin, toLocal);
        // TransformNormal leaves out the translation, which must not affect a direction.
        Vector3 d = Vector3.TransformNormal(worldRay.Direction, toLocal);
        var box = new Bounds(c.Center, c.Size);
        if (!box.IntersectRay(new Ray(o, d), out float t, out Vector3 localNormal))
        {
            return false;
        }
        Vector3 localPoint = o + d * t;
        Vector3 point = Vector3.Transform(localPoint, toWorld);
        // Normals go through the inverse transpose so that scaled boxes keep them perpendicular.
        Vector3 normal = Geometry.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        // t counts multiples of the direction, so the distance is measured between world points
        // instead.
        float distance = Vector3.Distance(worldRay.Origin, point);
        hit = new RaycastHit(c, point, normal, distance);
        return true;
    }
}
