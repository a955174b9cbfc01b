namespace Orbane.WindowsManager;

/// <summary>Whether a window counts as shown.</summary>
public enum WindowStates
{
    enabled = 0,
    disabled = 1,
}
