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

        var scene = parent?.GameObject.Scene ?? Engine.CurrentOrNull?.Scene
            ?? throw new InvalidOperationException("There is no scene to instantiate into.");

        // A content template (in no scene) never changes, so a destroyed copy of it can be reset into a new
        // one; a copy of a live object is always made afresh.
        var fromContent = template.Scene is null;
        var copy = (fromContent ? scene.KeptCopies.Take(template) : null) ?? CopyDetached(template);
        copy.CopiedFrom = fromContent ? template : null;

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
        var tables = _spareTables ?? new CopyTables();
        _spareTables = null;
        try
        {
            var copy = CopyTree(template, tables.Remap, tables.Pairs);
            foreach (var (source, target) in tables.Pairs)
            {
                SerializedFields.CopyInto(source, target, tables.Remap);
            }

            return copy;
        }
        finally
        {
            tables.Remap.Clear();
            tables.Pairs.Clear();
            _spareTables = tables;
        }
    }

    // The tables of a copy, kept for the next one on the same thread: a level's toy maps hundreds of objects,
    // and tables made afresh (and grown) for every copy were garbage each level. A copy begun while another
    // is being made (a component's constructor that instantiates) finds none spare and makes its own.
    [ThreadStatic]
    private static CopyTables? _spareTables;

    private sealed class CopyTables
    {
        public Dictionary<EngineObject, EngineObject> Remap { get; } = new(ReferenceEqualityComparer.Instance);

        public List<(Component Source, Component Copy)> Pairs { get; } = [];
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

        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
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

        // Room for every child at once: grown one child at a time, each copy's lists left garbage behind.
        copy.Transform.ReserveChildren(source.Transform.ChildCount);
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var childCopy = CopyTree(source.Transform.GetChild(i).GameObject, remap, pairs);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }
}
