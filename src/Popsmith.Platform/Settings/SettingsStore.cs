/*
 * Turns the player's settings into one JSON record and back. Loading parses the stored text, then
 * reads field by field, so one bad value costs only that field, while text that is no JSON object
 * costs the whole record. Saving writes the same property names that loading looks up. Nothing is
 * cached here: CurrentSettings holds the loaded value and calls the save after a change.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Settings;

/// <summary>
/// Reads and writes <see cref="PlayerSettings"/> as one JSON record under "Settings" in the key-value store.
/// A record that cannot be read keeps every field it can: a field of the wrong kind is named in a warning and
/// takes its default, the others are kept.
/// </summary>
public static class SettingsStore
{
    public const string Key = "Settings";

    public static PlayerSettings Load(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(Key))
        {
            return new PlayerSettings();
        }

        JsonObject? record;
        try
        {
            // The cast gives null for valid JSON of another shape, such as [1] or the literal
            // null, so these reach the check below and not the catch.
            record = JsonNode.Parse(store.GetString(Key)) as JsonObject;
        }
        catch (JsonException error)
        {
            Log.Warning($"Settings: the stored record is not JSON ({error.Message}); the defaults are used.");
            return new PlayerSettings();
        }

        if (record is null)
        {
            Log.Warning("Settings: the stored record is not a JSON object; the defaults are used.");
            return new PlayerSettings();
        }

        var defaults = new PlayerSettings();
        // Numbers out of range are corrected without a warning: a volume of 1.7 becomes 1, and a
        // width of -5 becomes 0, which counts as no size kept.
        return new PlayerSettings
        {
            SoundOn = Read(record, nameof(PlayerSettings.SoundOn), defaults.SoundOn),
            Volume = Math.Clamp(Read(record, nameof(PlayerSettings.Volume), defaults.Volume), 0f, 1f),
            HapticsOn = Read(record, nameof(PlayerSettings.HapticsOn), defaults.HapticsOn),
            Fullscreen = Read(record, nameof(PlayerSettings.Fullscreen), defaults.Fullscreen),
            WindowWidth = Math.Max(0, Read(record, nameof(PlayerSettings.WindowWidth), 0)),
            WindowHeight = Math.Max(0, Read(record, nameof(PlayerSettings.WindowHeight), 0)),
            WindowX = ReadOptional(record, nameof(PlayerSettings.WindowX)),
            WindowY = ReadOptional(record, nameof(PlayerSettings.WindowY)),
        };
    }

    public static void Save(KeyValueStore store, PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(settings);
        // The names come from the properties, so renaming one makes its value in existing records
        // count as missing, without a warning.
        var record = new JsonObject
        {
            [nameof(PlayerSettings.SoundOn)] = settings.SoundOn,
            [nameof(PlayerSettings.Volume)] = settings.Volume,
            [nameof(PlayerSettings.HapticsOn)] = settings.HapticsOn,
            [nameof(PlayerSettings.Fullscreen)] = settings.Fullscreen,
            [nameof(PlayerSettings.WindowWidth)] = settings.WindowWidth,
            [nameof(PlayerSettings.WindowHeight)] = settings.WindowHeight,
            [nameof(PlayerSettings.WindowX)] = settings.WindowX,
            [nameof(PlayerSettings.WindowY)] = settings.WindowY,
        };
        store.SetString(Key, record.ToJsonString());
    }

    private static T Read<T>(JsonObject record, string field, T fallback)
    {
        // A missing field or a JSON null is no error, so it takes the fallback silently.
        if (!record.TryGetPropertyValue(field, out var node) || node is null)
        {
            return fallback;
        }

        // An int field refuses 12.5 or a number beyond its range. The finite test catches a number
        // like 1e999, which a float reads as infinity.
        if (node is JsonValue value && value.TryGetValue(out T? read) && read is not null && (read is not float f || float.IsFinite(f)))
        {
            return read;
        }

        Log.Warning($"Settings: field '{field}' holds {node.ToJsonString()}, not a {Kind<T>()}; it takes its default {Describe(fallback)}.");
        return fallback;
    }

    /// <summary>
    /// Null has to survive a save and load, since it means the window was never placed and 0 is a
    /// real position.
    /// </summary>
    private static int? ReadOptional(JsonObject record, string field) =>
        record.TryGetPropertyValue(field, out var node) && node is not null ? Read<int>(record, field, 0) : null;

    private static string Kind<T>() => typeof(T) == typeof(bool) ? "true or false" : "number";

    /// <summary>
    /// Booleans are spelled as in JSON, and numbers keep a decimal point whatever the machine's
    /// culture.
    /// </summary>
    private static string Describe<T>(T value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
