using Popsmith.Platform.Scenes;
using Popsmith.Platform.Settings;
using Popsmith.Platform.UI;

/// <summary>
/// Keeps a sound toggle (the menu's, the settings panel's) and the player's sound setting together: the toggle
/// starts from the setting, a switch of the toggle becomes the setting (which mutes every sound of the game and
/// is remembered), and the menu's own switch of the pops follows it. The speaker icon shows waves while on and
/// a cross while off.
/// </summary>
public sealed class SoundSwitch : Behaviour
{
    internal Toggle _toggle = null!;

    internal GameObject? _onIcon = null;

    internal GameObject? _offIcon = null;

    protected override void Start()
    {
        CurrentSettings.Changed += Show;
        Show(CurrentSettings.Value);
    }

    protected override void OnDestroy() => CurrentSettings.Changed -= Show;

    // Read once a frame rather than through the toggle's event: the menu takes its own handler off the toggle
    // whenever it hides, and the toggle must keep working on the settings panel all the same.
    protected override void Update()
    {
        if (_toggle != null && _toggle.IsOn != CurrentSettings.Value.SoundOn)
        {
            var on = _toggle.IsOn;
            CurrentSettings.Change(settings => settings with { SoundOn = on });
        }
    }

    private void Show(PlayerSettings settings)
    {
        Window_Menu._soundValue = settings.SoundOn;
        if (_toggle != null)
        {
            _toggle.SetIsOnWithoutNotify(settings.SoundOn);
        }

        _onIcon?.SetActive(settings.SoundOn);
        _offIcon?.SetActive(!settings.SoundOn);
    }
}
