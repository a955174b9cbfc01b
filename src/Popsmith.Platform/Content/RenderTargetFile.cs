using System.Text.Json;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Content;

/// <summary>
/// The short form of a render-target asset, its two sides and nothing else. A render target needs its size when it
/// is made, so it cannot be read as a file of fields like other assets (the long form with "fields" still is).
/// </summary>
internal static class RenderTargetFile
{
    /// <summary>A render target a camera draws into: {"type": "RenderTarget", "width": 8, "height": 8}.</summary>
    public static RenderTarget? Read(JsonElement json, string file, string name, Action<string, string, string, string> report)
    {
        int Side(string key)
        {
            if (json.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var side) && side is >= 1 and <= 4096)
            {
                return side;
            }

            report(file, "", key, $"a render target needs \"{key}\", a whole number of pixels from 1 to 4096");
            return 0;
        }

        foreach (var property in json.EnumerateObject())
        {
            if (property.Name is not ("type" or "width" or "height") && !property.Name.StartsWith('$'))
            {
                report(file, "", property.Name, $"unknown key '{property.Name}'; a render target has \"width\" and \"height\"");
            }
        }

        var width = Side("width");
        var height = Side("height");
        return width > 0 && height > 0 ? new RenderTarget(width, height, name) : null;
    }
}
