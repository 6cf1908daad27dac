/*
 * Describes one ray hit in world space; in a default value Collider is null, so SceneObject and
 * Transform throw.
 */
using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Physics;

public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
