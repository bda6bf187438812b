namespace Huebook.Imaging.Geometry;

/// <summary>
/// The pole of inaccessibility of an even-odd polygon set: the inside point farthest from every edge,
/// found by subdividing cells that could still hold a better point.
/// </summary>
public static class Polylabel
{
    /// <summary>
    /// Searches the whole bounding box, or only the box of half-size <paramref name="searchRadius"/> about
    /// <paramref name="near"/> when a good estimate is known.
    /// </summary>
    public static (Vec2 Point, double Distance) Find(IReadOnlyList<Vec2[]> contours, double precision = 0.25,
        Vec2? near = null, double searchRadius = 0)
    {
        double x0 = double.MaxValue, y0 = double.MaxValue, x1 = double.MinValue, y1 = double.MinValue;
        foreach (var c in contours)
            foreach (var p in c)
            {
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
        if (near is { } n)
        {
            x0 = Math.Max(x0, n.X - searchRadius); x1 = Math.Min(x1, n.X + searchRadius);
            y0 = Math.Max(y0, n.Y - searchRadius); y1 = Math.Min(y1, n.Y + searchRadius);
        }
        var width = x1 - x0;
        var height = y1 - y0;
        var cellSize = Math.Min(width, height);
        if (cellSize <= 0) return (new Vec2(x0, y0), 0);

        double Signed(Vec2 p)
        {
            var d = Polygon.DistanceToEdges(contours, p);
            return Polygon.EvenOddInside(contours, p) ? d : -d;
        }

        var queue = new PriorityQueue<(Vec2 Centre, double Half, double D), double>();
        void Push(Vec2 centre, double half)
        {
            var d = Signed(centre);
            queue.Enqueue((centre, half, d), -(d + half * Math.Sqrt(2)));
        }

        var h = cellSize / 2;
        for (var x = x0; x < x1; x += cellSize)
            for (var y = y0; y < y1; y += cellSize)
                Push(new Vec2(x + h, y + h), h);

        var first = near ?? new Vec2((x0 + x1) / 2, (y0 + y1) / 2);
        var best = (Point: first, D: Signed(first));
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell.D > best.D) best = (cell.Centre, cell.D);
            if (cell.D + cell.Half * Math.Sqrt(2) - best.D <= precision) continue;
            var q = cell.Half / 2;
            Push(cell.Centre + new Vec2(-q, -q), q);
            Push(cell.Centre + new Vec2(q, -q), q);
            Push(cell.Centre + new Vec2(-q, q), q);
            Push(cell.Centre + new Vec2(q, q), q);
        }
        return (best.Point, best.D);
    }
}
