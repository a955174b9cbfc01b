using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;
using Popsmith.Platform.UI;

/// <summary>
/// The pause over everything (Escape): game time stands still while it shows (tweens, routines, physics and
/// the level's timers all run on game time), and its veil takes every pointer press, so nothing of the level
/// can be touched underneath. Resume, the settings panel, or quit.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    internal Canvas _canvas = null!;

    internal Button _resume = null!;

    internal Button _settings = null!;

    internal Button _quit = null!;

    internal SettingsPanel _settingsPanel = null!;

    [NonSerialized]
    private float _scaleBefore = 1f;

    public bool IsOpen => _canvas != null && _canvas.Enabled;

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        _canvas.Enabled = true;
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _settingsPanel.Close();
        _canvas.Enabled = false;
        Time.TimeScale = _scaleBefore;
    }

    protected override void Start()
    {
        _resume.OnClick.AddListener(Close);
        _settings.OnClick.AddListener(_settingsPanel.Open);
        _quit.OnClick.AddListener(DesktopWindow.RequestQuit);
        _canvas.Enabled = false;
    }
}
