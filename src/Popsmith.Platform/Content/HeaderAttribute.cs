namespace Popsmith.Platform.Content;

/// <summary>
/// Groups the authored fields that follow it under a heading, the way the level designer sees them in the
/// content files and their schema. It has no effect on play.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}
