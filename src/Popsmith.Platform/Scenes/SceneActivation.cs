using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// Follows activation through a tree: an object that becomes active in the hierarchy wakes and enables its
/// components, object by object in hierarchy order; one that becomes inactive disables them and stops their
/// routines. The walks copy each list first, because the callbacks they run may add or remove siblings.
/// </summary>
internal sealed class SceneActivation(RoutineScheduler routines)
{
    /// <summary>Awake (once), then enabling, for a component that just became live on an active object.</summary>
    public static void Wake(Component component)
    {
        if (!component.Awoken)
        {
            component.RunAwake();
        }

        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        component.RunEnable();
        component.OnAttachedActivationChanged(true);
    }

    public void ActivateTree(GameObject node)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy)
        {
            return;
        }

        using var components = new ListSnapshot<Component>(node.Components);
        foreach (var component in components)
        {
            if (component.IsDestroyed || !node.ActiveInHierarchy)
            {
                continue;
            }

            Wake(component);
        }

        using var children = new ListSnapshot<Transform>(node.Transform.Children);
        foreach (var child in children)
        {
            if (child.GameObject.ActiveSelf)
            {
                ActivateTree(child.GameObject);
            }
        }
    }

    public void DeactivateTree(GameObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        using var components = new ListSnapshot<Component>(node.Components);
        foreach (var component in components)
        {
            if (!component.Awoken)
            {
                continue;
            }

            if (component is Behaviour behaviour)
            {
                routines.StopAllOf(behaviour);
            }

            component.RunDisable();
            component.OnAttachedActivationChanged(false);
        }

        using var children = new ListSnapshot<Transform>(node.Transform.Children);
        foreach (var child in children)
        {
            if (child.GameObject.ActiveSelf)
            {
                DeactivateTree(child.GameObject);
            }
        }
    }
}
