using System.Numerics;
using Orbane.Toys;

namespace Popsmith.ContentForge;

/// <summary>
/// Where tapped pieces are sent over the cavity, and in what order. Two things decide whether a level can be
/// finished with the plastic its cups hold: a piece must stay where it is sent, and the pieces must reach every
/// spot the measuring picture looks at, the rim's included.
/// A piece sent so close to the outline that its collider overlaps the fence lands on the fence's top and
/// slides some 0.4 m inwards, so every point here keeps the widest piece's collider clear of the fence, turned
/// along the nearest side where that matters. The lattice alone leaves measured spots along the rim out of a
/// piece's reach, so the first pass gets a point for each of those. Later passes go where the measured spots
/// are covered thinnest.
/// </summary>
internal sealed partial class Forge
{
    /// <summary>A landing point over the cavity and the turn a piece takes there, in degrees about the vertical.</summary>
    internal readonly record struct Landing(Vector2 Position, float Yaw);

    /// <summary>
    /// How far from its landing point a resting piece still covers a measured spot: a round piece's radius
    /// (0.31 m) less the few centimetres a piece settles away from where it was sent.
    /// </summary>
    internal const float CoverReach = 0.25f;

    private static readonly Dictionary<ToyShape, List<Landing>> LandingCache = [];

    /// <summary>
    /// The first pass (<see cref="FirstPassOrder"/>), then the lattice's holes, where three pieces of the first
    /// pass meet, over the thinnest covered spots first.
    /// </summary>
    internal static List<Landing> TargetPoints(ToyShape shape)
    {
        if (LandingCache.TryGetValue(shape, out var cached))
        {
            return cached;
        }

        var outline = Outlines.Of(shape, Layout.CavitySize);
        var spots = MeasuredSpots(outline, MeasuringShots(shape)).Select(spot => spot!.Value).ToList();
        var firstPass = FirstPassOrder(outline, spots, HasPlasticToSpare(outline, FewestPieces(shape)));
        var points = firstPass.ToList();
        points.AddRange(LaterPasses(outline, points, spots));

        var landings = points.Select((point, i) => new Landing(point, ClearYaw(outline, point, i * 37f) ?? (i * 37f))).ToList();
        var reached = spots.Count(spot => firstPass.Exists(point => Vector2.Distance(point, spot) <= CoverReach));
        var metAt = MeasurementMetAt(firstPass, [.. spots.Select(spot => (Vector2?)spot)]);
        Console.WriteLine($"{ToyName(shape)}: {landings.Count} landing points, {firstPass.Count} in the first pass, which reaches {reached} of {spots.Count} measured spots; the mould counts full after about {metAt} of them");
        LandingCache[shape] = landings;
        return landings;
    }

    private static readonly Dictionary<Vector2[], List<Vector2>> LatticeOrders = [];

    /// <summary>
    /// The first pass in the order pieces are sent: the lattice and its sharp tips, middlemost point first and
    /// then each next the one farthest from those taken, so the cavity fills evenly all over; then, the same
    /// way, a point for every measured spot the lattice leaves out of reach, most of them along the rim.
    /// </summary>
    /// <param name="plasticToSpare">
    /// Whether the shape's smallest level holds plenty of pieces for the pass (<see cref="HasPlasticToSpare"/>):
    /// its measurement then waits for the rim's points, and none of those lies so close to another point that
    /// its piece lands on the one there and tumbles over the fence.
    /// </param>
    internal static List<Vector2> FirstPassOrder(Vector2[] outline, List<Vector2> spots, bool plasticToSpare)
    {
        var points = LatticeOrder(outline).ToList();
        points.AddRange(SpreadOrder(RimCover(outline, spots, points, plasticToSpare ? PieceSpacing : 0f), points[^1]));
        return points;
    }

    /// <summary>The first pass's lattice and sharp tips, middlemost point first and then each next the one farthest from those taken.</summary>
    internal static List<Vector2> LatticeOrder(Vector2[] outline)
    {
        if (!LatticeOrders.TryGetValue(outline, out var spread))
        {
            var lattice = LandingLattice(outline);
            var first = lattice.OrderBy(point => point.Length()).First();
            lattice.Remove(first);
            spread = [first, .. SpreadOrder(lattice, first)];
            LatticeOrders[outline] = spread;
        }

        return spread;
    }

    private static readonly Dictionary<Vector2[], List<Vector2>> ClearedHoles = [];

    /// <summary>The lattice's holes, where three pieces of the first pass meet, over the thinnest covered spots first.</summary>
    internal static List<Vector2> LaterPasses(Vector2[] outline, List<Vector2> firstPass, List<Vector2> spots)
    {
        if (!ClearedHoles.TryGetValue(outline, out var holes))
        {
            holes = Clear(outline, LatticeHoles(outline));
            ClearedHoles[outline] = holes;
        }

        return ThinnestFirst(holes, firstPass, spots);
    }

    /// <summary>
    /// About how many pieces of <paramref name="sequence"/> land before the measurement counts the mould full,
    /// each covering the spots within a round piece's radius of its point; one more than the sequence when
    /// they never do.
    /// </summary>
    internal static int MeasurementMetAt(List<Vector2> sequence, Vector2?[] spots)
    {
        var covered = new bool[spots.Length];
        var count = 0;
        for (var k = 0; k < sequence.Count; k++)
        {
            for (var s = 0; s < spots.Length; s++)
            {
                if (!covered[s] && Vector2.DistanceSquared(sequence[k], spots[s]!.Value) <= RestingReach * RestingReach)
                {
                    covered[s] = true;
                    count++;
                }
            }

            if (count >= spots.Length - Layout.MeasureEmptyAllowed)
            {
                return k + 1;
            }
        }

        return sequence.Count + 1;
    }

    /// <summary>Closer than this to a point of the pass, a rim point is left out: the piece sent there covers its spots as well.</summary>
    private const float PieceSpacing = 0.12f;

    /// <summary>A round piece's radius: the spots a resting piece covers around where it was sent.</summary>
    private const float RestingReach = 0.31f;

    /// <summary>
    /// The lattice, each point moved in where a piece there would rest on the fence and slide off it, and the
    /// corners and tips narrower than a piece (a star's), where a piece wedges between the fence's two sides
    /// and stays, covering what no piece clear of the fence could. The other corners' points are left to the
    /// rim's cover, after the lattice.
    /// </summary>
    internal static List<Vector2> LandingLattice(Vector2[] outline)
    {
        var kept = new List<Vector2>();
        foreach (var point in FirstPass(outline))
        {
            var place = IsWedged(outline, point) ? point : EdgeDistance(outline, point) >= Layout.LandingInset * 0.99f ? ClearPlace(outline, point) : null;
            if (place is { } found && kept.TrueForAll(other => Vector2.Distance(other, found) > Layout.LandingSpacing * 0.3f))
            {
                kept.Add(found);
            }
        }

        return kept;
    }

    /// <summary>Whether the cavity across a point, from its nearest side straight over to the far one, is narrower than a piece.</summary>
    private static bool IsWedged(Vector2[] outline, Vector2 point)
    {
        var near = NearestOutlinePoint(outline, point);
        var across = Vector2.Normalize(point - near);
        if (!float.IsFinite(across.X))
        {
            return false;
        }

        var far = float.MaxValue;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            // Where the ray from the point along "across" meets side a-b, if it does.
            var a = outline[j];
            var ab = outline[i] - a;
            var denominator = (across.X * ab.Y) - (across.Y * ab.X);
            if (MathF.Abs(denominator) < 1e-9f)
            {
                continue;
            }

            var ap = a - point;
            var distance = ((ap.X * ab.Y) - (ap.Y * ab.X)) / denominator;
            var along = ((ap.X * across.Y) - (ap.Y * across.X)) / denominator;
            if (distance > 1e-4f && along >= 0f && along <= 1f)
            {
                far = MathF.Min(far, distance);
            }
        }

        return Vector2.Distance(point, near) + far < Layout.ColliderHalfWidth * 2f;
    }

    /// <summary>The two lattices through the holes of the first, where pieces after the first pass fill the gaps.</summary>
    private static List<Vector2> LatticeHoles(Vector2[] outline)
    {
        var spacing = Layout.LandingSpacing;
        var rowStep = spacing * 0.866f;
        var holes = new List<Vector2>();
        foreach (var hole in new[] { new Vector2(spacing * 0.5f, rowStep / 3f), new Vector2(0f, rowStep * 2f / 3f) })
        {
            holes.AddRange(CavityLattice(outline, Layout.LandingInset, spacing, hole));
        }

        return holes;
    }

    /// <summary>Each point moved inwards, where needed, until a piece there lies clear of the fence; points that end up on one another merge.</summary>
    private static List<Vector2> Clear(Vector2[] outline, IEnumerable<Vector2> points)
    {
        var cleared = new List<Vector2>();
        foreach (var point in points)
        {
            if (ClearPlace(outline, point) is { } place && cleared.TrueForAll(other => Vector2.Distance(other, place) > Layout.LandingSpacing * 0.3f))
            {
                cleared.Add(place);
            }
        }

        return cleared;
    }

    /// <summary>
    /// A point for every measured spot that no point of the pass reaches, as near the spot as a piece can lie
    /// clear of the fence; one point serves every spot within its reach, and none lies within
    /// <paramref name="spacing"/> of another.
    /// </summary>
    private static List<Vector2> RimCover(Vector2[] outline, List<Vector2> spots, List<Vector2> pass, float spacing)
    {
        var added = new List<Vector2>();
        var open = spots.Where(spot => !pass.Exists(point => Vector2.Distance(point, spot) <= CoverReach)).OrderBy(spot => EdgeDistance(outline, spot)).ToList();
        while (open.Count > 0)
        {
            var spot = open[0];
            open.RemoveAt(0);

            // Aim between this spot and its open neighbours so that one piece covers them together when it can.
            var together = open.Where(other => Vector2.Distance(other, spot) <= CoverReach * 2f).Append(spot).ToList();
            var wanted = together.Aggregate(Vector2.Zero, (sum, s) => sum + s) / together.Count;
            var place = ClearPlace(outline, wanted);
            if (place is null || Vector2.Distance(place.Value, spot) > CoverReach)
            {
                place = ClearPlace(outline, spot);
            }

            if (place is not { } found)
            {
                continue;
            }

            // A piece sent almost onto another lands on it, and at the rim the top one can tumble over the fence.
            if (pass.Exists(point => Vector2.Distance(point, found) < spacing) || added.Exists(point => Vector2.Distance(point, found) < spacing))
            {
                continue;
            }

            added.Add(found);
            open.RemoveAll(other => Vector2.Distance(other, found) <= CoverReach);
        }

        return added;
    }

    /// <summary>
    /// The next point is the one over the measured spots that the points before it cover least; points
    /// that reach no spot come last, farthest from those taken first.
    /// </summary>
    private static List<Vector2> ThinnestFirst(List<Vector2> candidates, List<Vector2> before, List<Vector2> spots)
    {
        var counts = spots.Select(spot => before.Count(point => Vector2.Distance(point, spot) <= CoverReach)).ToArray();
        var taken = new List<Vector2>(before);
        var left = new List<Vector2>(candidates);
        var order = new List<Vector2>();
        while (left.Count > 0)
        {
            var best = 0;
            var bestScore = float.NegativeInfinity;
            for (var i = 0; i < left.Count; i++)
            {
                var need = 0f;
                for (var s = 0; s < spots.Count; s++)
                {
                    if (Vector2.Distance(left[i], spots[s]) <= CoverReach)
                    {
                        need += 1f / ((1 + counts[s]) * (1 + counts[s]));
                    }
                }

                // Among points of equal need, the one farthest from those taken.
                var score = need + (0.01f * MathF.Sqrt(taken.Min(t => Vector2.DistanceSquared(t, left[i]))));
                if (score > bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }

            var chosen = left[best];
            left.RemoveAt(best);
            taken.Add(chosen);
            order.Add(chosen);
            for (var s = 0; s < spots.Count; s++)
            {
                counts[s] += Vector2.Distance(chosen, spots[s]) <= CoverReach ? 1 : 0;
            }
        }

        return order;
    }

    /// <summary>
    /// The place nearest to <paramref name="wanted"/>, moving straight in from the outline, where a piece lies
    /// clear of the fence at some turn; null if none lies within half a metre.
    /// </summary>
    internal static Vector2? ClearPlace(Vector2[] outline, Vector2 wanted)
    {
        var inward = Vector2.Normalize(wanted - NearestOutlinePoint(outline, wanted));
        if (!Inside(outline, wanted))
        {
            inward = -inward;
        }

        if (!float.IsFinite(inward.X))
        {
            inward = -Vector2.Normalize(wanted);
        }

        for (var step = 0; step <= 50; step++)
        {
            var place = wanted + (inward * (step * 0.01f));
            if (ClearYaw(outline, place, null) is not null)
            {
                return place;
            }
        }

        return null;
    }

    /// <summary>
    /// A turn at which the widest piece's collider, centred at <paramref name="place"/>, lies wholly inside the
    /// outline: <paramref name="preferred"/> if that fits, else the turn along the nearest side, else the first
    /// that fits in steps of 7.5 degrees; null when none does.
    /// </summary>
    internal static float? ClearYaw(Vector2[] outline, Vector2 place, float? preferred)
    {
        if (preferred is { } yaw && ColliderFits(outline, place, yaw))
        {
            return yaw;
        }

        NearestOutlinePoint(outline, place, out var along);
        var alongYaw = -MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        for (var turn = 0f; turn < 90f; turn += 7.5f)
        {
            foreach (var candidate in new[] { alongYaw + turn, alongYaw - turn })
            {
                if (ColliderFits(outline, place, candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Whether a square of the widest collider's half-width, turned by <paramref name="yaw"/> (degrees about the
    /// vertical, as the scene turns the piece), lies inside the outline with a little room to the fence.
    /// </summary>
    internal static bool ColliderFits(Vector2[] outline, Vector2 place, float yaw)
    {
        // A turn of the scene's yaw takes the piece's x axis to (cos, -sin) over the mould's (x, z).
        var (sin, cos) = MathF.SinCos(yaw * MathF.PI / 180f);
        var x = new Vector2(cos, -sin);
        var z = new Vector2(sin, cos);
        var half = Layout.ColliderHalfWidth;
        for (var i = -4; i <= 4; i++)
        {
            var t = i * 0.25f * half;
            foreach (var rim in new[] { place + (x * half) + (z * t), place - (x * half) + (z * t), place + (z * half) + (x * t), place - (z * half) + (x * t) })
            {
                if (!Inside(outline, rim) || EdgeDistance(outline, rim) < Layout.FenceRoom)
                {
                    return false;
                }
            }
        }

        // A notch of the outline can poke in between the rim's samples.
        var reach = half + Layout.FenceRoom;
        foreach (var corner in outline)
        {
            var offset = corner - place;
            if (MathF.Abs(Vector2.Dot(offset, x)) < reach && MathF.Abs(Vector2.Dot(offset, z)) < reach)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector2 NearestOutlinePoint(Vector2[] outline, Vector2 point) => NearestOutlinePoint(outline, point, out _);

    private static Vector2 NearestOutlinePoint(Vector2[] outline, Vector2 point, out Vector2 along)
    {
        var nearest = float.MaxValue;
        var best = point;
        along = Vector2.UnitX;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[j];
            var ab = outline[i] - a;
            var t = Math.Clamp(Vector2.Dot(point - a, ab) / Math.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            var onSide = a + (ab * t);
            var distance = Vector2.Distance(point, onSide);
            if (distance < nearest)
            {
                nearest = distance;
                best = onSide;
                along = ab;
            }
        }

        return best;
    }
}
