using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Whether the window's back buffer still holds the last frame after a swap, so a frame may redraw only the
/// part that changed. GL leaves it undefined; Mesa's software rasterisers (llvmpipe, softpipe) copy the back
/// buffer to the window and keep it, and they are where redrawing the whole window costs most. Anything else
/// redraws whole frames.
/// </summary>
internal static partial class BackBufferKeeping
{
    private const uint Renderer = 0x1F01;

    /// <summary>Asked on the window's thread with its context current.</summary>
    public static bool Holds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var name = Marshal.PtrToStringUTF8(GlGetString(Renderer)) ?? "";
            return name.Contains("llvmpipe", StringComparison.Ordinal) || name.Contains("softpipe", StringComparison.Ordinal);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);
}
