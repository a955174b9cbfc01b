using System.Numerics;
using System.Text.Json.Nodes;
using Popsmith.Platform.Rendering;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The home poses of each box's pieces, the ten authored levels and the random pool.</summary>
internal sealed partial class Forge
{
    /// <summary>
    /// Piece i of a box starts here, local to the box, stacked in the cup: four to a layer, each layer clear of
    /// the next. Pieces that start inside one another (nine to a layer overlapped by a tenth of their width) are
    /// pushed apart hard enough in the first frames of a level to jump out of the cup onto the table.
    /// </summary>
    internal static Vector3 PieceHome(int box, int i)
    {
        var layer = i / PiecesPerLayer;
        var cell = i % PiecesPerLayer;
        var x = ((cell % 2) - 0.5f) * HomeStep;
        var z = ((cell / 2) - 0.5f) * HomeStep;
        return new Vector3(x, Layout.CupFloor + 0.1f + (layer * HomeLayerStep), z);
    }

    private const int PiecesPerLayer = 4;

    /// <summary>Between neighbouring pieces of a layer: the widest collider, turned by up to <see cref="HomeTurn"/>, is 0.574 m across.</summary>
    private const float HomeStep = 0.58f;

    /// <summary>Between layers: a piece's collider is 0.154 m thick, and pieces start lying flat.</summary>
    private const float HomeLayerStep = 0.2f;

    /// <summary>The most a piece at home is turned from the cup's square, in radians.</summary>
    private const float HomeTurn = 0.17f;

    private void WritePoses()
    {
        for (var box = 0; box < Layout.BoxCount; box++)
        {
            var positions = new JsonArray();
            var rotations = new JsonArray();
            for (var i = 0; i < Layout.PiecesPerBox; i++)
            {
                positions.Add(V(PieceHome(box, i)));
                var q = Quaternion.CreateFromYawPitchRoll(HomeTurn * MathF.Sin((box * 7) + (i * 3.1f)), 0f, 0f);
                rotations.Add(new JsonArray(Round(q.X), Round(q.Y), Round(q.Z), Round(q.W)));
            }

            Write($"poses/box{box}.json", new JsonObject
            {
                ["type"] = nameof(LocalTransformDefaults),
                ["fields"] = new JsonObject { [nameof(LocalTransformDefaults._defaultPos)] = positions, [nameof(LocalTransformDefaults._defaultRot)] = rotations },
            });
        }
    }

    private sealed record LevelPlan(string Toy, string Background, (string Color, string Mesh)[] Colours);

    // The colours of a level lie far enough apart (CIEDE2000) for normal sight and for simulated deuteranopia
    // and tritanopia; LevelColourTests holds every level file to it.
    private static readonly LevelPlan[] Authored =
    [
        new("circle", Palette.Backgrounds[0], [(Palette.Pink, "bead"), (Palette.Sky, "bead")]),
        new("square", Palette.Backgrounds[1], [(Palette.Mint, "bead"), (Palette.Lemon, "cube")]),
        new("heart", Palette.Backgrounds[0], [(Palette.Rose, "bead"), (Palette.Lemon, "drop"), (Palette.Aqua, "bead")]),
        new("hexagon", Palette.Backgrounds[2], [(Palette.Navy, "cube"), (Palette.Lemon, "bead"), (Palette.Pink, "cube")]),
        new("flower", Palette.Backgrounds[3], [(Palette.Lemon, "star"), (Palette.Grape, "bead"), (Palette.Aqua, "bead")]),
        new("star", Palette.Backgrounds[4], [(Palette.Grape, "star"), (Palette.Sky, "bead"), (Palette.Lemon, "star"), (Palette.Rose, "bead")]),
        new("heart", Palette.Backgrounds[5], [(Palette.Peach, "drop"), (Palette.Navy, "bead"), (Palette.Berry, "cube"), (Palette.Aqua, "bead")]),
        new("flower", Palette.Backgrounds[1], [(Palette.Pink, "star"), (Palette.Grape, "bead"), (Palette.Aqua, "drop"), (Palette.Lemon, "bead")]),
        new("star", Palette.Backgrounds[2], [(Palette.Sky, "star"), (Palette.Leaf, "cube"), (Palette.Berry, "bead"), (Palette.Lemon, "drop"), (Palette.Grape, "bead")]),
        new("hexagon", Palette.Backgrounds[3], [(Palette.Coral, "cube"), (Palette.Lemon, "star"), (Palette.Aqua, "bead"), (Palette.Grape, "drop"), (Palette.Lilac, "bead")]),
    ];

    private static readonly LevelPlan[] Pool =
    [
        new("square", Palette.Backgrounds[4], [(Palette.Aqua, "cube"), (Palette.Rose, "bead"), (Palette.Lemon, "bead")]),
        new("circle", Palette.Backgrounds[5], [(Palette.Lilac, "bead"), (Palette.Leaf, "drop"), (Palette.Peach, "bead"), (Palette.Navy, "cube")]),
        new("heart", Palette.Backgrounds[2], [(Palette.Berry, "drop"), (Palette.Lemon, "bead"), (Palette.Sky, "star")]),
        new("flower", Palette.Backgrounds[0], [(Palette.Mint, "star"), (Palette.Navy, "bead"), (Palette.Lemon, "bead"), (Palette.Rose, "cube")]),
        new("star", Palette.Backgrounds[1], [(Palette.Lemon, "star"), (Palette.Berry, "bead"), (Palette.Aqua, "cube"), (Palette.Grape, "bead"), (Palette.Leaf, "drop")]),
        new("hexagon", Palette.Backgrounds[3], [(Palette.Sky, "bead"), (Palette.Rose, "cube"), (Palette.Lime, "bead")]),
    ];

    private void WriteLevels()
    {
        JsonObject Level(LevelPlan plan) => new()
        {
            ["type"] = nameof(LevelsSetting),
            ["fields"] = new JsonObject
            {
                [nameof(LevelsSetting._popIt)] = Template($"templates/toys/{plan.Toy}.template.json"),
                [nameof(LevelsSetting._formTop)] = Template($"templates/moulds/{plan.Toy}_top.template.json"),
                [nameof(LevelsSetting._formBottom)] = Template($"templates/moulds/{plan.Toy}_bottom.template.json"),
                [nameof(LevelsSetting._controllsSet)] = PresetOf(plan.Toy),
                [nameof(LevelsSetting._colors)] = List(plan.Colours.Select(c => (JsonNode)new JsonObject { ["color"] = c.Color, ["Mesh"] = Asset($"meshes/{c.Mesh}.json") })),
                [nameof(LevelsSetting._baseColor)] = plan.Background,
            },
        };

        var levels = new JsonArray();
        for (var i = 0; i < Authored.Length; i++)
        {
            var path = $"levels/level{i + 1:00}.json";
            Write(path, Level(Authored[i]));
            levels.Add(Asset(path));
        }

        var pool = new JsonArray();
        for (var i = 0; i < Pool.Length; i++)
        {
            var path = $"levels/pool{i + 1:00}.json";
            Write(path, Level(Pool[i]));
            pool.Add(Asset(path));
        }

        Write("levels/catalogue.json", new JsonObject
        {
            ["type"] = nameof(LevelsData),
            ["fields"] = new JsonObject { [nameof(LevelsData._levels)] = levels, [nameof(LevelsData._randomPool)] = pool },
        });
    }
}
