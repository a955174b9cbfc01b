using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.UI;

/// <summary>
/// Put beside a camera: finds the 2D box colliders under the pointer (a background that takes taps
/// anywhere), along the camera's ray through the pointer, on the layers the camera draws.
/// </summary>
public sealed class Physics2DRaycaster : CameraRaycaster
{
    [NonSerialized]
    private readonly List<BoxCollider2D> _colliders = [];

    protected override void CastRay(Ray ray, float maxDistance, int layerMask, List<RaycastResult> results)
    {
        _colliders.Clear();
        GameObject.Scene?.FindAll(_colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if ((layerMask & (1 << collider.GameObject.Layer)) == 0 || !collider.Raycast(ray, out var distance) || distance > maxDistance)
            {
                continue;
            }

            results.Add(new RaycastResult
            {
                GameObject = collider.GameObject,
                Distance = distance,
                WorldPosition = ray.GetPoint(distance),
                WorldNormal = -collider.Transform.Forward,
            });
        }

        _colliders.Clear();
    }
}
