using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;
using Popsmith.Platform.UI;

namespace Popsmith.Platform;

/// <summary>
/// One running game: its scene, input, frame loop, clock, layer names and engine systems, and the run's
/// services. The static accessors the game's code uses (<see cref="Time"/>, <see cref="Scenes.Layers"/>, the log,
/// the store, ...) read the current engine, which is held per flow of execution: creating an engine makes it
/// current for the code that created it (and whatever that code starts), so engines created by two tests at
/// once never see each other. Its frames run with it current whoever steps them; disposing it hands
/// "current" back to the engine that was current before.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> Ambient = new();

    private readonly List<IEngineSystem> _systems = [];
    private readonly Engine? _before;
    private int _particleSeeds;

    /// <summary>
    /// A new engine, current from now on in the calling flow. It runs on <paramref name="services"/>, or on
    /// the services of the calling flow, which hold the log and the store its run opened before it.
    /// </summary>
    public Engine(IInputBackend inputBackend, EngineServices? services = null)
    {
        InputBackend = inputBackend;
        Services = services ?? EngineServices.OfThisFlow;
        Scene = new Scene();
        Loop = new FrameLoop(this);
        _before = Ambient.Value;
        Ambient.Value = this;
    }

    public static Engine Current => Ambient.Value ?? throw new InvalidOperationException("No engine is running.");

    public static Engine? CurrentOrNull => Ambient.Value;

    public Scene Scene { get; }

    /// <summary>This engine's game time, advanced by its frame loop.</summary>
    public EngineClock Clock { get; } = new();

    /// <summary>The layer names this engine's objects use; content loaded into it names them.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>The run's log, store, random generator, analytics and haptics.</summary>
    public EngineServices Services { get; }

    /// <summary>How the interface measures text; the window host puts its real font here.</summary>
    public ITextMeasurer TextMeasurer
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new ApproximateTextMeasurer();

    public InputState Input { get; } = new();

    public IInputBackend InputBackend { get; }

    public FrameLoop Loop { get; }

    public bool IsDisposed { get; private set; }

    internal List<IPointerEventStage> PointerStages { get; } = [];

    internal List<IFixedStepStage> FixedStages { get; } = [];

    internal List<ITweenStage> TweenStages { get; } = [];

    internal List<IAnimationStage> AnimationStages { get; } = [];

    internal List<IRenderStage> RenderStages { get; } = [];

    internal List<IQuerySyncStage> QuerySyncStages { get; } = [];

    /// <summary>Makes this engine current in the calling flow until the scope ends.</summary>
    public EngineScope MakeCurrent()
    {
        var before = Ambient.Value;
        Ambient.Value = this;
        return new EngineScope(before);
    }

    /// <summary>
    /// The seed of the next particle system's own generator: counted per engine, so a run's particles
    /// scatter alike however many runs came before it in the process.
    /// </summary>
    public int NextParticleSeed() => ++_particleSeeds;

    internal static void Restore(Engine? before) => Ambient.Value = before;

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

        if (system is IQuerySyncStage querySync)
        {
            QuerySyncStages.Add(querySync);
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
        var wasCurrent = ReferenceEquals(Ambient.Value, this);

        // The scene ends with its engine, so objects (and scene singletons) of a finished run never
        // outlive it; their destruction callbacks run with this engine current, whoever disposes it.
        using (MakeCurrent())
        {
            Scene.UnloadAll();
            foreach (var system in _systems)
            {
                (system as IDisposable)?.Dispose();
            }
        }

        _systems.Clear();
        if (wasCurrent)
        {
            var before = _before;
            while (before is { IsDisposed: true })
            {
                before = before._before;
            }

            Ambient.Value = before;
        }
    }
}
