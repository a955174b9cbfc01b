using System.Globalization;

namespace Orbane.Collection;

/// <summary>
/// One toy of the player's collection as it is stored: the toy's shape (the name of its template), the
/// level it was made in (the stored level number, counted from 0), when and how fast. Its picture is kept
/// apart, under a key of its own, so the shelf lists hundreds of toys without reading their pictures. The
/// field names are the keys in storage.
/// </summary>
[Serializable]
public sealed class KeptToy
{
    /// <summary>The name of the toy's template, as its root object carries it.</summary>
    public string toy = "";

    public int level;

    /// <summary>When the level was won: UTC, ISO 8601, to the second.</summary>
    public string date = "";

    /// <summary>Seconds of game time from the start of play to the win.</summary>
    public float seconds;

    public int popped;

    /// <summary>The date as a moment (a method, so the record stores the text alone).</summary>
    public DateTimeOffset MadeAt() => DateTimeOffset.Parse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    public static string FormatDate(DateTimeOffset when) =>
        when.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Refuses what no win could have stored, naming the field.</summary>
    internal string? Problem()
    {
        if (string.IsNullOrWhiteSpace(toy))
        {
            return "field 'toy' is empty";
        }

        if (level < 0)
        {
            return $"field 'level' is {level}, below 0";
        }

        if (!DateTimeOffset.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _))
        {
            return $"field 'date' is \"{date}\", not a date";
        }

        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            return $"field 'seconds' is {seconds.ToString(CultureInfo.InvariantCulture)}, not a duration";
        }

        if (popped < 0)
        {
            return $"field 'popped' is {popped}, below 0";
        }

        return null;
    }
}

/// <summary>A kept toy with its number in the collection (the order it was made in, from 0).</summary>
public readonly record struct KeptToyEntry(int Number, KeptToy Toy);
