namespace Popsmith.Platform.Raylib.Input;

/// <summary>What one system event did to the left mouse button.</summary>
internal enum ButtonEdge
{
    None,
    Press,
    Release,
}
