using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Popsmith.Platform.Physics;

/// <summary>
/// A box in the object's local space. Added by code to an object with a mesh, it fits itself to the mesh's
/// bounds; <see cref="FitToMesh"/> fits it again after the mesh changed, always from the bounds, so a scale
/// factor given there never compounds.
/// </summary>
public sealed class BoxCollider : Collider
{
    private const float MinExtent = 1e-4f;

    private Vector3 _size = Vector3.One;

    /// <summary>The full size of the box along each local axis, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>Fits the box to the bounds of the object's mesh, times a factor per axis; false without a mesh.</summary>
    public bool FitToMesh(float sizeFactor = 1f)
    {
        var mesh = FindMesh();
        if (mesh is null)
        {
            return false;
        }

        var bounds = mesh.Bounds;
        _size = bounds.Size * sizeFactor;
        Center = bounds.Center;
        return true;
    }

    protected internal override void OnAdded()
    {
        var mesh = FindMesh();
        if (mesh is not null)
        {
            _size = mesh.Bounds.Size;
            Center = mesh.Bounds.Center;
        }
    }

    private protected override RigidBodyShape? CreateCoreShape(Vector3 absScale, Collider? owner)
    {
        var size = CoreSize(absScale);
        return owner is null ? new BoxShape(size) : new ColliderBoxShape(owner, size);
    }

    private protected override bool ResizeCore(RigidBodyShape core, Vector3 absScale)
    {
        if (core is not BoxShape box)
        {
            return false;
        }

        box.Size = CoreSize(absScale);
        return true;
    }

    private Jitter2.LinearMath.JVector CoreSize(Vector3 absScale) => Vector3.Max(Vector3.Abs(_size) * absScale, new Vector3(MinExtent)).ToJitter();
}
