using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// The live objects of the game. Creations take effect at once; destructions queue and are committed
/// together at the end of the frame, children before their parents, so siblings still see each other
/// for the rest of the frame.
/// </summary>
public sealed class Scene
{
    private static readonly Dictionary<Type, int> ExecutionOrders = [];

    private readonly List<GameObject> _roots = [];
    private readonly List<GameObject> _survivors = [];
    private readonly List<Behaviour?> _active = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private Behaviour[] _startBuffer = new Behaviour[64];
    private int _activeHoles;

    public Scene(string name = "Main")
    {
        Name = name;
        Routines = new RoutineScheduler();
    }

    public string Name { get; }

    public RoutineScheduler Routines { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Adopts a detached object tree: it joins the scene and its creation callbacks run now.</summary>
    public void Adopt(GameObject root)
    {
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        }

        root.MoveToScene(this);
        AddRoot(root);
        if (root.ActiveInHierarchy)
        {
            ActivateTree(root);
        }
    }

    /// <summary>Every live component of type T on active objects, in hierarchy order (roots in creation order).</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (!root.IsDestroyed && root.ActiveSelf)
            {
                root.GetComponentsInChildren(results);
            }
        }
    }

    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        FindAll(results);
        return results;
    }

    public T? FindFirst<T>() where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (!root.IsDestroyed && root.ActiveSelf)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with this name, searching the whole tree.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject node, string name)
    {
        if (node.IsDestroyed || !node.ActiveSelf)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            var found = FindIn(node.Transform.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void KeepOnLoad(GameObject root)
    {
        if (!_survivors.Contains(root))
        {
            _survivors.Add(root);
        }
    }

    /// <summary>Destroys every root that was not kept on load, at once, as the first step of loading another scene.</summary>
    internal void UnloadAllButSurvivors()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!_survivors.Contains(root))
            {
                EngineObject.Destroy(root);
            }
        }

        FlushDestroyed();
    }

    /// <summary>Destroys every root, survivors too, at once: the end of the engine.</summary>
    internal void UnloadAll()
    {
        _survivors.Clear();
        UnloadAllButSurvivors();
    }

    internal void AddRoot(GameObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    internal void Wake(Component component)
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

    /// <summary>Runs creation and enabling for a tree that just became active, object by object in hierarchy order.</summary>
    internal void ActivateTree(GameObject node)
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

    /// <summary>Disables a tree that just became inactive; its routines stop with it.</summary>
    internal void DeactivateTree(GameObject node)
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
                Routines.StopAllOf(behaviour);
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

    internal void RegisterActive(Behaviour behaviour)
    {
        behaviour.UpdateSlot = _active.Count;
        _active.Add(behaviour);
        if (!behaviour.Started && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            _pendingStart.Add(behaviour);
        }
    }

    internal void UnregisterActive(Behaviour behaviour)
    {
        if (behaviour.UpdateSlot >= 0 && behaviour.UpdateSlot < _active.Count &&
            ReferenceEquals(_active[behaviour.UpdateSlot], behaviour))
        {
            _active[behaviour.UpdateSlot] = null;
            _activeHoles++;
        }

        behaviour.UpdateSlot = -1;
    }

    /// <summary>Frame step 3: the once-before-first-frame calls, by execution order, then creation order.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var count = _pendingStart.Count;
            if (_startBuffer.Length < count)
            {
                _startBuffer = new Behaviour[Math.Max(count, _startBuffer.Length * 2)];
            }

            _pendingStart.CopyTo(_startBuffer);
            _pendingStart.Clear();
            SortByExecutionOrder(_startBuffer, count);
            for (var i = 0; i < count; i++)
            {
                var behaviour = _startBuffer[i];
                _startBuffer[i] = null!;
                if (behaviour.IsActiveAndEnabled)
                {
                    try
                    {
                        behaviour.RunStart();
                    }
                    catch (Exception error)
                    {
                        BehaviourFailures.Handle(behaviour, "Start", error);
                    }
                }
                else
                {
                    behaviour.StartQueued = false;
                }
            }
        }
    }

    internal void RunFixedUpdates()
    {
        Compact();
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _active[i];
            if (behaviour is not null && behaviour.Started && behaviour.IsActiveAndEnabled)
            {
                try
                {
                    behaviour.FixedUpdate();
                }
                catch (Exception error)
                {
                    BehaviourFailures.Handle(behaviour, "FixedUpdate", error);
                }
            }
        }
    }

    internal void RunUpdates()
    {
        Compact();
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _active[i];
            if (behaviour is not null && behaviour.Started && behaviour.IsActiveAndEnabled)
            {
                try
                {
                    behaviour.Update();
                }
                catch (Exception error)
                {
                    BehaviourFailures.Handle(behaviour, "Update", error);
                }
            }
        }
    }

    internal void QueueDestruction(EngineObject target) => _destroyQueue.Add(target);

    /// <summary>Frame step 6: commits every queued destruction; a destruction requested meanwhile is committed too.</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject gameObject when !gameObject.IsDestroyed:
                    DestroyTree(gameObject);
                    break;
                case Component component when !component.IsDestroyed:
                    DestroyComponent(component);
                    component.GameObject.RemoveComponentAfterDestruction(component);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    private void DestroyTree(GameObject node)
    {
        using var children = new ListSnapshot<Transform>(node.Transform.Children);
        foreach (var child in children)
        {
            DestroyTree(child.GameObject);
        }

        var wasActive = node.ActiveInHierarchy;
        using var components = new ListSnapshot<Component>(node.Components);
        foreach (var component in components)
        {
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
            _roots.Remove(node);
            _survivors.Remove(node);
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
            Routines.StopAllOf(behaviour);
        }

        if (component.Awoken)
        {
            component.RunDisable();
        }

        component.RunDestroy();
    }

    private void Compact()
    {
        if (_activeHoles == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var behaviour = _active[read];
            if (behaviour is null)
            {
                continue;
            }

            behaviour.UpdateSlot = write;
            _active[write++] = behaviour;
        }

        _active.RemoveRange(write, _active.Count - write);
        _activeHoles = 0;
    }

    private static void SortByExecutionOrder(Behaviour[] items, int count)
    {
        // Insertion sort: stable, allocation-free, and the batches are small.
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var order = ExecutionOrderOf(item.GetType());
            var j = i - 1;
            while (j >= 0 && ExecutionOrderOf(items[j].GetType()) > order)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    internal static int ExecutionOrderOf(Type type)
    {
        if (ExecutionOrders.TryGetValue(type, out var order))
        {
            return order;
        }

        order = 0;
        var attribute = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true);
        if (attribute is not null)
        {
            order = attribute.Order;
        }

        ExecutionOrders[type] = order;
        return order;
    }
}
