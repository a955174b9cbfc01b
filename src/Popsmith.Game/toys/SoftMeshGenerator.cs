using System.Numerics;
using Popsmith.Platform.Rendering;

namespace Orbane.Toys;

/// <summary>
/// Meshes of soft moulded things: a slab of an outline with fully rounded edges and round openings in its
/// front, and the low dome that sits in such an opening and pushes through into a dish. Both lie in the XY
/// plane with their front towards -Z, as the other generators' flat pieces do. Their texture coordinates are
/// planar (an affine map of x and y), so a picture laid over a slab and its domes lines up across both.
/// </summary>
public static class SoftMeshGenerator
{
    /// <summary>
    /// Rows over each quarter of the slab's rounded edge. The edge runs all round the toy at the outline's
    /// 192 points, so each row is 192 quads: with six a quarter the edge was four fifths of the slab's
    /// triangles, and on a software GL every triangle is set up on the drawing thread. The edge is a few
    /// pixels deep on the screen and its normals are the true ellipse's at every row, so with four it
    /// covers and lights the pixels six did within a few levels (three begin to show on the highlight).
    /// </summary>
    public const int EdgeRoundSteps = 4;

    /// <summary>
    /// A slab of the outline's shape, <paramref name="thickness"/> deep, whose edge is a half round of
    /// <paramref name="roundSteps"/> rows a quarter (flattened to reach <paramref name="edgeInset"/> in from the
    /// outline, when given). The front is
    /// a mesh of rings around the outline's centroid; cells of it that reach into one of the
    /// <paramref name="holes"/> (centres in the XY plane, all of <paramref name="holeRadius"/>) are left open so
    /// that whatever sits there can sink below the front. <paramref name="uvU"/> and <paramref name="uvV"/> give
    /// u = a·x + b·y + c and v likewise, as (a, b, c).
    /// </summary>
    public static Mesh SoftPlate(
        IReadOnlyList<Vector2> outline,
        float thickness,
        IReadOnlyList<Vector2> holes,
        float holeRadius,
        Vector3 uvU,
        Vector3 uvV,
        float edgeInset = -1f,
        int rings = 40,
        string name = "SoftPlate",
        int roundSteps = EdgeRoundSteps)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(holes);
        if (outline.Count < 3)
        {
            throw new ArgumentException($"Mesh '{name}': an outline needs at least 3 points, it has {outline.Count}.", nameof(outline));
        }

        var edge = Resample(MeshGenerator.CounterClockwise(outline), 192);
        var count = edge.Length;
        var centroid = Vector2.Zero;
        foreach (var p in edge)
        {
            centroid += p;
        }

        centroid /= count;
        var normals2D = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var tangent = edge[(i + 1) % count] - edge[(i + count - 1) % count];
            normals2D[i] = tangent.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.Zero;
        }

        var radius = thickness * 0.5f;
        var inset = edgeInset > 0f ? edgeInset : radius;
        var steps = Math.Max(roundSteps, 1);
        Vector2 Uv(Vector2 p) => new((uvU.X * p.X) + (uvU.Y * p.Y) + uvU.Z, (uvV.X * p.X) + (uvV.Y * p.Y) + uvV.Z);

        var builder = new MeshBuilder();

        // Rows of the surface, from the back's innermost rim ring over the rounded edge to the front's
        // innermost rim ring; the front's flat field and the back's cap continue from those two rows.
        var rows = new List<int>();
        for (var step = -steps; step <= steps; step++)
        {
            var angle = MathF.PI * 0.5f * step / steps;
            var stepIn = inset * (1f - MathF.Cos(angle));
            var z = -radius * MathF.Sin(angle);
            rows.Add(builder.Count);
            for (var i = 0; i < count; i++)
            {
                var p = Inset(edge[i], centroid, stepIn);

                // The normal of an elliptical edge: its half-axes are the inset across and the half thickness deep.
                var normal = Vector3.Normalize(new Vector3(normals2D[i] * MathF.Cos(angle) * radius, -MathF.Sin(angle) * inset));
                builder.Add(new Vector3(p, z), normal, Uv(p));
            }
        }

        for (var r = 0; r + 1 < rows.Count; r++)
        {
            Band(builder, rows[r], rows[r + 1], count, null);
        }

        // The front's field: flat, so it is cut straight from the rim with exact round openings, a few
        // triangles per corner; rings shrinking towards the centroid, open where a hole reaches, only when the
        // openings do not fit inside the rim (they would have to be cut open at it).
        var innerRow = rows[^1];
        var front = -radius;
        if (!CutFront(builder, innerRow, count, front, holes, holeRadius, Uv))
        {
            RingFront(builder, innerRow, count, front, rings, edge, centroid, inset, holes, holeRadius, Uv);
        }

        // The back: one fan; nobody looks into it.
        var backCentre = builder.Add(new Vector3(centroid, radius), Vector3.UnitZ, Uv(centroid));
        var backRow = rows[0];
        for (var i = 0; i < count; i++)
        {
            builder.Triangle(backCentre, backRow + i, backRow + ((i + 1) % count));
        }

        return builder.Build(name);
    }

    /// <summary>
    /// Rings from a dome's top to its base. Every bubble of a toy draws them: on a software GL each triangle is
    /// set up on the drawing thread and rasterised on its own, and a toy's bubbles were as many triangles as
    /// its whole slab. The outline comes from the segments around; the rings only bend the light over a low
    /// bubble a few dozen pixels wide, where three read the same as six (the normals are the true
    /// paraboloid's at every vertex, and they are what the light follows).
    /// </summary>
    public const int DomeRings = 3;

    /// <summary>
    /// A low dome of <paramref name="radius"/> and <paramref name="height"/> bulging towards -Z, ringed by a flat
    /// collar out to <paramref name="collarRadius"/> that covers the edge of the opening it sits in. Blend shape 0
    /// ("Flip") at weight 100 mirrors the dome through its base into a dish, its normals turned to face out of
    /// the dish, so a pushed-in dome shows as a dent you can see into. Texture coordinates run 0..1 over the
    /// collar's square: u along y, v along x, the way the toys' pictures run.
    /// </summary>
    public static Mesh Dome(float radius, float height, float collarRadius, int segments = 18, int rings = DomeRings, string name = "Dome")
    {
        segments = Math.Max(segments, 6);
        rings = Math.Max(rings, 2);
        collarRadius = MathF.Max(collarRadius, radius);
        var builder = new MeshBuilder();
        for (var r = 0; r <= rings + 1; r++)
        {
            var rho = r <= rings ? radius * r / rings : collarRadius;
            var x = rho / radius;

            // A paraboloid: round on top and meeting the collar at a soft crease, as a moulded bubble does.
            var h = r <= rings ? height * (1f - (x * x)) : 0f;
            var slope = r <= rings ? 2f * height * x / radius : 0f;
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = direction * rho;
                var normal = Vector3.Normalize(new Vector3(direction * slope, -1f));
                var uv = new Vector2(0.5f + (p.Y / (2f * collarRadius)), 0.5f + (p.X / (2f * collarRadius)));
                builder.Add(new Vector3(p, -h), normal, uv);
            }
        }

        for (var r = 0; r <= rings; r++)
        {
            var a = r * (segments + 1);
            var b = a + segments + 1;
            for (var s = 0; s < segments; s++)
            {
                builder.Triangle(a + s, b + s, b + s + 1);
                builder.Triangle(a + s, b + s + 1, a + s + 1);
            }
        }

        var mesh = builder.Build(name);
        MeshGenerator.AddFlipThroughBase(mesh);
        return mesh;
    }

    // Corners of an opening's edge: enough for its chords to stay well under a pixel from the round.
    private const int OpeningCorners = 24;

    /// <summary>
    /// The flat front inside the rim row, less the round openings, ear-clipped. The openings' corners lie a
    /// little outside their radius, so the straight sides between them stay clear of the round. False (and
    /// nothing added) when an opening does not lie wholly inside the rim or two openings meet.
    /// </summary>
    private static bool CutFront(MeshBuilder builder, int rimRow, int count, float front, IReadOnlyList<Vector2> holes, float holeRadius, Func<Vector2, Vector2> uv)
    {
        var rim = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            rim[i] = builder.PositionXY(rimRow + i);
        }

        var corner = holeRadius / MathF.Cos(MathF.PI / OpeningCorners);
        var openings = new List<IReadOnlyList<Vector2>>(holes.Count);
        for (var h = 0; h < holes.Count; h++)
        {
            var centre = holes[h];
            if (!Outlines.Contains(rim, centre) || Outlines.EdgeDistance(rim, centre) <= corner * 1.05f)
            {
                return false;
            }

            for (var other = 0; other < h; other++)
            {
                if (Vector2.Distance(holes[other], centre) <= corner * 2.1f)
                {
                    return false;
                }
            }

            var ring = new Vector2[OpeningCorners];
            for (var k = 0; k < OpeningCorners; k++)
            {
                var a = 2f * MathF.PI * k / OpeningCorners;
                ring[k] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner);
            }

            openings.Add(ring);
        }

        var triangles = EarClipping.Triangulate(rim, openings);
        if (triangles is null)
        {
            return false;
        }

        // The rim's points are the rim row itself; the openings' corners are new vertices after it.
        var first = builder.Count;
        foreach (var opening in openings)
        {
            foreach (var p in opening)
            {
                builder.Add(new Vector3(p, front), -Vector3.UnitZ, uv(p));
            }
        }

        for (var t = 0; t < triangles.Count; t += 3)
        {
            builder.Triangle(Vertex(triangles[t]), Vertex(triangles[t + 1]), Vertex(triangles[t + 2]));
        }

        return true;

        int Vertex(int point) => point < count ? rimRow + point : first + point - count;
    }

    /// <summary>The front as rings shrinking towards the centroid, leaving open every cell that reaches into an opening.</summary>
    private static void RingFront(
        MeshBuilder builder,
        int rimRow,
        int count,
        float front,
        int rings,
        Vector2[] edge,
        Vector2 centroid,
        float inset,
        IReadOnlyList<Vector2> holes,
        float holeRadius,
        Func<Vector2, Vector2> uv)
    {
        var previous = rimRow;
        for (var ring = 1; ring <= rings; ring++)
        {
            var scale = 1f - ((float)ring / rings);
            var start = builder.Count;
            for (var i = 0; i < count; i++)
            {
                var rim = Inset(edge[i], centroid, inset);
                var p = centroid + ((rim - centroid) * scale);
                builder.Add(new Vector3(p, front), -Vector3.UnitZ, uv(p));
            }

            Band(builder, previous, start, count, (holes, holeRadius));
            previous = start;
        }
    }

    /// <summary>
    /// A point of the outline moved in towards the centroid by about <paramref name="distance"/>. Straight in,
    /// not along the outline's normal: at a sharp tip (the heart's, the star's) insets along the normals of the
    /// two sides cross over each other and poke out of the far side.
    /// </summary>
    private static Vector2 Inset(Vector2 point, Vector2 centroid, float distance)
    {
        var toCentre = centroid - point;
        var length = toCentre.Length();
        return length <= distance ? centroid : point + (toCentre * (distance / length));
    }

    /// <summary>Quads between two rows of <paramref name="count"/> vertices that close into a loop.</summary>
    private static void Band(MeshBuilder builder, int from, int to, int count, (IReadOnlyList<Vector2> Centres, float Radius)? holes)
    {
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            if (holes is { } open && Reaches(builder, open.Centres, open.Radius, from + i, from + j, to + i, to + j))
            {
                continue;
            }

            builder.Triangle(from + i, to + i, to + j);
            builder.Triangle(from + i, to + j, from + j);
        }
    }

    /// <summary>True when any corner of the cell lies inside one of the openings.</summary>
    private static bool Reaches(MeshBuilder builder, IReadOnlyList<Vector2> centres, float radius, int a, int b, int c, int d)
    {
        var limit = radius * radius;
        foreach (var centre in centres)
        {
            if (Vector2.DistanceSquared(builder.PositionXY(a), centre) < limit
                || Vector2.DistanceSquared(builder.PositionXY(b), centre) < limit
                || Vector2.DistanceSquared(builder.PositionXY(c), centre) < limit
                || Vector2.DistanceSquared(builder.PositionXY(d), centre) < limit)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The outline with each side cut into pieces of about an equal length, corners kept.</summary>
    private static Vector2[] Resample(Vector2[] points, int target)
    {
        var perimeter = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            perimeter += Vector2.Distance(points[i], points[(i + 1) % points.Length]);
        }

        var step = perimeter / Math.Max(target, points.Length);
        var result = new List<Vector2>();
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var pieces = Math.Max((int)MathF.Round(Vector2.Distance(a, b) / step), 1);
            for (var k = 0; k < pieces; k++)
            {
                result.Add(Vector2.Lerp(a, b, (float)k / pieces));
            }
        }

        return [.. result];
    }
}
