namespace Popsmith.Platform.Hosting;

/// <summary>
/// What the game may ask of the desktop window it runs in, without knowing the window: go fullscreen or back,
/// or close. A host with a window carries out the requests at the end of the frame and reports its state;
/// the headless host has no window, so the requests stay pending and nothing happens.
/// </summary>
public static class DesktopWindow
{
    /// <summary>Whether the window is fullscreen now (false without a window).</summary>
    public static bool IsFullscreen { get; set; }

    /// <summary>The fullscreen state asked for and not yet carried out, if any.</summary>
    public static bool? FullscreenRequest { get; private set; }

    public static bool QuitRequested { get; private set; }

    public static void RequestFullscreen(bool fullscreen) => FullscreenRequest = fullscreen == IsFullscreen ? null : fullscreen;

    public static void RequestQuit() => QuitRequested = true;

    /// <summary>The host took the fullscreen request.</summary>
    public static bool? TakeFullscreenRequest()
    {
        var request = FullscreenRequest;
        FullscreenRequest = null;
        return request;
    }

    public static void Reset()
    {
        IsFullscreen = false;
        FullscreenRequest = null;
        QuitRequested = false;
    }
}
