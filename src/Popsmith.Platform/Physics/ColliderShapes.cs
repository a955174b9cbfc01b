using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Popsmith.Platform.Physics;

/// <summary>A Jitter2 shape that knows the collider it was built for, so filters and queries map back to it.</summary>
internal interface IColliderShape
{
    /// <summary>Set again when a spare shape is handed to another collider of the same kind.</summary>
    Collider Owner { get; set; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}

/// <summary>A shape moved off its body's origin: a collider's centre, or a collider on a child of the body's object.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}
