using System.Numerics;

namespace Huebook.Platform.Vector.Tessellation;

public static partial class VectorUtils
{
    /// <summary>
    /// Each contour as a polyline; a closed contour does not repeat its first point at the end. A contour that
    /// grows past <paramref name="maxContourPoints"/> ends the flattening there: it is last in the result, with
    /// more points than the limit, and nothing after it is flattened. With <paramref name="reuse"/> the lists are the
    /// thread's own, valid until its next such call: for outlines used at once and dropped.
    /// </summary>
    internal static List<List<Vector2>> Flatten(Shape shape, TessellationOptions options, int maxContourPoints = int.MaxValue, bool reuse = false)
    {
        List<List<Vector2>> result;
        if (reuse)
        {
            result = flattened ??= [];
            result.Clear();
        }
        else result = new List<List<Vector2>>(shape.contours.Length);
        foreach (var c in shape.contours)
        {
            var segs = c.segments;
            if (segs.Length == 0) continue;
            var pts = reuse ? SparePoints(result.Count) : new List<Vector2>(Math.Min(segs.Length, maxContourPoints) * 2);
            pts.Add(segs[0].p0);
            var curves = c.closed ? segs.Length : segs.Length - 1;
            for (var k = 0; k < curves; k++)
            {
                var s = segs[k];
                FlattenCurve(s.p0, s.p1, s.p2, segs[(k + 1) % segs.Length].p0, options, pts);
                if (pts.Count > maxContourPoints)
                {
                    result.Add(pts);
                    return result;
                }
            }
            if (c.closed && pts.Count > 1 && Vector2.DistanceSquared(pts[^1], pts[0]) < 1e-12f) pts.RemoveAt(pts.Count - 1);
            result.Add(pts);
        }
        return result;
    }

    [ThreadStatic] static List<List<Vector2>>? flattened;
    [ThreadStatic] static List<List<Vector2>>? flattenedPoints;

    /// <summary>The thread's <paramref name="index"/>th point list, emptied; a huge one left by an earlier shape is let go.</summary>
    static List<Vector2> SparePoints(int index) => Spare<List<Vector2>, Vector2>(ref flattenedPoints, index);

    /// <summary>
    /// The <paramref name="index"/>th list of a thread's <paramref name="pool"/>, emptied; one grown huge by an earlier
    /// shape is let go, so a single giant outline does not stay with the thread.
    /// </summary>
    static TList Spare<TList, TItem>(ref List<TList>? pool, int index) where TList : List<TItem>, new()
    {
        pool ??= [];
        while (pool.Count <= index) pool.Add(new TList());
        var list = pool[index];
        if (list.Capacity > 65536) pool[index] = list = new TList();
        list.Clear();
        return list;
    }

    /// <summary>
    /// The box of the shape's outline flattened as tessellation flattens it, <paramref name="transform"/> applied,
    /// without triangulating; null for a shape without points. Markers only need their box.
    /// </summary>
    public static (Vector2 min, Vector2 max)? OutlineBounds(Shape shape, Matrix2D transform, TessellationOptions options)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Vector2? min = null, max = null;
        foreach (var polyline in Flatten(shape, options))
            foreach (var p in polyline)
            {
                var v = transform.MultiplyPoint(p);
                min = min is { } a ? Vector2.Min(a, v) : v;
                max = max is { } b ? Vector2.Max(b, v) : v;
            }
        return min is { } lo && max is { } hi ? (lo, hi) : null;
    }

    /// <summary>Appends the vertices after <paramref name="p0"/> up to and including <paramref name="p3"/>.</summary>
    static void FlattenCurve(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, TessellationOptions o, List<Vector2> pts)
    {
        if (IsStraight(p0, p1, p2, p3))
        {
            if (p3 != p0) pts.Add(p3);
            return;
        }
        var step = o.SamplingStepSize > 0 && float.IsFinite(o.SamplingStepSize) ? Math.Min(o.SamplingStepSize, 1f) : 0.01f;
        var n = Math.Clamp((int)MathF.Ceiling(1f / step - 1e-4f), 1, 4096);
        var checkCord = o.MaxCordDeviation < float.MaxValue;
        var checkStep = o.StepDistance < float.MaxValue;
        var checkAngle = o.MaxTanAngleDeviation < float.MaxValue;
        if (!checkCord && !checkStep && !checkAngle)
        {
            pts.Add(p3);
            return;
        }
        Span<Vector2> samples = n <= 256 ? stackalloc Vector2[n + 1] : new Vector2[n + 1];
        for (var i = 0; i <= n; i++) samples[i] = VectorMath.Eval(p0, p1, p2, p3, i / (float)n);
        samples[n] = p3;
        var last = 0;
        var lastTangent = Vector2.Normalize(VectorMath.Tangent(p0, p1, p2, p3, 0));
        for (var i = 1; i <= n; i++)
        {
            var breaks = false;
            if (i - last >= 2)
            {
                if (checkStep && Vector2.Distance(samples[last], samples[i]) > o.StepDistance) breaks = true;
                if (!breaks && checkAngle)
                {
                    var t = Vector2.Normalize(VectorMath.Tangent(p0, p1, p2, p3, i / (float)n));
                    var angle = MathF.Acos(Math.Clamp(Vector2.Dot(lastTangent, t), -1f, 1f));
                    if (angle > o.MaxTanAngleDeviation) breaks = true;
                }
                if (!breaks && checkCord)
                    for (var k = last + 1; k < i; k++)
                        if (VectorMath.DistanceToSegment(samples[k], samples[last], samples[i]) > o.MaxCordDeviation) { breaks = true; break; }
            }
            if (breaks)
            {
                last = i - 1;
                pts.Add(samples[last]);
                lastTangent = Vector2.Normalize(VectorMath.Tangent(p0, p1, p2, p3, last / (float)n));
            }
        }
        pts.Add(p3);
    }

    static bool IsStraight(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var d = p3 - p0;
        var len2 = d.LengthSquared();
        if (len2 < 1e-20f) return p1 == p0 && p2 == p0;
        var tol = 1e-6f * len2;
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        var c1 = Cross(d, p1 - p0);
        var c2 = Cross(d, p2 - p0);
        if (c1 * c1 > tol * len2 || c2 * c2 > tol * len2) return false;
        // Controls on the line but beyond its ends turn the curve back over itself.
        var t1 = Vector2.Dot(p1 - p0, d) / len2;
        var t2 = Vector2.Dot(p2 - p0, d) / len2;
        return t1 is >= 0 and <= 1 && t2 is >= 0 and <= 1;
    }
}
