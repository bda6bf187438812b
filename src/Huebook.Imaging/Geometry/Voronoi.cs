namespace Huebook.Imaging.Geometry;

/// <summary>Voronoi cells of a few hundred sites inside a rectangle, by clipping with bisector half-planes.</summary>
public static class Voronoi
{
    /// <summary>The convex cell of each site, and for each cell the sites whose cells share an edge with it.</summary>
    public static (List<Vec2[]> Cells, List<List<int>> Neighbours) Cells(IReadOnlyList<Vec2> sites, Vec2 min, Vec2 max)
    {
        var cells = new List<Vec2[]>();
        var neighbours = new List<List<int>>();
        var order = new int[sites.Count];
        for (var i = 0; i < sites.Count; i++)
        {
            var site = sites[i];
            var polygon = new List<Vec2> { min, new(max.X, min.Y), max, new(min.X, max.Y) };
            for (var k = 0; k < order.Length; k++) order[k] = k;
            Array.Sort(order, (a, b) => (sites[a] - site).LengthSquared.CompareTo((sites[b] - site).LengthSquared));
            var near = new List<int>();
            foreach (var j in order)
            {
                if (j == i) continue;
                var other = sites[j];
                var reach = polygon.Max(p => (p - site).Length);
                // A site farther than twice the cell's reach cannot cut it any more.
                if ((other - site).Length > 2 * reach) break;
                var mid = (site + other) / 2;
                var normal = other - site;
                var before = polygon.Count;
                var clipped = Clip(polygon, mid, normal);
                if (clipped.Count != before || !clipped.SequenceEqual(polygon)) near.Add(j);
                polygon = clipped;
                if (polygon.Count == 0) break;
            }
            cells.Add(polygon.ToArray());
            // Keep only sites whose bisector really carries an edge of the final cell.
            var shared = new List<int>();
            for (var e = 0; e < polygon.Count; e++)
            {
                var m = (polygon[e] + polygon[(e + 1) % polygon.Count]) / 2;
                var di = (m - site).Length;
                foreach (var j in near)
                    if (!shared.Contains(j) && Math.Abs((m - sites[j]).Length - di) < 1e-6 * Math.Max(1, di))
                        shared.Add(j);
            }
            shared.Sort();
            neighbours.Add(shared);
        }
        return (cells, neighbours);
    }

    /// <summary>The centroid of a simple polygon.</summary>
    public static Vec2 Centroid(IReadOnlyList<Vec2> polygon)
    {
        double area = 0, cx = 0, cy = 0;
        for (int i = 0, n = polygon.Count; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            var cross = a.X * b.Y - b.X * a.Y;
            area += cross;
            cx += (a.X + b.X) * cross;
            cy += (a.Y + b.Y) * cross;
        }
        return Math.Abs(area) < 1e-12 ? polygon[0] : new Vec2(cx / (3 * area), cy / (3 * area));
    }

    /// <summary>
    /// Points at least <paramref name="spacing"/> apart, thrown at random inside the rectangle (and inside
    /// <paramref name="inside"/> when given), then relaxed towards their cells' centroids so cells even out.
    /// </summary>
    public static List<Vec2> Sites(SeededRandom random, Vec2 min, Vec2 max, double spacing, Func<Vec2, bool>? inside = null,
        int relaxations = 2)
    {
        var sites = new List<Vec2>();
        var misses = 0;
        while (misses < 600)
        {
            var p = new Vec2(random.Range(min.X, max.X), random.Range(min.Y, max.Y));
            if ((inside is null || inside(p)) && sites.All(s => (s - p).LengthSquared >= spacing * spacing))
            {
                sites.Add(p);
                misses = 0;
            }
            else
            {
                misses++;
            }
        }
        for (var r = 0; r < relaxations; r++)
        {
            var (cells, _) = Cells(sites, min, max);
            for (var i = 0; i < sites.Count; i++)
            {
                var c = Centroid(cells[i]);
                if (inside is null || inside(c)) sites[i] = c;
            }
        }
        return sites;
    }

    static List<Vec2> Clip(List<Vec2> polygon, Vec2 point, Vec2 normal)
    {
        // Keeps the side of the line through point facing away from normal.
        var result = new List<Vec2>(polygon.Count + 1);
        for (var k = 0; k < polygon.Count; k++)
        {
            var a = polygon[k];
            var b = polygon[(k + 1) % polygon.Count];
            var da = Vec2.Dot(a - point, normal);
            var db = Vec2.Dot(b - point, normal);
            if (da <= 0) result.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
                result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }
}
