namespace Popsmith.Platform.Raylib.Input;

/// <summary>The click watch of the system the game runs on, for the window just opened.</summary>
internal static class ClickWatch
{
    public static IClickWatch Open(IntPtr windowHandle)
    {
        if (OperatingSystem.IsWindows())
        {
            return new Win32ClickWatch(windowHandle);
        }

        if (OperatingSystem.IsMacOS())
        {
            return new MacClickWatch();
        }

        return new X11ClickWatch();
    }
}
