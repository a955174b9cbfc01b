namespace Popsmith.Sim;

/// <summary>
/// "autoplay" plays the game through its real input path and reports each level as a JSON line. Exit codes:
/// 0 every level won, 1 content or scene broken, 2 no window could open (or bad arguments), 3 a level not won.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = SimCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        return options is null ? exitCode : AutoplayRun.Execute(options, Console.Out, Console.Error);
    }
}
