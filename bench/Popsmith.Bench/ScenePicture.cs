using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.Bench;

/// <summary>
/// Saves the benchmark scene as a PNG and prints the mean frame time over some frames, for looking at the
/// lit shader and for a quick figure without the full benchmark run: "scene-shot PATH [FRAMES]".
/// </summary>
internal static class ScenePicture
{
    public static int Run(string path, int frames)
    {
        using var host = RaylibHost.TryOpen(new RaylibHostOptions { Hidden = true, VSync = false, Audio = false, Seed = 1 }, out var failure);
        if (host is null)
        {
            Console.Error.WriteLine(failure);
            return DisplayCheck.NoDisplayExitCode;
        }

        PlasticScene.Build();
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(1f / 60f);
        }

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(1f / 60f);
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        host.RequestScreenshot(path);
        host.RunFrame(1f / 60f);
        Console.WriteLine(FormattableString.Invariant($"{frames} frames, {watch.Elapsed.TotalMilliseconds / Math.Max(frames, 1):F2} ms per frame, {allocated / Math.Max(frames, 1)} bytes allocated per frame, {host.Renderer.DrawCalls / (frames + 11)} draws per frame; picture at {host.LastScreenshot}"));
        return 0;
    }
}
