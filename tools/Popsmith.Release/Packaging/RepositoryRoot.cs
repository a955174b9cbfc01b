/*
 * Searches upward from the working folder first and then from the folder the tool runs from, so a
 * run started elsewhere can still reach the repository; null means neither chain of parents holds
 * the marker.
 */
namespace Popsmith.Release.Packaging;

/// <summary>The repository the release is built from: the nearest folder holding Popsmith.slnx.</summary>
internal static class RepositoryRoot
{
    private const string Marker = "Popsmith.slnx";

    public static string? Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, Marker)))
                {
                    return dir.FullName;
                }
            }
        }

        return null;
    }
}
