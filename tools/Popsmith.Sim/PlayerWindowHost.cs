using Popsmith.Platform;
using Popsmith.Platform.Input;
using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.Sim;

/// <summary>
/// The game in its real window as a player runs it: opened as the game opens it (still frames skipped, sound
/// on) and reading its own mouse, which the autoplay's steps drive through the X server a frame ahead of the
/// game reading them. Frames are stepped at the autoplay's fixed delta, without waiting for the display.
/// </summary>
internal sealed class PlayerWindowHost : IPlayHost
{
    private readonly RaylibHost _host;
    private readonly XTestPointer _pointer;

    private PlayerWindowHost(RaylibHost host, XTestPointer pointer)
    {
        _host = host;
        _pointer = pointer;

        // The autoplay's steps speak the window's own pixels.
        Input = new InjectedInput(host.Engine.Input.ScreenWidth, host.Engine.Input.ScreenHeight);
    }

    public Engine Engine => _host.Engine;

    /// <summary>Where the autoplay queues its pointer steps; the window never reads it, the X server does.</summary>
    public InjectedInput Input { get; }

    public bool IsRunning => !_host.ShouldClose;

    /// <summary>The window, or null with the reason it could not open or its pointer cannot be driven.</summary>
    public static PlayerWindowHost? TryOpen(int seed, int width, int height, out string? failure)
    {
        var pointer = XTestPointer.TryOpen(out failure);
        if (pointer is null)
        {
            return null;
        }

        var options = new RaylibHostOptions
        {
            Title = "Popsmith autoplay",
            Resizable = false,
            VSync = false,
            HighDpi = false,
            SkipsStillFrames = true,
            Seed = seed,
            Width = width,
            Height = height,
        };
        var host = RaylibHost.TryOpen(options, out failure);
        if (host is null)
        {
            pointer.Dispose();
            return null;
        }

        return new PlayerWindowHost(host, pointer);
    }

    public void Step(float deltaTime)
    {
        var corner = Raylib_cs.Raylib.GetWindowPosition();
        _pointer.Forward(Input, (int)corner.X, (int)corner.Y, Input.ScreenHeight);
        _host.RunFrame(deltaTime);
    }

    public void SaveShot(string path) => _host.RequestScreenshot(path);

    public void Dispose()
    {
        _host.Dispose();
        _pointer.Dispose();
    }
}
