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

        ReplaceCollider();
    }

    /// <summary>Called when the piece's collider enters the measuring volume.</summary>
    public void Entered() => GetComponentInChildren<ParticleSystem>()?.Play();

    /// <summary>
    /// A fresh box collider fits the mesh just set; replacing rather than resizing keeps the 0.7 from compounding.
    /// The old one leaves the world at once, and one already going (an earlier set-up this frame) is passed over.
    /// </summary>
    private void ReplaceCollider()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider old && !old.IsMarkedForDestruction && !old.IsDestroyed)
            {
                old.Enabled = false;
                Destroy(old);
                break;
            }
        }

        var collider = GameObject.AddComponent<BoxCollider>();
        collider.Size *= ColliderScale;
    }
}
