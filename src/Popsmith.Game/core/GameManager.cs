using System.Globalization;
using Orbane.Core.Levels;
using Orbane.PlayerStats;
using Orbane.WindowsManager;
using Popsmith.Platform.Content;
using Popsmith.Platform.Services;

/// <summary>
/// The game flow: builds the level of the stored level number, shows the menu (the tutorial screen) or starts
/// play at once, records a win or a loss with its analytics and events, shows the result screen and advances
/// the stored level. The result screen's button brings the flow back to <see cref="GoToGamePlay"/>. The flow
/// has no guard against being called out of turn: every result is recorded and may advance the level again.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>, IContentCheck
{
    /// <summary>The menu shows at set-up while the stored level is below this; -1 switches the threshold off.</summary>
    [Header("TutorialSetUp")]
    internal int _apearsUntil = -1;

    /// <summary>When true the menu shows only at the first set-up after the scene starts, whatever the threshold.</summary>
    internal bool _apearsOnlyFirstLvlAfterRestart = false;

    [NonSerialized]
    private bool _firstGame = true;

    [Header("ResultSetUp")]
    internal bool _showResultOverGamePlay = false;

    /// <summary>When true a loss keeps the stored level, so the same level is played again.</summary>
    internal bool _restartOnLose = true;

    [Header("Levels")]
    [Required]
    internal LevelsData _levelsData = null!;

    /// <summary>Raised when play starts, with the stored level number.</summary>
    public static event Action<int> LevelStarted
    {
        add => FlowEvents.Current.LevelStarted += value;
        remove => FlowEvents.Current.LevelStarted = (FlowEvents.Current.LevelStarted - value)!;
    }

    /// <summary>Raised when a result is recorded: win, place, and the stored level before any advance.</summary>
    public static event Action<bool, int, int> LevelFinished
    {
        add => FlowEvents.Current.LevelFinished += value;
        remove => FlowEvents.Current.LevelFinished = (FlowEvents.Current.LevelFinished - value)!;
    }

    /// <summary>Raised when a result is recorded, after <see cref="Won"/> is set.</summary>
    public static event Action<bool> WinEvent
    {
        add => FlowEvents.Current.WinEvent += value;
        remove => FlowEvents.Current.WinEvent = (FlowEvents.Current.WinEvent - value)!;
    }

    [field: NonSerialized]
    public bool Won { get; private set; }

    [field: NonSerialized]
    public int Place { get; private set; }

    protected override void Start() => SetUp();

    /// <summary>The result screen's button: the gameplay screen alone, then the level now stored.</summary>
    /// <summary>
    /// Every level the catalogue can hand out must fit the scene it is built in: the level controller deals
    /// colour i to box i, and the landing-point set is picked by index from those the scene lays out.
    /// </summary>
    public void CheckContent(ContentCheckContext check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (_levelsData is null)
        {
            return;
        }

        var boxes = check.Find<LevelController>()?.BoxCount;
        var presets = check.Find<ControllsTargets>()?.PresetCount;
        foreach (var level in _levelsData.EveryLevel.Distinct())
        {
            if (level is null)
            {
                continue;
            }

            if (boxes is { } boxCount && level._colors.Length > boxCount)
            {
                check.Report(level, nameof(LevelsSetting._colors), $"holds {level._colors.Length} colours, and the scene has {boxCount} boxes to deal them to");
            }

            if (presets is { } presetCount && level._controllsSet >= presetCount)
            {
                check.Report(level, nameof(LevelsSetting._controllsSet), $"{level._controllsSet} names no landing-point set: the scene has {presetCount} (0 to {presetCount - 1})");
            }
        }
    }

    public void GoToGamePlay()
    {
        WindowManager.Instance.Show(Windows.Gameplay, false);
        SetUp();
    }

    public void GoToResult(bool win = true, int place = 1)
    {
        var level = PlayerStatistics.Level;
        Analytics.ProgressionEvent(win ? ProgressionStatus.Complete : ProgressionStatus.Fail, ProgressionName(level), 0);
        var events = FlowEvents.Current;
        events.LevelFinished(win, place, level);
        Won = win;
        events.WinEvent(win);
        Place = place;

        // The result screen reads Won and Place as it shows itself.
        WindowManager.Instance.Show(Windows.Result, _showResultOverGamePlay);
        if (win || !_restartOnLose)
        {
            NextLevel();
        }
    }

    /// <summary>The menu hid itself on a tap: play starts.</summary>
    public void MenuHided() => Play();

    private void SetUp()
    {
        var level = PlayerStatistics.Level;
        LevelController.Instance.SetUpLevel(_levelsData.GetLevel(level));

        if (_apearsOnlyFirstLvlAfterRestart)
        {
            if (!_firstGame)
            {
                Play();
                return;
            }

            _firstGame = false;
        }
        else if (_apearsUntil != -1 && level >= _apearsUntil)
        {
            Play();
            return;
        }

        WindowManager.Instance.Show(Windows.Menu, true);
    }

    private void Play()
    {
        var level = PlayerStatistics.Level;
        FlowEvents.Current.LevelStarted(level);
        Analytics.ProgressionEvent(ProgressionStatus.Start, ProgressionName(level), 0);
        Log.Info("Lvl started " + level.ToString(CultureInfo.InvariantCulture));
    }

    private void NextLevel()
    {
        PlayerStatistics.UpLevel();
        Log.Info("Lvl up to " + PlayerStatistics.Level.ToString(CultureInfo.InvariantCulture));
    }

    private static string ProgressionName(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);
}
