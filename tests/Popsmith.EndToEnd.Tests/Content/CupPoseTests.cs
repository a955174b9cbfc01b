using System.Numerics;
using System.Text.Json.Nodes;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// The home poses every level puts a box's pieces back to. Pieces that start inside one another are pushed
/// apart hard in a level's first frames, and a few jump out of their cup onto the table, where no tap reaches
/// them and the mould misses their plastic.
/// </summary>
public sealed class CupPoseTests
{
    // The widest piece's collider (a star's), in metres: across its x, its thickness, across its z.
    private static readonly Vector3 Collider = new(0.495f, 0.154f, 0.471f);

    // Half the cup's inside width.
    private const float CupInnerHalf = 0.68f;

    public static TheoryData<int> Boxes => [0, 1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Pieces_start_clear_of_one_another_and_inside_their_cup(int box)
    {
        var poses = JsonNode.Parse(File.ReadAllBytes(Path.Combine(ContentTree.ShippedContent, $"poses/box{box}.json")))!["fields"]!;
        var positions = poses["_defaultPos"]!.AsArray().Select(p => new Vector3(p![0]!.GetValue<float>(), p[1]!.GetValue<float>(), p[2]!.GetValue<float>())).ToList();
        var turns = poses["_defaultRot"]!.AsArray().Select(q => Quaternion.Normalize(new Quaternion(q![0]!.GetValue<float>(), q[1]!.GetValue<float>(), q[2]!.GetValue<float>(), q[3]!.GetValue<float>()))).ToList();
        var problems = new List<string>();
        for (var i = 0; i < positions.Count; i++)
        {
            var corners = Footprint(positions[i], turns[i]);
            if (corners.Exists(c => MathF.Abs(c.X) > CupInnerHalf || MathF.Abs(c.Y) > CupInnerHalf))
            {
                problems.Add($"piece {i} reaches into the cup's wall");
            }

            for (var j = i + 1; j < positions.Count; j++)
            {
                if (MathF.Abs(positions[i].Y - positions[j].Y) < (Height(turns[i]) + Height(turns[j])) * 0.5f && Overlap(corners, Footprint(positions[j], turns[j])))
                {
                    problems.Add($"pieces {i} and {j} start inside one another");
                }
            }
        }

        Assert.True(problems.Count == 0, $"box {box}: " + string.Join("; ", problems));
    }

    /// <summary>The height a piece's collider stands, tilt included.</summary>
    private static float Height(Quaternion turn)
    {
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var x = Vector3.Transform(Vector3.UnitX, turn);
        var z = Vector3.Transform(Vector3.UnitZ, turn);
        return (MathF.Abs(up.Y) * Collider.Y) + (MathF.Abs(x.Y) * Collider.X) + (MathF.Abs(z.Y) * Collider.Z);
    }

    /// <summary>The collider's outline seen from above, over (x, z): its four corners, tilt ignored.</summary>
    private static List<Vector2> Footprint(Vector3 centre, Quaternion turn)
    {
        var x = Vector3.Transform(Vector3.UnitX, turn) * (Collider.X * 0.5f);
        var z = Vector3.Transform(Vector3.UnitZ, turn) * (Collider.Z * 0.5f);
        var across = new Vector2(x.X, x.Z);
        var deep = new Vector2(z.X, z.Z);
        var middle = new Vector2(centre.X, centre.Z);
        return [middle + across + deep, middle + across - deep, middle - across - deep, middle - across + deep];
    }

    /// <summary>Two convex outlines overlap unless some edge's direction separates them.</summary>
    private static bool Overlap(List<Vector2> a, List<Vector2> b)
    {
        foreach (var outline in new[] { a, b })
        {
            for (var i = 0; i < outline.Count; i++)
            {
                var edge = outline[(i + 1) % outline.Count] - outline[i];
                var normal = new Vector2(-edge.Y, edge.X);
                var (minA, maxA) = Project(a, normal);
                var (minB, maxB) = Project(b, normal);
                if (maxA <= minB || maxB <= minA)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static (float Min, float Max) Project(List<Vector2> corners, Vector2 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var corner in corners)
        {
            var along = Vector2.Dot(corner, axis);
            min = MathF.Min(min, along);
            max = MathF.Max(max, along);
        }

        return (min, max);
    }
}
