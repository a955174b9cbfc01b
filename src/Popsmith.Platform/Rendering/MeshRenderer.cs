using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? _filter;

    /// <summary>The filter's current mesh (it may be replaced at any time), or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.SharedMesh;
        }
    }

    /// <summary>The mesh's bounds in world space (a box around the transformed local box).</summary>
    public Bounds WorldBounds => Mesh is { } mesh ? RenderMath.TransformBounds(mesh.Bounds, LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);
}
