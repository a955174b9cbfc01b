/*
 * Checks how canvas units become screen pixels and in what order elements are drawn. Each test
 * starts a headless host of a chosen window size, builds canvases and elements through the
 * fixture, then reads either an element's screen rectangle or the draw list. Screen coordinates
 * start at the bottom-left corner with y pointing up, so expected values are canvas units times
 * the canvas scale, measured from there.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.UI;
using static Popsmith.Platform.Tests.UI.UiFixture;
using static Popsmith.TestSupport.UiElements;

namespace Popsmith.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    // Portrait at half the reference: everything halves.
    [InlineData(540, 960, 0.5f)]
    // Landscape: the height limits the scale, the canvas gains width.
    [InlineData(1920, 1080, 0.5625f)]
    // A narrow tall window: the width limits.
    [InlineData(540, 1920, 0.5f)]
    public void CanvasFitsTheReferenceScreenIntoAnyWindow(int width, int height, float scale)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = MakeCanvas();

        // The scale is the smaller of width / 1080 and height / 1920. For 1920x1080 that is
        // min(1.78, 0.5625) = 0.5625, so the canvas becomes about 3413 units wide and stays 1920
        // high.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.Size.X, 2);
        Assert.Equal(height / scale, canvas.Size.Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void ElementAnchoredToTheTopRightCornerStaysThereOnAnyShape(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = MakeCanvas();
        var image = MakeImage(canvas.Transform, "Badge", 0, 0, 200, 100);
        var rect = image.RectTransform;
        // With both anchors and the pivot at (1, 1), the anchored position is the offset between
        // the image's top-right corner and the canvas's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-20, -40);

        var screen = rect.GetScreenRect();
        var scale = canvas.ScaleFactor;

        // At 540x960 the scale is 0.5, so the right edge lies at 530 and the top at 940; at
        // 1920x1080 they lie at 1908.75 and 1057.5.
        Assert.Equal(width - (20 * scale), screen.XMax, 3);
        Assert.Equal(height - (40 * scale), screen.YMax, 3);
        Assert.Equal(200 * scale, screen.Width, 3);
        Assert.Equal(100 * scale, screen.Height, 3);
    }

    [Fact]
    public void StretchedChildFollowsItsParentWithMarginsAndScale()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var panel = MakeImage(canvas.Transform, "Panel", 100, 200, 400, 300);
        var fill = MakeImage(panel.Transform, "Fill", 0, 0, 0, 0);
        var rect = fill.RectTransform;
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        // The anchors span the left half of the panel, 200x300 units. A size delta of -20 shrinks
        // that to 180x280, and the centred pivot splits it into margins of 10 units a side, 5 px
        // on the screen.
        rect.SizeDelta = new Vector2(-20, -20);
        rect.Pivot = new Vector2(0.5f, 0.5f);

        // Canvas units at scale 0.5: the panel spans x 50..250, y 100..250 on the screen.
        var screen = rect.GetScreenRect();
        Assert.Equal(new UiRect(55, 105, 90, 140), Round(screen));

        // Doubling the panel's scale about its pivot (its bottom-left corner) doubles the child, margins too.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child's corner was 5 px from the pivot at (50, 100) and is now 10 px from it, hence
        // (60, 110).
        Assert.Equal(new UiRect(60, 110, 180, 280), Round(rect.GetScreenRect()));
    }

    [Fact]
    public void DrawListFollowsSortOrderThenHierarchyAndCarriesPixels()
    {
        using var host = new HeadlessHost(540, 960);
        // The canvas with the higher sort order is made first, so creation order alone would put
        // red at the front of the list and fail the test.
        var top = MakeCanvas("Top", sortOrder: 10);
        var bottom = MakeCanvas("Bottom", sortOrder: 0);
        MakeImage(top.Transform, "TopImage", 0, 0, 100, 100, Color.Red);
        var parent = MakeImage(bottom.Transform, "Parent", 0, 0, 100, 100, Color.Green);
        var rounded = MakeImage(parent.Transform, "Child", 10, 10, 50, 50, Color.Blue);
        rounded.CornerRadius = 10;

        var list = Draw();

        Assert.Equal(3, list.Count);
        Assert.Equal(Color.Green, list[0].Color);
        Assert.Equal(Color.Blue, list[1].Color);
        Assert.Equal(UiDrawKind.RoundedRectangle, list[1].Kind);
        // The radius is scaled like the rectangle: 10 units become 5 px.
        Assert.Equal(5f, list[1].CornerRadius);
        Assert.Equal(new UiRect(5, 5, 25, 25), new UiRect(list[1].X, list[1].Y, list[1].Width, list[1].Height));
        // TopY measures from the top of a 960 px high screen to the element's upper edge, which is
        // 5 + 25 = 30 px above the bottom.
        Assert.Equal(960 - 30, list[1].TopY(960));
        Assert.Equal(Color.Red, list[2].Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchedOffCanvasDrawsNothingOfItsBranch(bool nested)
    {
        using var host = new HeadlessHost(540, 960);
        var root = MakeCanvas();
        MakeImage(root.Transform, "Backdrop", 0, 0, 1080, 1920);
        // Nested, the window is a second canvas inside the root and the backdrop stays outside it;
        // otherwise the window is the root itself and holds both images.
        var window = nested ? Element<Canvas>(root.Transform, "Window", 0, 0, 1080, 1920) : root;
        MakeImage(window.Transform, "Panel", 0, 0, 100, 100, Color.Red);
        var before = Draw().Count;

        window.Enabled = false;
        // Two images are drawn at first. Switching off the nested canvas leaves the backdrop;
        // switching off the root leaves nothing.
        Assert.Equal(nested ? 1 : 0, Draw().Count);

        window.Enabled = true;
        Assert.Equal(before, Draw().Count);
        // The panel must come back in its old place, last and so on top of the backdrop, not
        // merely be counted again.
        Assert.Equal(Color.Red, Draw()[before - 1].Color);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f)]
    [InlineData(TextAlignment.UpperRight, 1f)]
    public void LabelWrapsAtSpacesToFitItsWidth(TextAlignment alignment, float side)
    {
        using var host = new HeadlessHost(540, 960);
        var label = Element<Text>(MakeCanvas().Transform, "Label", 0, 0, 300, 400);
        label.FontSize = 40;
        label.Alignment = alignment;

        // At scale 0.5 the box is 150 px wide and a character 10 px: "one two three four" (180 px) does not
        // fit, so the line breaks after "three".
        label.Value = "one two three four five";
        var list = Draw();

        Assert.Equal(2, list.Count);
        Assert.Equal("one two three", list[0].Text);
        Assert.Equal("four five", list[1].Text);
        // The box is 200 px high and starts at 0, so the first line's top touches 200 and the
        // second line sits one 20 px line lower.
        Assert.Equal(200f, list[0].Y + list[0].Height, 3);
        Assert.Equal(list[0].Y - 20f, list[1].Y, 3);
        // "four five" is 90 px wide, so right alignment starts it at 150 - 90 = 60 and left
        // alignment at 0.
        Assert.Equal(side * (150f - 90f), list[1].X, 3);
    }

    /// <summary>
    /// Rounding to three decimals removes float noise, so whole rectangles can be compared for
    /// equality.
    /// </summary>
    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
