using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.UI;

/// <summary>
/// Put beside a camera: finds the 3D colliders under the pointer along the camera's ray, nearest first, on
/// the layers the camera draws. Trigger volumes are hit too unless <see cref="HitTriggers"/> is off.
/// </summary>
public sealed class PhysicsRaycaster : CameraRaycaster
{
    public bool HitTriggers = true;

    [NonSerialized]
    private readonly List<RaycastHit> _hits = [];

    protected override void CastRay(Ray ray, float maxDistance, int layerMask, List<RaycastResult> results)
    {
        Physics.Physics.RaycastAll(ray, _hits, maxDistance, layerMask, HitTriggers);
        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            results.Add(new RaycastResult
            {
                GameObject = hit.Collider.GameObject,
                Collider = hit.Collider,
                Distance = hit.Distance,
                WorldPosition = hit.Point,
                WorldNormal = hit.Normal,
            });
        }

        _hits.Clear();
    }
}
