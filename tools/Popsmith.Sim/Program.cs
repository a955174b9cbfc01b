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
        if (options is null)
        {
            return exitCode;
        }

        return options.Jobs > 1
            ? AutoplayJobs.Execute(options, Console.Out, Console.Error)
            : AutoplayRun.Execute(options, Console.Out, Console.Error);
    }
}
