namespace TwistMatch.Game.Shape;

/// <summary>
/// Lookup key of the move table: a rounded unit axis, a whole-degree angle and a slice index.
/// Callers pass the positive axis and put the sense of the turn in the sign of the angle.
/// </summary>
public readonly struct MoveKey : IEquatable<MoveKey>
{
    /// <summary>Normalises and rounds the axis (a near-zero axis becomes zero) and rounds the angle, halves to even.</summary>
    public MoveKey(Vector3 axis, float angle, int sliceCoordinate)
    {
        Axis = Vector3Int.Round(Geometry.Normalize(axis));
        Angle = Geometry.RoundToInt(angle);
        SliceCoordinate = sliceCoordinate;
    }

    public Vector3Int Axis { get; }

    public int Angle { get; }

    public int SliceCoordinate { get; }

    public bool Equals(MoveKey other) =>
        Axis.X == other.Axis.X && Axis.Y == other.Axis.Y && Axis.Z == other.Axis.Z && Angle == other.Angle &&
        SliceCoordinate == other.SliceCoordinate;

    public override bool Equals(object? obj) => obj is MoveKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Axis.X, Axis.Y, Axis.Z, Angle, SliceCoordinate);

    public static bool operator ==(MoveKey a, MoveKey b) => a.Equals(b);

    public static bool operator !=(MoveKey a, MoveKey b) => !a.Equals(b);

    public override string ToString() => $"[{Axis} {Angle} {SliceCoordinate}]";
}
