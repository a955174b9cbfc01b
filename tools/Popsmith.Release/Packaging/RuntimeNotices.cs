/*
 * Reads the published game's runtimeconfig.json to learn which .NET runtime version it carries,
 * then looks up that version's runtime pack in the NuGet package folder and returns the path of
 * its notices. It therefore has to run after the publish, with the same folder and RID. A missing
 * file, or a config that can't be read as expected, gives null with the reason in the out
 * parameter, which stays empty on success.
 */
using System.Text.Json;

namespace Popsmith.Release.Packaging;

/// <summary>
/// The .NET runtime's own third-party notices, from the runtime pack a self-contained game was published
/// with: the file ships beside the game's notices as <see cref="FileName"/>.
/// </summary>
internal static class RuntimeNotices
{
    public const string FileName = "THIRD-PARTY-NOTICES-dotnet.txt";

    private const string PackNotices = "THIRD-PARTY-NOTICES.TXT";

    /// <summary>The notices file of the runtime in <paramref name="published"/>, or null with the reason.</summary>
    public static string? Find(string published, string rid, out string error)
    {
        error = "";
        var config = Path.Combine(published, "Popsmith.runtimeconfig.json");
        string? version = null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(config));
            // A framework-dependent build has no includedFrameworks, so the version stays null and
            // the check after the catch reports it.
            if (json.RootElement.TryGetProperty("runtimeOptions", out var options)
                && options.TryGetProperty("includedFrameworks", out var frameworks))
            {
                foreach (var framework in frameworks.EnumerateArray())
                {
                    if (framework.GetProperty("name").GetString() == "Microsoft.NETCore.App")
                    {
                        version = framework.GetProperty("version").GetString();
                    }
                }
            }
        }
        catch (Exception exception) when (exception is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            error = $"{config}: {exception.Message}";
            return null;
        }

        if (version is null)
        {
            error = $"{config}: no Microsoft.NETCore.App in includedFrameworks (not a self-contained build?)";
            return null;
        }

        // NuGet lets this variable move its package folder, so it goes ahead of the default under
        // the user's profile.
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (string.IsNullOrEmpty(packages))
        {
            packages = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        }

        // NuGet keeps package folders in lower case, which matters on case-sensitive file systems;
        // for win-x64 the folder is microsoft.netcore.app.runtime.win-x64, with the version
        // beneath it.
        var notices = Path.Combine(packages, $"microsoft.netcore.app.runtime.{rid}", version, PackNotices);
        if (!File.Exists(notices))
        {
            error = $"the .NET runtime's notices are not at {notices}";
            return null;
        }

        return notices;
    }
}
