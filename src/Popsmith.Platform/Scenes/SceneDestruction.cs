/*
 * Collects destroy requests in a queue that the scene flushes. A queued object is taken down by a
 * recursive walk that ends by unhooking each node from its parent or the scene's roots; a queued
 * component goes alone and is then taken off its object. Both paths share one helper for ending a
 * component.
 */
using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// Destructions asked for during a frame, committed together at its end (frame step 6): children before their
/// parents, each component disabled before it is destroyed, so siblings still see each other until then.
/// </summary>
internal sealed class SceneDestruction(Scene scene, RoutineScheduler routines)
{
    private readonly List<EngineObject> _queue = [];

    public void Queue(EngineObject target) => _queue.Add(target);

    /// <summary>Commits every queued destruction; a destruction requested meanwhile is committed too.</summary>
    public void Flush()
    {
        // Count is read again on each pass, so requests appended by callbacks are reached; a
        // foreach would throw on them.
        for (var i = 0; i < _queue.Count; i++)
        {
            switch (_queue[i])
            {
                // The guard skips a target queued twice, or one already destroyed along with its
                // parent.
                case GameObject gameObject when !gameObject.IsDestroyed:
                    DestroyTree(gameObject);
                    scene.KeptCopies.KeepIfChosen(gameObject);
                    break;
                case Component component when !component.IsDestroyed:
                    DestroyComponent(component);
                    component.GameObject.RemoveComponentAfterDestruction(component);
                    break;
            }
        }

        _queue.Clear();
        scene.KeptCopies.FrameEnded();
    }

    private void DestroyTree(GameObject node)
    {
        // Each child removes itself from this list as it is destroyed, so the walk needs a copy.
        using var children = new ListSnapshot<Transform>(node.Transform.Children);
        foreach (var child in children)
        {
            DestroyTree(child.GameObject);
        }

        var wasActive = node.ActiveInHierarchy;
        using var components = new ListSnapshot<Component>(node.Components);
        foreach (var component in components)
        {
            // The transform is left out because its parent link is still needed below to detach
            // the node.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            if (wasActive)
            {
                component.OnAttachedActivationChanged(false);
            }

            DestroyComponent(component);
        }

        var parent = node.Transform.Parent;
        if (parent is null)
        {
            scene.ForgetRoot(node);
        }
        else
        {
            parent.DetachChildForDestruction(node.Transform);
        }

        node.FinishDestruction();
    }

    private void DestroyComponent(Component component)
    {
        if (component is Behaviour behaviour)
        {
            routines.StopAllOf(behaviour);
        }

        // A component that never woke gets no disable call, only the destroy step.
        if (component.Awoken)
        {
            component.RunDisable();
        }

        component.RunDestroy();
    }
}
