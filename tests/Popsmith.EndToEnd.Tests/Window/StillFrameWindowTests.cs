using System.Numerics;
using Popsmith.EndToEnd.Tests.Desktop;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Raylib_cs.Raylib;
using Color = Popsmith.Platform.Rendering.Color;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// A window that skips still frames, looked at as the player sees it: the window's pixels read back from the
/// X server. A still picture stays on the screen undrawn, and whatever should change it shows on the very
/// frame that changes it, pixel for pixel as a window drawing every frame would show it.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class StillFrameWindowTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;
    private const int Width = 360;
    private const int Height = 640;

    private static readonly (byte R, byte G, byte B) Sky = (20, 140, 200);
    private static readonly (byte R, byte G, byte B) Red = (230, 40, 40);
    private static readonly (byte R, byte G, byte B) Yellow = (240, 220, 30);
    private static readonly (byte R, byte G, byte B) Green = (30, 200, 90);
    private static readonly (byte R, byte G, byte B) Purple = (120, 40, 160);
    private static readonly (byte R, byte G, byte B) Black = (0, 0, 0);

    // Window pixels from the top-left: the quad's middle, the interface box, the button, a corner of sky.
    private static readonly (int X, int Y) Middle = (180, 320);
    private static readonly (int X, int Y) BoxSpot = (20, Height - 20);
    private static readonly (int X, int Y) ButtonSpot = (Width - 20, Height - 20);
    private static readonly (int X, int Y) Corner = (10, 10);

    [Fact]
    public void A_still_picture_stays_undrawn_and_every_change_shows_on_the_frame_that_makes_it()
    {
        using var screen = ScreenReader.Open();
        using var window = Open(EdgeSmoothing.Multisample);
        var host = window.Host;
        var gate = host.StillFrames!;
        Settle(host);
        var shot = screen.Read(host.XWindow);
        Assert.Equal(Red, shot.At(Middle));
        Assert.Equal(Green, shot.At(BoxSpot));
        Assert.Equal(Sky, shot.At(Corner));

        // Still: nothing is drawn, the screen keeps the picture, the frames' logic runs on.
        var before = (gate.WholeFrames, gate.InterfaceFrames, host.Engine.Clock.FrameCount);
        Run(host, 5);
        Assert.Equal((before.WholeFrames, before.InterfaceFrames, before.FrameCount + 5), (gate.WholeFrames, gate.InterfaceFrames, host.Engine.Clock.FrameCount));
        Assert.Equal(Red, screen.Read(host.XWindow).At(Middle));

        // Each change, then one frame, then the screen.
        window.Quad.SharedMaterial!.BaseColor = Color.FromBytes(Yellow.R, Yellow.G, Yellow.B);
        host.RunFrame(Frame);
        Assert.Equal(Yellow, screen.Read(host.XWindow).At(Middle));

        window.Quad.Transform.Position += new Vector3(3f, 0f, 0f);
        host.RunFrame(Frame);
        Assert.Equal(Sky, screen.Read(host.XWindow).At(Middle));
        Settle(host);

        // Only the interface moves: the kept scene goes down again, the interface over it.
        var interfaceFrames = gate.InterfaceFrames;
        window.Box.Color = Color.FromBytes(Purple.R, Purple.G, Purple.B);
        host.RunFrame(Frame);
        Assert.Equal(interfaceFrames + 1, gate.InterfaceFrames);
        shot = screen.Read(host.XWindow);
        Assert.Equal(Purple, shot.At(BoxSpot));
        Assert.Equal(Sky, shot.At(Middle));

        // The pointer comes over the button: its hover tint is drawn in the frame that applies it.
        InjectedDevices.MoveMouse(ButtonSpot.X, ButtonSpot.Y);
        var frames = 0;
        while (window.Button.Tint != window.ButtonHover && frames++ < 10)
        {
            host.RunFrame(Frame);
        }

        Assert.True(frames <= 10, "the pointer never came over the button");
        Assert.Equal(Black, screen.Read(host.XWindow).At(ButtonSpot));
        output.WriteLine($"whole {gate.WholeFrames}, interface only {gate.InterfaceFrames}, skipped {gate.SkippedFrames}");
    }

    [Fact]
    public void A_resized_or_uncovered_window_is_drawn_again_on_the_next_frame()
    {
        using var screen = ScreenReader.Open();
        using var window = Open(EdgeSmoothing.Multisample);
        var host = window.Host;
        Settle(host);

        // A window of another program over the game, then gone again: what it covered is the game's again.
        var cover = screen.Cover(host.XWindow, Black);
        Run(host, 2);
        screen.Uncover(cover);
        host.RunFrame(Frame);
        var shot = screen.Read(host.XWindow);
        Assert.Equal(Red, shot.At(Middle));
        Assert.Equal(Green, shot.At(BoxSpot));

        SetWindowSize(Width + 80, Height);
        var frames = 0;
        while (host.Engine.Input.ScreenWidth != Width + 80 && frames++ < 20)
        {
            host.RunFrame(Frame);
        }

        Assert.True(frames <= 20, "the window did not take its new size");
        Assert.Equal(Sky, screen.Read(host.XWindow, Width + 80).At((Width + 60, 10)));
    }

    [Theory]
    [InlineData(EdgeSmoothing.Multisample)]
    [InlineData(EdgeSmoothing.Plain)]
    [InlineData(EdgeSmoothing.Filter)]
    public void The_kept_scene_under_a_moving_interface_gives_the_pixels_a_whole_frame_gives(EdgeSmoothing edges)
    {
        using var screen = ScreenReader.Open();
        using var window = Open(edges);
        var host = window.Host;
        var gate = host.StillFrames!;

        // Slanted edges, where smoothing puts in-between colours that a copy must keep.
        window.Quad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        Settle(host);

        // Two frames that change the interface in two places: where the window redraws only the changed
        // box, the second frame's picture still holds the first one's change.
        var interfaceFrames = gate.InterfaceFrames;
        window.Box.Color = Color.FromBytes(Purple.R, Purple.G, Purple.B);
        host.RunFrame(Frame);
        window.Button.Color = Color.FromBytes(Yellow.R, Yellow.G, Yellow.B);
        host.RunFrame(Frame);
        Assert.Equal(interfaceFrames + 2, gate.InterfaceFrames);
        var kept = screen.Read(host.XWindow);
        Assert.Equal(Purple, kept.At(BoxSpot));
        Assert.Equal(Yellow, kept.At(ButtonSpot));

        gate.RedrawNext();
        var wholeFrames = gate.WholeFrames;
        host.RunFrame(Frame);
        Assert.Equal(wholeFrames + 1, gate.WholeFrames);
        var whole = screen.Read(host.XWindow);

        Assert.Equal(0, kept.CountDifferences(whole));

        // Plain edges have no in-between colours of their own; they show some only when an earlier test's
        // window left raylib's four-sample flag set, so whether they do depends on the order tests run in.
        if (edges != EdgeSmoothing.Plain)
        {
            Assert.True(whole.CountOtherThan(Red, Sky, Green, Purple, Yellow) > 20, "the slanted edge shows no smoothing to keep");
        }
    }

    private static void Settle(RaylibHost host) => Run(host, 4);

    private static void Run(RaylibHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(Frame);
        }
    }

    private static StillScene Open(EdgeSmoothing edges)
    {
        WindowSession.RequireDisplay();
        var host = RaylibHost.TryOpen(
            new RaylibHostOptions { Width = Width, Height = Height, VSync = false, Audio = false, Seed = 1, SkipsStillFrames = true, Edges = edges },
            out var failure) ?? throw new InvalidOperationException(failure);

        // Raylib adds each window's flags to the last one's: after a test's hidden window this one opens
        // hidden too, and a hidden window shows nothing to read.
        if (IsWindowState(Raylib_cs.ConfigFlags.HiddenWindow))
        {
            ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        }

        if (host.XWindow == 0)
        {
            host.Dispose();
            Assert.Skip("the window's X id was not found: nothing to read the screen of");
        }

        return new StillScene(host);
    }

    /// <summary>A sky, a red quad in the middle, a green interface box at the bottom left and a button at the bottom right.</summary>
    private sealed class StillScene : IDisposable
    {
        public StillScene(RaylibHost host)
        {
            Host = host;
            var cameraObject = new GameObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 40f;
            camera.BackgroundColor = Color.FromBytes(Sky.R, Sky.G, Sky.B);

            var quad = new GameObject("Quad");
            quad.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
            Quad = quad.AddComponent<MeshRenderer>();
            Quad.SharedMaterial = new Material(Material.UnlitShader) { BaseColor = Color.FromBytes(Red.R, Red.G, Red.B) };

            // Canvas units are a third of a pixel at this width.
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            Box = Popsmith.TestSupport.UiElements.Element<Image>(canvas.Transform, "Box", 0, 0, 120, 120);
            Box.Color = Color.FromBytes(Green.R, Green.G, Green.B);
            Button = Popsmith.TestSupport.UiElements.Element<Image>(canvas.Transform, "Button", 1080 - 120, 0, 120, 120);
            Button.Color = Color.White;
            var button = Button.AddComponent<Button>();
            button.Colors.Highlighted = Color.Black;
            ButtonHover = Color.Black;
        }

        public RaylibHost Host { get; }

        public MeshRenderer Quad { get; }

        public Image Box { get; }

        public Image Button { get; }

        public Color ButtonHover { get; }

        public void Dispose() => Host.Dispose();
    }
}
