using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>One collider crossed by a ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The object the hit reports: the rigid body's, or the collider's own when it has no rigid body.</summary>
    public Transform Transform => Rigidbody is { } body ? body.Transform : Collider.Transform;
}
