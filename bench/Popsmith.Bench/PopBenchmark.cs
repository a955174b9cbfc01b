using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Bench;

/// <summary>
/// What a bubble's pop allocates in the real game: a toy of the game's own made headless, one bubble popped
/// a frame (its sound, haptics, burst, flip tween, tint and the progress bar), against the same frames with no
/// pop (the baseline). Allocated per operation is bytes per pop; the goal is at most 64 B. The last bubble is
/// left, so the win and its kept picture stay out of the count.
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
        var template = HeadlessGame.Library.LoadTemplate("templates/toys/square.template.json") ?? throw new InvalidOperationException("No square toy.");
        GameObject.Instantiate(template);
        _game.Run(10);
        _bubbles = _game.Host.Engine.Scene.FindAll<MembraneController>();
        _pointer = new PointerEventData(EventSystem.Current);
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
    /// Bytes per pop measured directly, on a second toy: the first one warms what the game keeps and reuses
    /// (tween records, the particle storage, the sound's voices), as the first level of a session does.
    /// </summary>
    public static int PrintBytesPerPop()
    {
        for (var toy = 1; toy <= 2; toy++)
        {
            var bench = new PopBenchmark();
            bench.MakeToy();
            var bubbles = bench._bubbles;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < bubbles.Count - 1; i++)
            {
                bubbles[i].OnPointerOver(bench._pointer!);
                bench._game!.Run(3);
            }

            var popping = GC.GetAllocatedBytesForCurrentThread() - before;
            var quiet = GC.GetAllocatedBytesForCurrentThread();
            bench._game!.Run((bubbles.Count - 1) * 3);
            var frames = GC.GetAllocatedBytesForCurrentThread() - quiet;
            Console.WriteLine($"toy {toy}: {bubbles.Count - 1} pops, three frames each: {popping} B ({popping / (bubbles.Count - 1)} B a pop); as many frames without a pop: {frames} B");
            bench.CleanUp();
        }

        return 0;
    }
}
