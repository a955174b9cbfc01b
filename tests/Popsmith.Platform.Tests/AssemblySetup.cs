namespace Popsmith.Platform.Tests;

internal static class FailingBehaviours
{
    // A behaviour that throws fails the test that drove it, instead of being logged and switched off as in the game.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Rethrow() => Popsmith.Platform.Scenes.BehaviourFailures.Mode = Popsmith.Platform.Scenes.BehaviourFailureMode.Rethrow;
}

/// <summary>
/// Tests that change the process's environment variables, which every thread reads: they run one at a time,
/// after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "process environment";
}

/// <summary>
/// Tests that step a world on Jitter2's one worker pool: every other world's single-thread step pauses that pool
/// without a lock, and a pause falling while the pool changes its thread count leaves it waiting for workers
/// that will never wake. They run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedPhysicsWorkers
{
    public const string Name = "shared physics workers";
}
