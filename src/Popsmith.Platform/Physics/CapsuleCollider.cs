/*
 * Turns a radius, full height and axis into a Jitter2 capsule scaled with its object. Setters
 * store the raw value and ask the base class for a rebuild; building and in-place resizing both
 * take their numbers from CoreSize, while CoreRotation turns the Y-aligned result onto the chosen
 * axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Popsmith.Platform.Physics;

/// <summary>The axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: <see cref="Height"/> is the full length, end caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private const float MinRadius = 1e-4f;

    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// A quarter turn about Z by -90° takes +Y to +X, and one about X by +90° takes +Y to +Z. Any
    /// turn but identity makes the base class wrap the core in an offset shape.
    /// </summary>
    private protected override Quaternion CoreRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private protected override RigidBodyShape? CreateCoreShape(Vector3 absScale, Collider? owner)
    {
        var (radius, length) = CoreSize(absScale);
        // Without an owner the plain shape goes inside an offset wrapper, which carries the owner
        // instead.
        return owner is null ? new CapsuleShape(radius, length) : new ColliderCapsuleShape(owner, radius, length);
    }

    private protected override bool ResizeCore(RigidBodyShape core, Vector3 absScale)
    {
        if (core is not CapsuleShape capsule)
        {
            return false;
        }

        (capsule.Radius, capsule.Length) = CoreSize(absScale);
        return true;
    }

    private (float Radius, float Length) CoreSize(Vector3 absScale)
    {
        var (along, across1, across2) = _direction switch
        {
            CapsuleDirection.X => (absScale.X, absScale.Y, absScale.Z),
            CapsuleDirection.Z => (absScale.Z, absScale.X, absScale.Y),
            _ => (absScale.Y, absScale.X, absScale.Z),
        };
        // The larger cross scale wins, keeping the section round; a negative radius counts as
        // positive.
        var radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(across1, across2), MinRadius);
        // Jitter2's length excludes the caps: radius 0.5 and height 2 at scale 1 give 1. A height
        // below the diameter gives 0, a sphere.
        return (radius, MathF.Max((MathF.Abs(_height) * along) - (2f * radius), 0f));
    }
}
