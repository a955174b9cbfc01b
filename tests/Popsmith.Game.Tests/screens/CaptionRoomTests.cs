/*
 * Checks that a button widens to hold its caption and returns to its laid-out size when the
 * caption is short again. Each test makes a headless host of a given window size, builds a canvas,
 * button and caption under it, and reads the button's SizeDelta after stepping frames. The caption
 * sits either right under the button or one element deeper, and both must behave alike.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Screens;

public sealed class CaptionRoomTests
{
    /// <summary>
    /// The size given to the button at the start, which is also the least it may have: a short
    /// caption must not shrink it below this.
    /// </summary>
    private static readonly Vector2 LaidOut = new(240f, 90f);

    public static TheoryData<bool> CaptionDepths => [true, false];

    [Theory]
    [MemberData(nameof(CaptionDepths))]
    public void A_button_fits_its_caption_again_on_the_frame_after_the_text_or_the_window_changes(bool captionRightUnderButton)
    {
        using var host = new HeadlessHost(540, 960);
        var (button, caption) = Button(captionRightUnderButton, "Play");
        host.StepFrames(2);
        Assert.Equal(LaidOut, button.SizeDelta);

        caption.Value = "Play the next level now";
        // One frame only: the new fit must be there on the first frame after the change.
        host.Step();
        var longText = button.SizeDelta.X;
        Assert.True(longText > LaidOut.X);
        Assert.True(longText > caption.PreferredWidth, $"{longText} does not hold the caption's {caption.PreferredWidth}");

        // A narrower window holds the caption at its smallest readable size while the canvas shrinks, so the
        // caption takes more canvas units and the button grows with it.
        host.Input.ScreenWidth = 270;
        host.Input.ScreenHeight = 480;
        host.Step();
        Assert.True(button.SizeDelta.X > longText, $"{button.SizeDelta.X} after the window shrank, {longText} before");
        Assert.True(button.SizeDelta.X > caption.PreferredWidth);

        caption.Value = "Play";
        host.Input.ScreenWidth = 540;
        host.Input.ScreenHeight = 960;
        host.Step();
        // Equality in both directions shows that the earlier growth leaves nothing behind.
        Assert.Equal(LaidOut, button.SizeDelta);
    }

    [Fact]
    public void A_caption_one_element_deeper_gives_the_button_the_same_size_as_one_right_under_it()
    {
        var sizes = new List<Vector2>();
        foreach (var right in new[] { true, false })
        {
            using var host = new HeadlessHost(270, 480);
            var (button, _) = Button(right, "Play the next level now");
            host.StepFrames(2);
            sizes.Add(button.SizeDelta);
        }

        // The button must really have grown; otherwise the next check could pass by comparing two
        // untouched buttons.
        Assert.True(sizes[0].X > LaidOut.X);
        Assert.Equal(sizes[0], sizes[1]);
    }

    private static (RectTransform Button, Text Caption) Button(bool captionRightUnderButton, string text)
    {
        var canvas = new GameObject("Interface").AddComponent<Canvas>();
        var button = new GameObject("Button").AddComponent<RectTransform>();
        button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // With both anchors on one point, SizeDelta is the button's own size and does not change
        // with its parent's.
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0.1f);
        button.SizeDelta = LaidOut;

        var holder = button.Transform;
        if (!captionRightUnderButton)
        {
            var frame = new GameObject("Frame").AddComponent<RectTransform>();
            frame.Transform.SetParent(button.Transform, worldPositionStays: false);
            // The frame fills the button, so the caption gets the same room at either depth.
            frame.StretchToParent();
            holder = frame.Transform;
        }

        var caption = new GameObject("Caption").AddComponent<Text>();
        caption.Transform.SetParent(holder, worldPositionStays: false);
        caption.RectTransform.StretchToParent();
        caption.Value = text;
        caption.FontSize = 40f;
        // Without wrapping, a longer text needs more width instead of more lines.
        caption.Wrap = false;

        // It finds its caption as it wakes.
        button.GameObject.AddComponent<CaptionRoom>();
        return (button, caption);
    }
}
