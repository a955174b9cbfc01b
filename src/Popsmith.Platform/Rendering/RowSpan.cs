using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Narrows a row of a triangle's bounding box to the pixels one edge can let through. The rasteriser still
/// tests every pixel it visits exactly as before; this only skips pixels that edge must reject, so the
/// picture is the same to the bit while a thin or slanted triangle no longer walks its whole box. The
/// bound is kept wide: the float evaluation's rounding is allowed for many times over, plus a pixel.
/// </summary>
internal static class RowSpan
{
    // Far above the few float roundings one edge evaluation makes (about 2.5e-7 of its terms).
    private const double RoundingAllowance = 1e-5;

    /// <summary>
    /// Shrinks [from, to] to the pixels whose centre at height <paramref name="rowY"/> can lie on the inner
    /// side of the edge a→b (<paramref name="inside"/> is the sign the edge function has inside); false when
    /// none can.
    /// </summary>
    public static bool Narrow(Vector2 a, Vector2 b, float rowY, double inside, ref int from, ref int to)
    {
        // The edge function along the row, as the rasteriser computes it: across * (rowY - a.Y) - rise * (x - a.X).
        double across = b.X - a.X;
        double up = rowY - a.Y;
        double rise = b.Y - a.Y;
        double ax = a.X;
        var reach = Math.Max(Math.Abs(from + 0.5 - ax), Math.Abs(to + 0.5 - ax));
        var slack = RoundingAllowance * ((Math.Abs(across * up)) + (Math.Abs(rise) * reach));

        // inside * E(px) = level + slope * px must stay at or above -slack.
        var level = inside * ((across * up) + (rise * ax));
        var slope = -inside * rise;
        if (!double.IsFinite(level) || !double.IsFinite(slope) || !double.IsFinite(slack))
        {
            return true;
        }

        if (slope == 0.0)
        {
            return level >= -slack;
        }

        var crossing = (-slack - level) / slope;
        if (!double.IsFinite(crossing))
        {
            return true;
        }

        // Pixel x has its centre at x + 0.5; one more pixel on the open side for safety.
        if (slope > 0.0)
        {
            var first = Math.Ceiling(crossing - 0.5) - 1.0;
            if (first > from)
            {
                from = first > to ? to + 1 : (int)first;
            }
        }
        else
        {
            var last = Math.Floor(crossing - 0.5) + 1.0;
            if (last < to)
            {
                to = last < from ? from - 1 : (int)last;
            }
        }

        return from <= to;
    }
}
