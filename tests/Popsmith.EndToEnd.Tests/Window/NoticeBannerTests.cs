/*
 * Checks the band that tells the player about trouble with the saved data, both inside a hidden
 * window and in two real copies of the game. The window tests build an empty sky, send a message
 * through PlayerNotices, attach a NoticeBanner and run frames, then look at its state or at the
 * pixels of a screenshot. The last test starts two processes on one data folder and reads the
 * second one's error output. The notices are static, so they are cleared before and after every
 * test.
 */
using System.Diagnostics;
using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;
using Popsmith.Platform.UI;
using static Raylib_cs.Raylib;
using Camera = Popsmith.Platform.Rendering.Camera;
using Color = Popsmith.Platform.Rendering.Color;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>What the player reads in the window when the saved data is in trouble, drawn for real.</summary>
[Collection(OneWindow.Name)]
public sealed class NoticeBannerTests : IDisposable
{
    /// <summary>
    /// The string is not interpolated, so the dollar sign and the name after it are plain text that
    /// the banner must show unchanged.
    /// </summary>
    private const string Told = "Saved data \"$XDG_DATA_HOME/popsmith/saves.db\" can be read but not written (permission denied): your progress is shown, but it will not be saved.";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "popsmith-notice-" + Guid.NewGuid().ToString("N"));

    private readonly ITestOutputHelper output;

    public NoticeBannerTests(ITestOutputHelper output)
    {
        this.output = output;
        // A notice left by an earlier test would otherwise show up in this one's banner.
        PlayerNotices.Clear();
    }

    public void Dispose()
    {
        PlayerNotices.Clear();
        // The folder exists only if a test wrote into it, and the test that merely asks the banner
        // for its state does not.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Seconds of game time after the message, whether the band is for good, and whether it is still on screen.</summary>
    [Theory]
    [InlineData(0.5f, false, true)]
    [InlineData(NoticeBanner.ShowSeconds - 1f, false, true)]
    [InlineData(NoticeBanner.ShowSeconds + 1f, false, false)]
    [InlineData(NoticeBanner.ShowSeconds + 1f, true, true)]
    public void A_message_shows_across_the_top_over_the_game_for_its_time(float seconds, bool permanent, bool shown)
    {
        using var host = WindowSession.OpenHidden(output);
        BuildSkyScene();
        PlayerNotices.Tell(Told);
        var banner = NoticeBanner.Attach();
        banner.Permanent = permanent;

        // Steps of a quarter second may overshoot by less than one step, and the screenshot's
        // frame adds 1/60. The cases stay a whole second away from ShowSeconds, so neither can
        // push one over the limit.
        for (var elapsed = 0f; elapsed < seconds; elapsed += 0.25f)
        {
            host.RunFrame(0.25f);
        }

        var path = Path.Combine(_folder, "banner.png");
        // The picture is taken by the next frame, so the request has to come first.
        host.RequestScreenshot(path);
        host.RunFrame(1f / 60f);
        var picture = LoadImage(path);
        try
        {
            // The band's dark blue-grey with white words in it, at the top (in the middle when nothing else shows);
            // the sky around it either way.
            var bandTop = permanent ? 405 : 0;
            // A point 4 pixels in from the band's corner is taken as its background, away from the
            // words.
            var top = GetImageColor(picture, 4, bandTop + 4);
            // The sky's red is only 120, so sky pixels fail this test and the count rises only for
            // the near-white words.
            var light = CountPixels(picture, 0, bandTop, 540, 150, c => c.R > 200 && c.G > 200 && c.B > 200);
            // Both heights lie below the band: the lasting one ends at 405 + 150 = 555 and the
            // passing one at 150.
            var sky = GetImageColor(picture, 270, permanent ? 900 : 700);
            output.WriteLine($"top ({top.R}, {top.G}, {top.B}), light pixels in the band {light}, sky ({sky.R}, {sky.G}, {sky.B})");
            Assert.True(sky.G > 150 && sky.B > 150, "The game below the band is covered.");
            if (shown)
            {
                Assert.True(top.R < 60 && top.G < 60 && top.B < 70, $"The band is missing: ({top.R}, {top.G}, {top.B}).");
                Assert.True(light > 300, $"The band holds no words ({light} light pixels).");
                Assert.Equal(Told, banner.Message);
            }
            else
            {
                Assert.True(top.G > 150 && top.B > 150, $"The band is still there: ({top.R}, {top.G}, {top.B}).");
                Assert.False(banner.IsShowing);
            }
        }
        finally
        {
            UnloadImage(picture);
        }
    }

    /// <summary>
    /// The banner is attached before there is anything to tell, so it has to pick up messages while
    /// running. Telling the same text twice must leave Message equal to one copy of it.
    /// </summary>
    [Fact]
    public void A_message_told_while_playing_shows_at_once_and_a_repeated_one_only_once()
    {
        using var host = WindowSession.OpenHidden(output);
        BuildSkyScene();
        var banner = NoticeBanner.Attach();
        host.RunFrame(1f / 60f);
        Assert.False(banner.IsShowing);

        PlayerNotices.Tell(Told);
        PlayerNotices.Tell(Told);
        host.RunFrame(1f / 60f);

        Assert.True(banner.IsShowing);
        Assert.Equal(Told, banner.Message);
    }

    [Fact]
    public async Task A_second_copy_of_the_game_on_the_same_folder_says_so_and_keeps_its_window_open()
    {
        WindowSession.RequireDisplay();
        var data = Path.Combine(_folder, "share", "popsmith");
        using var first = StartGame(data);
        // Created before the try block, so that the finally block can stop it even if it was never
        // started.
        using var second = new Process();
        try
        {
            // The first copy holds the folder before it opens the store.
            var store = Path.Combine(data, KeyValueStore.FileName);
            // Waits at most 600 * 100 ms, one minute, for the store file, and gives up early if
            // the first copy ends. Starting the second copy sooner could let it take the folder
            // first.
            for (var waited = 0; !File.Exists(store) && waited < 600 && !first.HasExited; waited++)
            {
                await Task.Delay(100, TestContext.Current.CancellationToken);
            }

            Assert.True(File.Exists(store), "The first copy did not start.");
            second.StartInfo = StartInfo(data);
            second.Start();
            // Waits for one line only, because the game keeps running and its error output does
            // not end. A null line would mean that the stream closed without a word.
            var line = await second.StandardError.ReadLineAsync(TestContext.Current.CancellationToken).AsTask().WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
            Assert.NotNull(line);
            Assert.StartsWith("warning: Popsmith is already running on the data folder \"$XDG_DATA_HOME/popsmith\"", line, StringComparison.Ordinal);

            // It stays up, showing the message, until the player closes it.
            await Task.Delay(500, TestContext.Current.CancellationToken);
            Assert.False(second.HasExited, "The second copy closed by itself.");
            Assert.False(first.HasExited, "The first copy ended.");
        }
        finally
        {
            // Both copies must be gone before Dispose deletes the folder they use.
            Stop(second);
            Stop(first);
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill();
            // Kill only asks for the end; waiting makes sure the process has really stopped.
            process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Never started, or already gone.
        }
    }

    private Process StartGame(string data) => Process.Start(StartInfo(data))!;

    /// <summary>
    /// Runs the built game through the dotnet host with its output redirected, which needs
    /// UseShellExecute off.
    /// </summary>
    private ProcessStartInfo StartInfo(string data)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Popsmith.dll");
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(game);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        // The parent of the data folder becomes XDG_DATA_HOME, so the folder is
        // $XDG_DATA_HOME/popsmith, as the expected warning writes it. The state folder is moved as
        // well, to keep the copies away from the user's own files.
        start.Environment["XDG_DATA_HOME"] = Path.GetDirectoryName(data);
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_folder, "state");
        return start;
    }

    /// <summary>A camera looking at an empty sky of a light cyan.</summary>
    private static void BuildSkyScene()
    {
        // No target texture is set, so the sky is drawn into the window, where the screenshot
        // finds it.
        var cameraObject = new GameObject("Main camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.FromBytes(120, 220, 230);
    }

    /// <summary>
    /// Counts the pixels that pass the test in a rectangle whose right and bottom edges are not
    /// included.
    /// </summary>
    private static int CountPixels(Raylib_cs.Image picture, int x, int yFromTop, int width, int height, Func<Raylib_cs.Color, bool> wanted)
    {
        var count = 0;
        for (var y = yFromTop; y < yFromTop + height; y++)
        {
            for (var column = x; column < x + width; column++)
            {
                count += wanted(GetImageColor(picture, column, y)) ? 1 : 0;
            }
        }

        return count;
    }
}
