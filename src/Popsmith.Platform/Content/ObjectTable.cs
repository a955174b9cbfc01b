using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// The objects of one scene or template file, by path ("Root/Child/Grandchild") and by authored id, so that
/// fields can refer to any object of the same file whatever the order they were written in.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<string, List<GameObject>> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _byId = new(StringComparer.Ordinal);

    public int Count { get; private set; }

    public void Add(string path, GameObject gameObject)
    {
        Count++;
        if (!_byPath.TryGetValue(path, out var list))
        {
            list = [];
            _byPath[path] = list;
        }

        list.Add(gameObject);
    }

    /// <summary>False when another object of the file already has this id.</summary>
    public bool TryAddId(string id, GameObject gameObject) => _byId.TryAdd(id, gameObject);

    /// <summary>Finds "#id" or a path; on failure <paramref name="error"/> says why.</summary>
    public bool TryFind(string reference, out GameObject found, out string error)
    {
        found = null!;
        if (reference.StartsWith('#'))
        {
            if (_byId.TryGetValue(reference[1..], out var byId))
            {
                found = byId;
                error = "";
                return true;
            }

            error = $"no object has id '{reference[1..]}'";
            return false;
        }

        if (_byPath.TryGetValue(reference, out var list))
        {
            if (list.Count == 1)
            {
                found = list[0];
                error = "";
                return true;
            }

            error = $"path '{reference}' names {list.Count} objects; give the one meant an id and refer to it as '#id'";
            return false;
        }

        error = $"no object at path '{reference}'";
        return false;
    }
}
