using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.EndToEnd.Tests.Window;

public class FullResolutionTests
{
    // Only macOS sizes windows in points; elsewhere the request would scale the window and the pointer twice.
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void A_full_resolution_picture_is_asked_for_on_macos_only(bool asked, bool onMacOS, bool wanted) =>
        Assert.Equal(wanted, FullResolution.Wanted(asked, onMacOS));
}
