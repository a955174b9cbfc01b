using Orbane.PlayerStats;

namespace Popsmith.Sim;

/// <summary>
/// The stored level number, read by the game's own statistics (the same load, the same checks and the same
/// keeping aside of unreadable text), so the autoplay can never report a level the game would not play.
/// </summary>
internal static class StoredProgress
{
    /// <summary>The level to play next, counted from 0.</summary>
    public static int Level() => PlayerStatistics.Level;

    /// <summary>The level to play next as the player counts it, from 1.</summary>
    public static int ShownLevel() => Level() == int.MaxValue ? int.MaxValue : Level() + 1;
}
