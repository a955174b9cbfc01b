using Popsmith.Platform.Scenes;

/// <summary>
/// Base of the components of which one instance lives in the scene at a time, reached through
/// <see cref="Instance"/>. Each concrete class has its own registration. The first instance created
/// registers itself; a later one is refused and destroyed (the component alone, not its object), and the
/// registration stays with the first. A class that has more to do at creation runs this base step first.
/// Registrations belong to the engine whose scene holds them (<see cref="SceneSingletons"/>).
/// </summary>
public abstract class SceneSingleton<T> : Behaviour
    where T : SceneSingleton<T>
{
    /// <summary>The registered instance. Callers rely on the scene holding one from creation on.</summary>
    public static T Instance => (SceneSingletons.Current?.Find(typeof(T)) as T)!;

    protected override void Awake()
    {
        var registry = SceneSingletons.Current!;
        var instance = registry.Find(typeof(T));

        // A destroyed registration counts as empty (the engine's null comparison).
        if (instance == null)
        {
            registry.Register(typeof(T), this);
        }
        else if (!ReferenceEquals(instance, this))
        {
            // Switched off first so the refused newcomer never starts or updates in the frame before its
            // destruction takes effect.
            Enabled = false;
            Destroy(this);
        }
    }

    protected override void OnDestroy() => Popsmith.Platform.Engine.CurrentOrNull?.FindSystem<SceneSingletons>()?.Forget(typeof(T), this);
}
