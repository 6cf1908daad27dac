/*
 * Gathers the scalar, vector and rotation maths behind one set of conventions. Angles enter and
 * leave in degrees and are turned into radians only around the trigonometric calls. Everything is
 * a pure function without shared state, and the larger operations build on the small ones:
 * RotateTowards uses Angle and SlerpUnclamped, and Euler composes three AngleAxis turns.
 * Degenerate input such as a zero vector mostly gets a fixed fallback, Zero, Identity or 0,
 * instead of a division by zero.
 */
using System.Numerics;

namespace TwistMatch.Engine.Mathematics;

/// <summary>
/// The shared geometry conventions. Frame is left-handed (x right, y up, z forward), angles in degrees,
/// and in a product of two rotations the right-hand one applies first. System.Numerics does the same
/// arithmetic; only the meaning of the axes (and so of a positive angle) is ours.
/// </summary>
public static class Geometry
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, not a rounding tolerance: a length is below it only when it is
    /// exactly 0.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        // Vectors no longer than 1e-5 become Zero, since their direction is mostly noise.
        // AngleAxis and LookRotation test for that Zero to detect a missing direction.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Vector equality: squared length of the difference below 1e-10.</summary>
    public static bool VecEquals(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>
    /// The tolerance is compared with the squared distance: to accept points closer than 0.1, pass
    /// 0.01.
    /// </summary>
    public static bool VecEquals(Vector3 a, Vector3 b, float tolerance) => (a - b).LengthSquared() < tolerance;

    /// <summary>
    /// The tolerance grows with the larger operand: near 1000 it is about 0.001. Against 0 the
    /// relative part can't exceed the difference itself, so only the tiny fixed part decides.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Works for descending ranges too: InverseLerp(10, 0, 2.5) is -7.5 / -10 = 0.75. An empty
    /// range gives 0.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;

    /// <summary>1 − |(x mod 2) − 1| for the blink phases.</summary>
    public static float PingPong(float x, float length = 1f)
    {
        // One full cycle is twice the length, up and then down: for length 1, x = 1.5 gives 1 -
        // |1.5 - 1| = 0.5.
        float t = Repeat(x, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>
    /// Floor, unlike %, brings negatives into range: Repeat(-30, 360) is -30 + 360 = 330. Rounding
    /// can still yield exactly length for a tiny negative t, so callers needing a half-open range
    /// must handle that.
    /// </summary>
    public static float Repeat(float t, float length) =>
        Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Shortest signed turn, in (-180, 180]: from 350 to 10, -340 wraps to 20; from 10 to 350, 340
    /// becomes -20. Exactly half a turn stays +180.
    /// </summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = Repeat(to - from, 360f);
        if (d > 180f)
        {
            d -= 360f;
        }
        return d;
    }

    /// <summary>Round to the nearest integer, halves to the even neighbour.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>rot(θ, axis): θ degrees about the axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = Normalize(axis);
        if (n == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>Rotation applying z, then x, then y (degrees), the usual order for Euler angles.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Directions.Up) * AngleAxis(x, Directions.Right) * AngleAxis(z, Directions.Forward);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation, inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The matrix element formulas below hold only for unit quaternions.
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for the Y·X·Z order.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x;
        float y;
        float z;
        // With x near ±90 the y and z turns share one axis and can't be told apart, so z is set to
        // 0 and y takes the whole turn. This branch also keeps Asin away from arguments beyond ±1.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(90f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Rad2Deg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX) * Rad2Deg;
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y)) * Rad2Deg;
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z)) * Rad2Deg;
        }
        // Repeat may return 360 itself after rounding; the remainder maps that to 0. A pitch of
        // -30 comes out as 330.
        return new Vector3(Repeat(x, 360f) % 360f, Repeat(y, 360f) % 360f, Repeat(z, 360f) % 360f);
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign is dropped. The dot product is the cosine of
        // half the angle, hence the factor 2 below.
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        if (dot > 0.999999f)
        {
            return 0f;
        }
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 for rotations within about 0.16 degrees, so the last step snaps to the
        // target and the division below never sees 0. Otherwise 90 degrees apart with a limit of
        // 30 gives t = 1/3.
        if (angle == 0f)
        {
            return to;
        }
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        // For nearly equal rotations sin(theta) approaches 0 and the weights below would lose
        // precision, so a normalized linear blend is used.
        if (dot > 0.9995f)
        {
            return Quaternion.Normalize(new Quaternion(
                a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        }
        float theta = MathF.Acos(Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 u, Vector3 v)
    {
        float denom = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }
        // Rounding can push the cosine slightly past ±1, where Acos returns NaN.
        return MathF.Acos(Clamp(Vector3.Dot(u, v) / denom, -1f, 1f)) * Rad2Deg;
    }

    public static float SignedAngle(Vector3 u, Vector3 v, Vector3 axis)
    {
        float a = Angle(u, v);
        // Only the sign of the axis component matters, so the axis needn't be unit length. Right
        // to Up about Forward is +90.
        return Vector3.Dot(axis, Vector3.Cross(u, v)) < 0f ? -a : a;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 n)
    {
        float sq = n.LengthSquared();
        if (sq < float.Epsilon)
        {
            return v;
        }
        // Dividing by the squared length lets n have any nonzero length: v = (1, 2, 0) with n =
        // (0, 2, 0) leaves (1, 0, 0).
        return v - n * (Vector3.Dot(v, n) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < float.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>Ray–plane intersection; false when parallel or behind the origin.</summary>
    public static bool RayPlane(Ray ray, Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        Vector3 n = Normalize(planeNormal);
        float nd = Vector3.Dot(n, ray.Direction);
        distance = 0f;
        if (Approximately(nd, 0f))
        {
            return false;
        }
        // Measured in multiples of ray.Direction. A plane behind the origin returns false yet
        // leaves a negative distance here, so check the result first.
        distance = (Vector3.Dot(n, planePoint) - Vector3.Dot(n, ray.Origin)) / nd;
        return distance > 0f;
    }

    /// <summary>The rotation whose forward axis is f and whose up axis is u made orthogonal to f.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Normalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        // Up cross forward, in this order, gives right in this frame: (0, 1, 0) × (0, 0, 1) = (1,
        // 0, 0). Swapping the operands would mirror the axes.
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Directions.Up : Directions.Forward, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Columns are the rotated axes: right, up, forward.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Directions.Up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Normalize(from);
        Vector3 b = Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        // For opposite vectors the cross product vanishes and 1 + d nears 0, so no axis can be
        // derived; any axis perpendicular to a serves for the half turn.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Directions.Right, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Directions.Up, a);
            }
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin θ and w is 1 + cos θ, which normalizes to the
        // half-angle quaternion without trigonometry. At 90 degrees both are 1, giving about 0.707
        // each.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // Returning the target within reach prevents overshooting; the zero test avoids 0 / 0 when
        // maxDelta is negative.
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The curve 3t² - 2t³ is flat at both ends: t = 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
}
