using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// The frame's animation step: animators move their poses, then particle systems simulate, then virtual
/// cameras hand their lens to their cameras (so a camera sees the pose its rig reached this frame).
/// </summary>
public sealed class AnimationSystem : IAnimationStage
{
    private readonly List<Animator> _animators = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly List<VirtualCamera> _virtualCameras = [];

    public void AdvanceAnimation(float deltaTime)
    {
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].Advance(deltaTime);
        }

        for (var i = 0; i < _particleSystems.Count; i++)
        {
            _particleSystems[i].Simulate(deltaTime);
        }

        for (var i = 0; i < _virtualCameras.Count; i++)
        {
            _virtualCameras[i].ApplyToCamera();
        }
    }

    /// <summary>The enabled virtual camera without a camera of its own that drives the main camera: the highest priority, the first enabled among equals.</summary>
    public VirtualCamera? LiveVirtualCamera
    {
        get
        {
            VirtualCamera? live = null;
            foreach (var candidate in _virtualCameras)
            {
                if (!candidate.HasOwnCamera && (live is null || candidate.Priority > live.Priority))
                {
                    live = candidate;
                }
            }

            return live;
        }
    }

    internal void Add(Animator animator) => AddOnce(_animators, animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Add(ParticleSystem system) => AddOnce(_particleSystems, system);

    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);

    internal void Add(VirtualCamera camera) => AddOnce(_virtualCameras, camera);

    internal void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
