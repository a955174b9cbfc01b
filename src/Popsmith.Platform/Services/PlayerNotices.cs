namespace Popsmith.Platform.Services;

/// <summary>
/// Messages the player must read, not only a developer: each is written to the log as a warning and
/// kept for the window, which shows them over the game (see <c>NoticeBanner</c>). A message told twice in
/// a run is shown once.
/// </summary>
public static class PlayerNotices
{
    private static Notices Run => EngineServices.Current.Get<Notices>();

    /// <summary>Raised on the thread that tells, with the message, after it is in <see cref="Current"/>.</summary>
    public static event Action<string>? Added
    {
        add => Run.Added += value;
        remove => Run.Added -= value;
    }

    /// <summary>Every message of this run, oldest first.</summary>
    public static IReadOnlyList<string> Current => Run.Told;

    public static void Tell(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Warning(message);
        var run = Run;
        if (run.Told.Contains(message))
        {
            return;
        }

        run.Told.Add(message);
        run.Added?.Invoke(message);
    }

    /// <summary>Forgets the messages, as at the start of a new run.</summary>
    public static void Clear() => Run.Told.Clear();

    private sealed class Notices
    {
        public readonly List<string> Told = [];
        public Action<string>? Added;
    }
}
