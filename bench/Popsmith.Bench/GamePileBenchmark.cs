using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Popsmith.Bench;

/// <summary>
/// A frame of the real game while a pile of N extra pieces forms in the mould (<see cref="GamePile"/>): the
/// physics world as the scene sets it up (metres, 4 solver and 2 relaxation passes, a big pile's steps on the
/// physics engine's worker threads) against how it ran before: the same on one thread, in metres with the
/// physics engine's 6 and 4 passes (the first baseline), and in the scene's decimetres. Reported per frame; a
/// frame at 60 Hz has 16.7 ms, the goal at 3,000 pieces.
/// </summary>
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class GamePileBenchmark
{
    private const int Frames = 60;
    private static readonly PileWorld[] Worlds = [PileWorld.Decimetres, PileWorld.MetresEnginePasses, PileWorld.SceneOneThread, PileWorld.Scene, PileWorld.SceneFlatSheets];
    private GamePile? _pile;

    [Params(300, 1300, 3000)]
    public int Pieces { get; set; }

    [IterationSetup(Target = nameof(WorldInDecimetres))]
    public void PourInDecimetres() => _pile = GamePile.Pour(Pieces, PileWorld.Decimetres);

    [IterationSetup(Target = nameof(WorldInMetres))]
    public void PourInMetres() => _pile = GamePile.Pour(Pieces, PileWorld.MetresEnginePasses);

    [IterationSetup(Target = nameof(ScenesWorldOnOneThread))]
    public void PourInScenesWorldOnOneThread() => _pile = GamePile.Pour(Pieces, PileWorld.SceneOneThread);

    [IterationSetup(Target = nameof(ScenesWorld))]
    public void PourInScenesWorld() => _pile = GamePile.Pour(Pieces, PileWorld.Scene);

    [IterationCleanup]
    public void CleanUp() => _pile?.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WorldInDecimetres() => _pile!.Run(Frames);

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void WorldInMetres() => _pile!.Run(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ScenesWorldOnOneThread() => _pile!.Run(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ScenesWorld() => _pile!.Run(Frames);

    /// <summary>
    /// The scale curve without BenchmarkDotNet's repetitions: for each pile size, the worlds in turn, pour after
    /// pour, so all see the same load; the median and range of the pours' 60 frames, in milliseconds a frame,
    /// then the median processor time a frame, which a machine shared with other work inflates less.
    /// </summary>
    public static int PrintCurve(IReadOnlyList<int> sizes, int pours = 3)
    {
        Console.WriteLine("pieces\t" + string.Join("\t", Worlds.Select(world => world.Name + ": ms (min-max) cpu ms")));
        foreach (var size in sizes)
        {
            var wall = Worlds.Select(_ => new List<double>()).ToArray();
            var cpu = Worlds.Select(_ => new List<double>()).ToArray();
            for (var repeat = 0; repeat < pours; repeat++)
            {
                for (var w = 0; w < Worlds.Length; w++)
                {
                    using var pile = GamePile.Pour(size, Worlds[w]);
                    var processor = Process.GetCurrentProcess().TotalProcessorTime;
                    var clock = Stopwatch.StartNew();
                    pile.Run(Frames);
                    wall[w].Add(clock.Elapsed.TotalMilliseconds / Frames);
                    cpu[w].Add((Process.GetCurrentProcess().TotalProcessorTime - processor).TotalMilliseconds / Frames);
                }
            }

            var line = size.ToString(CultureInfo.InvariantCulture);
            for (var w = 0; w < Worlds.Length; w++)
            {
                wall[w].Sort();
                cpu[w].Sort();
                line += string.Create(CultureInfo.InvariantCulture, $"\t{wall[w][pours / 2]:0.00} ({wall[w][0]:0.00}-{wall[w][^1]:0.00}) {cpu[w][pours / 2]:0.00}");
            }

            Console.WriteLine(line);
        }

        return 0;
    }
}
