namespace Popsmith.EndToEnd.Tests.Release;

/// <summary>Files of the repository the tests were built from: found by walking up to Popsmith.slnx.</summary>
internal static class RepositoryFiles
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Popsmith.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException($"no Popsmith.slnx above {AppContext.BaseDirectory}");
        }
    }

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);
}
