using System.Globalization;
using BenchmarkDotNet.Running;

namespace Popsmith.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "scene-shot")
        {
            var frames = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120;
            return ScenePicture.Run(args[1], frames);
        }

        if (args.Length >= 1 && args[0] == "save-times")
        {
            return SaveBenchmark.MeasureOnce(args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
