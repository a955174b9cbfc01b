using System.Numerics;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Content;

/// <summary>The generators every content library starts with; a host or the game may register more.</summary>
public static class BuiltInGenerators
{
    // Upper bounds for every generated size. A mesh stays under about 100,000 vertices, a texture under
    // 4096 pixels a side, a sound under a minute: what a casual scene ever needs, and far below what would
    // exhaust memory (a generator asked for 2,000,000,000 segments or a 100,000-second tone).
    public const float MaxLength = 100f;
    public const int MaxSegments = 256;
    public const int MaxRings = 128;
    public const int MaxOutlinePoints = 1024;
    public const int MaxTextureSide = ImageReaders.MaxSide;
    public const int MaxCheckerCells = 256;
    public const float MaxSoundSeconds = 60f;
    public const float MaxFrequency = 20000f;
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 48000;

    public static void AddTo(ContentLibrary library)
    {
        library.Meshes.Register("quad", p => MeshGenerator.Quad(p.Name));
        library.Meshes.Register("box", Box);
        library.Meshes.Register("sphere", p => MeshGenerator.Sphere(Length(p, "radius", 0.5f), p.Count("segments", 16, 3, MaxSegments), p.Count("rings", 8, 2, MaxRings), p.Name));
        library.Meshes.Register("hemisphere", p => MeshGenerator.Hemisphere(Length(p, "radius", 0.5f), p.Count("segments", 12, 3, MaxSegments), p.Count("rings", 4, 1, MaxRings), p.Name));
        library.Meshes.Register("cylinder", p => MeshGenerator.Cylinder(Length(p, "radius", 0.5f), Length(p, "height", 1f), p.Count("segments", 16, 3, MaxSegments), p.Name));
        library.Meshes.Register("torus", p => MeshGenerator.Torus(Length(p, "majorRadius", 0.5f), Length(p, "minorRadius", 0.15f), p.Count("segments", 16, 3, MaxSegments), p.Count("sides", 8, 3, MaxRings), p.Name));
        library.Meshes.Register("outline", p => Outline(p) is { } mesh ? LaidFlatIfAsked(p, mesh) : null);

        library.Textures.Register("solid", p => Texture.Solid(p.Color("color", Color.White), p.Count("width", 1, 1, MaxTextureSide), p.Count("height", 1, 1, MaxTextureSide), p.Name));
        library.Textures.Register("checker", Checker);
        library.Textures.Register("spray", p => Spray(p.Count("size", 64, 8, MaxTextureSide), p.Count("drops", 9, 1, MaxSegments), p.Name));

        library.Sounds.Register("tone", p => AudioClip.Tone(p.Name, p.Positive("frequency", 440f, MaxFrequency), p.Positive("seconds", 0.2f, MaxSoundSeconds), SampleRate(p), p.Float("volume", 0.5f)));
        library.Sounds.Register("silence", p => AudioClip.Silence(p.Name, p.Positive("seconds", 0.1f, MaxSoundSeconds), SampleRate(p)));
    }

    /// <summary>A length parameter: above 0 and at most <see cref="MaxLength"/>.</summary>
    public static float Length(GeneratorParameters p, string name, float fallback)
    {
        ArgumentNullException.ThrowIfNull(p);
        return p.Positive(name, fallback, MaxLength);
    }

    /// <summary>A sound's "sampleRate", between <see cref="MinSampleRate"/> and <see cref="MaxSampleRate"/>.</summary>
    public static int SampleRate(GeneratorParameters p)
    {
        ArgumentNullException.ThrowIfNull(p);
        return p.Count("sampleRate", 22050, MinSampleRate, MaxSampleRate);
    }

    private static Mesh? Box(GeneratorParameters p)
    {
        var size = p.Vector3("size", Vector3.One);
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= MaxLength))
        {
            p.Refuse("size", $"each side must be above 0 and at most {MaxLength}, not {size}");
            return null;
        }

        return MeshGenerator.Box(size, p.Name);
    }

    /// <summary>
    /// With "lieFlat": true a flat mesh is turned to lie in the XZ plane with its front up, as a piece that rests
    /// on its face: a flat piece dropped on a floor lands flat instead of on its edge.
    /// </summary>
    public static Mesh LaidFlatIfAsked(GeneratorParameters p, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(mesh);
        if (!p.Bool("lieFlat", false))
        {
            return mesh;
        }

        // A quarter turn about X: (x, y, z) becomes (x, -z, y), so the front's -Z normal points up.
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (var i = 0; i < positions.Length; i++)
        {
            var v = mesh.Positions[i];
            var n = mesh.Normals[i];
            positions[i] = new Vector3(v.X, -v.Z, v.Y);
            normals[i] = new Vector3(n.X, -n.Z, n.Y);
        }

        var flat = new Mesh(mesh.Name);
        flat.SetGeometry(positions, mesh.Indices, normals, mesh.Uvs);
        return flat;
    }

    /// <summary>A flat piece of any outline: "points" in the XY plane, star-shaped around their centre.</summary>
    private static Mesh? Outline(GeneratorParameters p)
    {
        var points = p.Get<Vector2[]>("points", []);
        var thickness = Length(p, "thickness", 0.1f);
        if (points.Length is < 3 or > MaxOutlinePoints)
        {
            p.Refuse("points", points.Length < 3 ? $"an outline needs at least 3 points, not {points.Length}" : $"an outline takes at most {MaxOutlinePoints} points, not {points.Length}");
            return null;
        }

        return MeshGenerator.ExtrudeOutline(points, thickness, p.Name);
    }

    /// <summary>
    /// Drops flung out of a centre: <c>drops</c> soft round dots of mixed sizes on a broken ring, white on clear,
    /// for one particle that pictures a splash (tinted by the particle's colour).
    /// </summary>
    private static Texture Spray(int size, int drops, string name)
    {
        var texture = new Texture(size, size, name);
        var centres = new (Vector2 Centre, float Radius)[drops * 2];
        for (var i = 0; i < drops; i++)
        {
            var angle = 2f * MathF.PI * (i + (0.3f * MathF.Sin(i * 2.7f))) / drops;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            centres[2 * i] = (direction * (0.36f + (0.06f * MathF.Sin(i * 1.9f))), 0.075f + (0.025f * MathF.Cos(i * 3.1f)));
            centres[(2 * i) + 1] = (direction * 0.22f, 0.045f);
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) / size) - 0.5f, ((y + 0.5f) / size) - 0.5f);
                var alpha = 0f;
                foreach (var (centre, radius) in centres)
                {
                    var d = Vector2.Distance(p, centre) / radius;
                    alpha = MathF.Max(alpha, Math.Clamp((1f - d) * 3f, 0f, 1f));
                }

                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Squares of two colours, <c>cells</c> across and down, <c>size</c> pixels each.</summary>
    private static Texture? Checker(GeneratorParameters p)
    {
        var a = p.Color("color", Color.White);
        var b = p.Color("otherColor", Color.Gray);
        var cells = p.Count("cells", 8, 1, MaxCheckerCells);
        var size = p.Count("size", 8, 1, MaxTextureSide);
        if (cells * size > MaxTextureSide)
        {
            p.Refuse("size", $"{cells} cells of {size} pixels make a {cells * size}-pixel texture; at most {MaxTextureSide}");
            return null;
        }

        var texture = new Texture(cells * size, cells * size, p.Name);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, ((x / size) + (y / size)) % 2 == 0 ? a : b);
            }
        }

        texture.Apply();
        return texture;
    }
}
