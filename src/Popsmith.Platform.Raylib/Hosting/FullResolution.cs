namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Whether the window asks for a picture at a scaled display's full resolution. On macOS that is what makes a
/// scaled (Retina) display sharp: the window is sized in points and drawn in pixels. On X11 and Windows window
/// sizes are already in pixels, and the same request makes the window library multiply the size asked at
/// opening by the display scale and raylib scale the pointer down to match; a window sized again afterwards (as
/// ours always is) keeps that pointer scale, so on a 2x display every click would land at half its distance
/// from the window's corner.
/// </summary>
internal static class FullResolution
{
    public static bool Wanted(bool asked, bool onMacOS) => asked && onMacOS;
}
