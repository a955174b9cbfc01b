using Orbane.CameraSystem;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The real scene drawn in windows of every shape, with the interface switched off: along the top edge and in
/// every corner the table is seen, never the sky behind it (no strip across the top, no corner triangles).
/// </summary>
[Collection(OneWindow.Name)]
public sealed class SceneFillTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 400)]
    [InlineData(1280, 400)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void No_window_shape_shows_the_sky_beyond_the_table(int width, int height)
    {
        using var window = new RealSceneWindow(width, height);
        var host = window.Host;
        var sky = CameraManager.Instance.GameplayCamera.BackgroundColor;
        var path = window.PathOf("fill.png");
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
