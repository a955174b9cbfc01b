// The engine and the game keep process-wide state (the current engine, scene singletons, the shared
// random generator), so tests in one assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
