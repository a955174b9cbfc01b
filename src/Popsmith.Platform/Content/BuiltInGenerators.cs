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
        library.Meshes.Register("plate", p => LaidFlatIfAsked(p, MeshGenerator.Plate(p.Get("shape", ToyShape.Square), Length(p, "size", 1f), Length(p, "thickness", 0.1f), p.Name)));
        library.Meshes.Register("softPlate", SoftPlate);
        library.Meshes.Register("dome", p => SoftMeshGenerator.Dome(
            Length(p, "radius", 0.18f),
            Length(p, "height", 0.07f),
            Length(p, "collarRadius", 0.26f),
            p.Count("segments", 18, 6, MaxSegments),
            p.Count("rings", 6, 2, MaxRings),
            p.Name));
        library.Meshes.Register("outline", p => Outline(p) is { } mesh ? LaidFlatIfAsked(p, mesh) : null);

        library.Textures.Register("solid", p => Texture.Solid(p.Color("color", Color.White), p.Count("width", 1, 1, MaxTextureSide), p.Count("height", 1, 1, MaxTextureSide), p.Name));
        library.Textures.Register("checker", Checker);
        library.Textures.Register("spray", p => Spray(p.Count("size", 64, 8, MaxTextureSide), p.Count("drops", 9, 1, MaxSegments), p.Name));

        library.Sounds.Register("tone", p => AudioClip.Tone(p.Name, p.Positive("frequency", 440f, MaxFrequency), p.Positive("seconds", 0.2f, MaxSoundSeconds), SampleRate(p), p.Float("volume", 0.5f)));
        library.Sounds.Register("silence", p => AudioClip.Silence(p.Name, p.Positive("seconds", 0.1f, MaxSoundSeconds), SampleRate(p)));
        library.Sounds.Register("pop", p => Pop(p.Name, p.Positive("frequency", 520f, MaxFrequency), p.Positive("seconds", 0.09f, MaxSoundSeconds), p.Float("drop", 0.45f), p.Float("volume", 0.6f), SampleRate(p)));
    }

    private static float Length(GeneratorParameters p, string name, float fallback) => p.Positive(name, fallback, MaxLength);

    private static int SampleRate(GeneratorParameters p) => p.Count("sampleRate", 22050, MinSampleRate, MaxSampleRate);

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
    /// With "lieFlat": true a plate is turned to lie in the XZ plane with its front up, as a piece that rests
    /// on its face: a plastic star or heart that drops on the mould lands flat instead of on its edge.
    /// </summary>
    private static Mesh LaidFlatIfAsked(GeneratorParameters p, Mesh mesh)
    {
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

    /// <summary>
    /// A toy's soft slab: {"shape", "size", "thickness", "holes": [[x, y], ...], "holeRadius", "edgeInset",
    /// "uvU": [a, b, c], "uvV": [a, b, c]}; without "uvU"/"uvV" the outline's bounds map to 0..1 as on a flat plate.
    /// </summary>
    private static Mesh SoftPlate(GeneratorParameters p)
    {
        var outline = Outlines.Of(p.Get("shape", ToyShape.Square), Length(p, "size", 1f), detail: 4);
        var min = outline[0];
        var max = outline[0];
        foreach (var point in outline)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        var uvU = p.Vector3("uvU", new Vector3(-1f / extent.X, 0f, max.X / extent.X));
        var uvV = p.Vector3("uvV", new Vector3(0f, 1f / extent.Y, -min.Y / extent.Y));
        return SoftMeshGenerator.SoftPlate(
            outline,
            Length(p, "thickness", 0.18f),
            p.Get<Vector2[]>("holes", []),
            Length(p, "holeRadius", 0.2f),
            uvU,
            uvV,
            Length(p, "edgeInset", 0.09f),
            p.Count("rings", 40, 2, MaxRings),
            p.Name);
    }

    /// <summary>A plate of any outline: "points" in the XY plane, star-shaped around their centre.</summary>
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

    /// <summary>
    /// A bubble pop: a sine whose pitch falls by <paramref name="drop"/> of itself over the sound, under a fast
    /// attack and an exponential fade, with a short click of noise at the start. The noise is seeded, so the
    /// same file always gives the same samples.
    /// </summary>
    public static AudioClip Pop(string name, float frequency, float seconds, float drop, float volume, int sampleRate)
    {
        var frames = Math.Max((int)(seconds * sampleRate), 1);
        var samples = new float[frames];
        var attack = Math.Max(sampleRate / 500, 1);
        var click = Math.Max(sampleRate / 400, 1);
        var phase = 0.0;
        var noise = 0x2545F491u;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var pitch = frequency * (1f - (drop * t));
            phase += 2.0 * Math.PI * pitch / sampleRate;
            var envelope = MathF.Min(1f, (float)i / attack) * MathF.Exp(-5f * t);
            var sample = MathF.Sin((float)phase) * envelope;
            if (i < click)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                sample += ((noise / (float)uint.MaxValue * 2f) - 1f) * 0.3f * (1f - ((float)i / click));
            }

            samples[i] = Math.Clamp(sample * volume, -1f, 1f);
        }

        return new AudioClip(name, samples, sampleRate);
    }
}
