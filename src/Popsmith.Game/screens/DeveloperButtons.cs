using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;

/// <summary>
/// Keeps developer buttons (the gameplay screen's debug win and lose) out of the player's game: they exist only
/// in developer mode, and even then they show and take clicks only while a level is in play, from its start to
/// its result, so they can never finish a level that has not started (the gameplay screen sits under the menu
/// and the result screen, where its buttons would otherwise still be live).
/// </summary>
public sealed class DeveloperButtons : Behaviour
{
    internal Button[] _buttons = [];

    [NonSerialized]
    private bool _levelInPlay;

    public bool LevelInPlay => _levelInPlay;

    protected override void Awake()
    {
        GameManager.LevelStarted += OnLevelStarted;
        GameManager.LevelFinished += OnLevelFinished;
        Apply();
    }

    // Fields set after creation (a scene built in code) are applied before the first frame too.
    protected override void Start() => Apply();

    protected override void OnDestroy()
    {
        GameManager.LevelStarted -= OnLevelStarted;
        GameManager.LevelFinished -= OnLevelFinished;
    }

    private void OnLevelStarted(int level)
    {
        _levelInPlay = true;
        Apply();
    }

    private void OnLevelFinished(bool win, int place, int level)
    {
        _levelInPlay = false;
        Apply();
    }

    private void Apply()
    {
        foreach (var button in _buttons)
        {
            if (button == null)
            {
                continue;
            }

            var live = DeveloperMode.Enabled && _levelInPlay;
            button.Interactable = live;
            button.GameObject.SetActive(live);
        }
    }
}
