namespace Popsmith.Game.Tests;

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
/// Tests of the desktop window's process-wide requests (quit, fullscreen), which a signal from outside may
/// raise on any thread: they run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindowRequests
{
    public const string Name = "desktop window requests";
}
