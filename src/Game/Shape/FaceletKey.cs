namespace TwistMatch.Game.Shape;

/// <summary>
/// Names a facelet slot: the grid position of a cubelet plus an outward normal. A value, never an identity.
/// </summary>
public readonly struct FaceletKey : IEquatable<FaceletKey>
{
    public FaceletKey(Vector3Int cubeletPosition, Vector3Int faceletPosition)
    {
        CubeletPosition = cubeletPosition;
        FaceletPosition = faceletPosition;
    }

    /// <summary>Logical position of the cubelet.</summary>
    public Vector3Int CubeletPosition { get; }

    /// <summary>Outward normal of the face, one of the six directions.</summary>
    public Vector3Int FaceletPosition { get; }

    public bool Equals(FaceletKey other) =>
        CubeletPosition.X == other.CubeletPosition.X && CubeletPosition.Y == other.CubeletPosition.Y &&
        CubeletPosition.Z == other.CubeletPosition.Z && FaceletPosition.X == other.FaceletPosition.X &&
        FaceletPosition.Y == other.FaceletPosition.Y && FaceletPosition.Z == other.FaceletPosition.Z;

    public override bool Equals(object? obj) => obj is FaceletKey other && Equals(other);

    public override int GetHashCode()
    {
        // Keys are looked up thousands of times per search; a cheap multiplicative mix is enough.
        unchecked
        {
            int h = CubeletPosition.X;
            h = h * 397 ^ CubeletPosition.Y;
            h = h * 397 ^ CubeletPosition.Z;
            h = h * 31 + FaceletPosition.X;
            h = h * 31 + FaceletPosition.Y;
            h = h * 31 + FaceletPosition.Z;
            return h;
        }
    }

    public static bool operator ==(FaceletKey a, FaceletKey b) => a.Equals(b);

    public static bool operator !=(FaceletKey a, FaceletKey b) => !a.Equals(b);

    public override string ToString() => $"[{CubeletPosition} {FaceletPosition}]";
}
