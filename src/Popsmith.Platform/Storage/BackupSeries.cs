using System.Globalization;

namespace Popsmith.Platform.Storage;

/// <summary>
/// Keys of a numbered series of kept copies, "PREFIX.1", "PREFIX.2", ...: each new copy takes the number after
/// the highest one, so a copy is never written over, and the lowest numbers are the oldest to drop.
/// </summary>
internal static class BackupSeries
{
    public static string KeyFor(string prefix, long number) => prefix + "." + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of a key of the series, or null for any other key.</summary>
    public static long? NumberOf(string key, string prefix)
    {
        if (key.Length <= prefix.Length + 1 || !key.StartsWith(prefix, StringComparison.Ordinal) || key[prefix.Length] != '.')
        {
            return null;
        }

        var digits = key.AsSpan(prefix.Length + 1);
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return null;
            }
        }

        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0 ? number : null;
    }

    public static long NextNumber(IReadOnlyList<(long Number, string Key)> series)
    {
        long highest = 0;
        foreach (var (number, _) in series)
        {
            highest = Math.Max(highest, number);
        }

        return highest == long.MaxValue ? long.MaxValue : highest + 1;
    }

    /// <summary>The keys beyond the newest <paramref name="maxKept"/>, oldest first.</summary>
    public static List<string> Oldest(List<(long Number, string Key)> series, int maxKept)
    {
        series.Sort((a, b) => a.Number.CompareTo(b.Number));
        var dropped = new List<string>();
        for (var i = 0; i < series.Count - maxKept; i++)
        {
            dropped.Add(series[i].Key);
        }

        return dropped;
    }
}
