using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Input;

/// <summary>
/// Watches the left button on macOS with a local event monitor of AppKit's: it sees every mouse event the
/// application dispatches to its windows, one by one, before the window does. It asks for no permission, since
/// it sees only our own events. The monitor takes an Objective-C block; ours is a global block built by hand
/// (a fixed record with a function pointer), which AppKit may copy and keep without our having to manage it.
/// </summary>
internal sealed unsafe partial class MacClickWatch : IClickWatch
{
    public const ulong LeftMouseDown = 1;
    public const ulong LeftMouseUp = 2;
    private const ulong LeftButtonMask = (1UL << (int)LeftMouseDown) | (1UL << (int)LeftMouseUp);
    private const int GlobalBlockFlag = 1 << 28;
    private const string ObjectiveC = "/usr/lib/libobjc.A.dylib";

    // AppKit calls a plain function; the process has one window, so the function's state is static.
    private static ClickTally? _tally;
    private static nint _typeSelector;

    // Like a block the compiler emits, it lives as long as the process: AppKit's copies of it point here.
    private static nint _block;

    private readonly nint _monitor;
    private readonly nint _eventClass;

    public MacClickWatch()
    {
        if (!OperatingSystem.IsMacOS() || _tally is not null)
        {
            return;
        }

        try
        {
            _eventClass = objc_getClass("NSEvent");
            if (_eventClass == 0 || !NativeLibrary.TryLoad("/usr/lib/libSystem.B.dylib", out var system)
                || !NativeLibrary.TryGetExport(system, "_NSConcreteGlobalBlock", out var globalBlockClass))
            {
                return;
            }

            _typeSelector = sel_registerName("type");
            if (_block == 0)
            {
                _block = BuildBlock(globalBlockClass);
            }

            _tally = new ClickTally();
            var monitor = AddMonitor(_eventClass, sel_registerName("addLocalMonitorForEventsMatchingMask:handler:"), LeftButtonMask, _block);
            if (monitor == 0)
            {
                _tally = null;
                return;
            }

            // Held until removed, whatever the autorelease pools around the caller do.
            _monitor = Send(monitor, sel_registerName("retain"));
            IsWatching = true;
        }
        catch (DllNotFoundException)
        {
            _tally = null;
        }
        catch (EntryPointNotFoundException)
        {
            _tally = null;
        }
    }

    public bool IsWatching { get; }

    public static ButtonEdge Classify(ulong eventType) => eventType switch
    {
        LeftMouseDown => ButtonEdge.Press,
        LeftMouseUp => ButtonEdge.Release,
        _ => ButtonEdge.None,
    };

    public bool TakeClick() => IsWatching && _tally!.TakeClick();

    public void Dispose()
    {
        if (IsWatching)
        {
            _ = Send(_eventClass, sel_registerName("removeMonitor:"), _monitor);
            _ = Send(_monitor, sel_registerName("release"));
            _tally = null;
        }
    }

    private static nint BuildBlock(nint globalBlockClass)
    {
        var block = Marshal.AllocHGlobal(sizeof(Block) + sizeof(BlockDescriptor));
        var descriptor = (BlockDescriptor*)(block + sizeof(Block));
        *descriptor = new BlockDescriptor { Reserved = 0, Size = (nuint)sizeof(Block) };
        *(Block*)block = new Block
        {
            Class = globalBlockClass,
            Flags = GlobalBlockFlag,
            Invoke = (nint)(delegate* unmanaged<nint, nint, nint>)&OnEvent,
            Descriptor = descriptor,
        };
        return block;
    }

    // The event goes on to the window unchanged: the monitor only looks.
    [UnmanagedCallersOnly]
    private static nint OnEvent(nint block, nint nsEvent)
    {
        if (nsEvent != 0 && _tally is { } tally)
        {
            tally.Note(Classify(SendForNumber(nsEvent, _typeSelector)));
        }

        return nsEvent;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public nint Class;
        public int Flags;
        public int Reserved;
        public nint Invoke;
        public BlockDescriptor* Descriptor;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public nuint Reserved;
        public nuint Size;
    }

    [LibraryImport(ObjectiveC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint objc_getClass(string name);

    [LibraryImport(ObjectiveC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint sel_registerName(string name);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial nint Send(nint receiver, nint selector);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial nint Send(nint receiver, nint selector, nint argument);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial ulong SendForNumber(nint receiver, nint selector);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial nint AddMonitor(nint receiver, nint selector, ulong mask, nint handler);
}
