using System.Reflection;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;

namespace Popsmith.TestSupport;

/// <summary>
/// A content folder in a temporary directory, written by the test and removed after it; its libraries know the
/// components of the given assembly (a test assembly's own, or the game's).
/// </summary>
public sealed class ContentFolder(Assembly components) : IDisposable
{
    private readonly TempFolder _folder = new("content");

    public string Directory => _folder.Path;

    public ContentFolder Write(string path, string text)
    {
        _folder.Write(path, text);
        return this;
    }

    public ContentLibrary Library() => new(new ContentRoot(Directory), new ContentTypes(components));

    /// <summary>Writes one asset file and reads it through a fresh library: the asset (null on a problem) and every problem met.</summary>
    public (T? Asset, IReadOnlyList<ContentProblem> Problems) ReadAsset<T>(string path, string json) where T : EngineObject
    {
        Write(path, json);
        var library = Library();
        return (library.LoadAsset<T>(path), library.Problems);
    }

    public void Dispose() => _folder.Dispose();
}
