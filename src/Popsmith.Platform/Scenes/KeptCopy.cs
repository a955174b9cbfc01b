namespace Popsmith.Platform.Scenes;

/// <summary>
/// One kept copy of a template: which object and component of the copy stands for which of the template,
/// found once when the copy is first kept and held with it from then on, and the reset that makes the tree a
/// new copy again.
/// </summary>
internal sealed class KeptCopy
{
    private readonly List<(GameObject Source, GameObject Copy)> _objects;
    private readonly List<(Component Source, Component Copy)> _components;
    private readonly Dictionary<EngineObject, EngineObject> _remap;

    private KeptCopy(GameObject root, List<(GameObject, GameObject)> objects, List<(Component, Component)> components, Dictionary<EngineObject, EngineObject> remap)
    {
        Root = root;
        _objects = objects;
        _components = components;
        _remap = remap;
    }

    public GameObject Root { get; }

    /// <summary>Chosen, when marked for destruction, to be kept once destroyed.</summary>
    public bool Chosen { get; set; }

    /// <summary>The scene's frame count when it was last kept.</summary>
    public int KeptInFrame { get; set; }

    /// <summary>The copy's counterparts of the template's objects and components; null when its shape or a component class rules out a reset.</summary>
    public static KeptCopy? Map(GameObject template, GameObject root)
    {
        var objects = new List<(GameObject, GameObject)>();
        var components = new List<(Component, Component)>();
        var remap = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        return MapTree(template, root, objects, components, remap) ? new KeptCopy(root, objects, components, remap) : null;
    }

    /// <summary>True while the tree, not yet destroyed, still has its template's objects and components, in their places.</summary>
    public bool StillShaped()
    {
        foreach (var (source, copy) in _objects)
        {
            var sourceChildren = source.Transform;
            var copyChildren = copy.Transform;
            if (sourceChildren.ChildCount != copyChildren.ChildCount)
            {
                return false;
            }

            for (var i = 0; i < sourceChildren.ChildCount; i++)
            {
                if (!_remap.TryGetValue(sourceChildren.GetChild(i).GameObject, out var child) || !ReferenceEquals(child, copyChildren.GetChild(i).GameObject))
                {
                    return false;
                }
            }

            // Components never move between objects, so one added or taken off shows in the count.
            if (copy.Components.Count != source.Components.Count)
            {
                return false;
            }
        }

        foreach (var (_, copy) in _components)
        {
            if (copy.IsDestroyed || copy.IsMarkedForDestruction)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when every object and component of the tree was destroyed: none was taken out of it and kept alive.</summary>
    public bool AllDestroyed()
    {
        foreach (var (_, copy) in _objects)
        {
            if (!copy.IsDestroyed)
            {
                return false;
            }
        }

        foreach (var (_, copy) in _components)
        {
            if (!copy.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Makes the tree what a new copy of the template is before it joins a scene: the objects' own settings,
    /// then every component's runtime state and authored fields, in the order a copy is built.
    /// </summary>
    public void Reset()
    {
        foreach (var (source, copy) in _objects)
        {
            copy.ReviveAsCopyOf(source, isRoot: ReferenceEquals(copy, Root));
        }

        // Destruction took every object off its parent's list of children; they go back in the template's order.
        foreach (var (source, copy) in _objects)
        {
            for (var i = 0; i < source.Transform.ChildCount; i++)
            {
                copy.Transform.RestoreChild(((GameObject)_remap[source.Transform.GetChild(i).GameObject]).Transform);
            }
        }

        foreach (var (source, copy) in _components)
        {
            copy.BeforeReuse();
            FreshState.Of(copy.GetType())!.Reset(copy);
            if (source is Behaviour behaviour)
            {
                ((Behaviour)copy).SetEnabledSilently(behaviour.Enabled);
            }
        }

        foreach (var (source, copy) in _components)
        {
            SerializedFields.CopyInto(source, copy, _remap);
        }
    }

    private static bool MapTree(GameObject source, GameObject copy, List<(GameObject, GameObject)> objects, List<(Component, Component)> components, Dictionary<EngineObject, EngineObject> remap)
    {
        objects.Add((source, copy));
        remap[source] = copy;
        remap[source.Transform] = copy.Transform;
        var copyComponents = copy.Components;
        var next = 0;
        var sourceComponents = source.Components;
        for (var k = 0; k < sourceComponents.Count; k++)
        {
            var component = sourceComponents[k];
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            next = NextComponent(copyComponents, next);
            if (next >= copyComponents.Count || copyComponents[next].GetType() != component.GetType() || FreshState.Of(component.GetType()) is null)
            {
                return false;
            }

            remap[component] = copyComponents[next];
            components.Add((component, copyComponents[next]));
            next++;
        }

        if (NextComponent(copyComponents, next) < copyComponents.Count || source.Transform.ChildCount != copy.Transform.ChildCount)
        {
            return false;
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            if (!MapTree(source.Transform.GetChild(i).GameObject, copy.Transform.GetChild(i).GameObject, objects, components, remap))
            {
                return false;
            }
        }

        return true;
    }

    private static int NextComponent(IReadOnlyList<Component> components, int from)
    {
        while (from < components.Count && components[from] is Transform)
        {
            from++;
        }

        return from;
    }
}
