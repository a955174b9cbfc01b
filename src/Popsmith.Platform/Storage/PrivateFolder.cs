namespace Popsmith.Platform.Storage;

/// <summary>
/// Makes a folder and whichever of its parents are missing, each the user's alone (rwx for them, nothing for
/// others) whatever the umask: a umask that takes the user's own write or search right off (277) would
/// otherwise leave a new parent the game cannot create the next folder in. Folders that exist are left as they are.
/// </summary>
internal static class PrivateFolder
{
    public static void Create(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        var missing = new Stack<string>();
        for (var current = System.IO.Path.GetFullPath(path); !Directory.Exists(current); current = System.IO.Path.GetDirectoryName(current)!)
        {
            if (File.Exists(current))
            {
                throw new FolderBlockedException("a file stands where a folder should be");
            }

            missing.Push(current);
        }

        // Each one is given its mode before the next is made inside it.
        while (missing.Count > 0)
        {
            var folder = missing.Pop();
            Directory.CreateDirectory(folder, DataFolder.UserOnlyFolder);
            File.SetUnixFileMode(folder, DataFolder.UserOnlyFolder);
        }
    }
}
