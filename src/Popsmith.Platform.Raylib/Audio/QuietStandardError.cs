using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Audio;

/// <summary>
/// Opening the audio device on a machine without one makes the sound libraries underneath (ALSA) print dozens of
/// lines of their own on standard error. For that one call, standard error points at /dev/null, and the player
/// reads the game's single line about the missing device instead.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void While(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }

        var saved = -1;
        var sink = -1;
        try
        {
            saved = Duplicate(StandardError);
            sink = Open("/dev/null", WriteOnly);
            if (saved >= 0 && sink >= 0)
            {
                _ = DuplicateOnto(sink, StandardError);
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }

        try
        {
            action();
        }
        finally
        {
            if (saved >= 0 && sink >= 0)
            {
                _ = DuplicateOnto(saved, StandardError);
            }

            if (saved >= 0)
            {
                _ = Close(saved);
            }

            if (sink >= 0)
            {
                _ = Close(sink);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Duplicate(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int DuplicateOnto(int descriptor, int onto);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
