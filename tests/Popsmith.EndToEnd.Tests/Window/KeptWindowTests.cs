/*
 * Checks that the window's size, place and fullscreen state outlive the program, by playing
 * several starts within one process. A test calls Restart to drop what is held in memory, opens a
 * real hidden window with Open, changes or checks it, closes it and restarts again before reading
 * the settings. The settings, the store and the desktop window are static state, so this order
 * matters: without the Restart a check could read a value that was never saved.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// Test classes in one xUnit collection do not run side by side, which the shared static state and
/// the single window need.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class KeptWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The name is new for each test, because xUnit makes a new instance per test case, so every
    /// test begins with no kept settings.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "popsmith-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Restart closes the store before its folder is deleted. It also points the data folder back
    /// at this test's own, so the reset to null has to follow it.
    /// </summary>
    public void Dispose()
    {
        Restart();
        DataFolder.Use(null);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Stands in for ending the program and starting it again: the next read of the settings has to
    /// come from the folder.
    /// </summary>
    private void Restart()
    {
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DesktopWindow.Reset();
        DataFolder.Use(_data);
    }

    /// <summary>
    /// Null for size or fullscreen means that nothing was asked for, so the kept values decide. One
    /// frame is run before the host is returned, and the caller must dispose it.
    /// </summary>
    private RaylibHost Open(WindowSize? size = null, bool? fullscreen = null)
    {
        WindowSession.RequireDisplay();
        var host = RaylibHost.TryOpen(
            new RaylibHostOptions { KeepWindow = true, Hidden = true, VSync = false, Audio = false, Size = size, Fullscreen = fullscreen },
            out var failure);
        Assert.True(host is not null, $"The window did not open: {failure}");
        host.RunFrame(1f / 60f);
        return host;
    }

    private static WindowSize ScreenSize() => new(GetScreenWidth(), GetScreenHeight());

    [Fact]
    public void The_first_start_fits_the_screen_and_the_size_is_kept_for_the_next()
    {
        Restart();
        WindowSize expected;
        using (Open())
        {
            // The work area is asked for while the window is open, and the expected size is kept
            // for the check after it has closed.
            expected = WindowFit.FirstSize(WindowKeeper.WorkArea());
            output.WriteLine($"work area {WindowKeeper.WorkArea()}, window {ScreenSize()}");
            Assert.Equal(expected, ScreenSize());
        }

        Restart();
        Assert.Equal(expected, new WindowSize(CurrentSettings.Value.WindowWidth, CurrentSettings.Value.WindowHeight));
    }

    /// <summary>
    /// Goes through three starts: windowed and switched to fullscreen, fullscreen and switched
    /// back, then a last look at what was kept.
    /// </summary>
    [Fact]
    public void Size_and_fullscreen_come_back_after_a_restart_and_the_windowed_size_after_fullscreen()
    {
        Restart();
        CurrentSettings.Change(s => s with { WindowWidth = 500, WindowHeight = 700, WindowX = 30, WindowY = 40 });

        using (var host = Open())
        {
            Assert.Equal(new WindowSize(500, 700), ScreenSize());
            DesktopWindow.RequestFullscreen(true);
            host.RunFrame(1f / 60f);
            Assert.True(DesktopWindow.IsFullscreen);
        }

        Restart();
        Assert.True(CurrentSettings.Value.Fullscreen);
        // Going fullscreen must not overwrite the windowed size and place, or there would be
        // nothing to return to.
        Assert.Equal((500, 700, 30, 40), (CurrentSettings.Value.WindowWidth, CurrentSettings.Value.WindowHeight, CurrentSettings.Value.WindowX, CurrentSettings.Value.WindowY));

        using (var host = Open())
        {
            Assert.True(DesktopWindow.IsFullscreen);
            DesktopWindow.RequestFullscreen(false);
            host.RunFrame(1f / 60f);
            host.RunFrame(1f / 60f);
            Assert.False(DesktopWindow.IsFullscreen);
            Assert.Equal(new WindowSize(500, 700), ScreenSize());
        }

        Restart();
        Assert.False(CurrentSettings.Value.Fullscreen);
    }

    /// <summary>
    /// Each row is one shortcut, with its keys in the order they are pressed, the modifier first.
    /// </summary>
    public static TheoryData<KeyboardKey[]> FullscreenKeys => new()
    {
        { [KeyboardKey.F11] },
        { [KeyboardKey.LeftAlt, KeyboardKey.Enter] },
        { [KeyboardKey.RightAlt, KeyboardKey.KpEnter] },
    };

    [Theory]
    [MemberData(nameof(FullscreenKeys))]
    public void F11_and_Alt_Enter_switch_fullscreen_on_and_off(KeyboardKey[] keys)
    {
        Restart();
        using var host = Open(size: new WindowSize(540, 700));
        foreach (var expected in new[] { true, false })
        {
            // All the keys go down before the frame runs, so one poll sees the whole chord. They
            // are then released in reverse, Enter before Alt, and the frames after that let the
            // second round count as a new press.
            foreach (var key in keys)
            {
                InjectedDevices.PressKey(key);
            }

            host.RunFrame(1f / 60f);
            foreach (var key in keys.Reverse())
            {
                InjectedDevices.ReleaseKey(key);
            }

            host.RunFrame(1f / 60f);
            host.RunFrame(1f / 60f);
            Assert.Equal(expected, DesktopWindow.IsFullscreen);
        }

        Assert.Equal(new WindowSize(540, 700), ScreenSize());
    }

    [Fact]
    public void The_command_line_wins_over_the_kept_window()
    {
        Restart();
        CurrentSettings.Change(s => s with { WindowWidth = 500, WindowHeight = 700, Fullscreen = true });

        // False is a real choice here, unlike null, and has to beat the kept fullscreen.
        using (Open(size: new WindowSize(600, 640), fullscreen: false))
        {
            Assert.Equal(new WindowSize(600, 640), ScreenSize());
            Assert.False(DesktopWindow.IsFullscreen);
        }
    }
}
