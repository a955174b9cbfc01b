/*
 * Checks when the event system reports the pointer as being over a control. One test builds a
 * plain image and a button with a caption, puts the button into the state named by the row, moves
 * the pointer and steps a frame before reading the answer. The row's text selects that state by
 * substring, so rewording a row can change what it tests.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.Platform.Tests.UI.UiFixture;

namespace Popsmith.Platform.Tests.UI;

// The window shows a hand wherever this says a control would take a click. Screen pixels on 540x960.
public class PointerOverControlTests
{
    public static TheoryData<string, float, float, bool> Points => new()
    {
        { "over a button", 150, 100, true },
        { "over its caption", 100, 80, true },
        { "over a plain image", 400, 400, false },
        { "over nothing", 500, 900, false },
        { "over a button switched off", 150, 100, false },
        { "over a button pressed before it came alive", 150, 100, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_pointer_is_over_a_control_only_where_a_click_would_be_taken(string situation, float x, float y, bool expected)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        MakeImage(canvas.Transform, "Plain", 700, 700, 200, 200);
        // In pixels the button covers x 50..250 and y 50..150, while the plain image covers
        // 350..450 both ways.
        var image = MakeImage(canvas.Transform, "Button", 100, 100, 400, 200);
        var button = image.AddComponent<Button>();
        var caption = MakeImage(image.Transform, "Caption", 0, 0, 200, 100);
        // The caption can be hit itself, so a hit on it has to count for the button above it in
        // the hierarchy.
        caption.RaycastTarget = true;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (situation.Contains("switched off", StringComparison.Ordinal))
        {
            button.Interactable = false;
        }

        if (situation.Contains("before it came alive", StringComparison.Ordinal))
        {
            // Pressed while the button refused presses, released once it takes them: no click.
            button.Interactable = false;
            host.Input.Press(x, y);
            // The press needs a frame of its own while the button is off; the release then gets
            // the next one.
            host.Step();
            button.Interactable = true;
            host.Input.Release();
            host.Step();
            Assert.Equal(0, clicks);
            // Off again, which is why this row expects false with the pointer still on the button.
            button.Interactable = false;
        }

        host.Input.MoveTo(x, y);
        host.Step();

        Assert.Equal(expected, host.Engine.GetSystem<EventSystem>().IsPointerOverControl);
    }
}
