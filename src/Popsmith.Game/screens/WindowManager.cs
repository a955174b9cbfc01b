namespace Orbane.WindowsManager;

/// <summary>
/// Shows and hides the screens, alone or over each other. Several entries may be the same screen; every
/// operation acts on all that match, in array order.
/// </summary>
public sealed class WindowManager : SceneSingleton<WindowManager>
{
    internal WindowBase[] _windows = [];

    /// <summary>
    /// Shows a screen that is not shown already; with <paramref name="additive"/> false, every other shown
    /// screen is hidden in the same pass, interleaved in array order.
    /// </summary>
    public void Show(Windows window, bool additive = true)
    {
        foreach (var entry in _windows)
        {
            if (entry.window == window)
            {
                if (entry.state == WindowStates.disabled)
                {
                    entry.state = WindowStates.enabled;
                    entry.Show();
                }
            }
            else if (!additive && entry.state == WindowStates.enabled)
            {
                entry.state = WindowStates.disabled;
                entry.Hide();
            }
        }
    }

    public void Hide(Windows window)
    {
        foreach (var entry in _windows)
        {
            if (entry.window == window && entry.state == WindowStates.enabled)
            {
                entry.state = WindowStates.disabled;
                entry.Hide();
            }
        }
    }

    /// <summary>Applies every window's recorded state again, changing none.</summary>
    public void SetUp()
    {
        foreach (var entry in _windows)
        {
            if (entry.state == WindowStates.disabled)
            {
                entry.Hide();
            }
            else if (entry.state == WindowStates.enabled)
            {
                entry.Show();
            }
        }
    }

    public void SetUp(Windows window, bool value)
    {
        foreach (var entry in _windows)
        {
            if (entry.window == window)
            {
                entry.SetUp(value);
            }
        }
    }
}
