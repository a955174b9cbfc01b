using System.Numerics;

namespace Orbane.Toys;

/// <summary>
/// Triangles that fill a simple polygon with polygonal holes in it, by clipping ears: each hole is first
/// joined to the outline by a bridge to a point it can see, which makes one polygon that runs around the hole
/// and back, and the ears of that polygon are cut off one by one. A flat face cut this way takes a few
/// triangles per corner, where a lattice fine enough to follow round openings takes thousands (a software
/// GL pays for every one). The points are numbered in order: the outline's first, then each hole's; the
/// triangles name them by those numbers.
/// </summary>
public static class EarClipping
{
    /// <summary>
    /// The triangles of <paramref name="outline"/> less <paramref name="holes"/> (either winding); null when the
    /// clipping gets stuck, which means the holes cross the outline or each other.
    /// </summary>
    public static List<int>? Triangulate(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>> holes)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(holes);
        if (outline.Count < 3)
        {
            return [];
        }

        var points = new List<Vector2>(outline);
        var outer = Ring(points, 0, outline.Count, counterClockwise: true);
        var starts = new List<Node>();
        foreach (var hole in holes)
        {
            if (hole.Count < 3)
            {
                continue;
            }

            var first = points.Count;
            points.AddRange(hole);
            starts.Add(Leftmost(Ring(points, first, hole.Count, counterClockwise: false)));
        }

        // Holes are bridged from the leftmost first, so a later bridge never has to cross an earlier one.
        starts.Sort((a, b) => a.P.X.CompareTo(b.P.X));
        foreach (var hole in starts)
        {
            var bridge = FindBridge(hole, outer);
            if (bridge is null)
            {
                return null;
            }

            Split(bridge, hole);
        }

        var triangles = new List<int>();
        return Clip(outer, triangles, (points.Count * points.Count) + 64) ? triangles : null;
    }

    private static Node Ring(List<Vector2> points, int first, int count, bool counterClockwise)
    {
        var area = 0f;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            area += (points[first + j].X - points[first + i].X) * (points[first + i].Y + points[first + j].Y);
        }

        // area > 0: the points run counter-clockwise.
        Node? last = null;
        var forward = (area > 0f) == counterClockwise;
        for (var k = 0; k < count; k++)
        {
            var index = first + (forward ? k : count - 1 - k);
            last = Insert(index, points[index], last);
        }

        return last!.Next;
    }

    private static Node Insert(int index, Vector2 p, Node? after)
    {
        var node = new Node(index, p);
        if (after is null)
        {
            node.Prev = node;
            node.Next = node;
        }
        else
        {
            node.Next = after.Next;
            node.Prev = after;
            after.Next.Prev = node;
            after.Next = node;
        }

        return node;
    }

    private static Node Leftmost(Node start)
    {
        var node = start;
        var leftmost = start;
        do
        {
            if (node.P.X < leftmost.P.X || (node.P.X == leftmost.P.X && node.P.Y < leftmost.P.Y))
            {
                leftmost = node;
            }

            node = node.Next;
        }
        while (node != start);
        return leftmost;
    }

    /// <summary>A point of the outline that the hole's leftmost point sees straight to its left (David Eberly's construction).</summary>
    private static Node? FindBridge(Node hole, Node outer)
    {
        var p = hole.P;
        var node = outer;
        var qx = float.NegativeInfinity;
        Node? candidate = null;

        // The nearest crossing of an outline edge by the ray to the left of the hole's point.
        do
        {
            var a = node.P;
            var b = node.Next.P;
            if (p.Y <= a.Y && p.Y >= b.Y && b.Y != a.Y)
            {
                var x = a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                if (x <= p.X && x > qx)
                {
                    qx = x;
                    candidate = a.X < b.X ? node : node.Next;
                    if (x == p.X)
                    {
                        return candidate;
                    }
                }
            }

            node = node.Next;
        }
        while (node != outer);

        if (candidate is null)
        {
            return null;
        }

        // A corner inside the triangle between the hole's point, the crossing and the candidate would block the
        // bridge: take the one of those at the smallest angle to the ray instead.
        var stop = candidate;
        var m = candidate.P;
        var tanMin = float.PositiveInfinity;
        node = candidate;
        do
        {
            var n = node.P;
            if (p.X >= n.X && n.X >= m.X && p.X != n.X
                && InTriangle(p.Y < m.Y ? new Vector2(p.X, p.Y) : new Vector2(qx, p.Y), m, p.Y < m.Y ? new Vector2(qx, p.Y) : new Vector2(p.X, p.Y), n))
            {
                var tan = MathF.Abs(p.Y - n.Y) / (p.X - n.X);
                if (LocallyInside(node, p) && (tan < tanMin || (tan == tanMin && n.X > candidate.P.X)))
                {
                    candidate = node;
                    tanMin = tan;
                }
            }

            node = node.Next;
        }
        while (node != stop);
        return candidate;
    }

    /// <summary>Joins the hole into the outline: outline point, around the hole, back to a copy of the outline point.</summary>
    private static void Split(Node a, Node b)
    {
        var a2 = new Node(a.Index, a.P);
        var b2 = new Node(b.Index, b.P);
        var an = a.Next;
        var bp = b.Prev;
        a.Next = b;
        b.Prev = a;
        a2.Next = an;
        an.Prev = a2;
        b2.Next = a2;
        a2.Prev = b2;
        bp.Next = b2;
        b2.Prev = bp;
    }

    private static bool Clip(Node start, List<int> triangles, int budget)
    {
        var ear = Filter(start);
        var stop = ear;
        var filtered = false;
        while (ear.Prev != ear.Next)
        {
            if (--budget < 0)
            {
                return false;
            }

            var prev = ear.Prev;
            var next = ear.Next;
            if (IsEar(ear))
            {
                triangles.Add(prev.Index);
                triangles.Add(ear.Index);
                triangles.Add(next.Index);
                prev.Next = next;
                next.Prev = prev;

                // Skipping the next corner leaves fewer slivers.
                ear = next.Next;
                stop = next.Next;
                filtered = false;
                continue;
            }

            ear = next;
            if (ear == stop)
            {
                // A whole round without an ear: drop the flat and doubled corners once; stuck again means
                // the polygon crosses itself.
                if (filtered)
                {
                    return false;
                }

                ear = Filter(ear);
                stop = ear;
                filtered = true;
            }
        }

        return true;
    }

    /// <summary>Takes out corners that repeat their neighbour or lie on the line between their neighbours.</summary>
    private static Node Filter(Node start)
    {
        var node = start;
        var end = start;
        bool again;
        do
        {
            again = false;
            if (node.P == node.Next.P || Area(node.Prev.P, node.P, node.Next.P) == 0f)
            {
                node.Prev.Next = node.Next;
                node.Next.Prev = node.Prev;
                node = end = node.Prev;
                if (node == node.Next)
                {
                    break;
                }

                again = true;
            }
            else
            {
                node = node.Next;
            }
        }
        while (again || node != end);
        return end;
    }

    private static bool IsEar(Node ear)
    {
        var a = ear.Prev.P;
        var b = ear.P;
        var c = ear.Next.P;
        if (Area(a, b, c) >= 0f)
        {
            // A reflex or flat corner.
            return false;
        }

        for (var node = ear.Next.Next; node != ear.Prev; node = node.Next)
        {
            if (node.P != a && node.P != b && node.P != c && InTriangle(a, b, c, node.P) && Area(node.Prev.P, node.P, node.Next.P) >= 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Twice the signed area, negative when a, b, c turn counter-clockwise (the winding the outline is put in).</summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => ((b.Y - a.Y) * (c.X - b.X)) - ((b.X - a.X) * (c.Y - b.Y));

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p) =>
        ((c.X - p.X) * (a.Y - p.Y)) - ((a.X - p.X) * (c.Y - p.Y)) >= 0f
        && ((a.X - p.X) * (b.Y - p.Y)) - ((b.X - p.X) * (a.Y - p.Y)) >= 0f
        && ((b.X - p.X) * (c.Y - p.Y)) - ((c.X - p.X) * (b.Y - p.Y)) >= 0f;

    private static bool LocallyInside(Node a, Vector2 b) =>
        Area(a.Prev.P, a.P, a.Next.P) < 0f
            ? Area(a.P, b, a.Next.P) >= 0f && Area(a.P, a.Prev.P, b) >= 0f
            : Area(a.P, b, a.Prev.P) < 0f || Area(a.P, a.Next.P, b) < 0f;

    private sealed class Node(int index, Vector2 p)
    {
        public int Index { get; } = index;

        public Vector2 P { get; } = p;

        public Node Prev { get; set; } = null!;

        public Node Next { get; set; } = null!;
    }
}
