using Popsmith.Platform.Storage;

namespace Orbane.PlayerStats;

/// <summary>Records as JSON text under a key of the game's key-value store, and back.</summary>
public static class SaveUtil
{
    public static void SetObjectValue<T>(string key, T? value)
        where T : class =>
        KeyValueStore.Shared.SetString(key, value is null ? "" : JsonRecord.Write(value));

    /// <summary>
    /// The record under the key; null when the key is absent or holds the empty string. Text that is not
    /// readable as the record throws <see cref="RecordFormatException"/>.
    /// </summary>
    public static T? GetObjectValue<T>(string key)
        where T : class
    {
        var text = KeyValueStore.Shared.GetString(key, "");
        return text.Length == 0 ? null : JsonRecord.Read<T>(text);
    }
}
