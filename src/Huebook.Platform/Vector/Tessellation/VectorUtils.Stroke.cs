using System.Numerics;

namespace Huebook.Platform.Vector.Tessellation;

public static partial class VectorUtils
{
    /// <summary>
    /// Strokes polylines directly: a quad per edge, a fan, miter or bevel triangle at each corner on its outer
    /// side, and caps on open ends. Pieces overlap where they meet, which draws the same for opaque colours and
    /// is far cheaper than a clean outline.
    /// </summary>
    internal static Geometry StrokePolylines(List<List<Vector2>> polylines, Shape shape, Stroke stroke, TessellationOptions options)
    {
        // Reused per thread (a picture's lines are many small strokes): only the arrays handed out are new.
        var verts = strokeVertices ??= [];
        var idx = strokeIndices ??= [];
        verts.Clear();
        idx.Clear();
        var h = stroke.halfThickness;
        var props = shape.pathProps;
        var roundStep = RoundStep(h, options);
        for (var c = 0; c < polylines.Count; c++)
        {
            var closed = c < shape.contours.Length && shape.contours[c].closed;
            var pts = Dedupe(polylines[c]);
            if (pts.Count == 1)
            {
                // A zero-length subpath shows its caps only.
                Dot(pts[0], h, props.head, roundStep, verts, idx);
                continue;
            }
            if (closed && pts.Count == 2) closed = false;
            var n = pts.Count;
            var edges = closed ? n : n - 1;
            for (var e = 0; e < edges; e++)
            {
                var a = pts[e];
                var b = pts[(e + 1) % n];
                var nrm = Normal(b - a) * h;
                Quad(a + nrm, b + nrm, b - nrm, a - nrm, verts, idx);
            }
            var firstJoin = closed ? 0 : 1;
            var lastJoin = closed ? n : n - 1;
            for (var j = firstJoin; j < lastJoin; j++)
            {
                var prev = pts[(j - 1 + n) % n];
                var v = pts[j];
                var next = pts[(j + 1) % n];
                Join(prev, v, next, h, props.corners, stroke.tippedCornerLimit, roundStep, verts, idx);
            }
            if (!closed)
            {
                Cap(pts[0], pts[0] - pts[1], h, props.head, roundStep, verts, idx);
                Cap(pts[^1], pts[^1] - pts[^2], h, props.tail, roundStep, verts, idx);
            }
        }
        var made = new Geometry { vertices = [.. verts], indices = [.. idx], color = stroke.color };
        // A rare huge stroke should not leave its buffers on the thread for good.
        if (verts.Count > 16384) (strokeVertices, strokeIndices) = (null, null);
        return made;
    }

    [ThreadStatic] static List<Vector2>? strokeVertices;
    [ThreadStatic] static List<int>? strokeIndices;

    /// <summary>The angle step of round joins and caps: they are flattened as finely as the curves are.</summary>
    static float RoundStep(float h, TessellationOptions options)
    {
        var tol = options.MaxCordDeviation < float.MaxValue ? Math.Max(options.MaxCordDeviation, h * 1e-3f) : h * 0.1f;
        var roundStep = 2f * MathF.Acos(Math.Clamp(1f - tol / h, -1f, 1f));
        return roundStep > 0.01f ? roundStep : 0.01f;
    }

    static int FanSteps(float sweep, float roundStep) => Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / roundStep), 1, 256);

    /// <summary>
    /// Triangles and vertices <see cref="StrokePolylines"/> makes of these polylines, counted without making them
    /// (a tipped corner is counted at its most), so a budget can refuse a stroke before it is drawn.
    /// </summary>
    internal static (long Triangles, long Vertices) StrokeCost(List<List<Vector2>> polylines, Shape shape, Stroke stroke, TessellationOptions options)
    {
        long tris = 0, verts = 0;
        var props = shape.pathProps;
        var roundStep = RoundStep(stroke.halfThickness, options);
        var halfTurn = FanSteps(MathF.PI, roundStep);
        void Fan(int steps) { tris += steps; verts += steps + 2; }
        void End(PathEnding ending)
        {
            if (ending == PathEnding.Square) { tris += 2; verts += 4; }
            else if (ending == PathEnding.Round) Fan(halfTurn);
        }
        for (var c = 0; c < polylines.Count; c++)
        {
            var closed = c < shape.contours.Length && shape.contours[c].closed;
            var pts = Dedupe(polylines[c]);
            if (pts.Count == 0) continue;
            if (pts.Count == 1)
            {
                if (props.head == PathEnding.Square) { tris += 2; verts += 4; }
                else if (props.head == PathEnding.Round) { Fan(halfTurn); Fan(halfTurn); }
                continue;
            }
            if (closed && pts.Count == 2) closed = false;
            var n = pts.Count;
            var edges = closed ? n : n - 1;
            tris += 2L * edges;
            verts += 4L * edges;
            for (var j = closed ? 0 : 1; j < (closed ? n : n - 1); j++)
            {
                var d1 = Vector2.Normalize(pts[j] - pts[(j - 1 + n) % n]);
                var d2 = Vector2.Normalize(pts[(j + 1) % n] - pts[j]);
                var cross = d1.X * d2.Y - d1.Y * d2.X;
                var dot = Vector2.Dot(d1, d2);
                if (MathF.Abs(cross) < 1e-6f && dot > 0) continue;
                if (props.corners == PathCorner.Round) Fan(FanSteps(MathF.Acos(Math.Clamp(dot, -1f, 1f)), roundStep));
                else { tris += 2; verts += 6; }
            }
            if (!closed)
            {
                End(props.head);
                End(props.tail);
            }
        }
        return (tris, verts);
    }

    [ThreadStatic] static List<Vector2>? dedupeBuffer;

    /// <summary>The polyline without repeated points, in a buffer of the thread's that the next call reuses.</summary>
    static List<Vector2> Dedupe(List<Vector2> pts)
    {
        var list = dedupeBuffer ??= [];
        list.Clear();
        foreach (var p in pts)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-12f) list.Add(p);
        if (list.Count > 2 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f) list.RemoveAt(list.Count - 1);
        // A rare huge stroke should not leave its buffer on the thread for good.
        if (list.Capacity > 16384) dedupeBuffer = null;
        return list;
    }

    /// <summary>The unit normal to the left of <paramref name="d"/> (in y-up terms).</summary>
    static Vector2 Normal(Vector2 d)
    {
        var len = d.Length();
        return len <= 0 ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, List<Vector2> verts, List<int> idx)
    {
        var i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c); verts.Add(d);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        idx.Add(i); idx.Add(i + 2); idx.Add(i + 3);
    }

    static void Join(Vector2 prev, Vector2 v, Vector2 next, float h, PathCorner corner, float miterLimit, float roundStep, List<Vector2> verts, List<int> idx)
    {
        var d1 = Vector2.Normalize(v - prev);
        var d2 = Vector2.Normalize(next - v);
        var cross = d1.X * d2.Y - d1.Y * d2.X;
        var dot = Vector2.Dot(d1, d2);
        if (MathF.Abs(cross) < 1e-6f && dot > 0) return; // straight on: the quads already meet
        // The outer side of the turn is where the two quads leave a gap.
        var side = cross > 0 ? -1f : 1f;
        var n1 = Normal(d1) * side;
        var n2 = Normal(d2) * side;
        var a = v + n1 * h;
        var b = v + n2 * h;
        switch (corner)
        {
            case PathCorner.Round:
                Fan(v, n1, n2, h, roundStep, verts, idx);
                break;
            case PathCorner.Tipped:
            {
                // Miter length over stroke width is 1 / sin(θ/2), θ the angle between the two edges.
                var cosTheta = -dot;
                var sinHalf = MathF.Sqrt(Math.Max(0f, (1f - cosTheta) / 2f));
                if (sinHalf > 1e-6f && 1f / sinHalf <= miterLimit)
                {
                    var bis = n1 + n2;
                    var m = v + bis * (h / (1f + Vector2.Dot(n1, n2)));
                    Triangle(v, a, m, verts, idx);
                    Triangle(v, m, b, verts, idx);
                }
                else Triangle(v, a, b, verts, idx);
                break;
            }
            default:
                Triangle(v, a, b, verts, idx);
                break;
        }
    }

    static void Cap(Vector2 end, Vector2 outward, float h, PathEnding ending, float roundStep, List<Vector2> verts, List<int> idx)
    {
        var len = outward.Length();
        if (len <= 0 || ending == PathEnding.Chop) return;
        var d = outward / len;
        var n = new Vector2(-d.Y, d.X);
        if (ending == PathEnding.Square)
            Quad(end + n * h, end + n * h + d * h, end - n * h + d * h, end - n * h, verts, idx);
        else
            // Half a turn from one side of the end over its tip to the other.
            Fan(end, n, -n, h, roundStep, verts, idx, d);
    }

    static void Dot(Vector2 p, float h, PathEnding ending, float roundStep, List<Vector2> verts, List<int> idx)
    {
        if (ending == PathEnding.Square)
            Quad(p + new Vector2(-h, -h), p + new Vector2(h, -h), p + new Vector2(h, h), p + new Vector2(-h, h), verts, idx);
        else if (ending == PathEnding.Round)
        {
            Fan(p, Vector2.UnitX, -Vector2.UnitX, h, roundStep, verts, idx, Vector2.UnitY);
            Fan(p, -Vector2.UnitX, Vector2.UnitX, h, roundStep, verts, idx, -Vector2.UnitY);
        }
    }

    /// <summary>
    /// A fan of triangles around <paramref name="centre"/> from direction <paramref name="from"/> to <paramref name="to"/>
    /// (unit vectors), the short way round, or through <paramref name="through"/> when given (a half turn).
    /// </summary>
    static void Fan(Vector2 centre, Vector2 from, Vector2 to, float h, float roundStep, List<Vector2> verts, List<int> idx, Vector2? through = null)
    {
        var a0 = MathF.Atan2(from.Y, from.X);
        var sweep = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
        // A half turn goes round the side that <paramref name="through"/> points to.
        if (through is { } t) sweep = from.X * t.Y - from.Y * t.X > 0 ? MathF.PI : -MathF.PI;
        var steps = FanSteps(sweep, roundStep);
        var c = verts.Count;
        verts.Add(centre);
        for (var s = 0; s <= steps; s++)
        {
            var a = a0 + sweep * s / steps;
            verts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h);
        }
        for (var s = 0; s < steps; s++)
        {
            idx.Add(c); idx.Add(c + 1 + s); idx.Add(c + 2 + s);
        }
    }

    static void Triangle(Vector2 a, Vector2 b, Vector2 c, List<Vector2> verts, List<int> idx)
    {
        var i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
    }

}
