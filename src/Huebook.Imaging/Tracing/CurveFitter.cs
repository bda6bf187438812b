/*
 * Turns ordered points into a list of cubic segments, recursing on index ranges of the one input
 * list and appending to one shared output list. For each range, every point gets a parameter in
 * 0..1 from its distance along the run, a least-squares solve sets the two handle lengths, and the
 * worst squared error decides whether to accept, refine or split. Refinement alternates new
 * parameters with a new solve, since each depends on the other.
 */
using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Tracing;

/// <summary>
/// Least-squares fitting of cubic Bézier pieces to a run of points (after Schneider's method): fit one
/// cubic with the given end tangents, improve the parameters by Newton steps, and split at the worst point
/// when it still strays more than the tolerance. Neighbouring pieces share the tangent at the split, so the
/// result is smooth.
/// </summary>
public static class CurveFitter
{
    const int MaxIterations = 10;

    /// <summary>Pieces through <paramref name="points"/> from the first to the last, each within <paramref name="tolerance"/>.</summary>
    public static List<PathSegment> Fit(IReadOnlyList<Vec2> points, Vec2 startTangent, Vec2 endTangent, double tolerance)
    {
        var result = new List<PathSegment>();
        if (points.Count < 2) return result;
        FitRange(points, 0, points.Count - 1, startTangent, endTangent, tolerance, result, 0);
        return result;
    }

    /// <summary>
    /// Both tangents point into the range: t1 forward from the first point, t2 backward from the
    /// last. The range needs at least two points, which splitting at an interior point preserves.
    /// </summary>
    static void FitRange(IReadOnlyList<Vec2> p, int first, int last, Vec2 t1, Vec2 t2, double tolerance,
        List<PathSegment> output, int depth)
    {
        var count = last - first + 1;
        // Past the depth limit the piece is accepted without measuring its error, which bounds the
        // recursion.
        if (count == 2 || depth > 24)
        {
            var d = Vec2.Distance(p[first], p[last]) / 3;
            output.Add(PathSegment.Cubic(p[first] + t1 * d, p[last] + t2 * d, p[last]));
            return;
        }

        var u = ChordLengths(p, first, last);
        var bez = Generate(p, first, last, u, t1, t2);
        var (error, split) = MaxError(p, first, last, bez, u);
        var squared = tolerance * tolerance;
        if (error < squared)
        {
            output.Add(PathSegment.Cubic(bez[1], bez[2], bez[3]));
            return;
        }
        // Errors are squared, so 16 means four times the tolerance: at 1.5, refinement is tried
        // below a distance of 6. Anything worse is split straight away.
        if (error < squared * 16)
        {
            for (var i = 0; i < MaxIterations; i++)
            {
                u = Reparameterize(p, first, last, u, bez);
                bez = Generate(p, first, last, u, t1, t2);
                (error, split) = MaxError(p, first, last, bez, u);
                if (error < squared)
                {
                    output.Add(PathSegment.Cubic(bez[1], bez[2], bez[3]));
                    return;
                }
            }
        }
        // Points backward along the run, as the left half's end tangent must; the right half takes
        // its negation. If the neighbours coincide, the direction to the previous point is used
        // instead.
        var centre = (p[split - 1] - p[split + 1]).Normalized();
        if (centre == default) centre = (p[split - 1] - p[split]).Normalized();
        // The left half goes first because segments store no start point and must be appended in
        // path order.
        FitRange(p, first, split, t1, centre, tolerance, output, depth + 1);
        FitRange(p, split, last, -centre, t2, tolerance, output, depth + 1);
    }

    static double[] ChordLengths(IReadOnlyList<Vec2> p, int first, int last)
    {
        var u = new double[last - first + 1];
        for (var i = first + 1; i <= last; i++)
            u[i - first] = u[i - first - 1] + Vec2.Distance(p[i], p[i - 1]);
        var total = u[^1];
        // Steps of 3 and 1 give 0, 0.75, 1. If all points coincide, even spacing avoids dividing
        // by zero.
        for (var i = 1; i < u.Length; i++) u[i] = total > 0 ? u[i] / total : (double)i / (u.Length - 1);
        return u;
    }

    static Vec2[] Generate(IReadOnlyList<Vec2> p, int first, int last, double[] u, Vec2 t1, Vec2 t2)
    {
        var p0 = p[first];
        var p3 = p[last];
        double c00 = 0, c01 = 0, c11 = 0, x0 = 0, x1 = 0;
        for (var i = 0; i < u.Length; i++)
        {
            var t = u[i];
            var s = 1 - t;
            var b0 = s * s * s;
            var b1 = 3 * t * s * s;
            var b2 = 3 * t * t * s;
            var b3 = t * t * t;
            var a1 = t1 * b1;
            var a2 = t2 * b2;
            c00 += Vec2.Dot(a1, a1);
            c01 += Vec2.Dot(a1, a2);
            c11 += Vec2.Dot(a2, a2);
            // What the handles must still account for once the fixed end points have contributed.
            var rest = p[first + i] - (p0 * (b0 + b1) + p3 * (b2 + b3));
            x0 += Vec2.Dot(a1, rest);
            x1 += Vec2.Dot(a2, rest);
        }
        // Cramer's rule on the 2×2 normal equations; a near-zero determinant leaves both lengths
        // at 0.
        var det = c00 * c11 - c01 * c01;
        var alpha1 = Math.Abs(det) > 1e-12 ? (x0 * c11 - x1 * c01) / det : 0;
        var alpha2 = Math.Abs(det) > 1e-12 ? (c00 * x1 - c01 * x0) / det : 0;
        // When the ends coincide this is 0 and both handles collapse to 0, so a loop is normally
        // split.
        var length = Vec2.Distance(p0, p3);
        // Negative or runaway handle lengths make loops; fall back to the usual third of the chord.
        if (alpha1 < 1e-6 * length || alpha2 < 1e-6 * length || alpha1 > length * 2 || alpha2 > length * 2)
            alpha1 = alpha2 = length / 3;
        return [p0, p0 + t1 * alpha1, p3 + t2 * alpha2, p3];
    }

    static (double Error, int Split) MaxError(IReadOnlyList<Vec2> p, int first, int last, Vec2[] bez, double[] u)
    {
        var max = 0.0;
        var split = (first + last) / 2;
        for (var i = first + 1; i < last; i++)
        {
            var d = (Bezier.Cubic(bez[0], bez[1], bez[2], bez[3], u[i - first]) - p[i]).LengthSquared;
            // Ties move the split to the later point.
            if (d >= max)
            {
                max = d;
                split = i;
            }
        }
        return (max, split);
    }

    static double[] Reparameterize(IReadOnlyList<Vec2> p, int first, int last, double[] u, Vec2[] bez)
    {
        var result = new double[u.Length];
        for (var i = 0; i < u.Length; i++)
        {
            var t = u[i];
            var q = Bezier.Cubic(bez[0], bez[1], bez[2], bez[3], t) - p[first + i];
            var d1 = Bezier.CubicDerivative(bez[0], bez[1], bez[2], bez[3], t);
            var d2 = Bezier.CubicSecondDerivative(bez[0], bez[1], bez[2], bez[3], t);
            var denominator = Vec2.Dot(d1, d1) + Vec2.Dot(q, d2);
            // With t 0.5, dot product 2 and denominator 10, the new parameter is 0.3.
            result[i] = Math.Abs(denominator) > 1e-12 ? Math.Clamp(t - Vec2.Dot(q, d1) / denominator, 0, 1) : t;
        }
        return result;
    }
}
