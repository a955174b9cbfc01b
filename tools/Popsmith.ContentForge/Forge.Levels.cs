using System.Numerics;
using System.Text.Json.Nodes;
using Popsmith.Platform.Rendering;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The home poses of each box's pieces, the ten authored levels and the random pool.</summary>
internal sealed partial class Forge
{
    /// <summary>Piece i of a box starts here, local to the box, stacked in the cup.</summary>
    internal static Vector3 PieceHome(int box, int i)
    {
        var perLayer = 9;
        var layer = i / perLayer;
        var cell = i % perLayer;
        var step = (Layout.CupInner - 0.3f) / 3f;
        var x = ((cell % 3) - 1) * step;
        var z = ((cell / 3) - 1) * step;
        var jitter = 0.03f * MathF.Sin((box * 7) + (i * 3.1f));
        return new Vector3(x + jitter, Layout.CupFloor + 0.2f + (layer * (Layout.PieceThickness + 0.12f)), z - jitter);
    }

    private void WritePoses()
    {
        for (var box = 0; box < Layout.BoxCount; box++)
        {
            var positions = new JsonArray();
            var rotations = new JsonArray();
            for (var i = 0; i < Layout.PiecesPerBox; i++)
            {
                positions.Add(V(PieceHome(box, i)));
                var q = Quaternion.CreateFromYawPitchRoll(i * 0.7f, 0.15f * MathF.Sin(i), 0.1f * MathF.Cos(box + i));
                rotations.Add(new JsonArray(Round(q.X), Round(q.Y), Round(q.Z), Round(q.W)));
            }

            Write($"poses/box{box}.json", new JsonObject
            {
                ["type"] = "LocalTransformDefaults",
                ["fields"] = new JsonObject { ["_defaultPos"] = positions, ["_defaultRot"] = rotations },
            });
        }
    }

    private sealed record LevelPlan(string Toy, string Background, (string Color, string Mesh)[] Colours);

    private static readonly LevelPlan[] Authored =
    [
        new("circle", Palette.Backgrounds[0], [(Palette.Pink, "bead"), (Palette.Sky, "bead")]),
        new("square", Palette.Backgrounds[1], [(Palette.Mint, "bead"), (Palette.Lemon, "cube")]),
        new("heart", Palette.Backgrounds[0], [(Palette.Coral, "bead"), (Palette.Pink, "drop"), (Palette.Lilac, "bead")]),
        new("hexagon", Palette.Backgrounds[2], [(Palette.Sky, "cube"), (Palette.Aqua, "bead"), (Palette.Mint, "cube")]),
        new("flower", Palette.Backgrounds[3], [(Palette.Lemon, "star"), (Palette.Peach, "bead"), (Palette.Pink, "bead")]),
        new("star", Palette.Backgrounds[4], [(Palette.Lilac, "star"), (Palette.Sky, "bead"), (Palette.Lemon, "star"), (Palette.Pink, "bead")]),
        new("heart", Palette.Backgrounds[5], [(Palette.Peach, "drop"), (Palette.Coral, "bead"), (Palette.Lemon, "cube"), (Palette.Mint, "bead")]),
        new("flower", Palette.Backgrounds[1], [(Palette.Pink, "star"), (Palette.Lilac, "bead"), (Palette.Aqua, "drop"), (Palette.Lemon, "bead")]),
        new("star", Palette.Backgrounds[2], [(Palette.Sky, "star"), (Palette.Mint, "cube"), (Palette.Pink, "bead"), (Palette.Peach, "drop"), (Palette.Lilac, "bead")]),
        new("hexagon", Palette.Backgrounds[3], [(Palette.Coral, "cube"), (Palette.Lemon, "star"), (Palette.Aqua, "bead"), (Palette.Lilac, "drop"), (Palette.Mint, "bead")]),
    ];

    private static readonly LevelPlan[] Pool =
    [
        new("square", Palette.Backgrounds[4], [(Palette.Aqua, "cube"), (Palette.Pink, "bead"), (Palette.Lemon, "bead")]),
        new("circle", Palette.Backgrounds[5], [(Palette.Lilac, "bead"), (Palette.Mint, "drop"), (Palette.Peach, "bead"), (Palette.Sky, "cube")]),
        new("heart", Palette.Backgrounds[2], [(Palette.Pink, "drop"), (Palette.Coral, "bead"), (Palette.Lemon, "star")]),
        new("flower", Palette.Backgrounds[0], [(Palette.Mint, "star"), (Palette.Sky, "bead"), (Palette.Lilac, "bead"), (Palette.Pink, "cube")]),
        new("star", Palette.Backgrounds[1], [(Palette.Lemon, "star"), (Palette.Coral, "bead"), (Palette.Aqua, "cube"), (Palette.Lilac, "bead"), (Palette.Peach, "drop")]),
        new("hexagon", Palette.Backgrounds[3], [(Palette.Sky, "bead"), (Palette.Pink, "cube"), (Palette.Mint, "bead")]),
    ];

    private void WriteLevels()
    {
        JsonObject Level(LevelPlan plan) => new()
        {
            ["type"] = "LevelsSetting",
            ["fields"] = new JsonObject
            {
                ["_popIt"] = Template($"templates/toys/{plan.Toy}.template.json"),
                ["_formTop"] = Template($"templates/moulds/{plan.Toy}_top.template.json"),
                ["_formBottom"] = Template($"templates/moulds/{plan.Toy}_bottom.template.json"),
                ["_controllsSet"] = PresetOf(plan.Toy),
                ["_colors"] = List(plan.Colours.Select(c => (JsonNode)new JsonObject { ["color"] = c.Color, ["Mesh"] = Asset($"meshes/{c.Mesh}.json") })),
                ["_baseColor"] = plan.Background,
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
            ["type"] = "LevelsData",
            ["fields"] = new JsonObject { ["_levels"] = levels, ["_randomPool"] = pool },
        });
    }
}
