using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// Base of the ray casters that sit beside a camera: it turns the pointer into the camera's ray and
/// registers with the event system while enabled. A camera that draws into a render target, or is off,
/// finds nothing; hits from a camera of higher depth come first.
/// </summary>
public abstract class CameraRaycaster : Behaviour, IPointerRaycaster
{
    /// <summary>Layers this caster may hit, on top of the camera's culling mask.</summary>
    public int EventMask = -1;

    [NonSerialized]
    private Camera? _camera;

    public Camera? EventCamera => EngineObject.IsAlive(_camera) ? _camera : _camera = GetComponent<Camera>();

    public int Priority => EventCamera is { } camera ? (int)MathF.Round(camera.Depth) : 0;

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var camera = EventCamera;
        if (camera is null || !camera.IsActiveAndEnabled || camera.TargetTexture is not null)
        {
            return;
        }

        var position = eventData.Position;
        if (position.X < 0f || position.Y < 0f || position.X > camera.PixelWidth || position.Y > camera.PixelHeight)
        {
            return;
        }

        // The far plane is flat: towards the corners of the view it lies further along the ray.
        var ray = camera.ScreenPointToRay(position);
        var alongView = MathF.Max(Vector3.Dot(ray.Direction, camera.Transform.Forward), 1e-6f);
        // "Ignore Raycast" means what it says for the pointer too: objects there are seen but never touched.
        CastRay(ray, (camera.FarClip - camera.NearClip) / alongView, camera.CullingMask & EventMask & Physics.Physics.DefaultRaycastLayers, results);
    }

    protected abstract void CastRay(Ray ray, float maxDistance, int layerMask, List<RaycastResult> results);

    protected override void OnEnable() => Engine.Current.GetSystem<EventSystem>().AddRaycaster(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.FindSystem<EventSystem>()?.RemoveRaycaster(this);
}
