using Jitter2.Collision;

namespace Popsmith.Platform.Physics;

/// <summary>Refuses contacts for triggers and for layers the matrix keeps apart.</summary>
internal sealed class ContactFilter(LayerCollisionMatrix matrix) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape { Owner: var a } || proxyB is not IColliderShape { Owner: var b })
        {
            return true;
        }

        return !a.IsTrigger && !b.IsTrigger && matrix.Collides(a.Layer, b.Layer);
    }
}
