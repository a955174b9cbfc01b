using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// The live objects of the game. Creations take effect at once; destructions queue and are committed
/// together at the end of the frame, children before their parents, so siblings still see each other
/// for the rest of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<GameObject> _survivors = [];
    private readonly StartQueue _starts = new();
    private readonly FrameVisitList _updates = new(FrameCalls.Update);
    private readonly FrameVisitList _fixedUpdates = new(FrameCalls.FixedUpdate);
    private readonly SceneActivation _activation;
    private readonly SceneDestruction _destruction;

    public Scene(string name = "Main")
    {
        Name = name;
        Routines = new RoutineScheduler();
        _activation = new SceneActivation(Routines);
        _destruction = new SceneDestruction(this, Routines);
    }

    public string Name { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Destroyed copies of content templates, kept to be made into the next copies of the same templates.</summary>
    internal KeptCopies KeptCopies { get; } = new();

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Goes up whenever what a search of the tree by name and activity could find may have changed: an
    /// object joining or leaving, moving, switching on or off, renamed or destroyed. A reader that found
    /// nothing need not search again while it stays the same.
    /// </summary>
    public long TreeVersion { get; private set; }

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
        TreeVersion++;
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(GameObject root)
    {
        TreeVersion++;
        _roots.Remove(root);
    }

    internal void NoteTreeChanged() => TreeVersion++;

    internal void Wake(Component component) => SceneActivation.Wake(component);

    internal void ActivateTree(GameObject node) => _activation.ActivateTree(node);

    internal void DeactivateTree(GameObject node) => _activation.DeactivateTree(node);

    /// <summary>
    /// A behaviour was enabled: it joins the visit lists of the frame calls its class overrides, behind those
    /// already there, and (the first time since its creation) the start queue.
    /// </summary>
    internal void RegisterActive(Behaviour behaviour, bool queueStart)
    {
        if ((behaviour.FrameCalls & FrameCalls.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(behaviour);
        }

        if ((behaviour.FrameCalls & FrameCalls.Update) != 0)
        {
            _updates.Add(behaviour);
        }

        if (queueStart)
        {
            _starts.Add(behaviour);
        }
    }

    internal void UnregisterActive(Behaviour behaviour)
    {
        _fixedUpdates.Remove(behaviour);
        _updates.Remove(behaviour);
    }

    /// <summary>Frame step 3: the once-before-first-frame calls, by execution order, then creation order.</summary>
    internal void RunPendingStarts() => _starts.RunAll();

    /// <summary>Frame step 4, once per fixed step: the physics-step calls of the classes that take them.</summary>
    internal void RunFixedUpdates()
    {
        var count = _fixedUpdates.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            if (_fixedUpdates.RunningAt(i) is not { } behaviour)
            {
                continue;
            }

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

    /// <summary>Frame step 5: the per-frame calls of the classes that take them.</summary>
    internal void RunUpdates()
    {
        var count = _updates.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            if (_updates.RunningAt(i) is not { } behaviour)
            {
                continue;
            }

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

    /// <summary>How many behaviours each frame walk visits (diagnostics and tests).</summary>
    internal int UpdateVisitCount => _updates.Count;

    internal int FixedUpdateVisitCount => _fixedUpdates.Count;

    internal void QueueDestruction(EngineObject target) => _destruction.Queue(target);

    /// <summary>Frame step 6: commits every queued destruction.</summary>
    internal void FlushDestroyed() => _destruction.Flush();

    /// <summary>A root destroyed at the end of the frame leaves the roots and the survivors.</summary>
    internal void ForgetRoot(GameObject root)
    {
        _roots.Remove(root);
        _survivors.Remove(root);
    }
}
