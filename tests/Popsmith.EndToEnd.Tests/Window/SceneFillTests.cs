using Orbane.CameraSystem;
using Popsmith.Platform.Content;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;
using Popsmith.Platform.UI;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The real scene drawn in windows of every shape, with the interface switched off: along the top edge and in
/// every corner the table is seen, never the sky behind it (no strip across the top, no corner triangles).
/// </summary>
[Collection(OneWindow.Name)]
public sealed class SceneFillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "popsmith-fill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(null);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 400)]
    [InlineData(1280, 400)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void No_window_shape_shows_the_sky_beyond_the_table(int width, int height)
    {
        WindowSession.RequireDisplay();
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(_data);
        using var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = width, Height = height, Hidden = true, VSync = false, Audio = false }, out var failure)
            ?? throw new InvalidOperationException(failure);
        var library = new ContentLibrary(ContentRoot.Locate()!, new ContentTypes(typeof(GameManager).Assembly));
        Assert.Empty(ContentScenes.Load(host.Engine, library, ContentScenes.MainScene));
        host.RunFrame(1f / 60f);
        foreach (var canvas in host.Scene.FindAll<Canvas>())
        {
            canvas.Enabled = false;
        }

        var sky = CameraManager.Instance.GameplayCamera.BackgroundColor;
        var path = Path.Combine(_data, "fill.png");
        host.RequestScreenshot(path);
        host.RunFrame(1f / 60f);
        var picture = LoadImage(path);
        try
        {
            var skyPixels = new List<string>();
            foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (width / 2, 0), (width / 4, 0), (width * 3 / 4, 0), (0, height - 1), (width - 1, height - 1) })
            {
                var seen = GetImageColor(picture, x, y);
                if (Math.Abs(seen.R - (sky.R * 255f)) < 8 && Math.Abs(seen.G - (sky.G * 255f)) < 8 && Math.Abs(seen.B - (sky.B * 255f)) < 8)
                {
                    skyPixels.Add($"({x}, {y})");
                }
            }

            output.WriteLine($"{width}x{height}: sky at {string.Join(", ", skyPixels)}");
            Assert.True(skyPixels.Count == 0, $"the sky shows at {string.Join(", ", skyPixels)} in a {width}x{height} window");
        }
        finally
        {
            UnloadImage(picture);
        }
    }
}
