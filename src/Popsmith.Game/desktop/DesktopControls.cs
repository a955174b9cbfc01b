using Orbane.WindowsManager;
using Popsmith.Platform;
using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

/// <summary>
/// The keyboard of a desktop player. Escape opens the pause (or closes whatever is open on top); Enter and
/// Space press the main button of what is shown: back out of the settings, resume the pause, NEXT or RETRY on
/// the result, start on the menu. In the collection Escape steps back instead of pausing. Alt+Enter belongs to the window (fullscreen) and is left alone.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    internal PauseOverlay _pause = null!;

    internal SettingsPanel _settings = null!;

    internal Window_Menu _menu = null!;

    internal Window_Result _result = null!;

    internal Button _nextButton = null!;

    internal Button _retryButton = null!;

    /// <summary>The collection, when the scene has one.</summary>
    internal Orbane.Collection.CollectionScreen? _collection = null;

    protected override void Update()
    {
        var input = Engine.Current.Input;
        if (input.KeyWentDown(Key.Escape))
        {
            Back();
        }
        else if ((input.KeyWentDown(Key.Enter) && !input.AltHeld) || input.KeyWentDown(Key.Space))
        {
            PressMainButton();
        }
    }

    public void Back()
    {
        if (_settings.IsOpen)
        {
            _settings.Close();
        }
        else if (_pause.IsOpen)
        {
            _pause.Close();
        }
        else if (_collection is { IsOpen: true } collection)
        {
            // The collection steps back one screen: the large view to the shelf, the shelf to the menu.
            collection.Back();
        }
        else
        {
            _pause.Open();
        }
    }

    public void PressMainButton()
    {
        if (_settings.IsOpen)
        {
            _settings.Close();
        }
        else if (_pause.IsOpen)
        {
            _pause.Close();
        }
        else if (_result.state == WindowStates.enabled)
        {
            // The result shows one panel, and its button carries the handler that sets up the next level.
            var shown = _nextButton.GameObject.ActiveInHierarchy ? _nextButton : _retryButton;
            shown.Press();
        }
        else if (_menu.state == WindowStates.enabled)
        {
            // Exactly what the menu's tap does: hide the menu (which ends its wait for a tap), then play.
            WindowManager.Instance.Hide(Windows.Menu);
            GameManager.Instance.MenuHided();
        }
    }
}
