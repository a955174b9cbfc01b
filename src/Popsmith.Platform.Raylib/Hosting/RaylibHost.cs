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
using Popsmith.Platform.Storage;
using Popsmith.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Runs the game in a real window: raylib draws, plays and reads the devices, the engine's frame loop runs
/// once per drawn frame. Everything happens on the thread that created the host, which owns the GL context.
/// A frame is: begin drawing, the engine's frame (input, events, updates, cameras, screen interface),
/// any screenshot asked for, the swap (only when the frame drew: with <see cref="RaylibHostOptions.SkipsStillFrames"/>
/// a still picture stays on the screen undrawn), the wait for the frame's time, then the devices are polled
/// for the next frame.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly UiPainter _painter;
    private readonly RaylibAudio? _audio;
    private readonly FramePacer _pacer = new();
    private readonly RaylibScratchFolder _scratch;
    private readonly RaylibInput? _ownInput;
    private readonly StillFrameGate? _stillFrames;
    private readonly WindowExposure? _exposure;
    private readonly KeptScenePicture? _keptScene;
    private readonly UiRenderer _interface;
    private readonly bool _redrawsChangedAreaOnly;
    private WindowKeeper? _keeper;
    private bool _handCursor;
    private string? _pendingScreenshot;
    private bool _disposed;

    private RaylibHost(RaylibHostOptions options)
    {
        _options = options;
        WindowThread.Claim();
        _scratch = new RaylibScratchFolder();

        // The font's glyphs are rasterised on a worker while the window opens: neither needs the other.
        SetTraceLogLevel(TraceLogLevel.Warning);
        var rasterising = UiFont.StartRasterising(options.FontPath);
        try
        {
            _scratch.While(() => OpenWindow(options));
        }
        catch
        {
            DiscardFont(rasterising);
            _scratch.Dispose();
            WindowThread.Release();
            throw;
        }

        try
        {
            if (options.KeepWindow)
            {
                _keeper = WindowKeeper.Arrange(options);
            }

            _ownInput = options.Input is null ? new RaylibInput() : null;
            Engine = new Engine(options.Input ?? _ownInput!);
            Engine.Input.ScreenWidth = GetScreenWidth();
            Engine.Input.ScreenHeight = GetScreenHeight();
            Renderer = new GpuRenderer { FilteredUpToPixels = SmoothEdges.FilteredUpToPixels(options) };
            Engine.AddSystem(Renderer);
            Graphics.Backend = Renderer;
            if (options.Audio)
            {
                _audio = new RaylibAudio();
                AudioOutput.Backend = _audio;
            }

            var font = UiFont.Load(rasterising);
            Engine.TextMeasurer = font;
            _painter = new UiPainter(Renderer.Textures, font);
            _interface = Engine.GetSystem<UiRenderer>();
            if (options.SkipsStillFrames)
            {
                _stillFrames = new StillFrameGate(Engine) { CanKeepScene = true };
                Engine.Loop.DrawGate = _stillFrames;
                _exposure = WindowExposure.Watch();
                _keptScene = new KeptScenePicture();
                _redrawsChangedAreaOnly = BackBufferKeeping.Holds();
            }

            Renderer.AfterCameras = PaintInterface;
        }
        catch
        {
            // A window that cannot draw (a shader that does not compile) is closed again at once.
            DiscardFont(rasterising);
            Engine?.Dispose();
            _exposure?.Dispose();
            _keptScene?.Dispose();
            _audio?.Dispose();
            CloseWindow();
            _scratch.Dispose();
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

    /// <summary>Counts of drawn and skipped frames when still frames are skipped; null otherwise.</summary>
    public StillFrameGate? StillFrames => _stillFrames;

    /// <summary>The window's X id while its exposures are listened to (0 otherwise), for tests that look at the screen.</summary>
    internal nint XWindow => _exposure?.Window ?? 0;

    public bool ShouldClose
    {
        get
        {
            WindowThread.Check();
            return WindowShouldClose() || DesktopWindow.QuitRequested;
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

    /// <summary>Runs frames with the measured frame time, at the pacer's rate, until the window is closed.</summary>
    public void Run()
    {
        while (!ShouldClose)
        {
            // A window that gained or lost the focus may have been covered: its picture is drawn again.
            if (_pacer.Update())
            {
                _stillFrames?.RedrawNext();
            }

            DrawFrame(_pacer.BeginFrame());

            // Waiting before the poll, not after it, lets the next frame see what came in while it waited.
            _pacer.WaitForNextFrame();
            PollInputEvents();
        }
    }

    /// <summary>Runs one frame that lasted the given seconds, without waiting (tests pass a fixed delta).</summary>
    public void RunFrame(float deltaTime)
    {
        DrawFrame(deltaTime);
        PollInputEvents();
    }

    private void DrawFrame(float deltaTime)
    {
        WindowThread.Check();
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stillFrames is not null && (IsWindowResized() || _pendingScreenshot is not null || _exposure?.TakeExposed() == true))
        {
            _stillFrames.RedrawNext();
        }

        BeginDrawing();
        Engine.Loop.RunFrame(deltaTime);
        var drew = Engine.Loop.DrewLastFrame;
        if (_stillFrames is { Drawing: FrameDrawing.InterfaceOnly })
        {
            DrawInterfaceOverKeptScene(_redrawsChangedAreaOnly ? _stillFrames.InterfaceArea : null);
            drew = true;
        }
        _keeper?.AfterFrame(Engine.Input);
        UpdateCursor();
        if (Engine.Input.KeyWentDown(Key.F12))
        {
            _pendingScreenshot ??= Path.Combine(_options.ScreenshotDirectory ?? ScreenshotFolder(), ScreenCapture.DefaultFileName(DateTime.Now));
        }

        // A frame that did not draw has no picture to save: the next one draws and saves it.
        if (_pendingScreenshot is { } path && drew)
        {
            _pendingScreenshot = null;
            SaveScreenshot(path);
        }
        else if (_pendingScreenshot is not null)
        {
            _stillFrames?.RedrawNext();
        }

        if (drew)
        {
            Rlgl.DrawRenderBatchActive();
            SwapScreenBuffer();
        }

        // Raylib's end of drawing saves a picture of its own on F12 into the folder it started in. Frames end
        // here without it, but should a raylib build save one anyway, that folder is a scratch one.
        if (Engine.Input.KeyWentDown(Key.F12))
        {
            _scratch.Clear();
        }
    }

    // Where the back buffer keeps the last frame, only the box where the interface changed is drawn again:
    // on a software GL the pixels are the cost, and a pulsing label is a small part of the window.
    private void DrawInterfaceOverKeptScene(UiRect? area)
    {
        var (width, height) = (GetScreenWidth(), GetScreenHeight());
        var clipped = area is not null;
        if (area is { } changed)
        {
            var left = Math.Clamp((int)MathF.Floor(changed.X), 0, width);
            var right = Math.Clamp((int)MathF.Ceiling(changed.XMax), 0, width);
            var top = Math.Clamp((int)MathF.Floor(height - changed.YMax), 0, height);
            var bottom = Math.Clamp((int)MathF.Ceiling(height - changed.Y), 0, height);
            BeginScissorMode(left, top, right - left, bottom - top);
        }

        _keptScene!.LayDown(width, height);
        _painter.Draw(_interface.Last, height);
        if (clipped)
        {
            EndScissorMode();
        }
    }

    // After the cameras, before the interface: the screen holds the scene alone, the moment to keep it.
    private void PaintInterface()
    {
        if (_stillFrames is null)
        {
            _painter.Draw(_interface.Build(), GetScreenHeight());
            return;
        }

        if (_stillFrames.KeepSceneNow && _keptScene!.Keep(GetRenderWidth(), GetRenderHeight()))
        {
            _stillFrames.SceneKept();
        }

        // The still-frame check has built this frame's interface already, to compare it.
        _painter.Draw(_interface.Last, GetScreenHeight());
    }

    // The player's pictures folder, or "screenshots" in the data folder when they have none.
    private static string ScreenshotFolder() =>
        PicturesFolder.Find(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
        ?? Path.Combine(DataFolder.Path, "screenshots");

    private void SaveScreenshot(string path)
    {
        bool saved;
        try
        {
            saved = ScreenCapture.SaveBackBuffer(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }

        var shown = PlayerPath.Describe(path);
        if (saved)
        {
            LastScreenshot = Path.GetFullPath(path);
            Log.Info("Screenshot " + shown);
            _options.Notices?.WriteLine("screenshot saved: " + shown);
        }
        else
        {
            Log.Warning("Screenshot could not be written to " + shown);
        }
    }

    // A hand over anything that takes a click, the arrow elsewhere; raylib is told only on a change.
    private void UpdateCursor()
    {
        var hand = Engine.GetSystem<EventSystem>().IsPointerOverControl;
        if (hand != _handCursor)
        {
            _handCursor = hand;
            SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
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
        _keeper?.Keep();
        Engine.Dispose();
        _exposure?.Dispose();
        _keptScene?.Dispose();
        _ownInput?.Dispose();
        _painter.Dispose();
        _audio?.Dispose();
        CloseWindow();
        _scratch.Dispose();
        DesktopWindow.Reset();
        WindowThread.Release();
    }

    // An atlas the window never took is freed once the worker is done with it (a no-op once uploaded).
    private static void DiscardFont(Task<RasterisedFont> rasterising) =>
        rasterising.ContinueWith(done => done.Result.Atlas?.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

    private static void OpenWindow(RaylibHostOptions options)
    {
        // Raylib stops running frames while the window is minimised unless told to run: the game would then
        // neither close on a polite request (SIGTERM at log-out) nor keep its time until it is shown again, and
        // come back with one frame as long as the whole absence. The frame pacer's low rate keeps it cheap instead.
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (FullResolution.Wanted(options.HighDpi, OperatingSystem.IsMacOS()))
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        if (SmoothEdges.For(options) == EdgeSmoothing.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // The kept window is sized and placed before anyone sees it.
        if (options.Hidden || options.KeepWindow)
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
        SetWindowMinSize(Popsmith.Platform.Hosting.WindowSize.Minimum.Width, Popsmith.Platform.Hosting.WindowSize.Minimum.Height);
    }
}
