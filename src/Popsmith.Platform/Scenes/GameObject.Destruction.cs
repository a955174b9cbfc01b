namespace Popsmith.Platform.Scenes;

/// <summary>
/// The object's side of destruction: marking its tree, ending a detached tree at once (it has no scene to
/// defer to), and leaving its components and transform destroyed when the scene commits the destruction.
/// </summary>
public sealed partial class GameObject
{
    internal void MarkForDestruction()
    {
        if (IsMarkedForDestruction)
        {
            return;
        }

        IsMarkedForDestruction = true;

        // Whether a copy is kept for reuse is settled now, while its tree is whole: its children are
        // destroyed first, each taken off it.
        Scene?.KeptCopies.Choose(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.MarkForDestruction();
        }

        if (Scene is { } scene)
        {
            scene.QueueDestruction(this);
        }
        else
        {
            DestroyDetached();
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        _components.Remove(component);
        component.EndWithoutCallbacks();
    }

    internal void DestroyDetached()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.DestroyDetached();
        }

        foreach (var component in _components)
        {
            component.EndWithoutCallbacks();
        }

        IsDestroyed = true;
        Scene?.NoteTreeChanged();
    }

    internal void RemoveComponentAfterDestruction(Component component) => _components.Remove(component);

    internal void FinishDestruction()
    {
        IsDestroyed = true;
        Scene?.NoteTreeChanged();
        Transform.EndWithoutCallbacks();
    }
}
