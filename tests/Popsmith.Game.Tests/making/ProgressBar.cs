/*
 * Builds a canvas with the bar under it and the percent label under the bar, then hands back the
 * same components the controller works on, so a test can read its results directly.
 */
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Making;

/// <summary>The progress bar as the scene holds it: slider and canvas group on one object, the label below, reset.</summary>
internal sealed record ProgressBar(ProgressBarController Controller, Slider Slider, Text Text, CanvasGroup Group)
{
    public static ProgressBar Make()
    {
        var canvas = new GameObject("Interface").AddComponent<Canvas>();
        var bar = new GameObject("Progress");
        bar.Transform.SetParent(canvas.Transform, false);
        bar.AddComponent<RectTransform>();
        var slider = bar.AddComponent<Slider>();
        slider.Interactable = false;
        var group = bar.AddComponent<CanvasGroup>();
        var label = new GameObject("Percent");
        label.Transform.SetParent(bar.Transform, false);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();

        // Added last, when the slider, group and label are all in place, and reset at once so that
        // a test starts from the cleared bar.
        var controller = bar.AddComponent<ProgressBarController>();
        controller.ResetObj();
        return new ProgressBar(controller, slider, text, group);
    }
}
