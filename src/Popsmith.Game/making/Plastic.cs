using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// One plastic piece of a colour box. Its box gives it the level's colour and mesh; its particle effect plays
/// when it reaches the mould's measuring volume.
/// </summary>
public sealed class Plastic : Behaviour
{
    private const float ColliderScale = 0.7f;

    /// <summary>The piece's own renderer and those of its active descendants (its effect), taken at creation.</summary>
    [NonSerialized]
    private Renderer[] _renderer = [];

    protected override void Awake() => _renderer = [.. GameObject.GetComponentsInChildren<Renderer>()];

    /// <summary>Mesh renderers take the piece block and the new mesh, every other renderer the effect block.</summary>
    public void SetUp(MaterialPropertyBlock block, Mesh mesh, MaterialPropertyBlock psBlock)
    {
        foreach (var renderer in _renderer)
        {
            if (renderer is MeshRenderer)
            {
                renderer.SetPropertyBlock(block);
                if (renderer.GetComponent<MeshFilter>() is { } filter)
                {
                    filter.SharedMesh = mesh;
                }
            }
            else
            {
                renderer.SetPropertyBlock(psBlock);
            }
        }

        FitCollider();
    }

    /// <summary>Called when the piece's collider enters the measuring volume.</summary>
    public void Entered() => GetComponentInChildren<ParticleSystem>()?.Play();

    /// <summary>
    /// The piece's box collider fits the mesh just set, at 0.7 of its bounds. The collider the piece already has
    /// is fitted again in place, always from the mesh's bounds, so repeated set-ups never compound the 0.7: a
    /// collider destroyed and a new one added at every set-up was garbage for every piece of every level. A piece
    /// whose first collider is of another kind, or already going (destroyed by other code), gets a fresh box.
    /// </summary>
    private void FitCollider()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider old || old.IsMarkedForDestruction || old.IsDestroyed)
            {
                continue;
            }

            if (old is BoxCollider box && box.FitToMesh(ColliderScale))
            {
                // As a fresh collider would be: on, and solid.
                box.IsTrigger = false;
                box.Enabled = true;
                return;
            }

            old.Enabled = false;
            Destroy(old);
            break;
        }

        var collider = GameObject.AddComponent<BoxCollider>();
        collider.Size *= ColliderScale;
    }
}
