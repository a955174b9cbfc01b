using System.Text.Json;
using Popsmith.Platform.Storage;

namespace Popsmith.Sim;

/// <summary>The stored level number, read from the saved record in the store the game writes to.</summary>
internal static class StoredProgress
{
    private const string DataKey = "PlayerData";

    /// <summary>The level to play next, counted from 0; 0 while nothing (or nothing readable) is stored.</summary>
    public static int Level()
    {
        var text = KeyValueStore.Shared.GetString(DataKey, "");
        if (text.Length == 0)
        {
            return 0;
        }

        try
        {
            using var record = JsonDocument.Parse(text);
            return record.RootElement.TryGetProperty("level", out var level) && level.TryGetInt32(out var value) ? value : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }
}
