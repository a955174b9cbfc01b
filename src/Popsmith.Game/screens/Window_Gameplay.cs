using System.Globalization;
using Orbane.PlayerStats;
using Orbane.WindowsManager;
using Popsmith.Platform.UI;

/// <summary>
/// The screen shown while a level is played: the level label and two debug buttons that end the level at
/// once. The buttons are live only while the screen is shown.
/// </summary>
public sealed class Window_Gameplay : WindowBase
{
    public Button debugWinLevel = null!;
    public Button debugLoseLevel = null!;
    internal Text _levelText = null!;

    public override void Show()
    {
        base.Show();

        // Taken off first: the window manager may apply a shown state again, and a doubled handler would
        // record the result twice on one click.
        debugWinLevel.OnClick.RemoveListener(GoToResultWin);
        debugLoseLevel.OnClick.RemoveListener(GoToResultFail);
        debugWinLevel.OnClick.AddListener(GoToResultWin);
        debugLoseLevel.OnClick.AddListener(GoToResultFail);

        // The stored level counts from 0; the player sees it from 1.
        _levelText.Value = "LEVEL " + (PlayerStatistics.Level + 1L).ToString(CultureInfo.InvariantCulture);
    }

    public override void Hide()
    {
        debugWinLevel.OnClick.RemoveListener(GoToResultWin);
        debugLoseLevel.OnClick.RemoveListener(GoToResultFail);
        base.Hide();
    }

    private void GoToResultWin() => GameManager.Instance.GoToResult(true, 1);

    private void GoToResultFail() => GameManager.Instance.GoToResult(false, 1);
}
