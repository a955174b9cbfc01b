using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>Which windows sample each pixel four times: phone-sized ones, not full-HD ones, unless asked.</summary>
[Collection(OneWindow.Name)]
public class SmoothEdgesTests
{
    [Theory]
    [InlineData(540, 960, null, true)]
    [InlineData(1280, 720, null, true)]
    [InlineData(1920, 1080, null, false)]
    [InlineData(1080, 1920, null, false)]
    [InlineData(1920, 1080, true, true)]
    [InlineData(540, 960, false, false)]
    public void A_window_is_smoothed_up_to_about_a_megapixel_unless_the_choice_is_made_for_it(int width, int height, bool? asked, bool smoothed)
    {
        var options = new RaylibHostOptions { Width = width, Height = height, Antialiasing = asked };

        Assert.Equal(smoothed, SmoothEdges.For(options));
    }
}
