namespace Popsmith.Platform.Scenes;

/// <summary>
/// Finding components on an object and its tree. Destroyed components are never found; the searches over
/// children skip inactive objects unless asked, and the list forms fill a caller's list so that a sweep over
/// the scene allocates nothing.
/// </summary>
public sealed partial class GameObject
{
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>The first match on this object, then on active descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Index loops: the lookups run in sweeps over the whole scene, and a foreach over the read-only
        // child list would box its enumerator at every object.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!includeInactive && !child.GameObject._activeSelf)
            {
                continue;
            }

            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every match on this object and its descendants, depth first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene is not null && !ActiveInHierarchy)
        {
            return;
        }

        CollectInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // Gathered in a kept list first, so the answer is made once at its size: a toy's parts each ask for its
        // bubbles when it is made, and a list grown one bubble at a time left every smaller array behind.
        var gathered = Gathered<T>.List ??= [];
        try
        {
            GetComponentsInChildren(gathered, includeInactive);
            return [.. gathered];
        }
        finally
        {
            gathered.Clear();
        }
    }

    // Per thread and per type; the gathering calls no code of a component, so it is never entered twice.
    private static class Gathered<T>
    {
        [ThreadStatic]
        public static List<T>? List;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (includeInactive || child.GameObject._activeSelf)
            {
                child.GameObject.CollectInChildren(results, includeInactive);
            }
        }
    }
}
