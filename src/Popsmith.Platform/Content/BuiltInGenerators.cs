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
        library.Meshes.Register("outline", p => Outline(p) is { } mesh ? LaidFlatIfAsked(p, mesh) : null);

        library.Textures.Register("solid", p => Texture.Solid(p.Color("color", Color.White), p.Count("width", 1, 1, MaxTextureSide), p.Count("height", 1, 1, MaxTextureSide), p.Name));
        library.Textures.Register("checker", Checker);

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
