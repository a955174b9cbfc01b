using Popsmith.Platform.Hosting;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>
/// The game started on a 1366x768 screen scaled 2x (Xft.dpi 192), as a player with a high-density laptop
/// starts it: the first window fits 90 % of the screen instead of asking twice the size, and a click on a
/// button lands on that button.
/// </summary>
public sealed class DisplayScaleTests(ITestOutputHelper output)
{
    private static readonly DesktopRect Screen = new(0, 0, 1366, 768);

    [Fact]
    public void On_a_display_scaled_2x_the_first_window_fits_the_screen_and_a_click_opens_the_settings()
    {
        Window.WindowSession.RequireDisplay();
        using var x = PrivateXServer.Start(Screen.Width, Screen.Height);
        x.SetResources("Xft.dpi:\t192");
        using var game = GameRun.Start(x.Display);
        game.WaitFor("[WindowSystem] Show");

        var size = WindowFit.FirstSize(Screen);
        var (left, top) = WindowFit.Place(size, null, null, Screen);
        var menu = Darkness(game.Screenshot(() => x.PressKey(F12)), size);

        // The menu's settings button sits in the top right corner, 150 and 110 canvas units in (1920 units tall).
        var units = size.Height / 1920f;
        x.Click(left + size.Width - (int)(150 * units), top + (int)(110 * units));

        // The settings panel's veil fades in over the menu: its corner darkens.
        var veiled = menu;
        for (var shot = 0; shot < 20 && veiled < menu + 0.2f; shot++)
        {
            veiled = Darkness(game.Screenshot(() => x.PressKey(F12)), size);
        }

        Assert.Equal(0, game.Close());
        var placed = Assert.Single(game.LogLines(), line => line.Contains("DEBUG", StringComparison.Ordinal) && line.Contains(" Window ", StringComparison.Ordinal));
        output.WriteLine($"{placed}; corner darkness {menu:F2} on the menu, {veiled:F2} after the click");
        Assert.EndsWith("display scale 2", placed, StringComparison.Ordinal);
        Assert.Contains($"Window {size} at {left},{top}", placed, StringComparison.Ordinal);
        Assert.True(size.Height <= Screen.Height * WindowFit.ShareOfWorkArea && size.Width <= Screen.Width * WindowFit.ShareOfWorkArea, size.ToString());
        Assert.True(veiled >= menu + 0.2f, $"the click at 2x did not open the settings (corner darkness {menu:F2}, then {veiled:F2})");
    }

    private const uint F12 = 0xFFC9;

    // How dark the picture is near the window's bottom-left corner, where the menu shows the bright table.
    private static float Darkness(string picture, WindowSize size)
    {
        var image = LoadImage(picture);
        try
        {
            Assert.Equal((size.Width, size.Height), (image.Width, image.Height));
            var colour = GetImageColor(image, 12, size.Height - 60);
            return 1f - (((0.2126f * colour.R) + (0.7152f * colour.G) + (0.0722f * colour.B)) / 255f);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
