namespace Popsmith.Platform.Content;

/// <summary>
/// Marks an authored list or array the game cannot live with empty (a random pool with no level, a box with
/// no piece). Content validation refuses it empty, left out, or holding a missing entry.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotEmptyAttribute : Attribute
{
}
