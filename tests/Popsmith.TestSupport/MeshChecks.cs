using System.Numerics;
using Popsmith.Platform.Rendering;

namespace Popsmith.TestSupport;

/// <summary>What a generated mesh should be, whichever generator made it.</summary>
public static class MeshChecks
{
    /// <summary>Triangles facing away from the centre of the mesh's bounds: for a closed convex-ish mesh, nearly all.</summary>
    public static int OutwardFaces(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var centre = mesh.Bounds.Center;
        var outward = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f)
            {
                outward++;
            }
        }

        return outward;
    }
}
