using BenchmarkDotNet.Attributes;

namespace Popsmith.Bench;

/// <summary>
/// Opening the collection's shelf with 500 kept toys, cold: nothing photographed yet, so the opening reads
/// every record and photographs the first toys in view. The goal is an opening within 200 ms, measured to
/// the end of its first drawn frame, and all the toys in view photographed within a few frames more.
/// Needs a display: run under xvfb-run. The store's size for the 500 toys is printed at set-up.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(20)]
[WarmupCount(2)]
public class ShelfOpeningBenchmark
{
    private ShelfScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new ShelfScene();
        Console.WriteLine($"// store with {ShelfScene.Toys} kept toys: {_scene.StoreBytes} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [IterationSetup]
    public void CloseAndForget()
    {
        _scene.Screen.Close();
        _scene.Screen.Studio.Forget();
        _scene.Host.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "Open the shelf of 500 toys, to the end of its first frame")]
    public void Open()
    {
        _scene.Screen.Open();
        _scene.Host.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "Open the shelf of 500 toys until every toy in view has its thumbnail")]
    public void OpenFullyPhotographed()
    {
        _scene.Screen.Open();
        do
        {
            _scene.Host.RunFrame(1f / 60f);
        }
        while (_scene.Screen.VisibleCells.Any(cell => !cell.HasThumbnail));
    }
}

/// <summary>
/// One frame of the open shelf with 500 kept toys while it scrolls through the whole collection a row at
/// a time: the cells in view are re-placed and the rows coming into view photographed (once; later passes
/// find them cached); against a frame of the menu over the level in the same window, the frame the shelf
/// is opened from. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class ShelfFrameBenchmark
{
    private ShelfScene _scene = null!;
    private float _offset;

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu() => _scene = new ShelfScene();

    [GlobalSetup(Targets = [nameof(ScrollingFrame), nameof(StillFrame)])]
    public void Setup()
    {
        _scene = new ShelfScene();
        _scene.Screen.Open();
        for (var i = 0; i < 5; i++)
        {
            _scene.Host.RunFrame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "Shelf frame while scrolling, 500 toys")]
    public void ScrollingFrame()
    {
        // 40 canvas units a frame: a row about every ten frames, the whole shelf in a few thousand.
        _offset += 40f;
        if (_offset > 60_000f)
        {
            _offset = 0f;
        }

        _scene.Screen.ScrollTo(_offset);
        _scene.Host.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "Shelf frame standing still, 500 toys")]
    public void StillFrame() => _scene.Host.RunFrame(1f / 60f);

    [Benchmark(Baseline = true, Description = "Menu frame over the level, shelf closed")]
    public void MenuFrame() => _scene.Host.RunFrame(1f / 60f);
}
