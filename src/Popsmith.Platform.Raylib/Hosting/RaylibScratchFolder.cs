namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Raylib takes F12 for a screenshot of its own, written into the working folder it found when the window
/// opened. The window opens while a private, empty folder is the working one, so those pictures land there
/// and are removed, and the game's own F12 picture is the only file the player gets.
/// </summary>
internal sealed class RaylibScratchFolder : IDisposable
{
    private readonly DirectoryInfo? _folder;

    public RaylibScratchFolder()
    {
        try
        {
            _folder = Directory.CreateTempSubdirectory("popsmith-window-");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Runs <paramref name="open"/> with the scratch folder as the working folder, then goes back.</summary>
    public void While(Action open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (_folder is null)
        {
            open();
            return;
        }

        var previous = Environment.CurrentDirectory;
        Environment.CurrentDirectory = _folder.FullName;
        try
        {
            open();
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }
    }

    public void Clear()
    {
        if (_folder is null)
        {
            return;
        }

        foreach (var file in _folder.EnumerateFiles())
        {
            TryDelete(file);
        }
    }

    public void Dispose()
    {
        try
        {
            _folder?.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
        }
        catch (IOException)
        {
        }
    }
}
