using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

namespace Popsmith.Platform;

/// <summary>
/// One running game: its scene, input, frame loop and engine systems. There is one current engine per
/// process (the game's static accessors reach it); creating one makes it current, disposing it ends it.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;

    private readonly List<IEngineSystem> _systems = [];

    public Engine(IInputBackend inputBackend)
    {
        _current?.Dispose();
        Time.Reset();
        InputBackend = inputBackend;
        Scene = new Scene();
        Loop = new FrameLoop(this);
        _current = this;
    }

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static Engine? CurrentOrNull => _current;

    public Scene Scene { get; }

    public InputState Input { get; } = new();

    public IInputBackend InputBackend { get; }

    public FrameLoop Loop { get; }

    public bool IsDisposed { get; private set; }

    internal List<IPointerEventStage> PointerStages { get; } = [];

    internal List<IFixedStepStage> FixedStages { get; } = [];

    internal List<ITweenStage> TweenStages { get; } = [];

    internal List<IAnimationStage> AnimationStages { get; } = [];

    internal List<IRenderStage> RenderStages { get; } = [];

    /// <summary>The system of this type, created and joined to the frame on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        var found = FindSystem<T>();
        if (found is not null)
        {
            return found;
        }

        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Joins a system to the frame at the stages it implements, after those already there.</summary>
    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        if (system is IPointerEventStage pointer)
        {
            PointerStages.Add(pointer);
        }

        if (system is IFixedStepStage fixedStep)
        {
            FixedStages.Add(fixedStep);
        }

        if (system is ITweenStage tween)
        {
            TweenStages.Add(tween);
        }

        if (system is IAnimationStage animation)
        {
            AnimationStages.Add(animation);
        }

        if (system is IRenderStage render)
        {
            RenderStages.Add(render);
        }
    }

    /// <summary>
    /// Loads another scene: every root not kept with <see cref="GameObject.DontDestroyOnLoad"/> is destroyed
    /// at once, then the builder adds the new scene's objects.
    /// </summary>
    public void LoadScene(Action<Scene> build)
    {
        Scene.UnloadAllButSurvivors();
        build(Scene);
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;

        // The scene ends with its engine, so objects (and scene singletons) of a finished run never
        // outlive it.
        Scene.UnloadAll();
        foreach (var system in _systems)
        {
            (system as IDisposable)?.Dispose();
        }

        _systems.Clear();
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }
}
