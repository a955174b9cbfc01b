using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>What an <see cref="IContentCheck"/> sees: the objects of its own file, and where to report.</summary>
public sealed class ContentCheckContext
{
    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly string _objectPath;
    private readonly string _fieldPrefix;
    private readonly IReadOnlyList<Component> _components;

    internal ContentCheckContext(ContentLibrary library, string file, string objectPath, string fieldPrefix, IReadOnlyList<Component> components)
    {
        _library = library;
        _file = file;
        _objectPath = objectPath;
        _fieldPrefix = fieldPrefix;
        _components = components;
    }

    /// <summary>A problem with one of the checked object's own fields.</summary>
    public void Report(string field, string message) => _library.Report(_file, _objectPath, _fieldPrefix + "." + field, message);

    /// <summary>A problem with a field of an asset the checked object refers to, reported against the asset's own file.</summary>
    public void Report(EngineObject asset, string field, string message)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var file = _library.FileOf(asset);
        if (file is null)
        {
            Report(field, message);
            return;
        }

        _library.Report(file, "", asset.GetType().Name + "." + field, message);
    }

    /// <summary>The first component of this class among the objects of the checked object's file, or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T found)
            {
                return found;
            }
        }

        return null;
    }
}
