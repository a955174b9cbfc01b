using Popsmith.Platform.Content;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Orbane.Collection;

/// <summary>
/// The toy templates a kept toy may name, and how a copy of one is made for the collection: on the
/// collection's own layer, so the level's cameras and pointer never meet it.
/// </summary>
public sealed class ToyShapes : Behaviour
{
    [NotEmpty]
    internal GameObject[] _toys = [];

    internal int _layer = Layers.Default;

    public int Layer => _layer;

    /// <summary>The template whose root carries this name, or null (a toy of a shape the game no longer has).</summary>
    public GameObject? Find(string name)
    {
        foreach (var template in _toys)
        {
            if (template is not null && string.Equals(template.Name, name, StringComparison.Ordinal))
            {
                return template;
            }
        }

        return null;
    }

    /// <summary>A copy of the toy under the parent, on the collection's layer; its bubbles are live (creation has run).</summary>
    public GameObject Make(GameObject template, Transform parent, bool poppable)
    {
        var toy = GameObject.Instantiate(template, parent);
        SetLayer(toy.Transform, _layer);
        if (!poppable)
        {
            // A toy only ever photographed needs no place in the physics world.
            foreach (var collider in toy.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                collider.Enabled = false;
            }
        }

        return toy;
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetLayer(transform.GetChild(i), layer);
        }
    }
}
