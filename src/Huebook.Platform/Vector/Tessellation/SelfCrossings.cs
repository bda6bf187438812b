using System.Numerics;

namespace Huebook.Platform.Vector.Tessellation;

/// <summary>
/// Counts the places where the edges of one fill cross each other, as cheaply as the answer allows: the count
/// stops as soon as it passes the caller's limit, so a path that crosses itself everywhere is caught after a few
/// hundred edges. Edges are binned into a grid of cells about an edge long; a pair is tested in every cell the two
/// share and counted only in the cell that holds its crossing point. Edges that only touch (at a shared vertex,
/// or lying along each other) do not count.
/// </summary>
internal static class SelfCrossings
{
    /// <summary>Below this many edges every pair is tested; a grid would cost more than it saves.</summary>
    const int BruteForceEdges = 32;

    readonly record struct Edge(Vector2 A, Vector2 B, int Contour, int Index, int ContourLength);

    /// <summary>
    /// Crossings among the edges of <paramref name="polylines"/>, each closed as a fill closes it (polylines of
    /// fewer than three points are left out, as the fill leaves them out). Stops once the count passes
    /// <paramref name="limit"/> or the pair tests pass <paramref name="maxTests"/>, or when cancelled.
    /// </summary>
    public static long Count(List<List<Vector2>> polylines, long limit, long maxTests, CancellationToken cancel, out long tests)
    {
        tests = 0;
        var edges = Edges(polylines);
        if (edges.Count < 4) return 0;
        return edges.Count <= BruteForceEdges
            ? BruteForce(edges, limit, ref tests)
            : Grid(edges, limit, maxTests, cancel, ref tests);
    }

    // Reused per thread: a picture counts the crossings of thousands of small fills.
    [ThreadStatic] static List<Edge>? edgeBuffer;
    [ThreadStatic] static List<int>? nextBuffer;
    [ThreadStatic] static List<int>? edgeOfBuffer;

    static List<Edge> Edges(List<List<Vector2>> polylines)
    {
        var edges = edgeBuffer ??= [];
        edges.Clear();
        for (var c = 0; c < polylines.Count; c++)
        {
            var pl = polylines[c];
            if (pl.Count < 3) continue;
            for (var i = 0; i < pl.Count; i++)
            {
                var a = pl[i];
                var b = pl[(i + 1) % pl.Count];
                if (a != b) edges.Add(new Edge(a, b, c, i, pl.Count));
            }
        }
        return edges;
    }

    static long BruteForce(List<Edge> edges, long limit, ref long tests)
    {
        long found = 0;
        for (var i = 0; i < edges.Count; i++)
            for (var j = i + 1; j < edges.Count; j++)
            {
                tests++;
                if (Crosses(edges[i], edges[j], out _) && ++found > limit) return found;
            }
        return found;
    }

    static long Grid(List<Edge> edges, long limit, long maxTests, CancellationToken cancel, ref long tests)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        double length = 0;
        foreach (var e in edges)
        {
            minX = Math.Min(minX, Math.Min(e.A.X, e.B.X)); maxX = Math.Max(maxX, Math.Max(e.A.X, e.B.X));
            minY = Math.Min(minY, Math.Min(e.A.Y, e.B.Y)); maxY = Math.Max(maxY, Math.Max(e.A.Y, e.B.Y));
            length += Vector2.Distance(e.A, e.B);
        }
        var width = maxX - minX;
        var height = maxY - minY;
        // All on one line: nothing can cross properly.
        if (!(width > 0) || !(height > 0)) return 0;
        // About an edge per cell, and no cell smaller than the average edge, so an edge visits a few cells only.
        var size = Math.Max(Math.Max(width, height) / MathF.Sqrt(edges.Count), (float)(length / edges.Count));
        var columns = Math.Clamp((int)MathF.Ceiling(width / size), 1, 4096);
        var rows = Math.Clamp((int)MathF.Ceiling(height / size), 1, 4096);
        var cellW = width / columns;
        var cellH = height / rows;

        // Each cell's edges as a linked list through the incidence arrays.
        var cells = columns * rows;
        // Small grids, the common case, come from the pool; a huge one is not kept after use.
        var pooled = cells <= 65536;
        var head = pooled ? System.Buffers.ArrayPool<int>.Shared.Rent(cells) : new int[cells];
        Array.Fill(head, -1, 0, cells);
        var next = nextBuffer ??= [];
        var edgeOf = edgeOfBuffer ??= [];
        next.Clear();
        edgeOf.Clear();
        long found = 0;

        int Column(float x) => Math.Clamp((int)((x - minX) / cellW), 0, columns - 1);
        int Row(float y) => Math.Clamp((int)((y - minY) / cellH), 0, rows - 1);

        try
        {
            for (var i = 0; i < edges.Count; i++)
            {
                var e = edges[i];
                int cx = Column(e.A.X), cy = Row(e.A.Y);
                int ex = Column(e.B.X), ey = Row(e.B.Y);
                var d = e.B - e.A;
                var stepX = Math.Sign(d.X);
                var stepY = Math.Sign(d.Y);
                var tMaxX = stepX == 0 ? float.PositiveInfinity : (minX + (cx + (stepX > 0 ? 1 : 0)) * cellW - e.A.X) / d.X;
                var tMaxY = stepY == 0 ? float.PositiveInfinity : (minY + (cy + (stepY > 0 ? 1 : 0)) * cellH - e.A.Y) / d.Y;
                var tDeltaX = stepX == 0 ? float.PositiveInfinity : cellW / MathF.Abs(d.X);
                var tDeltaY = stepY == 0 ? float.PositiveInfinity : cellH / MathF.Abs(d.Y);
                var steps = Math.Abs(ex - cx) + Math.Abs(ey - cy);
                for (var s = 0; ; s++)
                {
                    var cell = cy * columns + cx;
                    for (var k = head[cell]; k >= 0; k = next[k])
                    {
                        var other = edges[edgeOf[k]];
                        if ((++tests & 0xFFFF) == 0 && cancel.IsCancellationRequested) return found;
                        if (!Crosses(e, other, out var at) || Column(at.X) != cx || Row(at.Y) != cy) continue;
                        if (++found > limit) return found;
                    }
                    if (tests > maxTests) return found;
                    next.Add(head[cell]);
                    edgeOf.Add(i);
                    head[cell] = next.Count - 1;
                    if (s >= steps || (cx == ex && cy == ey)) break;
                    if (tMaxX < tMaxY) { cx = Math.Clamp(cx + stepX, 0, columns - 1); tMaxX += tDeltaX; }
                    else { cy = Math.Clamp(cy + stepY, 0, rows - 1); tMaxY += tDeltaY; }
                }
            }
            return found;
        }
        finally
        {
            if (pooled) System.Buffers.ArrayPool<int>.Shared.Return(head);
            // A rare huge fill should not leave its buffers on the thread for good.
            if (edges.Count > 65536) (edgeBuffer, nextBuffer, edgeOfBuffer) = (null, null, null);
        }
    }

    /// <summary>True when the two edges cross at a point inside both; neighbours along a contour never do.</summary>
    static bool Crosses(in Edge p, in Edge q, out Vector2 at)
    {
        at = default;
        if (p.Contour == q.Contour)
        {
            var gap = Math.Abs(p.Index - q.Index);
            if (gap == 1 || gap == p.ContourLength - 1) return false;
        }
        var d1 = Orient(p.A, p.B, q.A);
        var d2 = Orient(p.A, p.B, q.B);
        if (!(d1 > 0 && d2 < 0 || d1 < 0 && d2 > 0)) return false;
        var d3 = Orient(q.A, q.B, p.A);
        var d4 = Orient(q.A, q.B, p.B);
        if (!(d3 > 0 && d4 < 0 || d3 < 0 && d4 > 0)) return false;
        var t = d3 / (d3 - d4);
        at = p.A + (p.B - p.A) * t;
        return true;
    }

    static float Orient(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
