namespace Popsmith.Platform.Scenes;

/// <summary>
/// A scene object: a name, a layer, an active switch, a transform and its components. An object made with
/// <c>new GameObject(name)</c> joins the current scene at once; one made detached (templates, objects being
/// loaded) joins a scene, and gets its creation callbacks, only when it is adopted or instantiated.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private Scene? _activeScene;
    private long _activeVersion = -1;
    private bool _activeInHierarchy;
    private int _layer;

    public GameObject(string name = "GameObject")
        : this(name, Engine.CurrentOrNull?.Scene)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>An object outside any scene: a template, or an object still being built.</summary>
    public static GameObject CreateDetached(string name) => new(name, null);

    public Transform Transform { get; }

    public override string Name
    {
        get => base.Name;
        set
        {
            base.Name = value;
            Scene?.NoteTreeChanged();
        }
    }

    public Scene? Scene { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, Layers.Count);
            _layer = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Whether this object and all its ancestors are switched on. Asked for every behaviour every frame and
    /// for every body every step, so the walk up the tree is kept until the scene's tree version moves (every
    /// switch, move, join, leave and destruction raises it).
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var scene = Scene;
            if (scene is null || IsDestroyed)
            {
                return false;
            }

            if (ReferenceEquals(_activeScene, scene) && _activeVersion == scene.TreeVersion)
            {
                return _activeInHierarchy;
            }

            var active = true;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    active = false;
                    break;
                }
            }

            _activeScene = scene;
            _activeVersion = scene.TreeVersion;
            _activeInHierarchy = active;
            return active;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Scene?.NoteTreeChanged();
        OnHierarchyActivationMaybeChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance; its creation callbacks run at once when the object is live.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        component.Attach(this);
        _components.Add(component);
        component.OnAdded();
        if (ActiveInHierarchy)
        {
            Scene!.Wake(component);
        }

        return component;
    }

    /// <summary>Copies a template (or any object) and its whole tree under a parent; see <see cref="Instantiation"/>.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiation.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Instantiation.Instantiate(template.GameObject, parent, false);
        return Instantiation.FindCounterpart(template, template.GameObject, copy);
    }

    /// <summary>Keeps a root object alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.Scene?.KeepOnLoad(target.Transform.Root.GameObject);

    internal void MoveToScene(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene))
        {
            return;
        }

        Scene?.NoteTreeChanged();
        Scene = scene;
        scene?.NoteTreeChanged();
        foreach (var child in Transform.Children)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    internal void OnHierarchyActivationMaybeChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive || Scene is null)
        {
            return;
        }

        if (isActive)
        {
            Scene.ActivateTree(this);
        }
        else
        {
            Scene.DeactivateTree(this);
        }
    }

    internal void AttachCloneComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    /// <summary>The content template this tree was copied from, when it is the root of such a copy.</summary>
    internal GameObject? CopiedFrom { get; set; }

    /// <summary>How this copy maps onto its template, found when it was first kept for reuse.</summary>
    internal KeptCopy? KeptAs { get; set; }

    /// <summary>
    /// Back from destruction with the settings a new copy of <paramref name="source"/> gets: its name, layer,
    /// tag, switch and local pose; the root of a kept tree has no parent.
    /// </summary>
    internal void ReviveAsCopyOf(GameObject source, bool isRoot)
    {
        IsDestroyed = false;
        IsMarkedForDestruction = false;
        _activeScene = null;
        _activeVersion = -1;
        _activeInHierarchy = false;
        Name = source.Name;
        Layer = source.Layer;
        Tag = source.Tag;
        _activeSelf = source.ActiveSelf;
        Transform.ReviveAt(source.Transform, isRoot);
    }

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        Scene?.NoteTreeChanged();
    }
}
