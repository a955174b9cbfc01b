using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Settings;
using Popsmith.Platform.UI;

/// <summary>
/// The player's settings, reached from the menu and from the pause: sound on or off (the same setting as the
/// menu's speaker), the volume, haptics, and fullscreen. Each change is applied and kept at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    internal Canvas _canvas = null!;

    internal Slider _volume = null!;

    internal Toggle _haptics = null!;

    internal Toggle _fullscreen = null!;

    internal Button _back = null!;

    internal Button? _openButton = null;

    [NonSerialized]
    private bool _fullscreenSeen;

    public bool IsOpen => _canvas != null && _canvas.Enabled;

    public void Open()
    {
        ShowSettings();
        _canvas.Enabled = true;
    }

    public void Close() => _canvas.Enabled = false;

    protected override void Start()
    {
        _back.OnClick.AddListener(Close);
        _openButton?.OnClick.AddListener(Open);
        _canvas.Enabled = false;
    }

    // Polled while shown, not through the controls' events: the fullscreen state also changes by F11 while the
    // panel is open, and reading every control once a frame keeps one direction of truth (the settings).
    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        var settings = CurrentSettings.Value;
        if (_volume.Value != settings.Volume || _haptics.IsOn != settings.HapticsOn)
        {
            var volume = _volume.Value;
            var haptics = _haptics.IsOn;
            CurrentSettings.Change(s => s with { Volume = volume, HapticsOn = haptics });
        }

        // The window switched by itself (F11): the toggle follows. The toggle switched: the window follows.
        if (DesktopWindow.IsFullscreen != _fullscreenSeen)
        {
            _fullscreenSeen = DesktopWindow.IsFullscreen;
            _fullscreen.SetIsOnWithoutNotify(_fullscreenSeen);
        }
        else if (_fullscreen.IsOn != (DesktopWindow.FullscreenRequest ?? DesktopWindow.IsFullscreen))
        {
            DesktopWindow.RequestFullscreen(_fullscreen.IsOn);
        }
    }

    private void ShowSettings()
    {
        var settings = CurrentSettings.Value;
        _volume.SetValueWithoutNotify(settings.Volume);
        _haptics.SetIsOnWithoutNotify(settings.HapticsOn);
        _fullscreenSeen = DesktopWindow.IsFullscreen;
        _fullscreen.SetIsOnWithoutNotify(_fullscreenSeen);
    }
}
