using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith;

internal static class Program
{
    private const string LogFileName = "popsmith.log";

    private static int Main(string[] args)
    {
        if (args is ["--version"])
        {
            Console.Out.WriteLine(BuildVersion.Banner(typeof(Program).Assembly));
            return 0;
        }

        // Without a display nothing else is worth doing: the host's one line and its exit code.
        var noDisplay = DisplayCheck.FindProblem();
        if (noDisplay is not null)
        {
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.NoDisplayExitCode;
        }

        if (args is [SmokePlay.Switch])
        {
            return SmokePlay.Run(Console.Out, Console.Error);
        }

        var library = ContentStartup.Prepare(typeof(GameManager).Assembly, Console.Error);
        if (library is null)
        {
            return 1;
        }

        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(new FileLogSink(DataFolder.FilePath(LogFileName)));
        Log.Info(BuildVersion.Banner(typeof(Program).Assembly));
        try
        {
            return Play(library);
        }
        finally
        {
            Log.ClearSinks();
        }
    }

    private static int Play(ContentLibrary library)
    {
        using var host = RaylibHost.TryOpen(new RaylibHostOptions(), out var failure);
        if (host is null)
        {
            Console.Error.WriteLine(failure);
            return DisplayCheck.NoDisplayExitCode;
        }

        // A scene that does not load is logged problem by problem and the window closes again.
        if (ContentScenes.Load(host.Engine, library, ContentScenes.MainScene).Count > 0)
        {
            return 1;
        }

        host.Run();
        return 0;
    }
}
