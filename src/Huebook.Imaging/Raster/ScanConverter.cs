using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Raster;

/// <summary>
/// The scanline core shared by the label painter and the anti-aliased renderer: for each sample row it
/// reports the inside spans of a set of polygons by their fill rule. Coordinates are in pixels.
/// </summary>
public static class ScanConverter
{
    /// <summary>Receives one inside span [x0, x1) of sample row <paramref name="sample"/> (0-based over all rows × samples).</summary>
    public delegate void SpanHandler(int sample, double x0, double x1);

    readonly record struct Edge(double X0, double Y0, double X1, double Y1, int Direction)
    {
        public double XAt(double y) => X0 + (y - Y0) * (X1 - X0) / (Y1 - Y0);
    }

    /// <summary>
    /// Scans <paramref name="contours"/> (already in pixel coordinates) over <paramref name="rows"/> pixel rows with
    /// <paramref name="samplesPerRow"/> evenly spaced sample lines per row.
    /// </summary>
    public static void Scan(IReadOnlyList<Vec2[]> contours, FillRule rule, int rows, int samplesPerRow, SpanHandler handler)
    {
        var edges = new List<Edge>();
        foreach (var contour in contours)
        {
            for (int i = 0, n = contour.Length; i < n; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % n];
                if (a.Y == b.Y) continue;
                edges.Add(a.Y < b.Y ? new Edge(a.X, a.Y, b.X, b.Y, 1) : new Edge(b.X, b.Y, a.X, a.Y, -1));
            }
        }
        if (edges.Count == 0) return;
        edges.Sort((p, q) => p.Y0.CompareTo(q.Y0));

        var total = rows * samplesPerRow;
        var firstSample = Math.Max(0, (int)Math.Floor(edges[0].Y0 * samplesPerRow - 0.5));
        var active = new List<Edge>();
        var crossings = new List<(double X, int Direction)>();
        var next = 0;
        for (var s = firstSample; s < total; s++)
        {
            var y = (s + 0.5) / samplesPerRow;
            while (next < edges.Count && edges[next].Y0 <= y)
                active.Add(edges[next++]);
            active.RemoveAll(e => e.Y1 <= y);
            if (active.Count == 0)
            {
                if (next >= edges.Count) break;
                continue;
            }
            crossings.Clear();
            foreach (var e in active)
                if (e.Y0 <= y)
                    crossings.Add((e.XAt(y), e.Direction));
            crossings.Sort((p, q) => p.X.CompareTo(q.X));
            var winding = 0;
            for (var i = 0; i < crossings.Count; i++)
            {
                var wasInside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                winding += crossings[i].Direction;
                var inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                if (!wasInside && inside)
                {
                    var start = crossings[i].X;
                    // Find where this span ends.
                    var j = i + 1;
                    var w = winding;
                    for (; j < crossings.Count; j++)
                    {
                        w += crossings[j].Direction;
                        if (!(rule == FillRule.NonZero ? w != 0 : (w & 1) != 0)) break;
                    }
                    if (j >= crossings.Count) break;
                    if (crossings[j].X > start) handler(s, start, crossings[j].X);
                    winding = w;
                    i = j;
                }
            }
        }
    }
}
