namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Raylib's GL context belongs to the thread that opened the window; a call from any other thread corrupts
/// it silently, so every entry point into the window checks here first.
/// </summary>
internal static class WindowThread
{
    private static int _ownerThreadId;

    public static bool IsOpen => _ownerThreadId != 0;

    public static void Claim()
    {
        if (_ownerThreadId != 0)
        {
            throw new InvalidOperationException("A window is already open in this process.");
        }

        _ownerThreadId = Environment.CurrentManagedThreadId;
    }

    public static void Release() => _ownerThreadId = 0;

    public static void Check()
    {
        if (_ownerThreadId != Environment.CurrentManagedThreadId)
        {
            throw new InvalidOperationException(
                _ownerThreadId == 0
                    ? "No window is open."
                    : "Raylib may only be called from the thread that opened the window.");
        }
    }
}
