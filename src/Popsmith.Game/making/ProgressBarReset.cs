using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

/// <summary>
/// Empties the progress bar whenever a level ends, however it ends: a level won by popping the last bubble
/// leaves the bar full and fading, but a level ended any other way (a loss, a developer's debug win) would
/// otherwise leave it standing on the result screen at whatever it last read.
/// </summary>
public sealed class ProgressBarReset : Behaviour
{
    protected override void Awake() => GameManager.LevelFinished += OnLevelFinished;

    protected override void OnDestroy() => GameManager.LevelFinished -= OnLevelFinished;

    private void OnLevelFinished(bool win, int place, int level)
    {
        var bar = GetComponent<ProgressBarController>();
        if (bar == null)
        {
            return;
        }

        // Tweens still running would write their old values back over the emptied bar on the next frame.
        Tween.Kill(bar);
        if (GetComponent<Slider>() is { } slider)
        {
            Tween.Kill(slider);
        }

        if (GetComponent<CanvasGroup>() is { } group)
        {
            Tween.Kill(group);
        }

        bar.StopAllRoutines();
        bar.ResetObj();
    }
}
