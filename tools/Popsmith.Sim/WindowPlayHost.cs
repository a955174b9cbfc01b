using Popsmith.Platform;
using Popsmith.Platform.Input;
using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.Sim;

/// <summary>
/// The game in its real window, drawn by the GPU, with the pointer injected in place of the mouse. Frames
/// are stepped at the autoplay's fixed delta, without waiting for the display.
/// </summary>
internal sealed class WindowPlayHost : IPlayHost
{
    private readonly RaylibHost _host;

    private WindowPlayHost(RaylibHost host, InjectedInput input)
    {
        _host = host;
        Input = input;
    }

    public Engine Engine => _host.Engine;

    public InjectedInput Input { get; }

    public bool IsRunning => !_host.ShouldClose;

    /// <summary>The window, or null with the reason it could not open.</summary>
    public static WindowPlayHost? TryOpen(int seed, int width, int height, out string? failure)
    {
        var input = new InjectedInput();
        var options = new RaylibHostOptions
        {
            Title = "Popsmith autoplay",
            Resizable = false,
            VSync = false,
            HighDpi = false,
            Audio = false,
            Seed = seed,
            Input = input,
            Width = width,
            Height = height,
        };
        var host = RaylibHost.TryOpen(options, out failure);
        if (host is null)
        {
            return null;
        }

        // The injected pointer speaks the window's own pixels.
        input.ScreenWidth = host.Engine.Input.ScreenWidth;
        input.ScreenHeight = host.Engine.Input.ScreenHeight;
        return new WindowPlayHost(host, input);
    }

    public void Step(float deltaTime) => _host.RunFrame(deltaTime);

    public void SaveShot(string path) => _host.RequestScreenshot(path);

    public void Dispose() => _host.Dispose();
}
