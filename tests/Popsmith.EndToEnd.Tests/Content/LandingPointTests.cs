using System.Numerics;
using System.Text.Json.Nodes;
using Orbane.Toys;
using Popsmith.ContentForge;
using Popsmith.Platform.Content;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// The landing points the scene ships for each toy shape, held against the mould's fence and its measuring
/// picture. A level can be lost for good when its cups run dry with the picture still reading a few spots
/// white: pieces sent so close to the fence that they land on it slide away inwards, and rim spots that no
/// point's piece reaches stay white however many pieces follow.
/// </summary>
public sealed class LandingPointTests
{
    // The cavity's width and the fence following its outline, in metres over the mould.
    private const float CavitySize = 2.8f;

    // The widest piece's collider, a star's (0.7 of its mesh's bounds), in metres; its x runs along the
    // piece's own x. A collider reaching this little over the fence still falls in beside it.
    private const float ColliderHalfX = 0.2475f;
    private const float ColliderHalfZ = 0.2355f;
    private const float FenceTolerance = 0.01f;

    // Where the outline turns this sharply, the cavity is narrower than a piece, which wedges there and stays.
    private const float SharpTipDegrees = 100f;
    private const float TipReach = 0.6f;

    // A round piece seen from above, less the few centimetres a piece settles from where it was sent.
    private const float CoverReach = 0.31f - 0.04f;

    // The measurement ends the stage with 9 of its 64 spots still white; fewer than half of those may lie where
    // no piece clear of the fence reaches (a rounded corner, a heart's point) and be left to the pile.
    private const int SpotsLeftToChance = 4;

    public static TheoryData<string> Shapes => ["square", "circle", "heart", "star", "flower", "hexagon"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_piece_sent_to_any_landing_point_lies_clear_of_the_fence_unless_it_wedges_into_a_sharp_tip(string shape)
    {
        var outline = OutlineOf(shape);
        var tips = SharpTips(outline);
        var onFence = new List<string>();
        foreach (var (position, yaw) in LandingPoints(shape))
        {
            if (!ColliderClear(outline, position, yaw) && !tips.Exists(tip => Vector2.Distance(tip, position) < TipReach))
            {
                onFence.Add($"({position.X:0.00}, {position.Y:0.00}) turned {yaw:0}°, {Forge.EdgeDistance(outline, position):0.00} m from the outline");
            }
        }

        Assert.True(onFence.Count == 0, $"{shape}: {onFence.Count} landing points put a piece on the fence:\n  " + string.Join("\n  ", onFence));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_plastic_of_each_level_reaches_the_measured_spots_before_its_cups_run_dry(string shape)
    {
        var outline = OutlineOf(shape);
        var spots = Forge.MeasuredSpots(outline, MeasuringShots(shape)).Select(spot => spot!.Value).ToList();
        var pieces = FewestPieces(shape);
        var reached = LandingPoints(shape).Take(pieces).Select(point => point.Position).ToList();

        var missed = spots.Where(spot => reached.TrueForAll(point => Vector2.Distance(point, spot) > CoverReach)).ToList();

        Assert.True(
            missed.Count <= SpotsLeftToChance,
            $"{shape}: the first {pieces} landing points (the fewest pieces a level of this shape holds) reach no piece to {missed.Count} of {spots.Count} measured spots: "
                + string.Join(", ", missed.Select(spot => $"({spot.X:0.00}, {spot.Y:0.00}) {Forge.EdgeDistance(outline, spot):0.00} m from the outline")));
    }

    private static Vector2[] OutlineOf(string shape) => Outlines.Of(Enum.Parse<ToyShape>(shape, ignoreCase: true), CavitySize);

    private static JsonNode Read(string file) => JsonNode.Parse(File.ReadAllBytes(Path.Combine(ContentTree.ShippedContent, file)))!;

    /// <summary>The shape's preset in the main scene, in child order: each point over the mould and its turn.</summary>
    private static List<(Vector2 Position, float Yaw)> LandingPoints(string shape)
    {
        var targets = ContentTree.FindObject(Read(ContentScenes.MainScene), "ControlTargets");
        var preset = targets["children"]!.AsArray().Single(child => child!["name"]!.GetValue<string>().EndsWith("_" + shape, StringComparison.Ordinal))!;
        return
        [
            .. preset["children"]!.AsArray().Select(point =>
            {
                var transform = point!["transform"]!;
                var position = transform["position"]!.AsArray();
                return (new Vector2(position[0]!.GetValue<float>(), position[2]!.GetValue<float>()), transform["rotation"]![1]!.GetValue<float>());
            }),
        ];
    }

    private static Forge.Shot[] MeasuringShots(string shape) =>
    [
        .. ContentTree.Component(Read($"templates/moulds/{shape}_bottom.template.json").AsObject(), "MeasuringFrame")["fields"]!["_shots"]!.AsArray().Select(shot =>
        {
            var centre = shot!["Centre"]!.AsArray();
            var size = shot["Size"]!.AsArray();
            return new Forge.Shot(new Vector2(centre[0]!.GetValue<float>(), centre[1]!.GetValue<float>()), new Vector2(size[0]!.GetValue<float>(), size[1]!.GetValue<float>()), shot["Yaw"]!.GetValue<float>());
        }),
    ];

    /// <summary>The fewest pieces any level of this shape (authored or in the pool) holds: its cups times a cup's pieces.</summary>
    private static int FewestPieces(string shape)
    {
        var box = ContentTree.FindObject(Read(ContentScenes.MainScene), "Box0");
        var perCup = ContentTree.Component(box, "BoxController")["fields"]!["_renderers"]!.AsArray().Count;
        var cups = new List<int>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentTree.ShippedContent, "levels"), "*.json"))
        {
            var fields = JsonNode.Parse(File.ReadAllBytes(file))!["fields"]!;
            if (fields["_popIt"]?["template"]?.GetValue<string>() == $"templates/toys/{shape}.template.json")
            {
                cups.Add(fields["_colors"]!.AsArray().Count);
            }
        }

        Assert.NotEmpty(cups);
        return cups.Min() * perCup;
    }

    /// <summary>The collider's rim, sampled, lies inside the outline or within the tolerance of it.</summary>
    private static bool ColliderClear(Vector2[] outline, Vector2 centre, float yaw)
    {
        // The scene turns a piece by its yaw about the vertical, taking its x axis to (cos, -sin) over (x, z).
        var (sin, cos) = MathF.SinCos(yaw * MathF.PI / 180f);
        var x = new Vector2(cos, -sin) * ColliderHalfX;
        var z = new Vector2(sin, cos) * ColliderHalfZ;
        for (var i = -8; i <= 8; i++)
        {
            var t = i / 8f;
            foreach (var rim in new[] { centre + x + (z * t), centre - x + (z * t), centre + z + (x * t), centre - z + (x * t) })
            {
                if (!Outlines.Contains(outline, rim) && Forge.EdgeDistance(outline, rim) > FenceTolerance)
                {
                    return false;
                }
            }
        }

        // Nor may a corner of the outline (a petal's notch) poke into it between the samples.
        var alongX = Vector2.Normalize(x);
        var alongZ = Vector2.Normalize(z);
        return Array.TrueForAll(outline, corner =>
            MathF.Abs(Vector2.Dot(corner - centre, alongX)) > ColliderHalfX - FenceTolerance || MathF.Abs(Vector2.Dot(corner - centre, alongZ)) > ColliderHalfZ - FenceTolerance);
    }

    private static List<Vector2> SharpTips(Vector2[] outline)
    {
        var tips = new List<Vector2>();
        for (var i = 0; i < outline.Length; i++)
        {
            var corner = outline[i];
            var back = Vector2.Normalize(outline[(i + outline.Length - 1) % outline.Length] - corner);
            var ahead = Vector2.Normalize(outline[(i + 1) % outline.Length] - corner);
            var opening = MathF.Acos(Math.Clamp(Vector2.Dot(back, ahead), -1f, 1f)) * 180f / MathF.PI;
            if (opening < SharpTipDegrees && Outlines.Contains(outline, corner + ((back + ahead) * 0.01f)))
            {
                tips.Add(corner);
            }
        }

        return tips;
    }
}
