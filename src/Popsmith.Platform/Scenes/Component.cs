namespace Popsmith.Platform.Scenes;

/// <summary>
/// A piece of behaviour or data attached to one scene object. Plain components have no callbacks;
/// <see cref="Behaviour"/> adds the enabled switch and the lifecycle.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The owner, or null before the component is attached.</summary>
    internal GameObject? GameObjectOrNull => _gameObject;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    /// <summary>The one record of where this component stands in its life; see <see cref="LifecycleOrder"/>.</summary>
    internal LifecycleState State { get; private set; }

    /// <summary>Awake has run and the component is not destroyed.</summary>
    internal bool Awoken => State is not (LifecycleState.Created or LifecycleState.Destroyed);

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal void MarkForDestruction()
    {
        if (this is Transform)
        {
            throw new InvalidOperationException("A transform is destroyed only with its object.");
        }

        IsMarkedForDestruction = true;
        if (_gameObject?.Scene is { } scene)
        {
            scene.QueueDestruction(this);
        }
        else
        {
            _gameObject?.RemoveComponentNow(this);
        }
    }

    /// <summary>
    /// Takes one lifecycle step; false when the step is a no-op (or, in release builds, out of order) and its
    /// callback must not run. The state moves before the callback, so a callback sees itself enabled or started.
    /// </summary>
    internal bool Advance(LifecycleStep step)
    {
        if (LifecycleOrder.Next(State, step, this) is not { } next)
        {
            return false;
        }

        State = next;
        return true;
    }

    /// <summary>Called once when the component joins a live scene (for an inactive object: at its first activation).</summary>
    internal void RunAwake()
    {
        if (Advance(LifecycleStep.Awake))
        {
            OnAwakeStep();
        }
    }

    /// <summary>The component's own part of its creation step.</summary>
    internal virtual void OnAwakeStep()
    {
    }

    /// <summary>Called when the object becomes active in the hierarchy, or the component is enabled.</summary>
    internal virtual void RunEnable()
    {
    }

    internal virtual void RunDisable()
    {
    }

    /// <summary>
    /// Called at the end of the frame in which the component or its object was destroyed. The component still
    /// counts as alive during its own destruction callbacks (a singleton compares itself with its registration
    /// there), and becomes destroyed after them.
    /// </summary>
    internal void RunDestroy()
    {
        if (LifecycleOrder.Next(State, LifecycleStep.Destroy, this) is not { } next)
        {
            return;
        }

        OnDestroyStep();
        State = next;
        IsDestroyed = true;
    }

    /// <summary>The component's own part of its destruction step: leave the systems it joined.</summary>
    internal virtual void OnDestroyStep()
    {
    }

    /// <summary>Back to a new component's place in its lifecycle: created, not destroyed, not yet awake.</summary>
    internal void ReviveLifecycle()
    {
        State = LifecycleState.Created;
        IsDestroyed = false;
        IsMarkedForDestruction = false;
    }

    /// <summary>
    /// Called on a kept copy's component just before it is reset to a new component's state: it may set aside,
    /// in fields marked <see cref="KeptThroughReuseAttribute"/>, what it made at run time and can use again.
    /// </summary>
    internal virtual void BeforeReuse()
    {
    }

    /// <summary>
    /// Ends a component without callbacks: one that never joined a live scene (a template's, one removed from a
    /// detached object; such a tree may be ended twice over its children), or the transform, which has none
    /// and ends with its object.
    /// </summary>
    internal void EndWithoutCallbacks()
    {
        State = LifecycleState.Destroyed;
        IsDestroyed = true;
    }

    /// <summary>
    /// Called once when game code adds the component with <see cref="GameObject.AddComponent(Component)"/>, before
    /// its creation callbacks; copies and loaded components skip it, so authored values are never overwritten.
    /// </summary>
    protected internal virtual void OnAdded()
    {
    }

    /// <summary>Engine subsystems (physics, rendering) hook here to follow activation and destruction.</summary>
    protected internal virtual void OnAttachedActivationChanged(bool activeInHierarchy)
    {
    }
}
