using Popsmith.Platform.Audio;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Raylib.Audio;
using Popsmith.Platform.Raylib.Input;
using Popsmith.Platform.Raylib.Rendering;
using Popsmith.Platform.Raylib.Ui;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Runs the game in a real window: raylib draws, plays and reads the devices, the engine's frame loop runs
/// once per drawn frame. Everything happens on the thread that created the host, which owns the GL context.
/// A frame is: begin drawing, the engine's frame (input, events, updates, cameras, screen interface),
/// any screenshot asked for, end drawing (which swaps and polls the devices for the next frame).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly UiPainter _painter;
    private readonly RaylibAudio? _audio;
    private string? _pendingScreenshot;
    private bool _disposed;

    private RaylibHost(RaylibHostOptions options)
    {
        _options = options;
        WindowThread.Claim();
        try
        {
            OpenWindow(options);
        }
        catch
        {
            WindowThread.Release();
            throw;
        }

        try
        {
            Engine = new Engine(options.Input ?? new RaylibInput());
            Engine.Input.ScreenWidth = GetScreenWidth();
            Engine.Input.ScreenHeight = GetScreenHeight();
            Renderer = new GpuRenderer();
            Engine.AddSystem(Renderer);
            Graphics.Backend = Renderer;
            if (options.Audio)
            {
                _audio = new RaylibAudio();
                AudioOutput.Backend = _audio;
            }

            var font = UiFont.Load();
            TextMeasuring.Current = font;
            _painter = new UiPainter(Renderer.Textures, font);
            var interfaceBuilder = Engine.GetSystem<UiRenderer>();
            Renderer.AfterCameras = () => _painter.Draw(interfaceBuilder.Build(), GetScreenHeight());
        }
        catch
        {
            // A window that cannot draw (a shader that does not compile) is closed again at once.
            Engine?.Dispose();
            _audio?.Dispose();
            CloseWindow();
            WindowThread.Release();
            throw;
        }

        if (options.Seed is { } seed)
        {
            SharedRandom.Seed(seed);
        }
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    internal GpuRenderer Renderer { get; }

    internal RaylibAudio? Audio => _audio;

    public bool ShouldClose
    {
        get
        {
            WindowThread.Check();
            return WindowShouldClose();
        }
    }

    /// <summary>The path of the last picture written, by F12 or by <see cref="RequestScreenshot"/>.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>
    /// Opens the window, or explains why not. With no display the reason is the one-line message and
    /// raylib is never touched.
    /// </summary>
    public static RaylibHost? TryOpen(RaylibHostOptions options, out string? failure)
    {
        failure = DisplayCheck.FindProblem() ?? NativeLibraryCheck.FindMissing(Raylib_cs.Raylib.NativeLibName, "the game's window library");
        if (failure is not null)
        {
            return null;
        }

        try
        {
            return new RaylibHost(options);
        }
        catch (InvalidOperationException error)
        {
            failure = error.Message;
            return null;
        }
        finally
        {
            DisplayCheck.ReleaseHeldConnection();
        }
    }

    /// <summary>
    /// The desktop game's whole life: open, build the scene, run until the window closes. Returns the
    /// process exit code (2 when there is no display to open a window on).
    /// </summary>
    public static int RunGame(RaylibHostOptions options, Action<Scene> buildScene, TextWriter? errors = null)
    {
        using var host = TryOpen(options, out var failure);
        if (host is null)
        {
            (errors ?? Console.Error).WriteLine(failure);
            return DisplayCheck.NoDisplayExitCode;
        }

        buildScene(host.Scene);
        host.Run();
        return 0;
    }

    /// <summary>Runs frames with the measured frame time until the window is closed.</summary>
    public void Run()
    {
        while (!ShouldClose)
        {
            RunFrame(GetFrameTime());
        }
    }

    /// <summary>Draws one frame that lasted the given seconds (tests pass a fixed delta).</summary>
    public void RunFrame(float deltaTime)
    {
        WindowThread.Check();
        ObjectDisposedException.ThrowIf(_disposed, this);
        BeginDrawing();
        Engine.Loop.RunFrame(deltaTime);
        if (Engine.Input.KeyWentDown(Key.F12))
        {
            _pendingScreenshot ??= Path.Combine(_options.ScreenshotDirectory, ScreenCapture.DefaultFileName(DateTime.Now));
        }

        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            if (ScreenCapture.SaveBackBuffer(path))
            {
                LastScreenshot = Path.GetFullPath(path);
                Log.Info("Screenshot " + LastScreenshot);
            }
            else
            {
                Log.Warning("Screenshot could not be written to " + path);
            }
        }

        EndDrawing();
    }

    /// <summary>The next frame is saved as a PNG at this path (its directory is created when missing).</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _pendingScreenshot = path;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        WindowThread.Check();
        _disposed = true;
        Engine.Dispose();
        _painter.Dispose();
        _audio?.Dispose();
        TextMeasuring.Current = new ApproximateTextMeasurer();
        CloseWindow();
        WindowThread.Release();
    }

    private static void OpenWindow(RaylibHostOptions options)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        if (options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("window: raylib could not open a window on this display");
        }

        // Escape belongs to the interface (it cancels text input), not to quitting.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(180, 320);
    }
}
