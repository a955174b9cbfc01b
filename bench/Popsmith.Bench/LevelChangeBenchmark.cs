using BenchmarkDotNet.Attributes;

namespace Popsmith.Bench;

/// <summary>
/// What changing levels allocates in the real game headless: the level controller's set-up of the next level
/// (the clear sweep, the reset sweep hiding the colour boxes, the new mould halves, the boxes shown again),
/// the frames in which its pieces join the physics and settle, and the toy brought out of the press; against
/// as many frames with no change (the baseline). Allocated per operation, less the baseline's, is bytes per
/// level change. The levels go round the catalogue's first ones, each set up a few times before measuring,
/// as in a long session.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class LevelChangeBenchmark
{
    private const int LevelsPerInvoke = 6;
    private const int SettleFrames = 30;
    private const int ToyFrames = 60;
    private const int FramesPerLevel = SettleFrames + ToyFrames;

    private HeadlessGame? _game;
    private int _level;

    [IterationSetup]
    public void StartGame()
    {
        _game = HeadlessGame.Start();
        _level = 0;
        ChangeLevels(LevelsPerInvoke * 2);
    }

    [IterationCleanup]
    public void CleanUp() => _game?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = LevelsPerInvoke)]
    public void FramesOnly() => _game!.Run(LevelsPerInvoke * FramesPerLevel);

    [Benchmark(OperationsPerInvoke = LevelsPerInvoke)]
    public void ChangeLevel() => ChangeLevels(LevelsPerInvoke);

    private void ChangeLevels(int count)
    {
        var levels = GameManager.Instance._levelsData;
        for (var i = 0; i < count; i++)
        {
            LevelController.Instance.SetUpLevel(levels.GetLevel(_level++ % LevelsPerInvoke));
            _game!.Run(SettleFrames);
            LevelController.Instance.EndWaffleStage();
            _game.Run(ToyFrames);
        }
    }

    /// <summary>Bytes of a level change measured directly, the fewest and the median of a few rounds, less as many quiet frames.</summary>
    public static int PrintBytesPerLevel(int rounds)
    {
        var bench = new LevelChangeBenchmark();
        bench.StartGame();
        var changes = new List<long>();
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.ChangeLevels(LevelsPerInvoke);
            var changing = GC.GetAllocatedBytesForCurrentThread() - before;
            var quiet = GC.GetAllocatedBytesForCurrentThread();
            bench._game!.Run(LevelsPerInvoke * FramesPerLevel);
            var frames = GC.GetAllocatedBytesForCurrentThread() - quiet;
            changes.Add((changing - frames) / LevelsPerInvoke);
        }

        changes.Sort();
        Console.WriteLine($"level change (set-up, {SettleFrames} frames, toy, {ToyFrames} frames) over {rounds} rounds of {LevelsPerInvoke} levels: fewest {changes[0]} B, median {changes[changes.Count / 2]} B, most {changes[^1]} B a level, over the frames' own");
        bench.CleanUp();
        return 0;
    }
}
