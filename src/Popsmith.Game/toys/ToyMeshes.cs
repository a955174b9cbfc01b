using Popsmith.Platform.Rendering;

namespace Orbane.Toys;

/// <summary>Flat meshes of the toy shapes: the pieces of plastic and the cavities of the moulds.</summary>
public static class ToyMeshes
{
    /// <summary>A flat plate of a toy shape, about <paramref name="size"/> across.</summary>
    public static Mesh Plate(ToyShape shape, float size = 1f, float thickness = 0.1f, string? name = null) =>
        MeshGenerator.ExtrudeOutline(Outlines.Of(shape, size), thickness, name ?? shape.ToString());
}
