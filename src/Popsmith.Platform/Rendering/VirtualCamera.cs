using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Rendering;

/// <summary>A virtual camera's lens.</summary>
[Serializable]
public sealed class LensSettings
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
}

/// <summary>
/// Drives a camera from a lens: the <see cref="Camera"/> on the same object takes the lens's field of view;
/// with none there, the main camera takes the field of view and this object's pose, from the enabled virtual
/// camera of highest <see cref="Priority"/>. Applied at once when the lens changes through
/// <see cref="FieldOfView"/>, and again in every animation step (after animators, so a rig's pose of this
/// frame reaches the camera this frame).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private LensSettings _lens = new();
    private int _priority = 10;

    public LensSettings Lens => _lens;

    /// <summary>The lens's vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _lens.FieldOfView;
        set
        {
            _lens.FieldOfView = value;
            if (IsActiveAndEnabled)
            {
                ApplyToCamera();
            }
        }
    }

    /// <summary>Among virtual cameras without a camera of their own, the highest drives the main camera.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    public bool HasOwnCamera => GetComponent<Camera>() is not null;

    /// <summary>The camera this lens drives now, or null (another virtual camera may hold the main camera).</summary>
    public Camera? DrivenCamera
    {
        get
        {
            var own = GetComponent<Camera>();
            if (own is not null)
            {
                return own;
            }

            var system = Engine.CurrentOrNull?.FindSystem<AnimationSystem>();
            return IsActiveAndEnabled && ReferenceEquals(system?.LiveVirtualCamera, this) ? Camera.Main : null;
        }
    }

    internal void ApplyToCamera()
    {
        var own = GetComponent<Camera>();
        if (own is not null)
        {
            own.FieldOfView = _lens.FieldOfView;
            return;
        }

        var main = DrivenCamera;
        if (main is null)
        {
            return;
        }

        main.FieldOfView = _lens.FieldOfView;
        main.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Current.GetSystem<AnimationSystem>().Add(this);
        ApplyToCamera();
    }

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.FindSystem<AnimationSystem>()?.Remove(this);
        base.OnDisable();
    }
}
