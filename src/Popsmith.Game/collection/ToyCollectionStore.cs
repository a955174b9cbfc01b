using System.Globalization;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Orbane.Collection;

/// <summary>
/// The kept toys in the key-value store, beside the player's progress and under keys of their own: a count
/// of every toy ever kept, one small record per toy and its picture as PNG bytes under a second key (stored
/// as bytes; saves from before that hold it as base64 text, which is still read). Only
/// the newest <see cref="Capacity"/> are kept: adding one more removes the oldest. Anything unreadable is
/// left out with a warning naming its key; it never stops the game.
/// </summary>
public sealed class ToyCollectionStore
{
    /// <summary>How many toys the collection keeps.</summary>
    public const int Capacity = 500;

    public const string CountKey = "Collection.count";
    public const string ToyKeyPrefix = "Collection.toy.";
    public const string PictureKeyPrefix = "Collection.picture.";

    private readonly KeyValueStore _store;

    public ToyCollectionStore(KeyValueStore store) => _store = store;

    /// <summary>The store of the data folder.</summary>
    public static ToyCollectionStore Shared => new(KeyValueStore.Shared);

    /// <summary>How many toys were ever kept; the next one gets this number.</summary>
    public int Count
    {
        get
        {
            var text = _store.GetString(CountKey, "0");
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            {
                return count;
            }

            Log.Warning($"Collection count \"{CountKey}\" is \"{text}\", not a number; the collection starts again from 0.");
            return 0;
        }
    }

    public static string ToyKey(int number) => ToyKeyPrefix + number.ToString(CultureInfo.InvariantCulture);

    public static string PictureKey(int number) => PictureKeyPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps a toy with its picture (PNG bytes) and returns its number; the oldest beyond the bound goes.</summary>
    public int Add(KeptToy toy, ReadOnlySpan<byte> picturePng)
    {
        ArgumentNullException.ThrowIfNull(toy);
        var number = Count;

        // Picture first, count last: a crash between the writes leaves the count as it was, so no listed toy
        // lacks its picture and the half-written one is overwritten by the next. The bytes go in as they are:
        // as base64 text they were three copies of the picture (bytes, text, the text's UTF-8) every level.
        _store.SetBytes(PictureKey(number), picturePng);
        _store.SetString(ToyKey(number), JsonRecord.Write(toy));
        _store.SetString(CountKey, (number + 1).ToString(CultureInfo.InvariantCulture));

        var dropped = number - Capacity;
        if (dropped >= 0)
        {
            _store.DeleteKey(ToyKey(dropped));
            _store.DeleteKey(PictureKey(dropped));
        }

        return number;
    }

    /// <summary>The kept toys, newest first; unreadable or missing ones are left out with a warning.</summary>
    public List<KeptToyEntry> ReadNewestFirst()
    {
        var count = Count;
        var oldest = Math.Max(0, count - Capacity);
        var toys = new List<KeptToyEntry>(count - oldest);
        for (var number = count - 1; number >= oldest; number--)
        {
            if (Read(number) is { } toy)
            {
                toys.Add(new KeptToyEntry(number, toy));
            }
        }

        return toys;
    }

    /// <summary>One kept toy, or null (with a warning) when it is missing or unreadable.</summary>
    public KeptToy? Read(int number)
    {
        var key = ToyKey(number);
        var text = _store.GetString(key, "");
        if (text.Length == 0)
        {
            Log.Warning($"Kept toy \"{key}\" is missing; it is left out of the collection.");
            return null;
        }

        try
        {
            var toy = JsonRecord.Read<KeptToy>(text);
            if (toy.Problem() is { } problem)
            {
                throw new RecordFormatException(problem);
            }

            return toy;
        }
        catch (RecordFormatException problem)
        {
            Log.Warning($"Kept toy \"{key}\" is not readable ({problem.Message}); it is left out of the collection.");
            return null;
        }
    }

    /// <summary>
    /// The PNG bytes of a kept toy's picture, or null (with a warning) when they are missing; a picture from
    /// an older save is base64 text, and null (with a warning) when it is not.
    /// </summary>
    public byte[]? ReadPicture(int number)
    {
        var key = PictureKey(number);
        if (_store.GetBytes(key) is { } bytes)
        {
            return bytes;
        }

        var text = _store.GetString(key, "");
        if (text.Length == 0)
        {
            Log.Warning($"Picture \"{key}\" of a kept toy is missing; the toy is shown plain.");
            return null;
        }

        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            Log.Warning($"Picture \"{key}\" of a kept toy is not base64 text; the toy is shown plain.");
            return null;
        }
    }
}
