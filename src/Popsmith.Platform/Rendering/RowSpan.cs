using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// One edge of a triangle, narrowing a row of the triangle's bounding box to the pixels the edge can let
/// through. The rasteriser still tests every pixel it visits exactly as before; this only skips pixels the
/// edge must reject, so the picture is the same to the bit while a thin or slanted triangle no longer walks
/// its whole box. The bound is kept wide: the float evaluation's rounding is allowed for many times over,
/// plus a pixel.
/// </summary>
internal readonly struct RowSpan
{
    // Far above the few float roundings one edge evaluation makes (about 2.5e-7 of its terms).
    private const double RoundingAllowance = 1e-5;

    // The edge function along a row, as the rasteriser computes it: across * (rowY - a.Y) - rise * (x - a.X).
    private readonly double _across;
    private readonly double _rise;
    private readonly double _ax;
    private readonly double _ay;
    private readonly double _inside;

    /// <param name="inside">The sign the edge function has inside the triangle.</param>
    public RowSpan(Vector2 a, Vector2 b, double inside)
    {
        _across = b.X - a.X;
        _rise = b.Y - a.Y;
        _ax = a.X;
        _ay = a.Y;
        _inside = inside;
    }

    /// <summary>Shrinks [from, to] to the pixels whose centre at height <paramref name="rowY"/> can lie inside; false when none can.</summary>
    public bool Narrow(float rowY, ref int from, ref int to)
    {
        var acrossUp = _across * (rowY - _ay);
        var reach = Math.Max(Math.Abs(from + 0.5 - _ax), Math.Abs(to + 0.5 - _ax));
        var slack = RoundingAllowance * (Math.Abs(acrossUp) + (Math.Abs(_rise) * reach));

        // inside * E(px) = level + slope * px must stay at or above -slack.
        var level = _inside * (acrossUp + (_rise * _ax));
        var slope = -_inside * _rise;
        if (slope == 0.0)
        {
            return level >= -slack || !double.IsFinite(level + slack);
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
