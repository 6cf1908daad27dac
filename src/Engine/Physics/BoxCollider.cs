using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Physics;

/// <summary>An oriented box in the object's local space, hit by ray casts.</summary>
public sealed class BoxCollider : Component
{
    private static readonly List<BoxCollider> Active = [];

    public static IReadOnlyList<BoxCollider> All => Active;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
