namespace Popsmith.Release;

/// <summary>
/// Makes the release archives: a self-contained game for each platform, laid out and packed as a player
/// unpacks it. Exit codes: 0 every archive made, 1 a publish failed, 2 bad arguments or no repository.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = ReleaseOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ReleaseOptions.Usage);
            return 2;
        }

        return ReleaseRun.Execute(options, Console.Out, Console.Error);
    }
}
