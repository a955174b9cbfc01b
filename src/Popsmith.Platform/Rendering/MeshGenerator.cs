using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Builds the game's simple meshes in code, centred on the origin, triangles counter-clockwise seen from
/// outside, with normals and texture coordinates. Vertex counts stay modest: the window host's software
/// renderer pays per vertex. Flat pieces face -Z, towards a camera that looks along +Z.
/// </summary>
public static class MeshGenerator
{
    /// <summary>A unit square in the XY plane (-0.5..0.5), its front facing -Z.</summary>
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

    /// <summary>A box of the given size with flat faces (24 vertices).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var builder = new MeshBuilder();
        var h = size * 0.5f;
        AddFace(builder, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        AddFace(builder, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        AddFace(builder, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        AddFace(builder, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        AddFace(builder, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        AddFace(builder, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return builder.Build(name);
    }

    /// <summary>A UV sphere; segments around, rings from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 8, string name = "Sphere")
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        var builder = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                builder.Add(n * radius, n, new Vector2((float)s / segments, 1f - ((float)r / rings)));
            }
        }

        AddGrid(builder, 0, segments + 1, rings, reverse: true);
        return builder.Build(name);
    }

    /// <summary>
    /// A bubble: a dome of the given radius over a disc in the XY plane, bulging towards -Z (the viewer), with
    /// blend shape 0 ("Flip") that at weight 100 mirrors it to bulge towards +Z, as if pushed through. The
    /// normals flip with it so the hollow keeps its shading.
    /// </summary>
    public static Mesh Hemisphere(float radius = 0.5f, int segments = 12, int rings = 4, string name = "Hemisphere")
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 1);
        var builder = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var polar = 0.5f * MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Sin(polar) * MathF.Sin(azimuth), -MathF.Cos(polar));
                var uv = new Vector2(0.5f - (n.X * 0.5f), 0.5f + (n.Y * 0.5f));
                builder.Add(n * radius, n, uv);
            }
        }

        AddGrid(builder, 0, segments + 1, rings, reverse: false);
        var mesh = builder.Build(name);
        AddFlipThroughBase(mesh);
        return mesh;
    }

    /// <summary>
    /// Adds blend shape 0, "Flip": the surface mirrored through its base plane (z = 0), the way a bubble is
    /// pushed through to the other side. Mirrored, the triangles face the other way, so the surface's normal
    /// becomes (-x, -y, z): into the middle of the dish.
    /// </summary>
    public static void AddFlipThroughBase(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var dp = new Vector3[positions.Length];
        var dn = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            dp[i] = new Vector3(0f, 0f, -2f * positions[i].Z);
            dn[i] = new Vector3(-2f * normals[i].X, -2f * normals[i].Y, 0f);
        }

        mesh.AddBlendShape(new BlendShape("Flip", dp, dn));
    }

    /// <summary>A cylinder along Y with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder")
    {
        segments = Math.Max(segments, 3);
        var builder = new MeshBuilder();
        var half = height * 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            builder.Add((n * radius) + new Vector3(0, -half, 0), n, new Vector2((float)s / segments, 0f));
            builder.Add((n * radius) + new Vector3(0, half, 0), n, new Vector2((float)s / segments, 1f));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            builder.Triangle(i, i + 1, i + 3);
            builder.Triangle(i, i + 3, i + 2);
        }

        AddCap(builder, radius, half, segments, up: true);
        AddCap(builder, radius, -half, segments, up: false);
        return builder.Build(name);
    }

    /// <summary>A ring around Y: major radius to the tube's centre, minor radius of the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int segments = 16, int sides = 8, string name = "Torus")
    {
        segments = Math.Max(segments, 3);
        sides = Math.Max(sides, 3);
        var builder = new MeshBuilder();
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (var t = 0; t <= sides; t++)
            {
                var b = 2f * MathF.PI * t / sides;
                var n = (radial * MathF.Cos(b)) + (Vector3.UnitY * MathF.Sin(b));
                builder.Add((radial * majorRadius) + (n * minorRadius), n, new Vector2((float)s / segments, (float)t / sides));
            }
        }

        AddGrid(builder, 0, sides + 1, segments, reverse: false);
        return builder.Build(name);
    }

    /// <summary>
    /// A flat piece of the outline's shape in the XY plane, <paramref name="thickness"/> deep along Z, its
    /// front facing -Z. Texture coordinates map the outline's bounds to 0..1 so a picture shows upright and
    /// unmirrored on the front. The outline must be star-shaped around its centroid.
    /// </summary>
    public static Mesh ExtrudeOutline(IReadOnlyList<Vector2> outline, float thickness = 0.1f, string name = "Outline")
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3)
        {
            throw new ArgumentException($"Mesh '{name}': an outline needs at least 3 points, it has {outline.Count}.", nameof(outline));
        }

        var points = CounterClockwise(outline);
        var min = points[0];
        var max = points[0];
        var centroid = Vector2.Zero;
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            centroid += p;
        }

        centroid /= points.Length;
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        Vector2 Uv(Vector2 p) => new((max.X - p.X) / extent.X, (p.Y - min.Y) / extent.Y);

        var builder = new MeshBuilder();
        var front = -thickness * 0.5f;
        var back = thickness * 0.5f;

        // Front (-Z) and back (+Z): fans around the centroid.
        var frontCentre = builder.Add(new Vector3(centroid, front), -Vector3.UnitZ, Uv(centroid));
        var frontStart = builder.Count;
        foreach (var p in points)
        {
            builder.Add(new Vector3(p, front), -Vector3.UnitZ, Uv(p));
        }

        var backCentre = builder.Add(new Vector3(centroid, back), Vector3.UnitZ, Uv(centroid));
        var backStart = builder.Count;
        foreach (var p in points)
        {
            builder.Add(new Vector3(p, back), Vector3.UnitZ, Uv(p));
        }

        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            builder.Triangle(frontCentre, frontStart + j, frontStart + i);
            builder.Triangle(backCentre, backStart + i, backStart + j);
        }

        // Side walls, flat per edge.
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var edge = b - a;
            var normal = edge.LengthSquared() > 0f ? Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f)) : Vector3.UnitX;
            var s = builder.Add(new Vector3(a, front), normal, Uv(a));
            builder.Add(new Vector3(b, front), normal, Uv(b));
            builder.Add(new Vector3(b, back), normal, Uv(b));
            builder.Add(new Vector3(a, back), normal, Uv(a));
            builder.Triangle(s, s + 1, s + 2);
            builder.Triangle(s, s + 2, s + 3);
        }

        return builder.Build(name);
    }

    /// <summary>The outline's points in counter-clockwise order: as given, or reversed when they run clockwise.</summary>
    public static Vector2[] CounterClockwise(IReadOnlyList<Vector2> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var points = new Vector2[outline.Count];
        var twiceArea = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = outline[i];
            var next = outline[(i + 1) % outline.Count];
            twiceArea += (outline[i].X * next.Y) - (next.X * outline[i].Y);
        }

        if (twiceArea < 0f)
        {
            Array.Reverse(points);
        }

        return points;
    }

    private static void AddFace(MeshBuilder builder, Vector3 centre, Vector3 right, Vector3 up)
    {
        var normal = Vector3.Normalize(centre);
        var s = builder.Add(centre - right - up, normal, new Vector2(0, 0));
        builder.Add(centre + right - up, normal, new Vector2(1, 0));
        builder.Add(centre + right + up, normal, new Vector2(1, 1));
        builder.Add(centre - right + up, normal, new Vector2(0, 1));
        if (Vector3.Dot(Vector3.Cross(right, up), normal) >= 0f)
        {
            builder.Triangle(s, s + 1, s + 2);
            builder.Triangle(s, s + 2, s + 3);
        }
        else
        {
            builder.Triangle(s, s + 2, s + 1);
            builder.Triangle(s, s + 3, s + 2);
        }
    }

    /// <summary>Quads between consecutive rows of <paramref name="rowLength"/> vertices.</summary>
    private static void AddGrid(MeshBuilder builder, int start, int rowLength, int rows, bool reverse)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < rowLength - 1; s++)
            {
                var a = start + (r * rowLength) + s;
                var b = a + 1;
                var c = a + rowLength;
                var d = c + 1;
                if (reverse)
                {
                    builder.Triangle(a, b, d);
                    builder.Triangle(a, d, c);
                }
                else
                {
                    builder.Triangle(a, d, b);
                    builder.Triangle(a, c, d);
                }
            }
        }

    }

    private static void AddCap(MeshBuilder builder, float radius, float y, int segments, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = builder.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = builder.Count;
        for (var s = 0; s < segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            builder.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, new Vector2(0.5f + (MathF.Cos(a) * 0.5f), 0.5f + (MathF.Sin(a) * 0.5f)));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = first + s;
            var j = first + ((s + 1) % segments);
            if (up)
            {
                builder.Triangle(centre, j, i);
            }
            else
            {
                builder.Triangle(centre, i, j);
            }
        }
    }
}
