namespace Popsmith.Platform.Scenes;

/// <summary>
/// Deep copies of object trees. The copy is built detached, every authored field is copied with references
/// into the source tree remapped to the copies, and only then does the copy join the scene, so creation
/// callbacks see a complete tree.
/// </summary>
public static class Instantiation
{
    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(template));
        }

        var copy = CopyDetached(template);
        var scene = parent?.GameObject.Scene ?? Engine.CurrentOrNull?.Scene
            ?? throw new InvalidOperationException("There is no scene to instantiate into.");

        if (parent is null)
        {
            scene.Adopt(copy);
            return copy;
        }

        // Join the parent while still inactive, so the creation callbacks run once, with the final placement.
        var activeSelf = copy.ActiveSelf;
        copy.SetActiveSilently(false);
        copy.MoveToScene(scene);
        scene.AddRoot(copy);
        copy.Transform.SetParent(parent, worldPositionStays);
        copy.SetActive(activeSelf);
        return copy;
    }

    /// <summary>
    /// A copy of the tree that belongs to no scene and has had no callback: what <see cref="Instantiate"/>
    /// places, and what a scene file's template instance starts from.
    /// </summary>
    internal static GameObject CopyDetached(GameObject template)
    {
        var remap = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyTree(template, remap, pairs);
        foreach (var (source, target) in pairs)
        {
            SerializedFields.CopyInto(source, target, remap);
        }

        return copy;
    }

    /// <summary>The component of a copy that corresponds to a component of its source tree.</summary>
    public static T FindCounterpart<T>(T sourceComponent, GameObject sourceRoot, GameObject copyRoot) where T : Component
    {
        var sourceObject = sourceComponent.GameObject;
        var path = new List<int>();
        for (var t = sourceObject.Transform; !ReferenceEquals(t, sourceRoot.Transform); t = t.Parent!)
        {
            path.Add(t.SiblingIndex);
        }

        var target = copyRoot.Transform;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            target = target.GetChild(path[i]);
        }

        var index = 0;
        foreach (var component in sourceObject.Components)
        {
            if (ReferenceEquals(component, sourceComponent))
            {
                break;
            }

            if (component.GetType() == sourceComponent.GetType())
            {
                index++;
            }
        }

        foreach (var component in target.GameObject.Components)
        {
            if (component.GetType() == sourceComponent.GetType() && index-- == 0)
            {
                return (T)component;
            }
        }

        throw new InvalidOperationException("The copy lost a component of its source.");
    }

    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> remap, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateDetached(source.Name);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        remap[source] = copy;
        remap[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            if (component is Behaviour behaviour)
            {
                ((Behaviour)clone).SetEnabledSilently(behaviour.Enabled);
            }

            copy.AttachCloneComponent(clone);
            remap[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, remap, pairs);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }
}
