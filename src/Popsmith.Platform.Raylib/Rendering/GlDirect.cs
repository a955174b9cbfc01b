using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// The one GL call rlgl does not offer: clearing only the depth buffer, which an overlay camera needs so it
/// draws over the base camera's picture without being hidden by it. The context is raylib's, current on the
/// window thread.
/// </summary>
internal static partial class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _unavailable;

    public static void ClearDepth()
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            GlClear(DepthBufferBit);
        }
        catch (DllNotFoundException)
        {
            _unavailable = true;
        }
        catch (EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
