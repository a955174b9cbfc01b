using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// The engine's lists of what can be drawn: cameras and renderers that are enabled on active objects.
/// Components add and remove themselves as they are enabled and disabled, so the renderers never walk the
/// scene. Lists are in no particular order; use <see cref="GetCamerasByDepth"/> for drawing order.
/// </summary>
public sealed class RenderRegistry : IEngineSystem
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled cameras by depth, lowest first (equal depths in the order they were enabled).</summary>
    public void GetCamerasByDepth(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var camera in _cameras)
        {
            var i = results.Count;
            results.Add(camera);
            while (i > 0 && results[i - 1].Depth > camera.Depth)
            {
                results[i] = results[i - 1];
                i--;
            }

            results[i] = camera;
        }
    }

    /// <summary>The renderers a camera sees: visible and on a layer in its culling mask.</summary>
    public void GetVisibleRenderers(Camera camera, List<Renderer> results)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var mask = camera.CullingMask;
        foreach (var renderer in _renderers)
        {
            if (RenderMath.InMask(renderer.Layer, mask))
            {
                results.Add(renderer);
            }
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }

        renderer.RegistrySlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0 || slot >= _renderers.Count || !ReferenceEquals(_renderers[slot], renderer))
        {
            renderer.RegistrySlot = -1;
            return;
        }

        var last = _renderers[^1];
        _renderers[slot] = last;
        last.RegistrySlot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistrySlot = -1;
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
