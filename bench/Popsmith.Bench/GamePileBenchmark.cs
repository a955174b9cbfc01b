using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Popsmith.Bench;

/// <summary>
/// A frame of the real game while a pile of N extra pieces forms in the mould (<see cref="GamePile"/>): the
/// physics world in the scene's own decimetres (the baseline, how it ran before) against the world in metres.
/// Reported per frame; a frame at 60 Hz has 16.7 ms.
/// </summary>
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class GamePileBenchmark
{
    private const int Frames = 60;
    private GamePile? _pile;

    [Params(300, 1300, 3000)]
    public int Pieces { get; set; }

    [IterationSetup(Target = nameof(WorldInDecimetres))]
    public void PourInDecimetres() => _pile = GamePile.Pour(Pieces, 1f);

    [IterationSetup(Target = nameof(WorldInMetres))]
    public void PourInMetres() => _pile = GamePile.Pour(Pieces, 10f);

    [IterationCleanup]
    public void CleanUp() => _pile?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void WorldInDecimetres() => _pile!.Run(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WorldInMetres() => _pile!.Run(Frames);

    /// <summary>
    /// The scale curve without BenchmarkDotNet's repetitions: for each pile size, both worlds in turn, the
    /// median and range of three pours of 60 frames each, in milliseconds a frame.
    /// </summary>
    public static int PrintCurve(IReadOnlyList<int> sizes)
    {
        Console.WriteLine("pieces\tdecimetres ms (min-max)\tmetres ms (min-max)");
        foreach (var size in sizes)
        {
            var line = size.ToString(CultureInfo.InvariantCulture);
            foreach (var units in new[] { 1f, 10f })
            {
                var times = new List<double>();
                for (var repeat = 0; repeat < 3; repeat++)
                {
                    using var pile = GamePile.Pour(size, units);
                    var clock = Stopwatch.StartNew();
                    pile.Run(Frames);
                    times.Add(clock.Elapsed.TotalMilliseconds / Frames);
                }

                times.Sort();
                line += string.Create(CultureInfo.InvariantCulture, $"\t{times[1]:0.00} ({times[0]:0.00}-{times[2]:0.00})");
            }

            Console.WriteLine(line);
        }

        return 0;
    }
}
