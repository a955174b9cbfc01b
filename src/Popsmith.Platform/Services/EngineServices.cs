using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Services;

/// <summary>
/// What one run of the game keeps from start to end: its log sinks, its store, its shared random generator,
/// its analytics record and its haptics. A run (the game's start-up, a tool's command, one test) opens its log
/// and store before any engine exists, so these hang off the flow of execution that runs it, and each engine
/// the run creates takes them as its own (<see cref="Engine.Services"/>). The static accessors
/// (<see cref="Log"/>, <see cref="KeyValueStore.Shared"/>, <see cref="SharedRandom"/>, <see cref="Analytics"/>,
/// <see cref="Haptics"/>) read the current engine's services, or the flow's when no engine is current.
/// </summary>
public sealed class EngineServices
{
    private static readonly AsyncLocal<EngineServices?> Flow = new();

    private readonly List<object> _runState = [];

    public LogSinks Log { get; } = new();

    public RandomGenerator Random { get; } = new(Environment.TickCount);

    public AnalyticsRecord Analytics { get; } = new();

    public HapticsOutput Haptics { get; } = new();

    /// <summary>The store of the data folder, opened on first use through <see cref="KeyValueStore.Shared"/>.</summary>
    internal KeyValueStore? Store { get; set; }

    /// <summary>
    /// The run's one object of this class, made on first use: where the game keeps what lives for a run
    /// (its flow events, its switches), so a second run never sees the first one's.
    /// </summary>
    public T Get<T>() where T : class, new()
    {
        lock (_runState)
        {
            for (var i = 0; i < _runState.Count; i++)
            {
                if (_runState[i] is T found)
                {
                    return found;
                }
            }

            var made = new T();
            _runState.Add(made);
            return made;
        }
    }

    /// <summary>The services of the calling flow, made on first use; a flow started from it shares them.</summary>
    public static EngineServices OfThisFlow => Flow.Value ??= new EngineServices();

    /// <summary>The current engine's services, or the calling flow's when no engine is current.</summary>
    public static EngineServices Current => Engine.CurrentOrNull?.Services ?? OfThisFlow;
}
