using System.Numerics;
using Orbane.Toys;
using Popsmith.Platform.Rendering;

namespace Popsmith.ContentForge;

/// <summary>
/// How the 8x8 measuring picture looks at each cavity. One camera framing the cavity's box would count every
/// pixel outside the outline as filled (a heart's box is a third empty), so the picture is put together from
/// a stack of views: each later view paints over the earlier ones only where it sees the cavity or plastic,
/// and sees nothing elsewhere. The last view frames the whole outline, so its pixels over the cavity are an
/// even grid; the pixels it finds outside fall through to a view turned to put them over another part of the
/// cavity, and what is left to the base view, which lies wholly inside. Every one of the 64 pixels then
/// shows a spot of the cavity, the empty mould reads 0 %, and the spots spread over the whole outline.
/// </summary>
internal sealed partial class Forge
{
    /// <summary>One view of the stack: its centre over the mould, its framed width and depth, its turn.</summary>
    internal readonly record struct Shot(Vector2 Centre, Vector2 Size, float Yaw);

    /// <summary>No measured spot closer than this to the outline, inside or out, so every renderer agrees on it.</summary>
    private const float EdgeClearance = 0.03f;

    /// <summary>A spot just outside the outline that plastic resting at the edge may overhang.</summary>
    private const float OverhangReach = 0.14f;

    private const float PieceReach = 0.3f;

    /// <summary>The band along the outline that plastic covers last.</summary>
    private const float RimWidth = 0.35f;

    private static readonly Dictionary<Vector2[], float> RimShares = [];

    private static readonly Dictionary<Vector2[], List<Vector2>> FirstPasses = [];

    /// <summary>
    /// How strongly the spots lean to the gaps between the first pass's landing points. The gaps close last, so
    /// spots in them hold the stage open until the cavity is covered to the eye, not only where pieces landed.
    /// </summary>
    private const float GapWeight = 24f;

    /// <summary>The share of the cavity's area that lies within <see cref="RimWidth"/> of its outline.</summary>
    private static float RimShare(Vector2[] outline)
    {
        if (!RimShares.TryGetValue(outline, out var share))
        {
            var grid = CavityLattice(outline, 0f, 0.05f);
            share = grid.Count(point => EdgeDistance(outline, point) < RimWidth) / (float)grid.Count;
            RimShares[outline] = share;
        }

        return share;
    }

    private static readonly Dictionary<ToyShape, Shot[]> ShotCache = [];

    /// <summary>The views of the stack, base first, the one that wins last.</summary>
    internal static Shot[] MeasuringShots(ToyShape shape)
    {
        if (ShotCache.TryGetValue(shape, out var cached))
        {
            return cached;
        }

        var outline = Outlines.Of(shape, Layout.CavitySize);
        var whole = WholeFrame(outline);
        var inner = InnerFrame(outline);
        var pieces = FewestPieces(shape);
        var spare = HasPlasticToSpare(outline, pieces);
        var candidates = new List<(Shot[] Shots, float Score)>();
        Consider([inner]);
        foreach (var grow in spare ? [0.94f, 1f, 1.06f, 1.12f, 1.2f] : new[] { 0.94f, 1f, 1.06f })
        {
            foreach (var shift in spare ? [0f, -0.09f, 0.09f] : new[] { 0f })
            {
                var last = new Shot(whole.Centre + new Vector2(0f, shift), whole.Size * grow, 0f);
                Consider([inner, last]);
                for (var yaw = 0f; yaw < 180f; yaw += 9f)
                {
                    foreach (var scale in new[] { 0.55f, 0.7f, 0.85f, 1f })
                    {
                        Consider([inner, new Shot(whole.Centre, whole.Size * scale, yaw), last]);
                    }
                }
            }
        }

        // Where the cups hold plastic to spare, of the stacks that spread their spots well the one whose
        // measurement holds the stage open longest: a measurement met early ends the stage with the last of the
        // first pass's points, those for the rim (a heart's lobes, a star's notches), not yet landed, and the
        // toy shows them bare. Stacks whose spots the landing points do not reach are passed over, since a
        // level could run dry short of full.
        var most = (int)(pieces * PieceShareForTaps);
        var ranked = candidates.OrderBy(candidate => candidate.Score).ToList();
        var (best, bestScore) = spare
            ? ranked.Select(candidate => (candidate, Taps: TapsHeldOpen(outline, candidate.Shots, most, pieces))).Where(ranking => ranking.Taps >= 0)
                .Take(WellSpread).OrderByDescending(ranking => ranking.Taps).First().candidate
            : ranked[0];
        Console.WriteLine($"{ToyName(shape)}: measuring stack of {best.Length} views, {bestScore:0.00} spots off a piece's share on average, full after about {TapsHeldOpen(outline, best, pieces, pieces)} taps");

        ShotCache[shape] = best;
        return best;

        void Consider(Shot[] candidate)
        {
            var score = Score(outline, candidate);
            if (float.IsFinite(score))
            {
                candidates.Add((candidate, score));
            }
        }
    }

    /// <summary>How many of the best spread stacks are weighed by how long they hold the stage open.</summary>
    private const int WellSpread = 80;

    /// <summary>The most of a level's pieces the stage should take, leaving the rest for those that bounce off.</summary>
    private const float PieceShareForTaps = 0.75f;

    /// <summary>
    /// About how many taps the stage takes with this stack, at most <paramref name="most"/>; -1 when the
    /// landing points the cups' pieces go to leave more measured spots out of reach than chance may fill, so
    /// that a level could run dry short of full.
    /// </summary>
    private static int TapsHeldOpen(Vector2[] outline, Shot[] shots, int most, int pieces)
    {
        var spots = MeasuredSpots(outline, shots);
        var list = spots.Select(spot => spot!.Value).ToList();
        var sequence = FirstPassOrder(outline, list, HasPlasticToSpare(outline, pieces));
        sequence.AddRange(LaterPasses(outline, sequence, list));
        var sent = sequence.Take(pieces).ToList();
        var missed = list.Count(spot => sent.TrueForAll(point => Vector2.Distance(point, spot) > CoverReach));
        return missed > SpotsLeftToChance ? -1 : Math.Min(MeasurementMetAt(sequence, spots), most);
    }

    /// <summary>The measured spots, of the 9 the measurement may leave white, that no landing point need reach.</summary>
    private const int SpotsLeftToChance = 4;

    /// <summary>
    /// Whether the fewest pieces a level of the shape holds are enough for its lattice several times over, so
    /// that the stage can wait for every point of the first pass and have plenty left for those that bounce off.
    /// </summary>
    internal static bool HasPlasticToSpare(Vector2[] outline, int pieces) => pieces >= SpareLattices * LatticeOrder(outline).Count;

    private const int SpareLattices = 7;

    /// <summary>The fewest pieces any level of the shape, authored or in the pool, holds in its cups.</summary>
    internal static int FewestPieces(ToyShape shape) =>
        Authored.Concat(Pool).Where(plan => plan.Toy == ToyName(shape)).Min(plan => plan.Colours.Length) * Layout.PiecesPerBox;

    /// <summary>The spot of the cavity each of the 64 pixels shows, by the stack's rule; null where none does.</summary>
    internal static Vector2?[] MeasuredSpots(Vector2[] outline, Shot[] shots)
    {
        var spots = new Vector2?[Layout.MeasurePixels * Layout.MeasurePixels];
        for (var p = 0; p < spots.Length; p++)
        {
            for (var k = shots.Length - 1; k >= 0; k--)
            {
                var spot = SpotOf(shots[k], p);
                if (k == 0 || Inside(outline, spot))
                {
                    spots[p] = k == 0 && !Inside(outline, spot) ? null : spot;
                    break;
                }
            }
        }

        return spots;
    }

    /// <summary>Pixel p (row-major) of a view, as a point over the mould: the middle of its cell of the frame.</summary>
    private static Vector2 SpotOf(Shot shot, int p)
    {
        var n = Layout.MeasurePixels;
        var u = (((p % n) + 0.5f) / n) - 0.5f;
        var v = (((p / n) + 0.5f) / n) - 0.5f;
        var local = new Vector2(u * shot.Size.X, v * shot.Size.Y);
        var turn = shot.Yaw * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        return shot.Centre + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    /// <summary>
    /// Lower is better: how far, on average over the cavity, the spots one piece covers are from its fair
    /// share (the piece's area over the cavity's, of 64), plus a little for every spot so near the edge that renderers or plastic overhanging the
    /// edge might read it either way. Refused (infinite) when some pixel would show no cavity at all.
    /// </summary>
    private static float Score(Vector2[] outline, Shot[] shots)
    {
        var doubtful = 0;
        for (var p = 0; p < Layout.MeasurePixels * Layout.MeasurePixels; p++)
        {
            for (var k = shots.Length - 1; k >= 0; k--)
            {
                var spot = SpotOf(shots[k], p);
                var inside = Inside(outline, spot);
                var edge = EdgeDistance(outline, spot);
                if (k == 0 && (!inside || edge < EdgeClearance))
                {
                    return float.PositiveInfinity;
                }

                if (inside ? edge < EdgeClearance : edge < OverhangReach)
                {
                    doubtful++;
                }

                if (inside)
                {
                    break;
                }
            }
        }

        var spots = MeasuredSpots(outline, shots);
        var places = CavityLattice(outline, 0.15f, 0.25f);
        var fair = spots.Length * MathF.PI * PieceReach * PieceReach / CavityArea(outline);
        var off = 0f;
        foreach (var centre in places)
        {
            var covered = 0;
            foreach (var spot in spots)
            {
                covered += Vector2.DistanceSquared(spot!.Value, centre) < PieceReach * PieceReach ? 1 : 0;
            }

            off += MathF.Abs(covered - fair);
        }

        // The edge is the last of the cavity that plastic covers: spots should not shun it, or the stage would end
        // with the rim still showing.
        // Spots between the first pass's landing points are covered only once the gaps close: a stage that ends
        // on them ends on a cavity without gaps.
        var pass = FirstPasses.TryGetValue(outline, out var known) ? known : FirstPasses[outline] = FirstPass(outline);
        var gap = spots.Average(spot => pass.Min(point => Vector2.Distance(point, spot!.Value)));
        var rimSpots = spots.Count(spot => EdgeDistance(outline, spot!.Value) < RimWidth) / (float)spots.Length;
        var rimArea = RimShare(outline);
        return (off / places.Count) + (0.005f * doubtful) + (8f * MathF.Max(0f, rimArea - rimSpots)) - (GapWeight * gap);
    }

    /// <summary>The outline's box, a little larger, centred on the mould's axis.</summary>
    private static Shot WholeFrame(Vector2[] outline)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in outline)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        var size = (max - min) + new Vector2(0.04f);
        return new Shot(new Vector2(0f, (min.Y + max.Y) * 0.5f), size, 0f);
    }

    /// <summary>The largest frame on the mould's axis whose every spot lies in the cavity, clear of the edge.</summary>
    private static Shot InnerFrame(Vector2[] outline)
    {
        var best = new Shot(Vector2.Zero, new Vector2(0.2f), 0f);
        for (var centreY = -0.6f; centreY <= 0.6f; centreY += 0.03f)
        {
            for (var width = 0.2f; width <= Layout.CavitySize * 1.1f; width += 0.03f)
            {
                // The deepest frame of this width that still fits, found by halving.
                var centre = new Vector2(0f, centreY);
                var low = 0f;
                var high = Layout.CavitySize * 1.1f;
                for (var step = 0; step < 12; step++)
                {
                    var depth = (low + high) * 0.5f;
                    if (FitsInside(outline, new Shot(centre, new Vector2(width, depth), 0f)))
                    {
                        low = depth;
                    }
                    else
                    {
                        high = depth;
                    }
                }

                if (low > 0.1f && width * low > best.Size.X * best.Size.Y)
                {
                    best = new Shot(centre, new Vector2(width, low), 0f);
                }
            }
        }

        return best;
    }

    private static bool FitsInside(Vector2[] outline, Shot shot)
    {
        for (var p = 0; p < Layout.MeasurePixels * Layout.MeasurePixels; p++)
        {
            var spot = SpotOf(shot, p);
            if (!Inside(outline, spot) || EdgeDistance(outline, spot) < EdgeClearance * 2f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Points of a triangular lattice that lie at least <paramref name="inset"/> inside the outline.</summary>
    internal static List<Vector2> CavityLattice(Vector2[] outline, float inset, float spacing, Vector2 offset = default)
    {
        var points = new List<Vector2>();
        var rowStep = spacing * 0.866f;
        for (var row = -12; row <= 12; row++)
        {
            var shift = (row & 1) == 0 ? 0f : spacing * 0.5f;
            for (var column = -12; column <= 12; column++)
            {
                var point = new Vector2((column * spacing) + shift, row * rowStep) + offset;
                if (Inside(outline, point) && EdgeDistance(outline, point) >= inset)
                {
                    points.Add(point);
                }
            }
        }

        return points;
    }

    internal static float EdgeDistance(Vector2[] outline, Vector2 point) => Outlines.EdgeDistance(outline, point);
}
