using Popsmith.Platform.Scenes;

namespace Popsmith.Sim;

/// <summary>
/// The active objects whose name starts with a prefix, searched again only when the scene's tree has
/// changed since the last search. The autoplay looks for the toy every frame of the materials stage and for
/// the cups at every tap; the answers are the same as a fresh search's, without walking the whole scene
/// each time.
/// </summary>
internal sealed class KeptSearch(string prefix)
{
    private readonly List<GameObject> _all = [];
    private Scene? _scene;
    private long _version = -1;
    private Scene? _allScene;
    private long _allVersion = -1;
    private GameObject? _found;

    /// <summary>The first such object in hierarchy order, or null.</summary>
    public GameObject? Find()
    {
        var scene = SceneReader.Engine.Scene;
        if (!ReferenceEquals(scene, _scene) || scene.TreeVersion != _version)
        {
            _scene = scene;
            _version = scene.TreeVersion;
            _found = SceneReader.FindFirstActive(prefix);
        }

        return _found;
    }

    /// <summary>Every such object in hierarchy order; the list is this search's own, valid until the next call.</summary>
    public IReadOnlyList<GameObject> FindAll()
    {
        var scene = SceneReader.Engine.Scene;
        if (!ReferenceEquals(scene, _allScene) || scene.TreeVersion != _allVersion)
        {
            _allScene = scene;
            _allVersion = scene.TreeVersion;
            SceneReader.FindActive(prefix, _all);
        }

        return _all;
    }
}
