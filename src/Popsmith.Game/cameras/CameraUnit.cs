using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Tweening;

namespace Orbane.Visual.Cameras;

/// <summary>
/// A camera holder that registers with the <see cref="CamerasManager"/> at creation and can fly its object to
/// a target pose or jump back to its rest pose. A flight takes the target's pose once, at the call; a new
/// flight or a reset replaces the running one from wherever it has got to.
/// </summary>
public sealed class CameraUnit : Behaviour
{
    [NonSerialized]
    private Transform _transform = null!;

    private Transform? _defaultTransformPivot = null;

    internal CameraTypes _cameraType = CameraTypes.other;

    public CameraTypes CameraType => _cameraType;

    [field: NonSerialized]
    public Camera? CameraComponent { get; private set; }

    /// <summary>A hash of the object's name at creation: equal names give equal ids.</summary>
    [field: NonSerialized]
    public int Id { get; private set; }

    protected override void Awake()
    {
        Id = NameHash(GameObject.Name);
        _transform = Transform;
        CameraComponent = GetComponentInChildren<Camera>(includeInactive: true);

        var registry = CamerasManager.Instance;
        if (registry == null)
        {
            // The registry has to be created before its units; a unit created without one stays unlisted.
            Log.Error($"Camera unit '{GameObject.Name}': no camera registry in the scene, the unit is not registered.");
            return;
        }

        registry.AddCameraUnit(this);
    }

    /// <summary>Flies to the target's current pose in the given seconds, with the default ease.</summary>
    public void MoveCameraToTransform(Transform target, float time)
    {
        // Killed without completing: the new flight starts from wherever the old one had got to.
        Tween.Kill(_transform);
        _transform.TweenMove(target.Position, time);
        _transform.TweenRotate(target.EulerAngles, time, RotateMode.Fast);
    }

    /// <summary>Flies to the target's current pose; it turns only when the settings carry rotation data.</summary>
    public void MoveCameraToTransform(Transform target, CameraAnimSettings animSettings)
    {
        Tween.Kill(_transform);
        _transform.TweenMove(target.Position, animSettings.moveTime).SetEase(animSettings.moveEase);
        if (animSettings.hasRotationData)
        {
            _transform.TweenRotate(target.EulerAngles, animSettings.rotationTime, RotateMode.Fast).SetEase(animSettings.rotationEase);
        }
    }

    /// <summary>Jumps to the rest pose at once; without one, nothing changes and a running flight goes on.</summary>
    public void ResetTransform()
    {
        if (!EngineObject.IsAlive(_defaultTransformPivot))
        {
            return;
        }

        Tween.Kill(_transform);
        _transform.Position = _defaultTransformPivot!.Position;
        _transform.Rotation = _defaultTransformPivot.Rotation;
    }

    /// <summary>FNV-1a over the name's characters: stable across runs, unlike the string's own hash.</summary>
    private static int NameHash(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619u;
            }

            return (int)hash;
        }
    }
}
