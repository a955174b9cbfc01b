using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Builds the game's simple meshes in code, centred on the origin, triangles counter-clockwise seen from
/// outside, with normals and texture coordinates. Vertex counts stay modest: the window host's software
/// renderer pays per vertex.
/// </summary>
public static partial class MeshGenerator
{
    /// <summary>A unit square in the XY plane (-0.5..0.5), its front facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var mesh = new Mesh(name);
        Vector3[] positions = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];

        // Seen from its front (from -Z), the picture's right is world -X.
        Vector2[] uvs = [new(1f, 0f), new(0f, 0f), new(0f, 1f), new(1f, 1f)];
        int[] indices = [0, 2, 1, 0, 3, 2];
        mesh.SetGeometry(positions, indices, normals, uvs);
        return mesh;
    }
}
