using System.Globalization;
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Services;
using Popsmith.Platform.Settings;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// The window's size, place and fullscreen state across runs: arranged from the settings (or fitted to the
/// screen on a first start) while the window is still hidden, switched by F11, Alt+Enter or the game, and
/// written back to the settings when the window closes. The size kept is the windowed one, so a game closed
/// fullscreen comes back fullscreen and, when switched back, at the size it had.
/// </summary>
internal sealed class WindowKeeper
{
    private WindowSize _windowed;
    private Vector2 _windowedPosition;

    private WindowKeeper(WindowSize windowed, Vector2 position)
    {
        _windowed = windowed;
        _windowedPosition = position;
    }

    /// <summary>The desktop area the window should fit: the work area of its monitor, or the whole monitor.</summary>
    public static DesktopRect WorkArea()
    {
        var monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        var whole = new DesktopRect((int)origin.X, (int)origin.Y, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (whole.IsEmpty)
        {
            return new DesktopRect(0, 0, 1280, 1024);
        }

        var work = X11WorkArea.Query()?.Intersect(whole);
        return work is { IsEmpty: false } area ? area : whole;
    }

    /// <summary>Sizes and places the (hidden) window, then shows it, fullscreen if asked.</summary>
    public static WindowKeeper Arrange(RaylibHostOptions options)
    {
        var settings = CurrentSettings.Value;
        var work = WorkArea();
        var kept = settings.HasWindowSize ? new WindowSize(settings.WindowWidth, settings.WindowHeight) : (WindowSize?)null;
        var size = options.Size ?? WindowFit.KeptOrFirstSize(kept, work);
        var (x, y) = WindowFit.Place(size, settings.WindowX, settings.WindowY, work);
        SetWindowSize(size.Width, size.Height);
        SetWindowPosition(x, y);
        var scale = GetWindowScaleDPI();
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Window {size} at {x},{y} in the work area {work.Width}x{work.Height} at {work.X},{work.Y}, display scale {scale.X:0.##}"));
        if (!options.Hidden)
        {
            ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        }

        var keeper = new WindowKeeper(size, new Vector2(x, y));
        if (options.Fullscreen ?? settings.Fullscreen)
        {
            SetFullscreen(true);
        }

        return keeper;
    }

    /// <summary>After each frame: the keys and the game's requests, and the windowed size and place as they move.</summary>
    public void AfterFrame(InputState input)
    {
        if (input.KeyWentDown(Key.F11) || (input.KeyWentDown(Key.Enter) && input.AltHeld))
        {
            SetFullscreen(!DesktopWindow.IsFullscreen);
        }
        else if (DesktopWindow.TakeFullscreenRequest() is { } wanted)
        {
            SetFullscreen(wanted);
        }

        if (!DesktopWindow.IsFullscreen && !IsWindowMinimized())
        {
            _windowed = new WindowSize(GetScreenWidth(), GetScreenHeight());
            _windowedPosition = GetWindowPosition();
        }
    }

    /// <summary>Writes the window's state into the settings; called as the window closes.</summary>
    public void Keep() => CurrentSettings.Change(settings => settings with
    {
        Fullscreen = DesktopWindow.IsFullscreen,
        WindowWidth = _windowed.Width,
        WindowHeight = _windowed.Height,
        WindowX = (int)_windowedPosition.X,
        WindowY = (int)_windowedPosition.Y,
    });

    private static void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode))
        {
            // Borderless at the monitor's own resolution: no mode switch, and the windowed size comes back after.
            ToggleBorderlessWindowed();
        }

        DesktopWindow.IsFullscreen = fullscreen;
        Log.Debug(fullscreen ? "Window fullscreen" : "Window windowed");
    }
}
