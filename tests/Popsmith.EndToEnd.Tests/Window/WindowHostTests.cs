/*
 * Drives a real but hidden game window and checks what comes out of it: its size, screenshots,
 * text measuring, pointer state and sound. Each test opens its own host through
 * WindowSession.OpenHidden, builds objects or injects device input, and advances the game with
 * RunFrame, since input and screenshot requests take effect in a frame. Picture tests use
 * BuildScreenScene for a scene of known colours, then read the saved file back with AssertColor
 * and DarkPixels. Screen, Pointer and TextMeasuring are static and follow the open window, so
 * their values have to be read while the host is alive.
 */
using System.Numerics;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Content;
using Popsmith.Platform.Input;
using Popsmith.Platform.Raylib.Ui;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Popsmith.Platform.Rendering.Camera;
using Color = Popsmith.Platform.Rendering.Color;
using Image = Popsmith.Platform.UI.Image;
using Material = Popsmith.Platform.Rendering.Material;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The shared collection name makes xUnit run these tests one after another with the other window
/// classes, which matters because the window and the static input state belong to the whole
/// process.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class WindowHostTests(ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own folder name. Nothing is
    /// created here; the folder appears only if a screenshot is saved into it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "popsmith-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_window_opens_portrait_at_540_by_960()
    {
        using var host = WindowSession.OpenHidden(output);

        host.RunFrame(Frame);

        // OpenHidden passes no width or height, so these figures pin the defaults of the host
        // options.
        Assert.Equal(540, Screen.Width);
        Assert.Equal(960, Screen.Height);
    }

    [Fact]
    public void A_screenshot_goes_to_the_path_asked_for_and_shows_the_cameras_and_the_interface_the_right_way_up()
    {
        using var host = WindowSession.OpenHidden(output);

        BuildScreenScene();
        // Neither the folder nor its "nested" subfolder exists yet, so the test also requires the
        // host to create the missing directories.
        var path = Path.Combine(_folder, "nested", "picture.png");
        // The request has to come before the frame: the picture is taken during the next RunFrame,
        // and the file is expected as soon as that returns.
        host.RequestScreenshot(path);
        host.RunFrame(Frame);

        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        Assert.Equal(Path.GetFullPath(path), host.LastScreenshot);
        var picture = LoadImage(path);
        try
        {
            Assert.Equal(540, picture.Width);
            Assert.Equal(960, picture.Height);

            // The red quad is in the top part of the view, the interface's green box at the bottom-left, and
            // the dark label's letters in the box along the top.
            AssertColor(picture, 270, 150, 230, 40, 40);
            // Rows count from the top. The quad's centre lies 1.2 units up, seen from 5 units away
            // with a 40 degree view, which is 1.2 * 480 / (5 * tan 20°), about 316 pixels above
            // the middle, or row 164. In an upside-down picture it would be near row 796, and row
            // 150 would show the background.
            AssertColor(picture, 270, 600, 20, 140, 200);
            AssertColor(picture, 30, 930, 30, 200, 90);
            Assert.True(DarkPixels(picture, 0, 0, 540, 60) > 200, "The label's text is missing from the screenshot.");
        }
        finally
        {
            // The loaded image is native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            UnloadImage(picture);
        }
    }

    [Fact]
    public void The_interface_measures_text_with_the_window_s_own_font_while_the_window_is_open()
    {
        // Not a using declaration, because the last assertion needs the host already disposed
        // while the test is still running.
        var host = WindowSession.OpenHidden(output);

        float wide;
        float narrow;
        using (host)
        {
            // The typeface shipped with the game, not one the system happens to have.
            Assert.Equal(InterfaceFont.Locate(), ((UiFont)TextMeasuring.Current).Source);
            wide = TextMeasuring.Current.MeasureWidth("WWWWWW", 40f);
            narrow = TextMeasuring.Current.MeasureWidth("iiiiii", 40f);
        }

        // A fixed-width font would give a ratio of 1, so 1.8 shows that real letter widths are
        // used. The widths were taken inside the block because the window's font is replaced on
        // disposal, as the next line checks.
        Assert.True(wide > narrow * 1.8f, $"W is {wide / 6f} wide and i {narrow / 6f}: not a proportional font.");
        Assert.IsType<ApproximateTextMeasurer>(TextMeasuring.Current);
    }

    [Fact]
    public void F12_saves_a_screenshot_into_the_screenshot_folder()
    {
        // Counted before the window opens, so pictures already in the working directory do not
        // affect the comparison at the end.
        var strayBefore = Directory.GetFiles(Environment.CurrentDirectory, "*.png").Length;
        using var host = WindowSession.OpenHidden(output, screenshotDirectory: _folder);

        BuildScreenScene();
        host.RunFrame(Frame);
        // The key is down for one whole frame and released in the next, so a single press must
        // yield a single file even though several frames run.
        InjectedDevices.PressKey(KeyboardKey.F12);
        host.RunFrame(Frame);
        InjectedDevices.ReleaseKey(KeyboardKey.F12);
        host.RunFrame(Frame);

        var saved = Directory.GetFiles(_folder, "*.png");
        Assert.Single(saved);
        Assert.Equal(saved[0], host.LastScreenshot);

        // Raylib's own F12 picture lands in a scratch folder and is removed, so the player gets one file.
        Assert.Equal(strayBefore, Directory.GetFiles(Environment.CurrentDirectory, "*.png").Length);
    }

    [Fact]
    public void The_mouse_reaches_the_game_as_the_pointer_in_pixels_from_the_bottom_left()
    {
        using var host = WindowSession.OpenHidden(output);

        host.RunFrame(Frame);
        InjectedDevices.MoveMouse(100, 200);
        InjectedDevices.PressMouse();
        host.RunFrame(Frame);
        // Pointer is static and changes with each frame, so every stage is copied into a tuple at
        // once and compared at the end.
        var down = (Pointer.WentDown, Pointer.IsHeld, Pointer.Position);
        host.RunFrame(Frame);
        var held = (Pointer.WentDown, Pointer.IsHeld);
        InjectedDevices.MoveMouse(160, 260);
        host.RunFrame(Frame);
        var moved = (Pointer.Position, Pointer.Delta);
        InjectedDevices.ReleaseMouse();
        host.RunFrame(Frame);
        var up = (Pointer.WentUp, Pointer.IsHeld);

        // The injected mouse counts y from the top and the game from the bottom: 960 - 200 = 760.
        // Moving down to 260 gives 700, hence a delta of (60, -60).
        Assert.Equal((true, true, new Vector2(100f, 760f)), down);
        Assert.Equal((false, true), held);
        Assert.Equal((new Vector2(160f, 700f), new Vector2(60f, -60f)), moved);
        Assert.Equal((true, false), up);
    }

    [Fact]
    public void Sounds_play_on_game_time_and_nothing_breaks_whether_or_not_there_is_an_audio_device()
    {
        using var host = WindowSession.OpenHidden(output, audio: true);

        var clip = AudioClip.Tone("pop", 660f, 0.25f);
        // The looping clip lasts 0.1 s, so it would have ended several times over by the later
        // check if looping did not work.
        var looping = new GameObject("Music").AddComponent<AudioSource>();
        looping.Clip = AudioClip.Tone("music", 220f, 0.1f);
        looping.Loop = true;
        looping.Play();
        var sources = new List<AudioSource>();
        for (var i = 0; i < 3; i++)
        {
            var source = new GameObject("Pop " + i).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            source.Pitch = 1f + (i * 0.25f);
            source.Play();
            sources.Add(source);
        }

        host.RunFrame(Frame);
        Assert.All(sources, source => Assert.True(source.IsPlaying));
        // One source changes volume, one stops and one is destroyed while all three are sounding,
        // so the following frames have to cope with each case.
        sources[0].Volume = 0.2f;
        sources[1].Stop();
        EngineObject.Destroy(sources[2].GameObject);
        // With the earlier frame this makes 31 frames, about 0.52 s, well past the 0.25 s of the
        // pop at normal pitch. The playing state must follow these frame times even when no device
        // is there.
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame(Frame);
        }

        Assert.False(sources[0].IsPlaying);
        Assert.True(looping.IsPlaying);
        sources[0].Play();
        host.RunFrame(Frame);
        Assert.True(sources[0].IsPlaying);

        var device = host.Audio!;
        output.WriteLine(device.IsDeviceReady ? "audio device present" : "no audio device: silent");
        // The checks above hold with or without a device. Without one, no sound or voice may have
        // been created.
        if (!device.IsDeviceReady)
        {
            Assert.Equal(0, device.SoundCount);
            Assert.Equal(0, device.VoiceCount);
        }
    }

    public void Dispose()
    {
        // Several tests save no picture, and deleting a missing directory would throw. The host is
        // already closed here, since its using scope ends with the test method.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A screen camera over a blue background with a red quad high in its view, and a green interface box.</summary>
    private static void BuildScreenScene()
    {
        var cameraObject = new GameObject("Main camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        // The screenshot test repeats these byte values, and those of the quad and the box, so
        // change both together.
        camera.BackgroundColor = Color.FromBytes(20, 140, 200);

        var quad = new GameObject("Red");
        quad.Transform.Position = new Vector3(0f, 1.2f, 0f);
        quad.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitShader) { BaseColor = Color.FromBytes(230, 40, 40) };

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var box = new GameObject("Box");
        box.Transform.SetParent(canvas.Transform, false);
        var rect = box.AddComponent<RectTransform>();
        // Both anchors and the pivot at zero pin the box's bottom-left corner to the canvas's, and
        // with the anchors together SizeDelta is the full size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(120f, 120f);
        box.AddComponent<Image>().Color = Color.FromBytes(30, 200, 90);

        var label = new GameObject("Label");
        label.Transform.SetParent(canvas.Transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        // The anchors span the whole top edge, so a SizeDelta width of 0 means as wide as the
        // canvas, while the pivot at the top makes the 120 units of height hang down from that
        // edge.
        labelRect.AnchorMin = new Vector2(0f, 1f);
        labelRect.AnchorMax = new Vector2(1f, 1f);
        labelRect.Pivot = new Vector2(0.5f, 1f);
        labelRect.SizeDelta = new Vector2(0f, 120f);
        var text = label.AddComponent<Text>();
        text.Value = "LEVEL 1";
        text.FontSize = 90f;
        text.Color = Color.Black;
    }

    /// <summary>
    /// Counts pixels whose channels add up to less than 150. The scene's blue adds up to 360, its
    /// red to 310 and its green to 320, so only the black text can count. The rectangle must lie
    /// inside the picture.
    /// </summary>
    private static int DarkPixels(Raylib_cs.Image picture, int x, int yFromTop, int width, int height)
    {
        var dark = 0;
        for (var y = yFromTop; y < yFromTop + height; y++)
        {
            for (var column = x; column < x + width; column++)
            {
                var color = GetImageColor(picture, column, y);
                if (color.R + color.G + color.B < 150)
                {
                    dark++;
                }
            }
        }

        return dark;
    }

    /// <summary>
    /// Each channel may differ by up to 3, so an expected 230 accepts 227 to 233. Byte subtraction
    /// is done in int, so a negative difference does not wrap round.
    /// </summary>
    private static void AssertColor(Raylib_cs.Image picture, int x, int yFromTop, byte r, byte g, byte b)
    {
        var color = GetImageColor(picture, x, yFromTop);
        Assert.True(
            Math.Abs(color.R - r) <= 3 && Math.Abs(color.G - g) <= 3 && Math.Abs(color.B - b) <= 3,
            $"Pixel ({x}, {yFromTop}) is ({color.R}, {color.G}, {color.B}), expected ({r}, {g}, {b}).");
    }
}
