namespace Popsmith.EndToEnd.Tests;

internal static class FailingBehaviours
{
    // A behaviour that throws fails the test that drove it, instead of being logged and switched off as in the game.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Rethrow() => Popsmith.Platform.Scenes.BehaviourFailures.Mode = Popsmith.Platform.Scenes.BehaviourFailureMode.Rethrow;
}

/// <summary>
/// Tests that open the real window: raylib allows one per process, so they run one at a time (after the
/// others, which run in parallel, each on an engine of its own).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindow
{
    public const string Name = "one window at a time";
}
