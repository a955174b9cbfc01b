/*
 * Buttons, toggles, sliders, input fields and canvas groups are tested through injected input and
 * through their own properties. A test creates a host, builds a canvas with one control from the
 * helpers, queues pointer or key input, and steps the host so that the input is delivered. It then
 * checks the listeners' records, the control's state or the draw list. Input injected before a
 * step is kept in order, so a press, a move and a release can be written one after another.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.Platform.Tests.UI.UiFixture;
using static Popsmith.TestSupport.UiElements;

namespace Popsmith.Platform.Tests.UI;

// Screens are 540x960, so one canvas unit is half a pixel: an element at canvas (100, 100) sized
// 400x200 covers screen pixels 50..250 by 50..150.
public class ControlTests
{
    /// <summary>
    /// The count is handed out as a one-element array, which the listener and the test share. C#
    /// lets no lambda capture an out parameter, so a local holds the array for the listener.
    /// </summary>
    private static Button MakeButton(Transform parent, out int[] clicks)
    {
        var image = MakeImage(parent, "Button", 100, 100, 400, 200);
        var button = image.AddComponent<Button>();
        var counter = new int[1];
        button.OnClick.AddListener(() => counter[0]++);
        clicks = counter;
        return button;
    }

    [Fact]
    public void TapOnButtonClicksItOnce()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        MakeButton(canvas.Transform, out var clicks);

        // The middle of the button. The second tap, at x 400, is beyond its right edge at 250 and
        // must leave the count at one.
        host.Input.Tap(150, 100);
        host.StepFrames(3);
        Assert.Equal(1, clicks[0]);

        host.Input.Tap(400, 100);
        host.StepFrames(3);
        Assert.Equal(1, clicks[0]);
    }

    /// <summary>
    /// Three of these set a state in the switch below. "released elsewhere" has no case there,
    /// because it differs only in the input, where a move comes between press and release.
    /// </summary>
    public static TheoryData<string> BlockedClicks => ["not interactable", "group not interactable", "released elsewhere", "canvas off"];

    [Theory]
    [MemberData(nameof(BlockedClicks))]
    public void ButtonDoesNotClickWhen(string situation)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, out var clicks);
        switch (situation)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                canvas.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "canvas off":
                canvas.Enabled = false;
                break;
        }

        host.Input.Press(150, 100);
        if (situation == "released elsewhere")
        {
            // Outside the button, so the release no longer belongs to the element that was
            // pressed.
            host.Input.MoveTo(400, 600);
        }

        host.Input.Release();
        host.StepFrames(4);

        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void ButtonTintsItsGraphicForHoverAndPress()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, out _);
        var image = (Image)button.TargetGraphic!;

        host.Input.MoveTo(150, 100);
        host.Step();
        Assert.Equal(button.Colors.Highlighted, image.Tint);

        host.Input.Press(150, 100);
        host.Step();
        Assert.Equal(button.Colors.Pressed, image.Tint);
        // The tint must also reach the draw list, not just the image's property.
        Assert.Equal(button.Colors.Pressed.R, Draw()[0].Color.R);

        host.Input.Release();
        // Moving away after the release matters: a pointer still resting on the button would leave
        // it highlighted instead of normal.
        host.Input.MoveTo(400, 600);
        host.StepFrames(2);
        Assert.Equal(button.Colors.Normal, image.Tint);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsEachChange()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var background = MakeImage(canvas.Transform, "Toggle", 100, 100, 400, 200);
        // The check mark covers screen pixels 50..100 by 50..100, inside the toggle's own area.
        var check = MakeImage(background.Transform, "Check", 0, 0, 100, 100);
        var toggle = background.AddComponent<Toggle>();
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        // This tap misses the check mark and hits the background. The toggle begins switched on,
        // so the first click turns it off.
        host.Input.Tap(150, 100);
        host.StepFrames(3);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);

        // This point lies within the check mark, which is hidden by now, and the click must still
        // reach the toggle.
        host.Input.Tap(60, 60);
        host.StepFrames(3);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Assert.Equal([false, true], changes);

        // Setting the same value, or setting silently, raises nothing.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], changes);
        // The silent set raised no event, but it must still hide the check mark.
        Assert.False(check.Enabled);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void SliderSetByCodeFillsItsTrackAndReportsOnce(float set, float expected)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var slider = MakeSlider(canvas.Transform, out var fill);
        // Starts from a value that no case ends on. From the initial 0, the case clamped to 0
        // would be no change and report nothing.
        slider.SetValueWithoutNotify(0.5f);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        slider.Value = set;
        // The repeat must stay silent even for 1.5, so the comparison has to be made with the
        // clamped value: 1 is already set.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], values);
        var track = slider.RectTransform.GetScreenRect();
        var filled = fill.RectTransform.GetScreenRect();
        Assert.Equal(track.X, filled.X, 3);
        // The fill takes its share of the track's width: at 0.25, a track of 200 pixels is filled
        // for 50.
        Assert.Equal(track.Width * expected, filled.Width, 3);
    }

    [Theory]
    [InlineData(true, 0.75f)]
    [InlineData(false, 0f)]
    public void SliderFollowsThePointerOnlyWhenInteractable(bool interactable, float expected)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var slider = MakeSlider(canvas.Transform, out _);
        slider.Interactable = interactable;

        // The track covers screen x 50..250: three quarters along is x 200.
        host.Input.Press(100, 100);
        // The value follows the move while the pointer is held: (200 - 50) / 200 = 0.75. A slider
        // that is not interactable keeps its initial 0.
        host.Input.MoveTo(200, 100);
        host.Input.Release();
        host.StepFrames(4);

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesEverythingBelowIt()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var panel = MakeImage(canvas.Transform, "Panel", 0, 0, 400, 400, new Color(1, 0, 0, 0.8f));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = Element<Text>(panel.Transform, "Label", 0, 0, 400, 100);
        label.Value = "42%";
        var inner = MakeImage(panel.Transform, "Inner", 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;

        // The parent is drawn first, then its children in the order they were made. Alphas
        // multiply down the tree: the panel has 0.8 * 0.5 = 0.4, the label 1 * 0.5 = 0.5, and the
        // inner image 1 * 0.5 * 0.5 = 0.25. The label does not take on the panel's own 0.8, as
        // only group alpha is handed down.
        var list = Draw();

        Assert.Equal(3, list.Count);
        Assert.Equal(0.4f, list[0].Color.A, 5);
        Assert.Equal(UiDrawKind.Text, list[1].Kind);
        Assert.Equal("42%", list[1].Text);
        Assert.Equal(0.5f, list[1].Color.A, 5);
        Assert.Equal(0.25f, list[2].Color.A, 5);
    }

    [Fact]
    public void TypingThenEnterEndsTheEditOnceWithTheText()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var field = MakeInputField(canvas.Transform);
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        host.Input.Tap(150, 100);
        host.Input.TypeText("100, 2x");
        // Removes the x, leaving "100, 2", to which the next text is added to give "100, 200,300".
        host.Input.PressKey(Platform.Input.Key.Backspace);
        host.Input.TypeText("00,300");
        host.StepFrames(6);
        Assert.True(field.IsEditing);
        Assert.Empty(ends);
        // While editing, the text is already drawn although no end of edit has been reported.
        Assert.Contains(Draw().Commands.ToArray(), c => c.Kind == UiDrawKind.Text && c.Text == "100, 200,300");

        host.Input.PressKey(Platform.Input.Key.Enter);
        host.Step();
        Assert.Equal(["100, 200,300"], ends);
        Assert.False(field.IsEditing);

        // A later press elsewhere does not end the already ended edit again.
        host.Input.Tap(400, 700);
        host.StepFrames(3);
        Assert.Single(ends);
    }

    [Fact]
    public void LeavingTheFieldEndsTheEditWithTheText()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var field = MakeInputField(canvas.Transform);
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        host.Input.Tap(150, 100);
        host.Input.TypeText("abc");
        // A press outside the field, with no Enter before it, has to end the edit and keep what
        // was typed.
        host.Input.Tap(400, 700);
        host.StepFrames(5);

        Assert.Equal(["abc"], ends);
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void CopyOfAControlKeepsItsSettingsButNoneOfTheListeners()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var template = MakeButton(canvas.Transform, out var clicks);
        template.Interactable = false;
        template.Colors.Pressed = Color.Red;

        var copy = GameObject.Instantiate(template, canvas.Transform);

        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.False(copy.Interactable);
        Assert.Equal(Color.Red, copy.Colors.Pressed);
        // With a shared colour object, a later change to the copy would also recolour the
        // template.
        Assert.NotSame(template.Colors, copy.Colors);
        // A reference to a component of the copied object has to point at the copy's own
        // component, or the copy would tint the template's image.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);

        // Switched on so that the press is not refused for that reason. A count of zero then shows
        // that the template's listener was not carried over.
        copy.Interactable = true;
        copy.Press();
        Assert.Equal(0, clicks[0]);
    }

    private static Slider MakeSlider(Transform parent, out Image fill)
    {
        var track = MakeImage(parent, "Slider", 100, 100, 400, 200, Color.Gray);
        fill = MakeImage(track.Transform, "Fill", 0, 0, 0, 0, Color.Green);
        // The fill lies over the track, so without this it would take the pointer's hits in the
        // track's place.
        fill.RaycastTarget = false;
        fill.RectTransform.StretchToParent();
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        return slider;
    }

    private static InputField MakeInputField(Transform parent)
    {
        var box = MakeImage(parent, "Field", 100, 100, 400, 200);
        var text = Element<Text>(box.Transform, "Text", 0, 0, 400, 200);
        text.Alignment = TextAlignment.MiddleLeft;
        return box.AddComponent<InputField>();
    }
}
