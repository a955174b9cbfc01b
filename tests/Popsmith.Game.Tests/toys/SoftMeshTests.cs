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

    /// <summary>How many of the front face's triangles hold the point (1 where the front is whole, 0 in an opening).</summary>
    private static int FrontCoverage(Mesh mesh, Vector2 point)
    {
        var count = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            if (a.Z > -0.0999f || b.Z > -0.0999f || c.Z > -0.0999f)
            {
                continue;
            }

            var d1 = Cross(a, b, point);
            var d2 = Cross(b, c, point);
            var d3 = Cross(c, a, point);
            if ((d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f))
            {
                count++;
            }
        }

        return count;
    }

    private static float Cross(Vector3 a, Vector3 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    // Turned a little off the axes, so no point falls exactly on an edge shared by two triangles.
    private static IEnumerable<Vector2> Around(Vector2 centre, float radius, int count = 12) =>
        Enumerable.Range(0, count).Select(k => centre + (new Vector2(MathF.Cos(0.13f + (k * 2f * MathF.PI / count)), MathF.Sin(0.13f + (k * 2f * MathF.PI / count))) * radius));

    [Fact]
    public void The_soft_plate_leaves_its_openings_free_and_covers_them_without()
    {
        var open = Plate(Holes);
        var closed = Plate([]);

        foreach (var hole in Holes)
        {
            foreach (var inside in Around(hole, 0.14f).Append(hole))
            {
                Assert.Equal(0, FrontCoverage(open, inside));
                Assert.Equal(1, FrontCoverage(closed, inside));
            }

            // The opening is round, not a ragged patch of cells: just past its radius the front is whole,
            // so the dome's collar (a third wider) hides its edge.
            foreach (var past in Around(hole, 0.165f, 24))
            {
                Assert.Equal(1, FrontCoverage(open, past));
            }
        }

        // Away from the openings both fronts are whole and single: no gap, no triangle over another.
        for (var x = -1f; x <= 1f; x += 0.125f)
        {
            for (var y = -1f; y <= 1f; y += 0.125f)
            {
                var point = new Vector2(x + 0.01f, y + 0.02f);
                if (point.Length() < 1.05f && Holes.All(hole => Vector2.Distance(hole, point) > 0.17f))
                {
                    Assert.Equal(1, FrontCoverage(open, point));
                    Assert.Equal(1, FrontCoverage(closed, point));
                }
            }
        }
    }

    /// <summary>
    /// A flat front needs no lattice: the cut front of a plate with 30 openings takes a few thousand vertices
    /// (its rounded edge, most of them), where rings fine enough to follow the openings took over ten thousand,
    /// each one paid for on a software GL. Every toy shape, its openings in rows as the toys lay them.
    /// </summary>
    [Theory]
    [InlineData(ToyShape.Square)]
    [InlineData(ToyShape.Circle)]
    [InlineData(ToyShape.Heart)]
    [InlineData(ToyShape.Star)]
    [InlineData(ToyShape.Flower)]
    [InlineData(ToyShape.Hexagon)]
    public void Every_shape_cuts_its_front_with_round_openings_in_few_triangles(ToyShape shape)
    {
        var outline = Outlines.Of(shape, 2.7f, detail: 4);
        var holes = new List<Vector2>();
        for (var row = -2; row <= 2; row++)
        {
            for (var column = -2; column <= 2; column++)
            {
                var hole = new Vector2((column * 0.45f) + (row % 2 == 0 ? 0f : 0.225f), row * 0.4f);
                if (Outlines.Contains(outline, hole) && Around(hole, 0.3f).All(p => Outlines.Contains(outline, p)))
                {
                    holes.Add(hole);
                }
            }
        }

        var mesh = SoftMeshGenerator.SoftPlate(outline, 0.2f, holes, 0.16f, UvU, UvV, edgeInset: 0.07f);

        Assert.True(holes.Count >= 3, $"{holes.Count} openings fit the {shape}");
        Assert.InRange(mesh.VertexCount, 1, 4000);
        foreach (var hole in holes)
        {
            Assert.Equal(0, FrontCoverage(mesh, hole));
            Assert.All(Around(hole, 0.15f), p => Assert.Equal(0, FrontCoverage(mesh, p)));
            Assert.All(Around(hole, 0.18f), p => Assert.Equal(1, FrontCoverage(mesh, p)));
        }

        // Every triangle of the front faces the viewer (-Z), as the rings did.
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            if (a.Z < -0.0999f && b.Z < -0.0999f && c.Z < -0.0999f)
            {
                Assert.True(Vector3.Cross(b - a, c - a).Z < 0f, $"front triangle {i / 3} faces away");
            }
        }
    }

    [Fact]
    public void Openings_that_reach_the_rim_are_still_left_free()
    {
        // An opening across the rim cannot be cut inside it: the front falls back to rings, open where one reaches.
        Vector2[] holes = [new(1.1f, 0f), new(0f, 0f)];
        var mesh = Plate(holes);

        Assert.Equal(0, FrontCoverage(mesh, new Vector2(1.05f, 0f)));
        Assert.Equal(0, FrontCoverage(mesh, Vector2.Zero));
        Assert.Equal(1, FrontCoverage(mesh, new Vector2(-0.6f, 0.3f)));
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
