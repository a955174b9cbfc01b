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

    internal bool Awoken { get; set; }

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

    /// <summary>Called once when the component joins a live scene (for an inactive object: at its first activation).</summary>
    internal virtual void RunAwake() => Awoken = true;

    /// <summary>Called when the object becomes active in the hierarchy, or the component is enabled.</summary>
    internal virtual void RunEnable()
    {
    }

    internal virtual void RunDisable()
    {
    }

    /// <summary>Called at the end of the frame in which the component or its object was destroyed.</summary>
    internal virtual void RunDestroy() => IsDestroyed = true;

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
