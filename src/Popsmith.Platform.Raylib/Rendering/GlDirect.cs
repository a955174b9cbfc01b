using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// The GL calls rlgl does not offer: clearing only the depth buffer, which an overlay camera needs so it
/// draws over the base camera's picture without being hidden by it, and choosing the depth test, which the
/// edge filter's second pass needs. The context is raylib's, current on the window thread.
/// </summary>
internal static partial class GlDirect
{
    public const uint LessOrEqual = 0x0203;
    public const uint Greater = 0x0204;
    public const uint Always = 0x0207;

    private const uint DepthBufferBit = 0x00000100;
    private static bool _unavailable;

    /// <summary>Whether the calls reach the GL (false where its library is not libGL, or lacks them).</summary>
    public static bool Available
    {
        get
        {
            if (_unavailable)
            {
                return false;
            }

            try
            {
                // LEQUAL is raylib's own setting: asking for it changes nothing.
                GlDepthFunc(LessOrEqual);
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
            }

            return !_unavailable;
        }
    }

    /// <summary>The depth test's comparison (raylib keeps <see cref="LessOrEqual"/>); only after <see cref="Available"/> said yes.</summary>
    public static void DepthFunction(uint function) => GlDepthFunc(function);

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

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint function);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
