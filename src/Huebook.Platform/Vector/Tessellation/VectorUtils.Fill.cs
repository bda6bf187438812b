using System.Buffers;
using System.Numerics;
using Clipper2Lib;
using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Vector.Tessellation;

public static partial class VectorUtils
{
    /// <summary>
    /// Triangulates the area the polylines enclose under the fill rule. The union normalises first: Clipper's
    /// triangulation overlaps triangles for holes wound like their outer ring and refuses self-intersections.
    /// </summary>
    internal static bool FillPolygons(List<List<Vector2>> polylines, FillMode mode, out Vector2[] vertices, out int[] indices, Shape? source = null)
    {
        vertices = [];
        indices = [];
        Paths64? gridTriangles;
        // Clipper keeps none of its input: the paths are the thread's own, refilled for each shape.
        var paths = fillPaths ??= [];
        paths.Clear();
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var pl in polylines)
        {
            if (pl.Count < 3) continue;
            var path = SparePath(paths.Count);
            foreach (var p in pl)
            {
                path.Add(new PointD(p.X, p.Y));
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
            paths.Add(path);
        }
        if (paths.Count == 0) return true;
        var magnitude = Math.Max(Math.Max(Math.Abs(minX), Math.Abs(maxX)), Math.Max(Math.Abs(minY), Math.Abs(maxY)));
        var decPlaces = DecimalPlaces(Math.Max(maxX - minX, maxY - minY), magnitude);
        // A lone outline that stays simple on Clipper's grid is its own union: triangulating it directly covers the
        // same area with the same vertices, without the cost of the clipping.
        PathsD? triangles = null;
        if (paths.Count != 1 || !TryTriangulateSimple(paths[0], decPlaces, magnitude, out gridTriangles, out var gridStep))
        {
            gridTriangles = null;
            gridStep = 0;
            var rule = mode == FillMode.OddEven ? FillRule.EvenOdd : FillRule.NonZero;
            var clean = Clipper.Union(paths, new PathsD(), rule, decPlaces);
            if (clean.Count == 0) return true;
            var result = Clipper.Triangulate(clean, decPlaces, out triangles, true);
            if (result != TriangulateResult.success)
                result = Clipper.Triangulate(clean, decPlaces, out triangles, false);
            if (result != TriangulateResult.success)
            {
                Debug.LogWarning($"Vector: a shape of {paths.Count} contours could not be triangulated ({result}); its fill is left out.");
                return false;
            }
        }
        // Reused per thread: only the arrays handed out are new.
        var map = vertexIds ??= [];
        var verts = vertexList ??= [];
        var idx = indexList ??= [];
        map.Clear();
        verts.Clear();
        idx.Clear();
        void Corner(double x, double y)
        {
            if (!map.TryGetValue((x, y), out var id))
            {
                id = verts.Count;
                map[(x, y)] = id;
                verts.Add(new Vector2((float)x, (float)y));
            }
            idx.Add(id);
        }
        if (gridTriangles is not null)
        {
            // Grid points to coordinates exactly as Clipper's own scaling back does: times the reciprocal of the step.
            var back = 1.0 / gridStep;
            foreach (var tri in gridTriangles)
            {
                if (tri.Count != 3) continue;
                for (var k = 0; k < 3; k++) Corner(tri[k].X * back, tri[k].Y * back);
            }
        }
        else
        {
            foreach (var tri in triangles!)
            {
                if (tri.Count != 3) continue;
                for (var k = 0; k < 3; k++) Corner(tri[k].x, tri[k].y);
            }
        }
        vertices = [.. verts];
        indices = [.. idx];
        // A rare huge fill should not leave its buffers on the thread for good.
        if (verts.Count > 4096) (vertexIds, vertexList, indexList) = (null, null, null);
        return true;
    }

    [ThreadStatic] static PathsD? fillPaths;
    [ThreadStatic] static List<PathD>? fillPathPool;
    [ThreadStatic] static Path64? gridPath;
    [ThreadStatic] static Paths64? gridPaths;

    /// <summary>The thread's <paramref name="index"/>th path for a fill's outlines, emptied; a huge one is let go.</summary>
    static PathD SparePath(int index) => Spare<PathD, PointD>(ref fillPathPool, index);

    [ThreadStatic] static Dictionary<(double, double), int>? vertexIds;
    [ThreadStatic] static List<Vector2>? vertexList;
    [ThreadStatic] static List<int>? indexList;

    /// <summary>
    /// Triangulates one outline without the union, when that provably gives what the union's triangles give: the
    /// outline is simple on Clipper's grid (<see cref="IsSimpleOnGrid"/>), so its union is itself less its collinear
    /// corners, and it is passed on exactly so (grid points, collinear corners dropped, wound as the union winds). The
    /// triangles are then checked to tile it: with every triangle wound one way, their shared edges must cancel and
    /// what is left must be the outline's edges, each once. False (use the union) when any of this does not hold.
    /// </summary>
    static bool TryTriangulateSimple(PathD path, int decPlaces, double magnitude, out Paths64 triangles, out double scale)
    {
        triangles = [];
        scale = Math.Pow(10, decPlaces);
        if (!IsSimpleOnGrid(path, scale, magnitude)) return false;
        // The outline on the grid, rounded as Clipper's own scaling rounds it.
        var grid = gridPath ??= [];
        grid.Clear();
        if (grid.Capacity > 65536) gridPath = grid = [];
        foreach (var p in path) grid.Add(new Point64(p.x * scale, p.y * scale));
        DropCollinear(grid);
        if (grid.Count < 3) return false;
        if (Clipper.Area(grid) < 0) grid.Reverse();
        var input = gridPaths ??= [];
        input.Clear();
        input.Add(grid);
        // Triangulated on the grid itself: what the decimal overload would scale the outline to and back from.
        if (Clipper.Triangulate(input, out triangles, true) != TriangulateResult.success) return false;
        return Tiles(triangles, grid);
    }

    /// <summary>
    /// Removes the corners that lie on the line through their neighbours (grid points, so exactly), in one pass: the
    /// outline has no spikes, so such a corner is always between its neighbours and removing it leaves the rest as they were.
    /// </summary>
    static void DropCollinear(Path64 path)
    {
        var kept = 0;
        for (var i = 0; i < path.Count; i++)
        {
            path[kept++] = path[i];
            while (kept >= 3 && Collinear(path[kept - 3], path[kept - 2], path[kept - 1]))
            {
                path[kept - 2] = path[kept - 1];
                kept--;
            }
        }
        path.RemoveRange(kept, path.Count - kept);
        // Where the outline closes: its last corners against its first.
        var first = 0;
        while (path.Count - first >= 3)
        {
            if (Collinear(path[^2], path[^1], path[first])) path.RemoveAt(path.Count - 1);
            else if (Collinear(path[^1], path[first], path[first + 1])) first++;
            else break;
        }
        path.RemoveRange(0, first);

        static bool Collinear(Point64 a, Point64 b, Point64 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) == 0;
    }

    [ThreadStatic] static Dictionary<(long, long, long, long), int>? edgeCounts;

    /// <summary>True when the triangles cover the outline exactly once: see <see cref="TryTriangulateSimple"/>.</summary>
    static bool Tiles(Paths64 triangles, Path64 outline)
    {
        var edges = edgeCounts ??= [];
        edges.Clear();
        void Add(long ax, long ay, long bx, long by)
        {
            if (edges.TryGetValue((bx, by, ax, ay), out var back))
            {
                if (back == 1) edges.Remove((bx, by, ax, ay)); else edges[(bx, by, ax, ay)] = back - 1;
                return;
            }
            edges[(ax, ay, bx, by)] = edges.GetValueOrDefault((ax, ay, bx, by)) + 1;
        }
        foreach (var t in triangles)
        {
            if (t.Count != 3) return false;
            long ax = t[0].X, ay = t[0].Y, bx = t[1].X, by = t[1].Y, cx = t[2].X, cy = t[2].Y;
            var cross = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
            if (cross == 0) return false;
            if (cross < 0) (bx, by, cx, cy) = (cx, cy, bx, by);
            Add(ax, ay, bx, by);
            Add(bx, by, cx, cy);
            Add(cx, cy, ax, ay);
        }
        // The outline is wound positively, as the triangles now are (same sign of the same cross product).
        if (edges.Count != outline.Count) return false;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            if (!edges.TryGetValue((a.X, a.Y, b.X, b.Y), out var n) || n != 1) return false;
        }
        return true;
    }

    /// <summary>
    /// Largest scaled coordinate <see cref="IsSimpleOnGrid"/> takes: doubles stay exact far below a grid step there, and
    /// the cross products of grid points fit a long.
    /// </summary>
    const double MaxGridCoordinate = 1L << 30;

    /// <summary>Longest outline <see cref="IsSimpleOnGrid"/> looks at; regions have tens or hundreds of points.</summary>
    const int MaxSimpleOutline = 4096;

    /// <summary>How far apart (in grid steps) edges must be: rounding to the grid moves each end at most √2 / 2.</summary>
    const double GridClearance = 2;

    /// <summary>
    /// True when the closed outline, scaled by <paramref name="scale"/> and rounded to whole numbers as Clipper rounds
    /// it, cannot cross or touch itself: edges that do not share a corner keep <see cref="GridClearance"/> apart, and
    /// at every corner neither edge's far end comes that near the other edge (no spike, no edge rounded to nothing).
    /// False means "not shown simple", never "not simple". Edges are swept by their left ends, so each is tested
    /// against the few whose spans overlap it.
    /// </summary>
    internal static bool IsSimpleOnGrid(PathD path, double scale, double magnitude)
    {
        var n = path.Count;
        if (n < 3 || n > MaxSimpleOutline || magnitude * scale >= MaxGridCoordinate) return false;
        var c2 = GridClearance * GridClearance;
        var xs = ArrayPool<double>.Shared.Rent(n);
        var ys = ArrayPool<double>.Shared.Rent(n);
        var order = ArrayPool<int>.Shared.Rent(n);
        var lefts = ArrayPool<double>.Shared.Rent(n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                xs[i] = path[i].x * scale;
                ys[i] = path[i].y * scale;
            }
            for (var i = 0; i < n; i++)
            {
                int a = (i + n - 1) % n, b = (i + 1) % n;
                if (SegmentDistanceSquared(xs[a], ys[a], xs[i], ys[i], xs[b], ys[b]) <= c2
                    || SegmentDistanceSquared(xs[b], ys[b], xs[i], ys[i], xs[a], ys[a]) <= c2)
                    return false;
                order[i] = i;
                lefts[i] = Math.Min(xs[i], xs[b]);
            }
            Array.Sort(lefts, order, 0, n);
            // Edges stacked over one another across x could make the sweep quadratic; past this, the union decides.
            var pairsLeft = 16L * n + 1024;
            for (var k = 0; k < n; k++)
            {
                var e = order[k];
                var e1 = (e + 1) % n;
                var right = Math.Max(xs[e], xs[e1]) + GridClearance;
                double top = Math.Min(ys[e], ys[e1]) - GridClearance, bottom = Math.Max(ys[e], ys[e1]) + GridClearance;
                for (var m = k + 1; m < n && lefts[m] <= right; m++)
                {
                    if (--pairsLeft < 0) return false;
                    var f = order[m];
                    if (f == e1 || e == (f + 1) % n) continue;
                    var f1 = (f + 1) % n;
                    if (Math.Max(ys[f], ys[f1]) < top || Math.Min(ys[f], ys[f1]) > bottom) continue;
                    if (SegmentsNear(xs[e], ys[e], xs[e1], ys[e1], xs[f], ys[f], xs[f1], ys[f1], c2)) return false;
                }
            }
            return true;
        }
        finally
        {
            ArrayPool<double>.Shared.Return(xs);
            ArrayPool<double>.Shared.Return(ys);
            ArrayPool<int>.Shared.Return(order);
            ArrayPool<double>.Shared.Return(lefts);
        }
    }

    /// <summary>True when the segments meet, or come within √<paramref name="near2"/> of each other.</summary>
    static bool SegmentsNear(double ax, double ay, double bx, double by, double cx, double cy, double dx, double dy, double near2)
    {
        var o1 = Orient(ax, ay, bx, by, cx, cy);
        var o2 = Orient(ax, ay, bx, by, dx, dy);
        var o3 = Orient(cx, cy, dx, dy, ax, ay);
        var o4 = Orient(cx, cy, dx, dy, bx, by);
        if (o1 * o2 <= 0 && o3 * o4 <= 0) return true;
        return SegmentDistanceSquared(cx, cy, ax, ay, bx, by) <= near2 || SegmentDistanceSquared(dx, dy, ax, ay, bx, by) <= near2
            || SegmentDistanceSquared(ax, ay, cx, cy, dx, dy) <= near2 || SegmentDistanceSquared(bx, by, cx, cy, dx, dy) <= near2;
    }

    static double Orient(double ox, double oy, double ax, double ay, double bx, double by) =>
        (ax - ox) * (by - oy) - (ay - oy) * (bx - ox);

    /// <summary>Squared distance from (px, py) to the segment from (ax, ay) to (bx, by).</summary>
    static double SegmentDistanceSquared(double px, double py, double ax, double ay, double bx, double by)
    {
        double ex = bx - ax, ey = by - ay;
        double qx = px - ax, qy = py - ay;
        var len2 = ex * ex + ey * ey;
        var t = len2 > 0 ? Math.Clamp((qx * ex + qy * ey) / len2, 0, 1) : 0;
        double rx = qx - t * ex, ry = qy - t * ey;
        return rx * rx + ry * ry;
    }

    /// <summary>
    /// Enough places for about 1e-4 of the shape's size (tiny shapes need more), never so many that a coordinate
    /// scaled by them nears the 64-bit range, where Clipper silently returns nothing.
    /// </summary>
    internal static int DecimalPlaces(double size, double magnitude)
    {
        var wanted = size > 0 ? (int)Math.Ceiling(Math.Log10(1e4 / size)) : 4;
        var dp = Math.Clamp(Math.Max(4, wanted), 0, 8);
        if (magnitude > 0)
        {
            var room = (int)Math.Floor(15 - Math.Log10(magnitude));
            dp = Math.Min(dp, Math.Max(0, room));
        }
        return dp;
    }
}
