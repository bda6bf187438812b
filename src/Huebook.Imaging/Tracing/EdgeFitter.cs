using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Tracing;

/// <summary>
/// Turns pixel-corner chains into smooth edges: chains are cut at sharp corners (so corners stay sharp),
/// the pixel staircase is smoothed away, and the result is fitted with straight lines and cubic Béziers.
/// End points stay exactly on their pixel corners, so edges meeting at a junction meet exactly.
/// </summary>
public static class EdgeFitter
{
    const int CornerReach = 6;
    const double CornerAngle = 52 * Math.PI / 180;
    const int SmoothReach = 5;

    /// <summary>Fitting tolerance in pixels.</summary>
    public const double Tolerance = 1.5;
    const double LineTolerance = 0.55;

    public static List<FittedEdge> Fit(IEnumerable<BorderChain> chains, int pixelsPerUnit)
    {
        var edges = new List<FittedEdge>();
        foreach (var chain in chains)
            foreach (var piece in SplitAtCorners(chain))
                edges.Add(FitPiece(piece.Points, piece.Closed, chain.RegionA, chain.RegionB, pixelsPerUnit));
        return edges;
    }

    static List<(List<(int X, int Y)> Points, bool Closed)> SplitAtCorners(BorderChain chain)
    {
        var points = chain.Points;
        var closed = chain.Closed;
        var n = points.Count - 1; // for a closed chain points[n] == points[0]
        var corners = FindCorners(points, closed);
        var pieces = new List<(List<(int, int)>, bool)>();
        if (corners.Count == 0)
        {
            pieces.Add((points, closed));
            return pieces;
        }
        if (!closed)
        {
            var from = 0;
            foreach (var c in corners.Append(n))
            {
                pieces.Add((points.GetRange(from, c - from + 1), false));
                from = c;
            }
            return pieces;
        }
        // A closed chain starts again at its first corner, so its arbitrary start point disappears.
        for (var k = 0; k < corners.Count; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Count];
            var piece = new List<(int, int)>();
            var i = a;
            piece.Add(points[i]);
            do
            {
                i = (i + 1) % n;
                piece.Add(points[i]);
            }
            while (i != b);
            pieces.Add((piece, false));
        }
        return pieces;
    }

    static List<int> FindCorners(List<(int X, int Y)> points, bool closed)
    {
        var n = points.Count - 1;
        var result = new List<int>();
        if (n < 2 * CornerReach + 2) return result;
        var angles = new double[n + 1];
        var start = closed ? 0 : 3;
        var end = closed ? n - 1 : n - 3;
        for (var i = start; i <= end; i++)
        {
            var wide = Turn(points, i, CornerReach, closed);
            if (wide < CornerAngle) continue;
            // A real corner turns within a few pixels; a tight curve spreads its turn out.
            var narrow = Turn(points, i, CornerReach / 2, closed);
            if (narrow >= 0.7 * wide) angles[i] = wide;
        }
        for (var i = start; i <= end; i++)
        {
            if (angles[i] <= 0) continue;
            var isMax = true;
            for (var j = i - CornerReach; j <= i + CornerReach && isMax; j++)
            {
                if (j == i) continue;
                var k = closed ? ((j % n) + n) % n : j;
                if (k < 0 || k > n) continue;
                if (angles[k] > angles[i] || (angles[k] == angles[i] && k < i)) isMax = false;
            }
            if (isMax) result.Add(i);
        }
        return result;
    }

    static double Turn(List<(int X, int Y)> points, int i, int reach, bool closed)
    {
        var n = points.Count - 1;
        int back, ahead;
        if (closed)
        {
            back = ((i - reach) % n + n) % n;
            ahead = (i + reach) % n;
        }
        else
        {
            back = Math.Max(0, i - reach);
            ahead = Math.Min(n, i + reach);
            if (i - back < 2 || ahead - i < 2) return 0;
        }
        var p = points[i];
        var a = new Vec2(p.X - points[back].X, p.Y - points[back].Y);
        var b = new Vec2(points[ahead].X - p.X, points[ahead].Y - p.Y);
        var cos = Vec2.Dot(a, b) / (a.Length * b.Length);
        return Math.Acos(Math.Clamp(cos, -1, 1));
    }

    static FittedEdge FitPiece(List<(int X, int Y)> raw, bool closed, int regionA, int regionB, int pixelsPerUnit)
    {
        var nodeStride = 1L << 20;
        var startNode = raw[0].Y * nodeStride + raw[0].X;
        var endNode = raw[^1].Y * nodeStride + raw[^1].X;
        var points = raw.Select(p => new Vec2(p.X, p.Y)).ToList();
        var smooth = Smooth(Smooth(points, closed), closed);

        // Every second point is plenty for the fit and halves its work.
        var sample = new List<Vec2>();
        for (var i = 0; i < smooth.Count; i += 2) sample.Add(smooth[i]);
        if (sample[^1] != smooth[^1]) sample.Add(smooth[^1]);

        List<PathSegment> segments;
        if (!closed && IsStraight(sample))
        {
            segments = [PathSegment.Line(sample[^1])];
        }
        else if (sample.Count < 3)
        {
            segments = [PathSegment.Line(sample[^1])];
        }
        else
        {
            Vec2 t1, t2;
            if (closed)
            {
                var t = (sample[1] - sample[^2]).Normalized();
                t1 = t;
                t2 = -t;
            }
            else
            {
                var reach = Math.Min(3, sample.Count - 1);
                t1 = (sample[reach] - sample[0]).Normalized();
                t2 = (sample[^(reach + 1)] - sample[^1]).Normalized();
            }
            segments = CurveFitter.Fit(sample, t1, t2, Tolerance);
            if (closed && segments.Count < 2)
            {
                // The app never fills a shape whose outline has fewer than two pieces, so a loop gets at least two.
                var half = sample.Count / 2;
                var middle = (sample[half + 1] - sample[half - 1]).Normalized();
                segments = CurveFitter.Fit(sample.Take(half + 1).ToList(), t1, -middle, Tolerance);
                segments.AddRange(CurveFitter.Fit(sample.Skip(half).ToList(), middle, t2, Tolerance));
            }
            // Nearly straight cubics are written as lines: shorter, and exact where the border is straight.
            var from = sample[0];
            for (var i = 0; i < segments.Count; i++)
            {
                var s = segments[i];
                if (s.IsCubic && Math.Sqrt(Polygon.SegmentDistanceSquared(s.C1, from, s.End)) < LineTolerance
                    && Math.Sqrt(Polygon.SegmentDistanceSquared(s.C2, from, s.End)) < LineTolerance)
                    segments[i] = PathSegment.Line(s.End);
                from = s.End;
            }
        }

        double scale = pixelsPerUnit;
        Vec2 ToUnits(Vec2 p) => new(Round(p.X / scale), Round(p.Y / scale));
        var start = ToUnits(sample[0]);
        var result = segments.Select(s => s.IsCubic
            ? PathSegment.Cubic(ToUnits(s.C1), ToUnits(s.C2), ToUnits(s.End))
            : PathSegment.Line(ToUnits(s.End))).ToList();
        return new FittedEdge(start, result, regionA, regionB, startNode, endNode);
    }

    /// <summary>Rounds to the 0.1 unit the files are written with, so every use of a point agrees.</summary>
    public static double Round(double value) => Math.Round(value * 10, MidpointRounding.AwayFromZero) / 10;

    static bool IsStraight(List<Vec2> points)
    {
        var a = points[0];
        var b = points[^1];
        if (Vec2.Distance(a, b) < 1e-9) return false;
        foreach (var p in points)
            if (Polygon.SegmentDistanceSquared(p, a, b) > LineTolerance * LineTolerance)
                return false;
        return true;
    }

    /// <summary>A moving average; the ends of an open run stay put, a closed run wraps round.</summary>
    static List<Vec2> Smooth(List<Vec2> points, bool closed)
    {
        var n = points.Count;
        var result = new List<Vec2>(n);
        if (closed)
        {
            var m = n - 1; // last point repeats the first
            for (var i = 0; i < m; i++)
            {
                var sum = default(Vec2);
                for (var j = -SmoothReach; j <= SmoothReach; j++) sum += points[((i + j) % m + m) % m];
                result.Add(sum / (2 * SmoothReach + 1));
            }
            result.Add(result[0]);
            return result;
        }
        for (var i = 0; i < n; i++)
        {
            var reach = Math.Min(SmoothReach, Math.Min(i, n - 1 - i));
            var sum = default(Vec2);
            for (var j = -reach; j <= reach; j++) sum += points[i + j];
            result.Add(sum / (2 * reach + 1));
        }
        return result;
    }
}
