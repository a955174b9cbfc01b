using Popsmith.Platform.Services;

namespace Popsmith.Platform.Storage;

/// <summary>
/// Tells the player about the data folder in as few lines as the case needs: the problem that costs
/// progress (a folder that cannot be used, a store that cannot be opened or written) is told in the log
/// and on screen; a side effect of the same cause (the analytics file, the lock) then only goes to the
/// log at info level, so one broken folder gives one clear warning, not a screenful.
/// </summary>
public static class StorageReport
{
    /// <summary>True once a problem of this run's data folder has been told to the player.</summary>
    public static bool Told => EngineServices.Current.Get<Telling>().Told;

    public static void Tell(string message)
    {
        EngineServices.Current.Get<Telling>().Told = true;
        PlayerNotices.Tell(message);
    }

    /// <summary>A problem that costs no progress: a warning, or an info line once the player knows the folder is in trouble.</summary>
    public static void Note(string message)
    {
        if (Told)
        {
            Log.Info(message);
        }
        else
        {
            Log.Warning(message);
        }
    }

    internal static void Reset() => EngineServices.Current.Get<Telling>().Told = false;

    private sealed class Telling
    {
        public bool Told;
    }
}
