using System.Runtime.InteropServices;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;
using Popsmith.Platform.UI;

namespace Popsmith;

internal static class Program
{
    /// <summary>The exit code of a copy that did not play because another one holds the data folder.</summary>
    private const int AnotherCopyExitCode = 4;

    private static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();

        // --help and --version answer before anything looks for a display.
        var options = GameCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options is null)
        {
            return exitCode;
        }

        // Without a display nothing else is worth doing: the host's one line and its exit code.
        var noDisplay = DisplayCheck.FindProblem();
        if (noDisplay is not null)
        {
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.NoDisplayExitCode;
        }

        // Without SQLite the first save would die on a raw DllNotFoundException; say so before the window opens.
        var noStore = NativeLibraryCheck.FindMissing(NativeLibraryCheck.SqliteLibrary, "the store of saved progress");
        if (noStore is not null)
        {
            Console.Error.WriteLine(noStore);
            return DisplayCheck.NoDisplayExitCode;
        }

        if (options.Smoke)
        {
            return SmokePlay.Run(Console.Out, Console.Error);
        }

        DeveloperMode.Enabled = options.Developer;
        var logFile = GameLog.Start(
            GameLog.DefaultFolder(),
            options.Developer ? LogLevel.Debug : LogLevel.Info,
            options.Developer ? LogLevel.Info : LogLevel.Warning,
            Console.Error);
        Log.Info(BuildVersion.Banner(typeof(Program).Assembly));
        try
        {
            return CrashGuard.Run(() => Start(options), logFile?.Path, Console.Error);
        }
        finally
        {
            Log.ClearSinks();
        }
    }

    private static int Start(GameOptions options)
    {
        if (options.DataDirectory is { } data)
        {
            DataFolder.Use(data);
        }

        ContentRoot? root = null;
        if (options.ContentDirectory is { } content)
        {
            if (!Directory.Exists(content))
            {
                Console.Error.WriteLine($"--content: {content}: no such folder");
                return 2;
            }

            root = new ContentRoot(Path.GetFullPath(content));
        }

        root ??= ContentRoot.Locate();
        if (root is null)
        {
            // Says that no content folder was found.
            _ = ContentStartup.Prepare(typeof(GameManager).Assembly, Console.Error);
            return 1;
        }

        // Every content file is read and checked while the window opens: neither needs the other, and
        // together they were most of the wait for the first frame. Broken content still plays nothing. The
        // check's read of the main scene is the one play adopts, so it is not read a second time.
        var checking = Task.Run(() => ContentStartup.Prepare(typeof(GameManager).Assembly, Console.Error, root, keepMainScene: true));
        return Play(checking, root, options);
    }

    private static int Play(Task<ContentLibrary?> checking, ContentRoot root, GameOptions options)
    {
        var hostOptions = new RaylibHostOptions
        {
            KeepWindow = true,
            Size = options.Size,
            Fullscreen = options.Fullscreen,
            Notices = Console.Out,
            FontPath = Path.Combine(root.Directory, InterfaceFont.File),
            SkipsStillFrames = true,
        };

        // Whatever state the data folder is in, the game starts: in memory if it must.
        using var data = DataFolderSession.Start(null);

        // Closing from outside (a terminal's Ctrl+C, a session logging out) ends the run as the window's close
        // button does, so the window's size and place are kept.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitGently);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitGently);
        using var host = RaylibHost.TryOpen(hostOptions, out var failure);
        if (checking.GetAwaiter().GetResult() is not { } library)
        {
            return 1;
        }

        if (host is null)
        {
            Console.Error.WriteLine(failure);
            return DisplayCheck.NoDisplayExitCode;
        }

        // A second copy on the same folder shows why it does not play, and nothing else.
        if (data.AnotherCopyRuns)
        {
            NoticeBanner.Attach().Permanent = true;
            host.Run();
            return AnotherCopyExitCode;
        }

        // A scene that does not load is logged problem by problem and the window closes again.
        if (ContentScenes.Load(host.Engine, library, ContentScenes.MainScene).Count > 0)
        {
            return 1;
        }

        NoticeBanner.Attach();
        host.Run();
        return 0;
    }

    private static void QuitGently(PosixSignalContext context)
    {
        context.Cancel = true;
        DesktopWindow.RequestQuit();
    }
}
