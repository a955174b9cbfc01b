using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Bench;

/// <summary>
/// What a bubble's pop allocates in the real game: a toy of the game's own made headless, one bubble popped
/// a frame (its sound, haptics, burst, flip tween, tint and the progress bar), against the same frames with no
/// pop (the baseline). Allocated per operation is bytes per pop; the goal is at most 64 B. The last bubble is
/// left, so the win and its kept picture stay out of the count. Each iteration's toy is the second of its engine.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class PopBenchmark
{
    private HeadlessGame? _game;
    private List<MembraneController> _bubbles = [];
    private PointerEventData? _pointer;

    [IterationSetup]
    public void MakeToy()
    {
        _game = HeadlessGame.Start();
        _pointer = new PointerEventData(EventSystem.Current);

        // A session pops toy after toy in one engine: the first toy's pops warm what the game keeps and reuses
        // (tween records, the haptics record), so the measured toy is the second, as on every later level.
        var first = PlaceToy();
        PopAllButLast(_bubbles, 3);
        GameObject.Destroy(first);
        _game.Run(60);
        PlaceToy();
    }

    private GameObject PlaceToy()
    {
        var template = HeadlessGame.Library.LoadTemplate("templates/toys/square.template.json") ?? throw new InvalidOperationException("No square toy.");
        var toy = GameObject.Instantiate(template);
        _game!.Run(10);
        _bubbles = [.. toy.GetComponentsInChildren<MembraneController>()];
        return toy;
    }

    private void PopAllButLast(List<MembraneController> bubbles, int framesEach)
    {
        for (var i = 0; i < bubbles.Count - 1; i++)
        {
            bubbles[i].OnPointerOver(_pointer!);
            _game!.Run(framesEach);
        }
    }

    [IterationCleanup]
    public void CleanUp() => _game?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = 100)]
    public void FramesOnly() => _game!.Run(100);

    [Benchmark(OperationsPerInvoke = 100)]
    public void PopAFrame()
    {
        var pops = Math.Min(100, _bubbles.Count - 1);
        for (var i = 0; i < pops; i++)
        {
            _bubbles[i].OnPointerOver(_pointer!);
            _game!.Run(1);
        }

        _game!.Run(100 - pops);
    }

    /// <summary>
    /// Bytes per pop measured directly on the warmed second toy, against as many frames without a pop.
    /// </summary>
    public static int PrintBytesPerPop()
    {
        var bench = new PopBenchmark();
        bench.MakeToy();
        var pops = bench._bubbles.Count - 1;
        var before = GC.GetAllocatedBytesForCurrentThread();
        bench.PopAllButLast(bench._bubbles, 3);
        var popping = GC.GetAllocatedBytesForCurrentThread() - before;
        var quiet = GC.GetAllocatedBytesForCurrentThread();
        bench._game!.Run(pops * 3);
        var frames = GC.GetAllocatedBytesForCurrentThread() - quiet;
        Console.WriteLine($"second toy: {pops} pops, three frames each: {popping} B; as many frames without a pop: {frames} B; {(popping - frames) / (double)pops:0.#} B a pop over the frames' own");
        bench.CleanUp();
        return 0;
    }
}
