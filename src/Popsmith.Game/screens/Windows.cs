namespace Orbane.WindowsManager;

/// <summary>The game's screens.</summary>
public enum Windows
{
    Menu = 0,
    Gameplay = 1,
    Result = 2,
}
