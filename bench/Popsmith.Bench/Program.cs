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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
