using Popsmith.Platform;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;

namespace Orbane.Collection;

/// <summary>
/// Keeps every toy the player finishes: on a won level it stores the level's toy, its shape, the picture it
/// wears, the level, the date, the time taken and the bubbles popped. It listens to the game flow's events,
/// so the flow itself knows nothing of the collection. A level won without a toy (the debug button, before
/// the press) keeps nothing.
/// </summary>
public sealed class ToyKeeper : Behaviour
{
    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<PopIt>? _liveToys;

    private static List<PopIt> LiveToys => _liveToys ??= [];

    [NonSerialized]
    private float _startedAt;

    [NonSerialized]
    private Action<int> _started = null!;

    [NonSerialized]
    private Action<bool, int, int> _finished = null!;

    /// <summary>Where the date of a kept toy comes from; tests set a clock of their own.</summary>
    internal static TimeProvider Clock
    {
        get => Popsmith.Platform.Services.EngineServices.Current.Get<DateSource>().Clock;
        set => Popsmith.Platform.Services.EngineServices.Current.Get<DateSource>().Clock = value;
    }

    /// <summary>The number of the last toy kept in this run, or -1.</summary>
    [field: NonSerialized]
    public int LastKept { get; private set; } = -1;

    protected override void Awake()
    {
        _started = LevelStarted;
        _finished = LevelFinished;
    }

    protected override void OnEnable()
    {
        GameManager.LevelStarted += _started;
        GameManager.LevelFinished += _finished;
    }

    protected override void OnDisable()
    {
        GameManager.LevelStarted -= _started;
        GameManager.LevelFinished -= _finished;
    }

    private void LevelStarted(int level) => _startedAt = Time.Elapsed;

    private void LevelFinished(bool win, int place, int level)
    {
        if (!win)
        {
            return;
        }

        var toy = FindLevelToy();
        if (toy is null)
        {
            Log.Info("No toy to keep: the level was won before its toy was made");
            return;
        }

        var picture = ToyPicture.Find(toy.GameObject);
        if (picture is null)
        {
            Log.Warning($"Toy \"{toy.GameObject.Name}\" shows no picture; it is not kept.");
            return;
        }

        var record = new KeptToy
        {
            toy = toy.GameObject.Name,
            level = level,
            date = KeptToy.FormatDate(Clock.GetUtcNow()),
            seconds = MathF.Max(0f, Time.Elapsed - _startedAt),
            popped = toy.PoppedNumber,
        };
        LastKept = ToyCollectionStore.Shared.Add(record, ToyPicture.EncodePngReused(ToyPicture.Read(picture)));
    }

    /// <summary>The level's own toy: a live pop-it that is not a kept one played again.</summary>
    private static PopIt? FindLevelToy()
    {
        Engine.Current.Scene.FindAll(LiveToys);
        PopIt? found = null;
        foreach (var toy in LiveToys)
        {
            if (!toy.IsReplay)
            {
                found = toy;
                break;
            }
        }

        LiveToys.Clear();
        return found;
    }

    private sealed class DateSource
    {
        public TimeProvider Clock = TimeProvider.System;
    }
}
