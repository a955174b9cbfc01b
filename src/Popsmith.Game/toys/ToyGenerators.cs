using System.Numerics;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using static Popsmith.Platform.Content.BuiltInGenerators;

namespace Orbane.Toys;

/// <summary>
/// The generators of the toy's own assets: "plate" (a flat toy shape), "softPlate" (the toy's soft slab),
/// "dome" (a bubble) and "pop" (a bubble's sound). The game adds them to every content library it reads.
/// </summary>
public static class ToyGenerators
{
    public static void AddTo(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.Meshes.Register("plate", p => LaidFlatIfAsked(p, ToyMeshes.Plate(p.Get("shape", ToyShape.Square), Length(p, "size", 1f), Length(p, "thickness", 0.1f), p.Name)));
        library.Meshes.Register("softPlate", SoftPlate);
        library.Meshes.Register("dome", p => SoftMeshGenerator.Dome(
            Length(p, "radius", 0.18f),
            Length(p, "height", 0.07f),
            Length(p, "collarRadius", 0.26f),
            p.Count("segments", 18, 6, MaxSegments),
            p.Count("rings", SoftMeshGenerator.DomeRings, 2, MaxRings),
            p.Name));
        library.Sounds.Register("pop", p => PopSound.Make(p.Name, p.Positive("frequency", 520f, MaxFrequency), p.Positive("seconds", 0.09f, MaxSoundSeconds), p.Float("drop", 0.45f), p.Float("volume", 0.6f), SampleRate(p)));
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
}
