using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Orbane.WindowsManager;

/// <summary>
/// One screen of the interface. It is shown and hidden by switching its canvas, so its object and components
/// stay active (and keep their routines) while hidden. Only the window manager changes <see cref="state"/>;
/// <see cref="Show"/> and <see cref="Hide"/> never touch it.
/// </summary>
// Screens apply their authored state before the game flow's first set-up decides whether to show the menu.
[ExecutionOrder(-100)]
public class WindowBase : Behaviour
{
    protected internal Canvas windowCanvas = null!;

    /// <summary>Whether the window counts as shown; the authored value is the state at scene start.</summary>
    public WindowStates state = WindowStates.enabled;

    public Windows window = Windows.Menu;

    protected override void Start()
    {
        if (state == WindowStates.disabled)
        {
            Hide();
        }
        else if (state == WindowStates.enabled)
        {
            Show();
        }
    }

    public virtual void Show() => windowCanvas.Enabled = true;

    public virtual void Hide() => windowCanvas.Enabled = false;

    /// <summary>The hook through which <see cref="WindowManager.SetUp(Windows, bool)"/> reaches a window.</summary>
    public virtual void SetUp(bool result)
    {
    }
}
