/*
 * Holds whole-number grid coordinates with value equality, and does exact integer arithmetic on
 * them. Conversion to Vector3 is implicit, while the way back goes through Round, because it
 * discards the fraction.
 */
using System.Numerics;

namespace TwistMatch.Engine.Mathematics;

/// <summary>An integer grid point or direction.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static readonly Vector3Int Zero = new(0, 0, 0);
    public static readonly Vector3Int One = new(1, 1, 1);
    public static readonly Vector3Int Right = new(1, 0, 0);
    public static readonly Vector3Int Left = new(-1, 0, 0);
    public static readonly Vector3Int Up = new(0, 1, 0);
    public static readonly Vector3Int Down = new(0, -1, 0);
    public static readonly Vector3Int Forward = new(0, 0, 1);
    public static readonly Vector3Int Back = new(0, 0, -1);

    /// <summary>
    /// Lets code pick a component by axis number, 0 to 2; other numbers throw.
    /// </summary>
    public int this[int axis] => axis switch
    {
        0 => X,
        1 => Y,
        2 => Z,
        _ => throw new ArgumentOutOfRangeException(nameof(axis)),
    };

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3Int operator -(Vector3Int a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3Int operator *(Vector3Int a, int k) => new(a.X * k, a.Y * k, a.Z * k);

    public Vector3 ToVector3() => new(X, Y, Z);

    /// <summary>
    /// Floats hold integers exactly only up to 16,777,216 in magnitude; larger coordinates may be
    /// rounded here.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    /// <summary>Each component rounded half-to-even.</summary>
    public static Vector3Int Round(Vector3 v) => new(Geometry.RoundToInt(v.X), Geometry.RoundToInt(v.Y), Geometry.RoundToInt(v.Z));

    public override string ToString() => $"({X}, {Y}, {Z})";
}
