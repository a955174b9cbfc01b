using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Jitter2's tree ray cast returns the nearest accepted hit; a post-filter that records every hit and refuses
/// it makes the cast walk on and so yields all of them. The layer mask and the trigger switch sit in the
/// pre-filter. The filters are made once, so a cast allocates nothing but what the caller's list grows by.
/// </summary>
internal sealed class RaycastQuery
{
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private List<RaycastHit>? _results;
    private int _layerMask;
    private bool _hitTriggers;
    private Vector3 _origin;
    private Vector3 _direction;
    private float _sceneUnitsPerMetre = 1f;

    public RaycastQuery()
    {
        _pre = Accepts;
        _post = Record;
    }

    /// <summary>The ray and its distance in scene units; the tree lives in the physics world's metres.</summary>
    public void CastAll(DynamicTree tree, PhysicsUnits units, Ray ray, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> results)
    {
        results.Clear();
        if (!(maxDistance > 0f) || ray.Direction == Vector3.Zero)
        {
            return;
        }

        _results = results;
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        _origin = ray.Origin;
        _direction = ray.Direction;
        _sceneUnitsPerMetre = units.SceneUnitsPerMetre;
        try
        {
            tree.RayCast(units.ToPhysics(ray.Origin), ray.Direction.ToJitter(), units.ToPhysics(maxDistance), _pre, _post, out _, out _, out _);
        }
        finally
        {
            _results = null;
        }

        SortNearestFirst(results);
    }

    /// <summary>Insertion sort: hits are few, and List.Sort would allocate a comparison delegate per call.</summary>
    private static void SortNearestFirst(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && IsNearer(hit, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = hit;
        }
    }

    private static bool IsNearer(RaycastHit x, RaycastHit y) =>
        x.Distance < y.Distance || (x.Distance == y.Distance && x.Collider.PhysicsId < y.Collider.PhysicsId);

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var collider } || !collider.InWorld || collider.IsLeaving)
        {
            return false;
        }

        return (_hitTriggers || !collider.IsTrigger) && (_layerMask & (1 << collider.Layer)) != 0;
    }

    private bool Record(DynamicTree.RayCastResult result)
    {
        if (result.Entity is not IColliderShape { Owner: var collider })
        {
            return false;
        }

        var distance = result.Lambda * _sceneUnitsPerMetre;
        var point = _origin + (_direction * distance);
        _results!.Add(new RaycastHit(collider, point, result.Normal.ToNumerics(), distance));
        return false;
    }
}
