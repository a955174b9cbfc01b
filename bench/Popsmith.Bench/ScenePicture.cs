using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.Bench;

/// <summary>
/// Saves the benchmark scene as a PNG and prints the mean frame time over some frames, for looking at the
/// lit shader and for a quick figure without the full benchmark run:
/// "scene-shot PATH [FRAMES] [WIDTHxHEIGHT] [PIECES] [BUBBLES] [plain|filter|filter2|msaa|auto]" (the window's own
/// choice of edges is "auto", the default; "filter2" is the edge filter with its flat pixels marked first
/// and skipped, the same picture). It prints the median and the range of ten slices of the frames.
/// </summary>
internal static class ScenePicture
{
    public static int Run(string path, int frames, string size = "540x960", int pieces = PlasticScene.PieceCount, int bubbles = PlasticScene.BubbleCount, string edges = "auto")
    {
        var parts = size.Split('x');
        var options = new RaylibHostOptions
        {
            Hidden = true,
            VSync = false,
            Audio = false,
            Seed = 1,
            Resizable = false,
            HighDpi = false,
            Width = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            Height = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            Edges = edges switch { "msaa" => EdgeSmoothing.Multisample, "filter" or "filter2" => EdgeSmoothing.Filter, "plain" => EdgeSmoothing.Plain, _ => null },
        };
        using var host = RaylibHost.TryOpen(options, out var failure);
        if (host is null)
        {
            Console.Error.WriteLine(failure);
            return DisplayCheck.NoDisplayExitCode;
        }

        PlasticScene.Build(pieces, bubbles);
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(1f / 60f);
        }

        if (host.Renderer.EdgeFilter is { } filter)
        {
            filter.MasksFlatPixels = edges == "filter2";
        }

        var drawsBefore = host.Renderer.DrawCalls;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var slices = new List<double>();
        var slice = Math.Max(frames / 10, 1);
        var sliceStart = watch.Elapsed;
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(1f / 60f);
            if ((i + 1) % slice == 0)
            {
                slices.Add((watch.Elapsed - sliceStart).TotalMilliseconds / slice);
                sliceStart = watch.Elapsed;
            }
        }

        watch.Stop();
        var draws = (host.Renderer.DrawCalls - drawsBefore) / Math.Max(frames, 1);
        slices.Sort();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        host.RequestScreenshot(path);
        host.RunFrame(1f / 60f);
        Console.WriteLine(FormattableString.Invariant($"{size} {pieces} pieces {bubbles} bubbles {edges}: {frames} frames, median {slices[slices.Count / 2]:F2} ms per frame (range {slices[0]:F2}-{slices[^1]:F2}), {allocated / Math.Max(frames, 1)} bytes allocated per frame, {draws} draws per frame; picture at {host.LastScreenshot}"));
        return 0;
    }
}
