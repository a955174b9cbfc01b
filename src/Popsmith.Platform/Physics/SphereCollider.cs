/*
 * Turns a local radius and the object's scale into a Jitter2 sphere, built new or resized in
 * place, with both paths sharing one radius calculation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Popsmith.Platform.Physics;

/// <summary>A sphere in the object's local space; added by code to an object with a mesh, it wraps the mesh's bounds.</summary>
public sealed class SphereCollider : Collider
{
    private const float MinRadius = 1e-4f;

    /// <summary>
    /// Stored unscaled and unchecked; a negative value counts by its magnitude in CoreRadius.
    /// </summary>
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    protected internal override void OnAdded()
    {
        var mesh = FindMesh();
        if (mesh is not null)
        {
            var extents = mesh.Bounds.Extents;
            // The largest half-extent wins: extents (1, 2, 3) give radius 3.
            _radius = MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
            Center = mesh.Bounds.Center;
        }
    }

    private protected override RigidBodyShape? CreateCoreShape(Vector3 absScale, Collider? owner)
    {
        var radius = CoreRadius(absScale);
        return owner is null ? new SphereShape(radius) : new ColliderSphereShape(owner, radius);
    }

    private protected override bool ResizeCore(RigidBodyShape core, Vector3 absScale)
    {
        // Only a sphere can take a new radius; any other shape is refused untouched.
        if (core is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = CoreRadius(absScale);
        return true;
    }

    /// <summary>
    /// A sphere cannot stretch, so the largest axis scales it: 0.5 at scale (1, 2, 3) gives 1.5. A
    /// zero radius or scale gives MinRadius.
    /// </summary>
    private float CoreRadius(Vector3 absScale) => MathF.Max(MathF.Abs(_radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), MinRadius);
}
