namespace Popsmith.Platform.Scenes;

/// <summary>A flag many sources raise and one owner lowers once it has caught up with them.</summary>
internal sealed class ChangeFlag
{
    public bool IsRaised { get; private set; }

    public void Raise() => IsRaised = true;

    public void Lower() => IsRaised = false;
}
