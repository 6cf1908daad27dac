namespace TwistMatch.Game.Shape;

/// <summary>The six face directions in the one order the shape model walks them: right, left, up, down, forward, back.</summary>
public static class FaceDirections
{
    /// <summary>Right, left, up, down, forward, back.</summary>
    public static readonly IReadOnlyList<Vector3Int> All =
        [Vector3Int.Right, Vector3Int.Left, Vector3Int.Up, Vector3Int.Down, Vector3Int.Forward, Vector3Int.Back];

    /// <summary>The face type bound to an outward normal in the cubelet template.</summary>
    public static FaceType ToFaceType(Vector3Int direction)
    {
        if (direction == Vector3Int.Forward)
        {
            return FaceType.Front;
        }
        if (direction == Vector3Int.Back)
        {
            return FaceType.Back;
        }
        if (direction == Vector3Int.Left)
        {
            return FaceType.Left;
        }
        if (direction == Vector3Int.Right)
        {
            return FaceType.Right;
        }
        if (direction == Vector3Int.Up)
        {
            return FaceType.Up;
        }
        if (direction == Vector3Int.Down)
        {
            return FaceType.Down;
        }
        throw new ArgumentException($"{direction} is not a face direction.", nameof(direction));
    }

    /// <summary>The initial outward normal of a face type.</summary>
    public static Vector3Int ToDirection(FaceType faceType) => faceType switch
    {
        FaceType.Front => Vector3Int.Forward,
        FaceType.Back => Vector3Int.Back,
        FaceType.Left => Vector3Int.Left,
        FaceType.Right => Vector3Int.Right,
        FaceType.Up => Vector3Int.Up,
        FaceType.Down => Vector3Int.Down,
        _ => throw new ArgumentOutOfRangeException(nameof(faceType)),
    };
}
