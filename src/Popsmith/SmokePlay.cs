using System.Diagnostics;
using System.Globalization;
using Popsmith.Platform.Content;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;
using Popsmith.Sim;

namespace Popsmith;

/// <summary>
/// "--smoke": the installed game proves itself by playing level 1 in its own window through the autoplay's
/// injected pointer, with saves in a throwaway folder so a player's progress is never touched. It reports the
/// time from process start to the first drawn frame and exits 0 only when the level was won.
/// </summary>
internal static class SmokePlay
{
    public const string Switch = "--smoke";

    private const int Seed = 1;
    private const float LevelTimeout = 180f;

    public static int Run(TextWriter output, TextWriter errors)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), $"popsmith-smoke-{Environment.ProcessId}");
        Directory.CreateDirectory(dataFolder);
        DataFolder.Use(dataFolder);
        try
        {
            return Play(output, errors);
        }
        finally
        {
            Log.ClearSinks();
            KeyValueStore.CloseShared();
            DataFolder.Use(null);
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static int Play(TextWriter output, TextWriter errors)
    {
        // As the game does: the content is checked while the window opens. Its folder is found first, here:
        // the window changes the working folder while it opens.
        var phases = Stopwatch.StartNew();
        var contentChecked = TimeSpan.Zero;
        var root = ContentRoot.Locate();
        var checking = Task.Run(() =>
        {
            var checkedLibrary = ContentStartup.Prepare(typeof(GameManager).Assembly, errors, root, keepMainScene: true);
            contentChecked = phases.Elapsed;
            return checkedLibrary;
        });
        using var host = WindowPlayHost.TryOpen(Seed, 540, 960, out var failure);
        var opened = phases.Elapsed;
        if (checking.GetAwaiter().GetResult() is not { } library)
        {
            return 1;
        }

        if (host is null)
        {
            errors.WriteLine(failure);
            return 2;
        }

        var windowOpen = phases.Elapsed;
        if (ContentScenes.Load(host.Engine, library, ContentScenes.MainScene).Count > 0)
        {
            return 1;
        }

        var sceneLoaded = phases.Elapsed;
        host.Step(Autoplayer.FrameDelta);
        var drawn = phases.Elapsed;
        var firstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"smoke: first frame {firstFrame.TotalMilliseconds:0} ms after start (runtime and arguments {(firstFrame - drawn).TotalMilliseconds:0} ms, content check {contentChecked.TotalMilliseconds:0} ms while the window opened in {opened.TotalMilliseconds:0} ms, both done at {windowOpen.TotalMilliseconds:0} ms, scene {(sceneLoaded - windowOpen).TotalMilliseconds:0} ms, first frame drawn {(drawn - sceneLoaded).TotalMilliseconds:0} ms)"));

        var player = new Autoplayer(host, new AutoplayOptions { Seed = Seed, LevelTimeout = LevelTimeout }, new StageAllocations());
        var outcome = player.PlayLevel(1);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"smoke: level {outcome.Level} {(outcome.Won ? "won" : "not won")} after {outcome.SimSeconds:0.0} s of play in {outcome.Frames} frames"));
        if (outcome.Problem is { } problem)
        {
            errors.WriteLine($"smoke: {problem}");
        }

        return outcome.Won ? 0 : 3;
    }
}
