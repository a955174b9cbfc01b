using System.Numerics;
using System.Text.Json.Nodes;
using Orbane.Toys;
using Popsmith.Platform.Rendering;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The toys (a soft plate with low domes) and the two mould halves of each shape.</summary>
internal sealed partial class Forge
{
    /// <summary>The toy is cast in the cavity: its shape, a hair smaller, so that it sits inside it.</summary>
    internal const float ToySize = Layout.CavitySize * 0.97f;

    internal const float PlateThickness = 0.2f;

    /// <summary>How far in from the outline the plate's front is flat; the rounded edge takes the rest.</summary>
    internal const float EdgeInset = 0.07f;

    /// <summary>The flat ring around a dome covers the ragged edge of its opening in the plate.</summary>
    internal const float CollarWidth = 0.06f;

    private const float BubbleGap = 0.015f;

    /// <summary>The star's arms and the heart's lobes are narrow: smaller domes fit in them.</summary>
    internal static float DomeRadius(ToyShape shape) => shape switch
    {
        ToyShape.Star => 0.1f,
        ToyShape.Heart => 0.13f,
        _ => 0.16f,
    };

    internal static float CollarRadius(ToyShape shape) => DomeRadius(shape) + CollarWidth;

    internal static Vector2[] ToyOutline(ToyShape shape) => Outlines.Of(shape, ToySize, detail: 4);

    /// <summary>
    /// Dome centres for a toy: rows (every other one shifted half a step) over its outline, each dome with its
    /// collar on the flat of the plate, tried at a few spacings and offsets, keeping the layout with the most
    /// domes that still reach every arm and lobe. The star's arms are too narrow for rows: it gets rings.
    /// </summary>
    internal static List<Vector2> BubbleLayout(ToyShape shape)
    {
        // The star's arms and the flower's petals are lobes around a middle: rings reach into each of them.
        if (shape == ToyShape.Star)
        {
            return RingLayout(shape, [(0.36f, 5, 0f), (0.72f, 5, 0f)]);
        }

        if (shape == ToyShape.Flower)
        {
            return RingLayout(shape, [(0.52f, 6, 0.5f), (0.97f, 6, 0f)]);
        }

        var collar = CollarRadius(shape);
        List<Vector2> best = [];
        for (var spacing = (2f * collar) + BubbleGap; spacing < (2f * collar) + 0.2f; spacing += 0.01f)
        {
            foreach (var (dx, dy) in new[] { (0f, 0f), (0.5f, 0f), (0.25f, 0.5f), (0f, 0.5f), (0.75f, 0.25f) })
            {
                var points = RowLayout(shape, spacing, new Vector2(dx * spacing, dy * spacing * 0.87f));
                if (points.Count <= 40 && points.Count > best.Count && ReachesEveryLobe(shape, points))
                {
                    best = points;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// One dome in the middle and rings around it: (radius, domes, turn) with the first dome of a ring on the
    /// shape's first lobe (straight up for the star, along +x for the flower), turned on by a fraction of a step.
    /// </summary>
    private static List<Vector2> RingLayout(ToyShape shape, (float Radius, int Count, float Turn)[] rings)
    {
        var points = new List<Vector2> { Vector2.Zero };
        var outline = ToyOutline(shape);
        var margin = CollarRadius(shape) + EdgeInset + 0.01f;
        var start = shape == ToyShape.Star ? MathF.PI / 2f : 0f;
        foreach (var (radius, count, turn) in rings)
        {
            for (var i = 0; i < count; i++)
            {
                var angle = start + ((i + turn) * 2f * MathF.PI / count);
                var p = radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                if (FitsInside(outline, p, margin) && points.TrueForAll(q => Vector2.Distance(q, p) >= (2f * CollarRadius(shape)) + BubbleGap))
                {
                    points.Add(p);
                }
            }
        }

        return points;
    }

    private static List<Vector2> RowLayout(ToyShape shape, float spacing, Vector2 offset)
    {
        var outline = ToyOutline(shape);
        var margin = CollarRadius(shape) + EdgeInset + 0.01f;
        var rowStep = spacing * 0.87f;
        var points = new List<Vector2>();
        for (var row = -9; row <= 9; row++)
        {
            var y = (row * rowStep) + offset.Y;
            var shift = ((row & 1) == 0 ? 0f : spacing * 0.5f) + offset.X;
            for (var col = -9; col <= 9; col++)
            {
                var p = new Vector2((col * spacing) + shift, y);
                if (FitsInside(outline, p, margin))
                {
                    points.Add(p);
                }
            }
        }

        return points;
    }

    /// <summary>
    /// Each lobe of a shape holds a dome: the flower's petals and the heart's two lobes (a dome within reach
    /// of the middle of each, out towards its tip). Other shapes have no lobes to miss.
    /// </summary>
    internal static bool ReachesEveryLobe(ToyShape shape, List<Vector2> points)
    {
        var lobes = shape switch
        {
            ToyShape.Flower => Enumerable.Range(0, 6).Select(i => 0.5f * ToySize * 0.72f * new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f))).ToArray(),
            ToyShape.Heart => new[] { new Vector2(-0.23f, 0.13f) * ToySize, new Vector2(0.23f, 0.13f) * ToySize },
            ToyShape.Star => Enumerable.Range(0, 5).Select(i => 0.68f * new Vector2(MathF.Cos((MathF.PI / 2f) + (i * 2f * MathF.PI / 5f)), MathF.Sin((MathF.PI / 2f) + (i * 2f * MathF.PI / 5f)))).ToArray(),
            _ => [],
        };
        var reach = CollarRadius(shape) * 1.2f;
        return lobes.All(lobe => points.Exists(p => Vector2.Distance(p, lobe) <= reach));
    }

    private static bool FitsInside(Vector2[] outline, Vector2 centre, float radius)
    {
        if (!Inside(outline, centre))
        {
            return false;
        }

        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.PI / 12f;
            if (!Inside(outline, centre + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a)))))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p) => Outlines.Contains(polygon, p);

    /// <summary>
    /// Where the bubbles sample the press's picture. Each bubble's base-map offset runs over the rectangle
    /// of the toy's bubbles (as the toy works it out, origin included), with u following y from the rectangle's
    /// right edge and v following x; the dome's own coordinates run over its collar's square. The region of
    /// the picture and the texture scale chosen here turn both into the picture's own coordinates at the
    /// dome's place, so every dome shows the plastic poured under it.
    /// </summary>
    internal static (Vector4 Region, Vector2 Scale) PictureMapping(List<Vector2> bubbles, float collarRadius)
    {
        var xMin = MathF.Min(0f, bubbles.Min(p => p.X));
        var xMax = MathF.Max(0f, bubbles.Max(p => p.X));
        var yMin = MathF.Min(0f, bubbles.Min(p => p.Y));
        var yMax = MathF.Max(0f, bubbles.Max(p => p.Y));
        var width = xMax - xMin;
        var height = yMax - yMin;
        var (aU, bU, aV, bV) = (Layout.PictureU.Y, Layout.PictureU.Z, Layout.PictureV.X, Layout.PictureV.Z);
        var rw = -aU * height;
        var scaleU = -2f * collarRadius / height;
        var rx = bU - (rw * ((0.5f * scaleU) + (xMax / height)));
        var rh = aV * width;
        var scaleV = 2f * collarRadius / width;
        var ry = bV - (rh * ((0.5f * scaleV) - (xMin / width)));
        return (new Vector4(rx, ry, rw, rh), new Vector2(scaleU, scaleV));
    }

    private void WriteToy(ToyShape shape)
    {
        var name = ToyName(shape);
        var bubbles = new List<JsonObject>();
        var layout = BubbleLayout(shape);
        Console.WriteLine($"{name}: {layout.Count} bubbles");
        if (!ReachesEveryLobe(shape, layout))
        {
            throw new InvalidOperationException($"the {name} toy would leave an arm or lobe without bubbles");
        }

        if (layout.Count is < 10 or > 40)
        {
            throw new InvalidOperationException($"the {name} toy would have {layout.Count} bubbles; keep 10 to 40");
        }

        var dome = DomeRadius(shape);
        var collar = CollarRadius(shape);
        var (region, scale) = PictureMapping(layout, collar);
        Write($"textures/picture_{name}.json", new JsonObject
        {
            ["type"] = "TextureRegion",
            ["fields"] = new JsonObject { ["Source"] = Asset("textures/press_shot.json"), ["Rect"] = V4(region) },
        });
        Write($"materials/bubble_{name}.json", new JsonObject
        {
            ["type"] = "Material",
            ["fields"] = new JsonObject { ["Shader"] = "Lit", ["BaseColor"] = "#FFFFFFFF", ["Blend"] = "Opaque", ["BaseMap"] = Asset($"textures/picture_{name}.json"), ["BaseMapScale"] = V2(scale.X, scale.Y) },
        });
        Write($"meshes/dome_{name}.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "dome", ["radius"] = dome, ["height"] = dome * 0.42f, ["collarRadius"] = collar });
        var holes = new JsonArray();
        foreach (var p in layout)
        {
            holes.Add(V2(p.X, p.Y));
        }

        Write($"meshes/plate_{name}.json", new JsonObject
        {
            ["type"] = "Mesh",
            ["generator"] = "softPlate",
            ["shape"] = shape.ToString(),
            ["size"] = ToySize,
            ["thickness"] = PlateThickness,
            ["edgeInset"] = EdgeInset,
            ["holes"] = holes,
            ["holeRadius"] = dome + 0.004f,
            ["uvU"] = V(Layout.PictureU),
            ["uvV"] = V(Layout.PictureV),
        });

        var front = -PlateThickness * 0.5f;
        for (var i = 0; i < layout.Count; i++)
        {
            var p = layout[i];
            bubbles.Add(Obj(
                $"Bubble_{i:00}",
                position: new Vector3(p.X, p.Y, front - 0.002f),
                layer: "Toy",
                components:
                [
                    Comp("SkinnedMeshRenderer", new JsonObject { ["_sharedMesh"] = Asset($"meshes/dome_{name}.json"), ["_sharedMaterial"] = Asset($"materials/bubble_{name}.json") }),
                    Comp("SphereCollider", new JsonObject { ["_radius"] = dome + 0.04f, ["_center"] = V(0f, 0f, -0.02f) }),
                    Comp("AudioSource", new JsonObject { ["_clip"] = Asset($"sounds/pop{(i % 4) + 1}.json"), ["_playOnAwake"] = false, ["_pitch"] = 1f, ["_pitchVariation"] = 0.08f }),
                    Comp(nameof(MembraneController)),
                ],
                children:
                [
                    Obj("Burst", position: new Vector3(0f, 0f, -0.12f), layer: "Toy", components:
                    [
                        Comp("ParticleSystem", PopSplash(dome)),
                        Comp("ParticleSystemRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/burst.json") }),
                    ]),
                ]));
        }

        var plate = Obj("Plate", layer: "Toy", components:
        [
            Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset($"meshes/plate_{name}.json") }),
            Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/toy.json") }),
        ]);

        var toy = Obj($"PopIt_{name}", layer: "Toy", components: [Comp(nameof(PopIt)), Comp(nameof(PopItTouch)), Comp(nameof(PopFeedback)), Comp(nameof(PopItTally))], children: [plate, .. bubbles]);
        Write($"templates/toys/{name}.template.json", toy);
    }

    /// <summary>
    /// One particle per pop that pictures a splash of drops (the spray texture), flung a little towards the
    /// player and swelling to a few domes across as it fades. The toy gives it the dome's colour.
    /// </summary>
    private static JsonObject PopSplash(float dome)
    {
        var splash = Burst("#FFFFFFFF", lifetime: 0.4f, speed: 0.15f, size: dome * 2.2f, gravity: 0f, cone: 10f, max: 4);
        splash["_endSize"] = dome * 7f * Layout.WorldScale;
        return splash;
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

    /// <summary>
    /// A low rim just outside the cavity's outline: a piece that lands at the edge or bounces off another
    /// stays on the cavity instead of sliding onto the tray.
    /// </summary>
    private static JsonObject Fence(ToyShape shape)
    {
        var outline = Outlines.Of(shape, Layout.CavitySize);
        var posts = new List<JsonObject>();

        // The fence stops pieces higher than it shows, in the post's own units.
        var wall = Layout.FenceWallHeight / Layout.FenceHeight;
        var centre = Vector2.Zero;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[j];
            var b = outline[i];
            var along = b - a;
            var length = along.Length();
            if (length < 1e-4f)
            {
                continue;
            }

            // Pushed out by half its thickness so its inner face follows the outline; a little longer than the
            // side so neighbouring pieces meet at the corners.
            var middle = (a + b) * 0.5f;
            var outward = new Vector2(along.Y, -along.X) / length;
            if (Vector2.Dot(outward, middle - centre) < 0f)
            {
                outward = -outward;
            }

            var place = middle + (outward * Layout.FenceThickness * 0.5f);
            var turn = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
            posts.Add(Obj(
                $"Post{posts.Count:00}",
                position: new Vector3(place.X, Layout.TrayFloorTop + (Layout.FenceHeight * 0.5f), place.Y),
                euler: new Vector3(0f, -turn, 0f),
                scale: new Vector3(length + Layout.FenceThickness, Layout.FenceHeight, Layout.FenceThickness),
                layer: "Mould",
                components:
                [
                    Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset("meshes/unit_box.json") }),
                    Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/tray_wall.json") }),
                    Comp("BoxCollider", new JsonObject { ["_size"] = V(1f, wall, 1f), ["_center"] = V(0f, (wall - 1f) * 0.5f, 0f) }),
                ]));
        }

        return Obj("Fence", layer: "Mould", children: posts);
    }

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

        var shots = MeasuringShots(shape);
        var overlays = Enumerable.Range(1, shots.Length - 1).Select(i => Obj(
            $"MeasureOverlay{i}",
            id: $"measure_overlay{i}",
            components:
            [
                Comp("Camera", new JsonObject
                {
                    ["_fieldOfView"] = 20f, ["_aspect"] = 1f, ["_nearClip"] = 10f, ["_farClip"] = 200f, ["_renderType"] = "Overlay",
                    ["_cullingMask"] = Mask("Plastic", "MouldFloor"), ["_renderUnlit"] = true,
                }),
            ])).ToList();
        var measuring = Comp(nameof(MeasuringFrame), new JsonObject
        {
            [nameof(MeasuringFrame._shots)] = List(shots.Select(shot => (JsonNode)new JsonObject { [nameof(MeasuringShot.Centre)] = V2(shot.Centre.X, shot.Centre.Y), [nameof(MeasuringShot.Size)] = V2(shot.Size.X, shot.Size.Y), [nameof(MeasuringShot.Yaw)] = Round(shot.Yaw) })),
            [nameof(MeasuringFrame._overlays)] = List(Enumerable.Range(1, shots.Length - 1).Select(i => (JsonNode)Ref($"measure_overlay{i}", "Camera"))),
        });
        var bottom = Obj($"MouldBottom_{name}", components: [measuring], children:
        [
            Block("Floor", new Vector3(0f, Layout.TrayFloorTop * 0.5f, 0f), new Vector3((half * 2f) + (wallThickness * 2f), Layout.TrayFloorTop, (half * 2f) + (wallThickness * 2f)), "tray"),
            Block("WallFront", new Vector3(0f, wallY, -half - (wallThickness * 0.5f)), new Vector3((half * 2f) + (wallThickness * 2f), Layout.TrayWallHeight, wallThickness), "tray_wall"),
            Block("WallBack", new Vector3(0f, wallY, half + (wallThickness * 0.5f)), new Vector3((half * 2f) + (wallThickness * 2f), Layout.TrayWallHeight, wallThickness), "tray_wall"),
            Block("WallLeft", new Vector3(-half - (wallThickness * 0.5f), wallY, 0f), new Vector3(wallThickness, Layout.TrayWallHeight, half * 2f), "tray_wall"),
            Block("WallRight", new Vector3(half + (wallThickness * 0.5f), wallY, 0f), new Vector3(wallThickness, Layout.TrayWallHeight, half * 2f), "tray_wall"),
            Obj("Cavity", position: new Vector3(0f, Layout.TrayFloorTop + Layout.CavityLift, 0f), euler: new Vector3(90f, 0f, 0f), layer: "MouldFloor", components:
            [
                Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset($"meshes/cavity_{name}.json") }),
                Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/cavity.json") }),
            ]),
            Fence(shape),
            .. overlays,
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
