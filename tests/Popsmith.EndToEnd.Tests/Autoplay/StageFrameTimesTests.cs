/*
 * Feeds StageFrameTimes known durations and checks the figures it gives back: median, 95th
 * percentile, maximum, frame count and mean processor time, each kept per stage name. A name with
 * "(stuck)" after it counts as a stage of its own, and a stage without frames reads as zeros. The
 * last test holds recording to zero allocated bytes.
 */
using System.Diagnostics;
using Popsmith.Sim;

namespace Popsmith.EndToEnd.Tests.Autoplay;

public class StageFrameTimesTests
{
    /// <summary>
    /// Stopwatch ticks depend on the machine's frequency, so durations are converted here and
    /// rounded to a whole tick.
    /// </summary>
    private static long Ticks(double milliseconds) => (long)Math.Round(milliseconds * Stopwatch.Frequency / 1000d);

    [Fact]
    public void Median_tail_and_slowest_read_to_the_hundredth_of_a_millisecond_per_stage()
    {
        var times = new StageFrameTimes();

        // 100 materials frames of 1.00-1.99 ms in steps of 0.01, one slow 250 ms frame beyond the bins.
        for (var i = 0; i < 100; i++)
        {
            times.Add("materials", Ticks(1.003 + (i * 0.01)));
        }

        times.Add("materials", Ticks(250));
        times.Add("popping", Ticks(4.2));
        times.Add("materials (stuck)", Ticks(99));

        // Of 101 sorted frames the median is the 51st, 1.503 ms, and the 96th is 1.953 ms; the
        // tolerance of 0.011 allows for bins of a hundredth. The maximum is held far tighter,
        // although 250 ms lies beyond the bins.
        var (median, p95, max) = times.Summary("materials");
        Assert.Equal(1.5, median, 0.011);
        Assert.Equal(1.95, p95, 0.011);
        Assert.Equal(250, max, 0.001);
        Assert.Equal(101, times.Count("materials"));
        Assert.Equal((4.2, 4.2, 4.2), Round(times.Summary("popping")));
        Assert.Equal((0d, 0d, 0d), times.Summary("menu"));
    }

    [Fact]
    public void Processor_time_reads_as_the_mean_of_a_stages_frames()
    {
        var times = new StageFrameTimes();
        times.Add("popping", Ticks(8), 30_000_000);
        times.Add("popping", Ticks(9), 50_000_000);
        times.Add("result", Ticks(7));
        times.Add("popping (stuck)", Ticks(9), 900_000_000);

        // The third argument is in nanoseconds: 30 and 50 million average to 40 ms, and the stuck
        // frame's 900 million stays out.
        Assert.Equal(40d, times.MeanProcessorMilliseconds("popping"), 1e-9);
        Assert.Equal(0d, times.MeanProcessorMilliseconds("result"));
        Assert.Equal(0d, times.MeanProcessorMilliseconds("menu"));
        // With two frames, 8 and 9 ms, the median reported is the upper one.
        Assert.Contains("popping 9.00 ms (p95 9.00, max 9.00, 2 frames, processor 40.0 ms a frame)", times.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void Recording_frames_makes_no_garbage()
    {
        var times = new StageFrameTimes();
        // Anything a first call allocates falls before the measured rounds.
        times.Add("press", Ticks(1));

        // The fewest bytes of three rounds: the runtime replacing the method by its optimised form on a loaded
        // machine can charge a round with bytes of its own, but a recording that allocates shows in every round.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100_000; i++)
            {
                // Durations run from 0 to 299 ms, so frames beyond the bins are covered too.
                times.Add(StageFrameTimes.Stages[i % StageFrameTimes.Stages.Length], Ticks(i % 300));
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }

    private static (double, double, double) Round((double A, double B, double C) value) =>
        (Math.Round(value.A, 2), Math.Round(value.B, 2), Math.Round(value.C, 2));
}
