using System.Runtime.InteropServices;

namespace Popsmith;

/// <summary>
/// On Windows the game is a windowed program, which has no console of its own: started from a terminal it
/// borrows the terminal's, so --version, --help and start-up problems are still printed where they were asked for.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            _ = NativeMethods.AttachConsole(ParentProcess);
        }
    }

    private static class NativeMethods
    {
        [DllImport("kernel32.dll", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool AttachConsole(int processId);
    }
}
