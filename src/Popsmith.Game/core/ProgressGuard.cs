using Popsmith.Platform.Storage;

namespace Orbane.PlayerStats;

/// <summary>
/// A save of the player's record never takes the stored level back: two copies of the game on one data
/// folder, or a run that lagged behind another, keep whichever record is further on. Text that is not a
/// readable record never wins over a readable one (the load has already kept it aside).
/// </summary>
internal sealed class ProgressGuard : IStoredValueGuard
{
    public static readonly ProgressGuard Instance = new();

    public bool KeepsStored(string stored, string incoming) =>
        ReadOrNull(stored) is { } onDisk && (ReadOrNull(incoming) is not { } written || onDisk.level > written.level);

    public static PlayerStatistics.Data? ReadOrNull(string text)
    {
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            var record = JsonRecord.Read<PlayerStatistics.Data>(text);
            record.CheckRanges();
            return record;
        }
        catch (RecordFormatException)
        {
            return null;
        }
    }
}
