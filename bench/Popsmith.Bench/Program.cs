/*
 * Picks what the benchmark executable does from its first argument. A recognised command word with
 * enough arguments runs one quick measurement and returns that run's result as the exit code.
 * Anything else goes on to BenchmarkDotNet. Numbers are parsed culture-invariantly, and malformed
 * ones throw.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Popsmith.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The path is required, so a lone "scene-shot" falls through to the switcher. Later
        // arguments are positional: giving pieces means giving frames and size first.
        if (args.Length >= 2 && args[0] == "scene-shot")
        {
            var frames = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120;
            var size = args.Length >= 4 ? args[3] : "540x960";
            var pieces = args.Length >= 5 ? int.Parse(args[4], CultureInfo.InvariantCulture) : PlasticScene.PieceCount;
            var bubbles = args.Length >= 6 ? int.Parse(args[5], CultureInfo.InvariantCulture) : PlasticScene.BubbleCount;
            var edges = args.Length >= 7 ? args[6] : "auto";
            return ScenePicture.Run(args[1], frames, size, pieces, bubbles, edges);
        }

        if (args.Length >= 1 && args[0] == "pile-curve")
        {
            // "300,1300" becomes [300, 1300]; an empty entry, as in "300,", throws.
            var sizes = args.Length >= 2 ? args[1].Split(',').Select(size => int.Parse(size, CultureInfo.InvariantCulture)).ToArray() : [0, 300, 1300, 2000, 3000];
            var pours = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
            return GamePileBenchmark.PrintCurve(sizes, pours);
        }

        if (args.Length >= 1 && args[0] == "pop-bytes")
        {
            return PopBenchmark.PrintBytesPerPop();
        }

        if (args.Length >= 1 && args[0] == "level-bytes")
        {
            return LevelChangeBenchmark.PrintBytesPerLevel(args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
        }

        if (args.Length >= 1 && args[0] == "save-times")
        {
            return SaveBenchmark.MeasureOnce(args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000);
        }

        if (args.Length >= 3 && args[0] == "startup")
        {
            // "startup 5 a b" passes 5 and [a, b]; the length check keeps the slice non-empty.
            return StartupTimes.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args[2..]);
        }

        // Receives the arguments untouched, so BenchmarkDotNet's own options such as --filter
        // work.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
