using System.Diagnostics;

namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>Waits for another process (the game, an X server) to get somewhere; the wait has a bound, never a length.</summary>
internal static class Poll
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static T Until<T>(Func<T> read, Func<T, bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        var value = read();
        while (!done(value))
        {
            if (watch.Elapsed > Patience)
            {
                throw new Xunit.Sdk.XunitException($"no {what} within {Patience.TotalSeconds} s (last seen: {value})");
            }

            Thread.Sleep(50);
            value = read();
        }

        return value;
    }
}
