namespace Popsmith.Sim;

/// <summary>
/// "autoplay" plays the game through its real input path and reports each level as a JSON line. Exit codes:
/// 0 every level won, 1 content or scene broken, 2 no window could open (or bad arguments), 3 a level not won.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = AutoplayOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AutoplayOptions.Usage);
            return 2;
        }

        return AutoplayRun.Execute(options, Console.Out, Console.Error);
    }
}
