/// <summary>
/// The handlers of the game flow's events for one run (<see cref="GameManager.LevelStarted"/> and its
/// siblings). Each starts with an empty handler that no subscriber holds, so raising one never finds it empty.
/// </summary>
public sealed class FlowEvents
{
    public Action<int> LevelStarted = delegate { };

    public Action<bool, int, int> LevelFinished = delegate { };

    public Action<bool> WinEvent = delegate { };

    /// <summary>The current run's handlers.</summary>
    public static FlowEvents Current => Popsmith.Platform.Services.EngineServices.Current.Get<FlowEvents>();
}
