/*
 * Feeds small OBJ texts to ObjReader.Read and checks the mesh or the error that comes back. A
 * readable text gives a mesh and an empty error, while a broken one gives null and an error that
 * names the line or the fault.
 */
using System.Numerics;
using Popsmith.Platform.Content;

namespace Popsmith.Platform.Tests.Content;

public sealed class ObjReaderTests
{
    [Fact]
    public void Corners_that_share_position_uv_and_normal_share_a_vertex_and_polygons_become_fans()
    {
        const string quad = """
            # a unit quad facing +Z, written with relative indices in the second face
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 0
            vt 1 1
            vt 0 1
            vn 0 0 1
            f 1/1/1 2/2/1 3/3/1
            f -4/-4/-1 -2/-2/-1 -1/-1/-1
            """;

        // Negative indices count back from the newest entry, so with four positions -4, -2 and -1
        // mean corners 1, 3 and 4. The six face corners therefore reuse two vertices and leave
        // four.
        var mesh = ObjReader.Read(quad, "quad", out var error)!;

        Assert.Equal("", error);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Indices);
        Assert.Equal(new Vector2(1, 1), mesh.Uvs[2]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);
    }

    [Fact]
    public void A_pentagon_without_normals_is_split_into_three_triangles_with_computed_normals()
    {
        var mesh = ObjReader.Read("v 0 0 0\nv 1 0 0\nv 1.5 1 0\nv 0.5 2 0\nv -0.5 1 0\nf 1 2 3 4 5\n", "pentagon", out _)!;

        // A fan from corner 0 turns n corners into n - 2 triangles, here 5 into 3.
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4], mesh.Indices);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, Vector3.Dot(n, Vector3.UnitZ), 4));
    }

    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2 3\n", "line 3")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2\n", "at least 3 corners")]
    [InlineData("v 0 zero 0\n", "line 1")]
    [InlineData("v 0 0 0\n", "no faces")]
    public void A_broken_file_names_what_is_wrong(string text, string expected)
    {
        Assert.Null(ObjReader.Read(text, "broken", out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
