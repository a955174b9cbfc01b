// The engine and the game keep process-wide state (the current engine, scene singletons, the shared
// random generator), so tests in one assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]

namespace Popsmith.Game.Tests;

internal static class FailingBehaviours
{
    // A behaviour that throws fails the test that drove it, instead of being logged and switched off as in the game.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Rethrow() => Popsmith.Platform.Scenes.BehaviourFailures.Mode = Popsmith.Platform.Scenes.BehaviourFailureMode.Rethrow;
}
