using System.Numerics;
using System.Text.Json.Nodes;
using Popsmith.Platform.Rendering;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The toys (a plate with rows of bubbles) and the two mould halves of each shape.</summary>
internal sealed partial class Forge
{
    private static float BubbleRadius = 0.18f;

    private static float RadiusFor(ToyShape shape) => shape == ToyShape.Star ? 0.13f : 0.18f;

    /// <summary>
    /// Bubble centres in rows (every other row shifted half a step) that fit inside the outline; the rows
    /// close up for slim shapes until there are enough bubbles to pop.
    /// </summary>
    internal static List<Vector2> BubbleLayout(ToyShape shape)
    {
        BubbleRadius = RadiusFor(shape);
        for (var spacing = BubbleRadius * 2.9f; spacing > BubbleRadius * 2.15f; spacing -= 0.02f)
        {
            var points = BubbleLayout(shape, spacing);
            if (points.Count is >= 16 and <= 40)
            {
                return points;
            }
        }

        return RadialLayout(shape);
    }

    /// <summary>For shapes with thin arms (the star): rings of bubbles along the arms, tip angles first.</summary>
    private static List<Vector2> RadialLayout(ToyShape shape)
    {
        var outline = Outlines.Of(shape, Layout.CavitySize * 0.96f);
        var points = new List<Vector2>();
        foreach (var (radius, count, turn) in new[] { (0f, 1, 0f), (0.34f, 5, 0f), (0.34f, 5, 0.5f), (0.64f, 5, 0f), (0.92f, 5, 0f), (1.18f, 5, 0f), (0.6f, 5, 0.5f) })
        {
            for (var i = 0; i < count; i++)
            {
                var angle = (MathF.PI / 2f) + ((i + turn) * 2f * MathF.PI / count);
                var p = radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                if (FitsInside(outline, p, BubbleRadius + 0.02f) && points.TrueForAll(q => Vector2.Distance(q, p) > (BubbleRadius * 2f) + 0.03f))
                {
                    points.Add(p);
                }
            }
        }

        return points;
    }

    private static List<Vector2> BubbleLayout(ToyShape shape, float spacing)
    {
        var outline = Outlines.Of(shape, Layout.CavitySize * 0.96f);
        var rowStep = spacing * 0.87f;
        var points = new List<Vector2>();
        for (var row = -8; row <= 8; row++)
        {
            var y = row * rowStep;
            var shift = (row & 1) == 0 ? 0f : spacing * 0.5f;
            for (var col = -8; col <= 8; col++)
            {
                var p = new Vector2((col * spacing) + shift, y);
                if (FitsInside(outline, p, BubbleRadius + 0.04f))
                {
                    points.Add(p);
                }
            }
        }

        return points;
    }

    private static bool FitsInside(Vector2[] outline, Vector2 centre, float radius)
    {
        if (!Inside(outline, centre))
        {
            return false;
        }

        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            if (!Inside(outline, centre + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a)))))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private void WriteToy(ToyShape shape)
    {
        var name = ToyName(shape);
        var bubbles = new List<JsonObject>();
        var layout = BubbleLayout(shape);
        Console.WriteLine($"{name}: {layout.Count} bubbles");
        if (layout.Count is < 12 or > 40)
        {
            throw new InvalidOperationException($"the {name} toy would have {layout.Count} bubbles; keep 12 to 40");
        }

        for (var i = 0; i < layout.Count; i++)
        {
            var p = layout[i];
            bubbles.Add(Obj(
                $"Bubble_{i:00}",
                position: new Vector3(p.X, p.Y, -0.09f),
                scale: new Vector3(1f, 1f, 0.6f),
                layer: "Toy",
                components:
                [
                    Comp("SkinnedMeshRenderer", new JsonObject { ["_sharedMesh"] = Asset(shape == ToyShape.Star ? "meshes/bubble_small.json" : "meshes/bubble.json"), ["_sharedMaterial"] = Asset("materials/bubble.json") }),
                    Comp("SphereCollider", new JsonObject { ["_radius"] = RadiusFor(shape) + 0.05f, ["_center"] = V(0f, 0f, -0.08f) }),
                    Comp("AudioSource", new JsonObject { ["_clip"] = Asset($"sounds/pop{(i % 4) + 1}.json"), ["_playOnAwake"] = false, ["_pitch"] = 0.92f + (0.05f * (i % 4)) }),
                    Comp("MembraneController"),
                ],
                children:
                [
                    Obj("Burst", position: new Vector3(0f, 0f, -0.3f), layer: "Toy", components:
                    [
                        Comp("ParticleSystem", Burst("#FFFFFFFF", lifetime: 0.45f, speed: 2.2f, size: 0.32f)),
                        Comp("ParticleSystemRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/burst.json") }),
                    ]),
                ]));
        }

        var plate = Obj("Plate", layer: "Toy", components:
        [
            Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset($"meshes/plate_{name}.json") }),
            Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/toy.json") }),
        ]);

        var toy = Obj($"PopIt_{name}", layer: "Toy", components: [Comp("PopIt")], children: [plate, .. bubbles]);
        Write($"templates/toys/{name}.template.json", toy);
    }

    /// <summary>A particle effect; world effects (the default) scale their speed, size and fall with the world.</summary>
    internal static JsonObject Burst(string color, float lifetime, float speed, float size, int count = 0, float gravity = 0.4f, bool loop = false, float rate = 0f, float cone = 60f, int max = 24, float scale = Layout.WorldScale) => new()
    {
        ["_duration"] = 1f,
        ["_looping"] = loop,
        ["_playOnAwake"] = false,
        ["_startLifetime"] = lifetime,
        ["_startSpeed"] = speed * scale,
        ["_startSize"] = size * scale,
        ["_startColor"] = new JsonObject { ["Mode"] = "Color", ["Color"] = color },
        ["_gravityModifier"] = gravity * scale,
        ["_emissionRate"] = rate,
        ["_burstCount"] = count,
        ["_coneAngle"] = cone,
        ["_maxParticles"] = max,
    };

    private void WriteMoulds(ToyShape shape)
    {
        var name = ToyName(shape);
        var half = Layout.TrayHalf;
        var wallThickness = Layout.TrayWallThickness;
        var wallY = Layout.TrayWallHeight * 0.5f;
        JsonObject Block(string blockName, Vector3 position, Vector3 size, string material, string layer = "Mould") => Obj(
            blockName,
            position: position,
            scale: size,
            layer: layer,
            components:
            [
                Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset("meshes/unit_box.json") }),
                Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset($"materials/{material}.json") }),
                Comp("BoxCollider", new JsonObject { ["_size"] = V(1f, 1f, 1f) }),
            ]);

        var bottom = Obj($"MouldBottom_{name}", components: [], children:
        [
            Block("Floor", new Vector3(0f, Layout.TrayFloorTop * 0.5f, 0f), new Vector3((half * 2f) + (wallThickness * 2f), Layout.TrayFloorTop, (half * 2f) + (wallThickness * 2f)), "tray"),
            Block("WallFront", new Vector3(0f, wallY, -half - (wallThickness * 0.5f)), new Vector3((half * 2f) + (wallThickness * 2f), Layout.TrayWallHeight, wallThickness), "tray_wall"),
            Block("WallBack", new Vector3(0f, wallY, half + (wallThickness * 0.5f)), new Vector3((half * 2f) + (wallThickness * 2f), Layout.TrayWallHeight, wallThickness), "tray_wall"),
            Block("WallLeft", new Vector3(-half - (wallThickness * 0.5f), wallY, 0f), new Vector3(wallThickness, Layout.TrayWallHeight, half * 2f), "tray_wall"),
            Block("WallRight", new Vector3(half + (wallThickness * 0.5f), wallY, 0f), new Vector3(wallThickness, Layout.TrayWallHeight, half * 2f), "tray_wall"),
            Obj("Cavity", position: new Vector3(0f, Layout.TrayFloorTop + 0.025f, 0f), euler: new Vector3(90f, 0f, 0f), layer: "MouldFloor", components:
            [
                Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset($"meshes/cavity_{name}.json") }),
                Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/cavity.json") }),
            ]),
        ]);
        Write($"templates/moulds/{name}_bottom.template.json", bottom);

        // The top half rides on the press's lid, its face towards the mould when the lid is shut.
        var top = Obj($"MouldTop_{name}", components: [], children:
        [
            Obj("Face", position: new Vector3(-0.16f, 0f, 0f), euler: new Vector3(0f, 90f, 0f), layer: "Press", components:
            [
                Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset($"meshes/cavity_{name}.json") }),
                Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/mould_top.json") }),
            ]),
        ]);
        Write($"templates/moulds/{name}_top.template.json", top);
    }
}
