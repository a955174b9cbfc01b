using Jitter2.Collision.Shapes;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Jitter2 shapes out of the world, kept to be resized and used again instead of built anew: a collider
/// switched off keeps its own, and the shapes of destroyed colliders wait for the next collider of their kind
/// (each level destroys its pieces' box colliders and adds new ones, and its toy is destroyed and copied anew).
/// </summary>
internal sealed class SpareShapes
{
    /// <summary>More than a level's pieces and toy leave behind; beyond it, shapes are left to the collector.</summary>
    private const int MaxSpares = 512;

    private readonly List<RigidBodyShape> _spares = [];

    /// <summary>The shape of a collider leaving the world (already taken off its body), kept on the collider or spared.</summary>
    public void Keep(Collider collider, bool destroyed)
    {
        if (destroyed)
        {
            Add(collider.Shape);
            return;
        }

        collider.KeptShape = collider.Shape;
    }

    /// <summary>A collider out of the world being destroyed gives up the shape it kept.</summary>
    public void Spare(Collider collider)
    {
        Add(collider.KeptShape);
        collider.KeptShape = null;
    }

    /// <summary>
    /// The collider's kept shape, else a spare of its kind, resized to the size and place given (physics units);
    /// null when none fits and a new one must be built.
    /// </summary>
    public RigidBodyShape? Reuse(Collider collider, System.Numerics.Vector3 offsetPosition, System.Numerics.Quaternion offsetRotation, System.Numerics.Vector3 scale)
    {
        var kept = collider.KeptShape;
        collider.KeptShape = null;
        if (kept is not null && collider.TryResize(kept, offsetPosition, offsetRotation, scale))
        {
            return Claim(kept, collider);
        }

        Add(kept);
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (collider.TryResize(spare, offsetPosition, offsetRotation, scale))
            {
                _spares[i] = _spares[^1];
                _spares.RemoveAt(_spares.Count - 1);
                return Claim(spare, collider);
            }
        }

        return null;
    }

    public void Clear() => _spares.Clear();

    private void Add(RigidBodyShape? shape)
    {
        if (shape is not null && shape.RigidBody is null && _spares.Count < MaxSpares)
        {
            _spares.Add(shape);
        }
    }

    private static RigidBodyShape Claim(RigidBodyShape shape, Collider collider)
    {
        if (shape is IColliderShape tagged)
        {
            tagged.Owner = collider;
        }

        return shape;
    }
}
