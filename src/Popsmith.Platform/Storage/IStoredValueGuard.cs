namespace Popsmith.Platform.Storage;

/// <summary>
/// Decides, inside the write's own transaction, whether the value already stored under a key (written by
/// this run or by another process on the same file) must stay instead of the one being written.
/// </summary>
public interface IStoredValueGuard
{
    bool KeepsStored(string stored, string incoming);
}
