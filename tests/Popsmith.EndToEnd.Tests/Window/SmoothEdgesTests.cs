/*
 * Checks the edge smoothing picked for a window's options without opening a window: an explicit
 * choice wins at either size, and a null one leaves it to the pixel count.
 */
using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>Which windows filter their edges: phone-sized ones, not full-HD ones; four samples only when asked.</summary>
[Collection(OneWindow.Name)]
public class SmoothEdgesTests
{
    /// <summary>
    /// With nothing asked, 1280x720 (921,600 pixels) still filters and 1920x1080 (2,073,600) does
    /// not; the swapped 1080x1920 row shows that orientation plays no part.
    /// </summary>
    [Theory]
    [InlineData(540, 960, null, EdgeSmoothing.Filter)]
    [InlineData(1280, 720, null, EdgeSmoothing.Filter)]
    [InlineData(1920, 1080, null, EdgeSmoothing.Plain)]
    [InlineData(1080, 1920, null, EdgeSmoothing.Plain)]
    [InlineData(1920, 1080, EdgeSmoothing.Multisample, EdgeSmoothing.Multisample)]
    [InlineData(1920, 1080, EdgeSmoothing.Filter, EdgeSmoothing.Filter)]
    [InlineData(540, 960, EdgeSmoothing.Plain, EdgeSmoothing.Plain)]
    [InlineData(540, 960, EdgeSmoothing.Multisample, EdgeSmoothing.Multisample)]
    public void A_window_filters_its_edges_up_to_about_a_megapixel_unless_the_choice_is_made_for_it(int width, int height, EdgeSmoothing? asked, EdgeSmoothing chosen)
    {
        var options = new RaylibHostOptions { Width = width, Height = height, Edges = asked };

        Assert.Equal(chosen, SmoothEdges.For(options));
    }
}
