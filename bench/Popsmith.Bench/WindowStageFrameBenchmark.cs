using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Content;
using Popsmith.Platform.Input;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;
using Popsmith.Sim;

namespace Popsmith.Bench;

/// <summary>
/// A frame of the game's own scene in a hidden window (the interface drawn; still pictures skipped as the game
/// does, or drawn every frame), in one stage: the menu, the toy at rest in the popping stage, a frame that pops a
/// bubble under the finger (two frames a bubble, round and round a toy played again), the result screen.
/// The memory column is the point: a settled stage should make no garbage, a pop at most 64 B. The baseline
/// is the menu's frame. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class WindowStageFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private readonly InjectedInput _pointer = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "popsmith-bench-" + Guid.NewGuid().ToString("N"));
    private RaylibHost _host = null!;
    private StageShortcut _stages = null!;
    private PopIt? _toy;
    private int _next;
    private bool _held;

    [Params("540x960", "1920x1080")]
    public string Size { get; set; } = "540x960";

    /// <summary>"skipped" as the game runs (a still picture is not drawn again), or "drawn" every frame, as the window autoplay draws.</summary>
    [Params("skipped", "drawn")]
    public string StillFrames { get; set; } = "skipped";

    [GlobalSetup(Target = nameof(Menu))]
    public void Setup()
    {
        var parts = Size.Split('x');
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(_data);
        var options = new RaylibHostOptions
        {
            Width = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            Height = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            Hidden = true,
            VSync = false,
            SkipsStillFrames = StillFrames == "skipped",
            Seed = 7,
            Input = _pointer,
        };
        _host = RaylibHost.TryOpen(options, out var failure) ?? throw new InvalidOperationException(failure);
        _pointer.ScreenWidth = _host.Engine.Input.ScreenWidth;
        _pointer.ScreenHeight = _host.Engine.Input.ScreenHeight;
        var library = new ContentLibrary(ContentRoot.Locate()!, new ContentTypes(typeof(GameManager).Assembly));
        if (ContentScenes.Load(_host.Engine, library, ContentScenes.MainScene).Count > 0)
        {
            throw new InvalidOperationException("the main scene did not load");
        }

        _stages = new StageShortcut(_pointer, Run);
        Run(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(null);
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Menu() => _host.RunFrame(Frame);

    [GlobalSetup(Targets = [nameof(ToyAtRest), nameof(Popping)])]
    public void SetupPopping()
    {
        Setup();
        if (!_stages.LeaveMenu() || _stages.BringOutToy() is not { } toy)
        {
            throw new InvalidOperationException("the toy did not come out");
        }

        _toy = toy.GetComponent<PopIt>();
    }

    [Benchmark]
    public void ToyAtRest() => _host.RunFrame(Frame);

    [Benchmark]
    public void Popping()
    {
        var bubbles = _stages.Bubbles;
        if (_next == bubbles.Count - 1)
        {
            // The last pop would end the level: the toy turns over and re-arms instead, as its animation does.
            _pointer.Release();
            _held = false;
            _toy!.ResetPopIt();
            _next = 0;
            Run(30);
            return;
        }

        if (_stages.Scene.TryGetScreenPoint(bubbles[_next], out var point))
        {
            if (_held)
            {
                _pointer.MoveTo(point.X, point.Y);
            }
            else
            {
                _pointer.Press(point.X, point.Y);
                _held = true;
            }
        }

        _next++;
        _host.RunFrame(Frame);
        _host.RunFrame(Frame);
    }

    [GlobalSetup(Target = nameof(Result))]
    public void SetupResult()
    {
        Setup();
        if (!_stages.LeaveMenu() || _stages.BringOutToy() is null || !_stages.Sweep(0, _stages.Bubbles.Count))
        {
            throw new InvalidOperationException("the toy could not be popped");
        }

        Run(180);
        if (!_stages.Scene.IsResultShown)
        {
            throw new InvalidOperationException("the result screen did not come");
        }
    }

    [Benchmark]
    public void Result() => _host.RunFrame(Frame);

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.RunFrame(Frame);
        }
    }
}
