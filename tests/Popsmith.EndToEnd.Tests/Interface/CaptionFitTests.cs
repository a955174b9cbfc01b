/*
 * Opens a hidden game window for one named screen, steps it through a list of sizes, and compares
 * the renderer's draw commands with the buttons' layout boxes. For each size, the captions found
 * among the commands go through CornersInside, and failures are gathered so that one run reports
 * them all. Settings, storage and the data folder are process-wide state, so the test points them
 * at a throwaway folder and Dispose puts them back. Frames must run between a resize and the
 * reading of commands, since layout follows the window's size.
 */
using Popsmith.EndToEnd.Tests.Window;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Services;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;
using Popsmith.Platform.UI;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Interface;

/// <summary>
/// Every button's caption, as drawn with the shipped font in a real window, lies inside its button at window
/// sizes from the smallest allowed up, on every screen: small windows hold text at its smallest readable size,
/// so there the button must make room rather than the caption spill past its ends.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class CaptionFitTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Includes wide-and-low and tall-and-narrow shapes, so both width and height get to be the
    /// tight dimension.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(360, 400), (540, 960), (1280, 400), (960, 540), (1920, 1080)];

    /// <summary>
    /// xUnit builds a new instance for each screen, so each case gets its own folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "popsmith-captions-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Screens => new(InterfaceScreens.All);

    /// <summary>
    /// Runs after the test method has disposed its host; the store is closed before its folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        DeveloperMode.Enabled = false;
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(null);
        DesktopWindow.Reset();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_caption_spills_past_its_button(string screen)
    {
        WindowSession.RequireDisplay();
        // Drops anything opened earlier in this process, so that the store and settings are not
        // carried over into the new folder.
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(_data);
        DeveloperMode.Enabled = true;
        using var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = 540, Height = 960, Hidden = true, VSync = false, Audio = false }, out var failure)
            ?? throw new InvalidOperationException(failure);
        var library = new ContentLibrary(ContentRoot.Locate()!, new ContentTypes(typeof(GameManager).Assembly));
        Assert.Empty(ContentScenes.Load(host.Engine, library, ContentScenes.MainScene));
        host.RunFrame(InterfaceScreens.Frame);
        InterfaceScreens.Show(host.Scene, host.RunFrame, screen);

        var problems = new List<string>();
        var checkedCaptions = 0;
        foreach (var (width, height) in Sizes)
        {
            SetWindowSize(width, height);
            // The window system may apply a resize some frames late, so up to five frames are
            // given; none run if the size already matches.
            for (var i = 0; i < 5 && (GetScreenWidth() != width || GetScreenHeight() != height); i++)
            {
                host.RunFrame(InterfaceScreens.Frame);
            }

            Assert.True(GetScreenWidth() == width && GetScreenHeight() == height, $"the window stayed {GetScreenWidth()}x{GetScreenHeight()}, asked {width}x{height}");

            // One frame to lay out at the new size, then the interface as it is drawn.
            host.RunFrame(InterfaceScreens.Frame);
            var commands = host.Engine.GetSystem<UiRenderer>().Build().Commands.ToArray();
            foreach (var button in host.Scene.FindAll<Button>())
            {
                // The first Text under the button counts as its caption; inactive buttons and
                // blank captions have nothing to measure.
                if (!button.IsActiveAndEnabled || button.GameObject.GetComponentsInChildren<Text>() is not [var caption, ..] || string.IsNullOrWhiteSpace(caption.Value))
                {
                    continue;
                }

                var box = button.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
                // Matches on the text and its horizontal middle, so a caption too wide for its
                // button is still found: one from 90 to 210 has its middle at 150, within a button
                // from 100 to 200.
                var drawn = commands.FirstOrDefault(c => c.Kind == UiDrawKind.Text && c.Text == caption.Value
                    && c.X + (c.Width * 0.5f) >= box.X && c.X + (c.Width * 0.5f) <= box.XMax);
                if (drawn.Text is null)
                {
                    continue;
                }

                checkedCaptions++;
                // The button's background is the shape sharing its corner and width within half a
                // pixel; with no match the radius is 0 and the box is tested with square corners.
                var pill = commands.FirstOrDefault(c => c.Kind is UiDrawKind.RoundedRectangle or UiDrawKind.Rectangle
                    && MathF.Abs(c.X - box.X) < 0.5f && MathF.Abs(c.Y - box.Y) < 0.5f && MathF.Abs(c.Width - box.Width) < 0.5f);
                if (!CornersInside(drawn, box, pill.CornerRadius))
                {
                    problems.Add($"{width}x{height}: '{caption.Value}' is {drawn.Width:F0}x{drawn.Height:F0} px in a {box.Width:F0}x{box.Height:F0} px button rounded {pill.CornerRadius:F0} px");
                }
            }
        }

        output.WriteLine($"{screen}: {checkedCaptions} captions checked");
        // Guards against passing with nothing measured: the total over the five sizes must be at
        // least 5.
        Assert.True(checkedCaptions >= Sizes.Length, $"{screen}: only {checkedCaptions} captions drawn at {Sizes.Length} sizes");
        Assert.True(problems.Count == 0, $"{screen}:\n{string.Join("\n", problems)}");
    }

    // The caption's line box lies inside the button's shape: a rectangle with its corners rounded off.
    private static bool CornersInside(in UiDrawCommand text, UiRect box, float radius)
    {
        // Capped at half the shorter side, so the clamps below never have a minimum above their
        // maximum.
        var r = MathF.Min(radius, MathF.Min(box.Width, box.Height) * 0.5f);
        foreach (var (x, y) in new[] { (text.X, text.Y), (text.X + text.Width, text.Y), (text.X, text.Y + text.Height), (text.X + text.Width, text.Y + text.Height) })
        {
            // The nearest point of the box shrunk by r on every side; the rounded shape is all
            // that lies within r of that inner box.
            var nearestX = MathF.Max(box.X + r, MathF.Min(x, box.XMax - r));
            var nearestY = MathF.Max(box.Y + r, MathF.Min(y, box.YMax - r));
            // For a 100x40 box at 0,0 with r 20, corner (5, 10) is 18 from (20, 20), giving -2,
            // inside; corner (2, 5) is 23.4 away, giving 3.4, outside.
            var outside = MathF.Sqrt(((x - nearestX) * (x - nearestX)) + ((y - nearestY) * (y - nearestY))) - r;
            if (outside > 0.5f)
            {
                return false;
            }
        }

        return true;
    }
}
