using Popsmith.Platform.Scenes;

namespace Popsmith.Sim;

/// <summary>
/// The first active object whose name starts with a prefix, searched again only when the scene's tree has
/// changed since the last search. The autoplay looks for the toy every frame of the materials stage; the
/// answer is the same as a fresh search's, without walking the whole scene each time.
/// </summary>
internal sealed class KeptSearch(string prefix)
{
    private Scene? _scene;
    private long _version = -1;
    private GameObject? _found;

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
}
