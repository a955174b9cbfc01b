using Popsmith.Platform.Content;
using Popsmith.Platform.Input;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;
using Popsmith.Sim;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The game's own scene in a real window (sound on, the interface drawn): once a stage has settled its frames
/// make no garbage, and a pop makes at most 64 bytes.
/// Each figure is the fewest bytes of three rounds, so the runtime swapping in optimised code on a loaded
/// machine cannot fail it, while anything the frames themselves allocate shows in every round.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class WindowGarbageTests(ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int Rounds = 3;
    private const int FramesPerRound = 30;
    private const long BytesPerPop = 64;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "popsmith-garbage-" + Guid.NewGuid().ToString("N"));
    private readonly InjectedInput _pointer = new();
    private RaylibHost? _host;

    // As the game runs (a still picture is not drawn again), and drawing every frame, as the window autoplay does.
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    public void Settled_menu_popping_and_result_frames_allocate_nothing_and_a_pop_at_most_64_bytes(int width, int height, bool skipsStillFrames)
    {
        var host = Open(width, height, skipsStillFrames);
        var stages = new StageShortcut(_pointer, frames => Run(host, frames));
        Run(host, 60);
        Assert.True(stages.Scene.IsMenuShown, "the menu did not come up");
        var menu = FewestBytes(() => Run(host, FramesPerRound));

        Assert.True(stages.LeaveMenu(), "the menu stayed after a tap");
        Assert.NotNull(stages.BringOutToy());
        var bubbles = stages.Bubbles.Count;
        Assert.True(bubbles >= Rounds * 4, $"{bubbles} bubbles are too few for {Rounds} rounds of pops");
        var popping = FewestBytes(() => Run(host, FramesPerRound));

        // A round pops a few bubbles under one stroke, as a finger sweeps, then lets go.
        var perRound = bubbles / (Rounds + 1);
        var next = 0;
        var pops = FewestBytes(() =>
        {
            Assert.True(stages.Sweep(next, perRound), "a bubble is off the screen");
            next += perRound;
        });

        // The rest go in one stroke; the result screen follows the last pop.
        Assert.True(stages.Sweep(next, bubbles - next), "a bubble is off the screen");
        Run(host, 180);
        Assert.True(stages.Scene.IsResultShown, "the result screen did not come after the last pop");
        var result = FewestBytes(() => Run(host, FramesPerRound));

        output.WriteLine($"{width}x{height}, still frames {(skipsStillFrames ? "skipped" : "drawn")}: menu {menu} B, popping {popping} B, {perRound} pops {pops} B, result {result} B ({FramesPerRound} frames a round)");
        Assert.Equal(0, menu);
        Assert.Equal(0, popping);
        Assert.True(pops <= perRound * BytesPerPop, $"{perRound} pops allocated {pops} B, over {BytesPerPop} B a pop");
        Assert.Equal(0, result);
    }

    public void Dispose()
    {
        _host?.Dispose();
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(null);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private RaylibHost Open(int width, int height, bool skipsStillFrames)
    {
        WindowSession.RequireDisplay();
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(_data);
        _host = RaylibHost.TryOpen(
            new RaylibHostOptions { Width = width, Height = height, Hidden = true, VSync = false, SkipsStillFrames = skipsStillFrames, Seed = 7, Input = _pointer },
            out var failure) ?? throw new InvalidOperationException(failure);
        _pointer.ScreenWidth = _host.Engine.Input.ScreenWidth;
        _pointer.ScreenHeight = _host.Engine.Input.ScreenHeight;
        var library = new ContentLibrary(ContentRoot.Locate()!, new ContentTypes(typeof(GameManager).Assembly));
        Assert.Empty(ContentScenes.Load(_host.Engine, library, ContentScenes.MainScene));
        return _host;
    }

    private static long FewestBytes(Action round)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < Rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }

    private static void Run(RaylibHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(Frame);
        }
    }
}
