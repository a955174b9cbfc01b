using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Input;

/// <summary>
/// Watches the left button on Windows by chaining a window procedure of our own in front of the one raylib's
/// window library installed: every button message passes through here on its way to it, unchanged. The window
/// library's own callbacks cannot be reached (raylib does not export them), but the window handle can.
/// </summary>
internal sealed unsafe partial class Win32ClickWatch : IClickWatch
{
    public const uint LeftButtonDown = 0x0201;
    public const uint LeftButtonUp = 0x0202;
    public const uint LeftButtonDoubleClick = 0x0203;
    private const int WindowProcedureSlot = -4;

    // The system calls a plain function; the process has one window, so the function's state is static.
    private static ClickTally? _tally;
    private static nint _chained;

    private readonly nint _window;

    public Win32ClickWatch(nint window)
    {
        if (!OperatingSystem.IsWindows() || !Environment.Is64BitProcess || window == 0 || _tally is not null)
        {
            return;
        }

        _tally = new ClickTally();
        var chained = SetWindowLongPtrW(window, WindowProcedureSlot, (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&WindowProcedure);
        if (chained == 0)
        {
            _tally = null;
            return;
        }

        _chained = chained;
        _window = window;
        IsWatching = true;
    }

    public bool IsWatching { get; }

    /// <summary>The button messages: a double click is a press too (the window class may ask for them).</summary>
    public static ButtonEdge Classify(uint message) => message switch
    {
        LeftButtonDown or LeftButtonDoubleClick => ButtonEdge.Press,
        LeftButtonUp => ButtonEdge.Release,
        _ => ButtonEdge.None,
    };

    public bool TakeClick() => IsWatching && _tally!.TakeClick();

    public void Dispose()
    {
        if (!IsWatching)
        {
            return;
        }

        // Only put the old procedure back while ours is still the one installed: someone chained after us keeps theirs.
        if (GetWindowLongPtrW(_window, WindowProcedureSlot) == (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&WindowProcedure)
        {
            _ = SetWindowLongPtrW(_window, WindowProcedureSlot, _chained);
        }

        _tally = null;
    }

    [UnmanagedCallersOnly]
    private static nint WindowProcedure(nint window, uint message, nuint wordParameter, nint longParameter)
    {
        if (_tally is { } tally)
        {
            tally.Note(Classify(message));
        }

        return _chained != 0
            ? CallWindowProcW(_chained, window, message, wordParameter, longParameter)
            : DefWindowProcW(window, message, wordParameter, longParameter);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint procedure, nint window, uint message, nuint wordParameter, nint longParameter);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wordParameter, nint longParameter);
}
