using System.Numerics;
using Orbane.Toys;
using Popsmith.Platform.Rendering;

namespace Popsmith.Game.Tests.Toys;

public sealed class SoftMeshTests
{
    private static readonly Vector2[] Holes = [new(0f, 0f), new(0.6f, 0.3f), new(-0.5f, -0.4f)];
    private static readonly Vector3 UvU = new(0f, 0.4f, 0.5f);
    private static readonly Vector3 UvV = new(0.4f, 0f, 0.5f);

    private static Mesh Plate(IReadOnlyList<Vector2> holes) =>
        SoftMeshGenerator.SoftPlate(Outlines.Of(ToyShape.Circle, 2.4f, detail: 4), 0.2f, holes, 0.15f, UvU, UvV, edgeInset: 0.07f);

    /// <summary>Triangles whose corners lie on the front face, within this distance of a point.</summary>
    private static int FrontTrianglesNear(Mesh mesh, Vector2 point, float radius)
    {
        var count = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var p = mesh.Positions[mesh.Indices[i + k]];
                if (p.Z < -0.099f && Vector2.Distance(new Vector2(p.X, p.Y), point) < radius)
                {
                    count++;
                    break;
                }
            }
        }

        return count;
    }

    [Fact]
    public void The_soft_plate_leaves_its_openings_free_and_covers_them_without()
    {
        var open = Plate(Holes);
        var closed = Plate([]);

        foreach (var hole in Holes)
        {
            Assert.Equal(0, FrontTrianglesNear(open, hole, 0.15f));
            Assert.True(FrontTrianglesNear(closed, hole, 0.15f) > 0, $"the plate without openings covers {hole}");
        }

        // Away from the openings the two fronts are the same.
        Assert.Equal(FrontTrianglesNear(closed, new Vector2(-0.3f, 0.7f), 0.1f), FrontTrianglesNear(open, new Vector2(-0.3f, 0.7f), 0.1f));
    }

    [Fact]
    public void The_soft_plate_is_rounded_to_its_outline_and_maps_its_picture_by_position()
    {
        var mesh = Plate(Holes);
        var outermost = 0f;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            outermost = MathF.Max(outermost, new Vector2(p.X, p.Y).Length());
            Assert.InRange(p.Z, -0.1001f, 0.1001f);
            var expected = new Vector2((UvU.X * p.X) + (UvU.Y * p.Y) + UvU.Z, (UvV.X * p.X) + (UvV.Y * p.Y) + UvV.Z);
            Assert.True(Vector2.Distance(expected, mesh.Uvs[i]) < 1e-4f, $"vertex {i} at {p} maps to {mesh.Uvs[i]}, not {expected}");

            // The edge is round: the farther out a vertex lies, the nearer it is to the plate's middle plane.
            if (new Vector2(p.X, p.Y).Length() > 1.19f)
            {
                Assert.True(MathF.Abs(p.Z) < 0.06f, $"an edge vertex at {p} stands out of the rounded edge");
            }
        }

        Assert.InRange(outermost, 1.19f, 1.2001f);
    }

    [Fact]
    public void A_pushed_dome_becomes_a_dish_below_its_base_that_faces_out_of_it()
    {
        const float Radius = 0.16f;
        const float Height = 0.07f;
        var dome = SoftMeshGenerator.Dome(Radius, Height, 0.22f);
        var flip = dome.BlendShapes[0];

        var top = 0;
        for (var i = 0; i < dome.VertexCount; i++)
        {
            var p = dome.Positions[i];
            var pushed = p + flip.DeltaPositions[i];
            var rho = new Vector2(p.X, p.Y).Length();
            Assert.True(p.Z <= 1e-6f, "the dome bulges towards the viewer (-Z)");
            Assert.Equal(-p.Z, pushed.Z, 5);
            if (rho > Radius + 1e-4f)
            {
                Assert.Equal(0f, p.Z, 5);
            }

            var normal = dome.Normals[i];
            var pushedNormal = normal + flip.DeltaNormals[i];
            if (rho > 0.02f && rho < Radius - 0.01f)
            {
                // Out on the dome the surface leans outwards; in the dish it leans in towards the middle.
                Assert.True(Vector2.Dot(new Vector2(normal.X, normal.Y), new Vector2(p.X, p.Y)) > 0f);
                Assert.True(Vector2.Dot(new Vector2(pushedNormal.X, pushedNormal.Y), new Vector2(p.X, p.Y)) < 0f);
            }

            if (rho < 1e-5f)
            {
                top++;
                Assert.Equal(-Height, p.Z, 5);
            }
        }

        Assert.True(top > 0);
    }
}
