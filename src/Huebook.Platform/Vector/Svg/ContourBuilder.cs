/*
 * Turns drawing commands into contours, storing for each curve its start and two controls and
 * leaving its end to the next segment. The commands share the current point, the contour's start
 * and an open flag; lines, quadratics and arcs are all stored as cubics. A contour enters the list
 * only when Finish runs, through MoveTo, Close or a direct call, so callers must end with
 * Finish(false) before reading Contours.
 */
using System.Numerics;

namespace Huebook.Platform.Vector.Svg;

/// <summary>Collects cubic pieces into contours in the segment layout of <see cref="BezierContour"/>.</summary>
internal sealed class ContourBuilder
{
    readonly List<BezierContour> contours = [];
    readonly List<BezierPathSegment> current = [];
    Vector2 start;
    Vector2 last;
    bool open;

    /// <summary>
    /// This is the live list, not a copy: Reset empties it, so take the contours out before reusing
    /// the builder.
    /// </summary>
    public List<BezierContour> Contours => contours;

    /// <summary>Forgets every contour so the builder can be reused for the next shape.</summary>
    public void Reset()
    {
        contours.Clear();
        current.Clear();
        start = last = default;
        open = false;
    }
    public Vector2 Last => last;
    public Vector2 Start => start;

    public void MoveTo(Vector2 p)
    {
        // A contour still open is kept as an open one, even if nothing was drawn in it; it then
        // holds a single point.
        Finish(false);
        start = last = p;
        open = true;
    }

    public void LineTo(Vector2 p)
    {
        EnsureOpen();
        var d = p - last;
        // Controls at the thirds keep the cubic straight and evenly paced: (0,0) to (3,0) gets
        // (1,0) and (2,0).
        current.Add(new BezierPathSegment(last, last + d / 3f, last + d * (2f / 3f)));
        last = p;
    }

    public void CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        EnsureOpen();
        current.Add(new BezierPathSegment(last, c1, c2));
        last = p;
    }

    /// <summary>
    /// Raises the quadratic to an identical cubic: from (0,0) with q (3,3) to (6,0), the controls
    /// are (2,2) and (4,2).
    /// </summary>
    public void QuadTo(Vector2 q, Vector2 p) =>
        CubicTo(last + (q - last) * (2f / 3f), p + (q - p) * (2f / 3f), p);

    /// <summary>An SVG elliptical arc from the current point to <paramref name="p"/>, as cubics of at most 90°.</summary>
    public void ArcTo(float rx, float ry, float angleDegrees, bool largeArc, bool sweep, Vector2 p)
    {
        EnsureOpen();
        var p0 = last;
        if (p0 == p) return;
        rx = MathF.Abs(rx);
        ry = MathF.Abs(ry);
        if (rx == 0 || ry == 0) { LineTo(p); return; }
        var phi = angleDegrees * MathF.PI / 180f;
        double cos = Math.Cos(phi), sin = Math.Sin(phi);
        double dx = (p0.X - p.X) / 2.0, dy = (p0.Y - p.Y) / 2.0;
        // Half the chord, turned into the ellipse's own axes, so the centre can be solved without
        // rotation.
        var x1 = cos * dx + sin * dy;
        var y1 = -sin * dx + cos * dy;
        double rxd = rx, ryd = ry;
        var lambda = x1 * x1 / (rxd * rxd) + y1 * y1 / (ryd * ryd);
        // Radii too short to span the chord grow in proportion: a chord of 10 with radii 3 gives
        // lambda 25/9, so both become 5.
        if (lambda > 1) { var k = Math.Sqrt(lambda); rxd *= k; ryd *= k; }
        var num = rxd * rxd * ryd * ryd - rxd * rxd * y1 * y1 - ryd * ryd * x1 * x1;
        var den = rxd * rxd * y1 * y1 + ryd * ryd * x1 * x1;
        var coef = den == 0 ? 0 : Math.Sqrt(Math.Max(0, num / den));
        // Two centres fit the chord; the sign picks the one that matches the flags.
        if (largeArc == sweep) coef = -coef;
        var cxp = coef * rxd * y1 / ryd;
        var cyp = -coef * ryd * x1 / rxd;
        var cx = cos * cxp - sin * cyp + (p0.X + p.X) / 2.0;
        var cy = sin * cxp + cos * cyp + (p0.Y + p.Y) / 2.0;
        var theta1 = Angle(1, 0, (x1 - cxp) / rxd, (y1 - cyp) / ryd);
        var dTheta = Angle((x1 - cxp) / rxd, (y1 - cyp) / ryd, (-x1 - cxp) / rxd, (-y1 - cyp) / ryd);
        // Atan2 returns the turn within ±π, so a full turn is added or removed when its sign
        // disagrees with sweep.
        if (!sweep && dTheta > 0) dTheta -= 2 * Math.PI;
        else if (sweep && dTheta < 0) dTheta += 2 * Math.PI;
        // The small subtraction stops rounding from adding a piece: a half turn stays at 2.
        var pieces = Math.Max(1, (int)Math.Ceiling(Math.Abs(dTheta) / (Math.PI / 2) - 1e-9));
        var step = dTheta / pieces;
        // Handle length on the unit circle, about 0.5523 for a 90° step; it is negative for a
        // negative step.
        var t = 4.0 / 3.0 * Math.Tan(step / 4);
        var a = theta1;
        for (var n = 0; n < pieces; n++)
        {
            double ca = Math.Cos(a), sa = Math.Sin(a), cb = Math.Cos(a + step), sb = Math.Sin(a + step);
            var e1 = new Vector2((float)(ca - t * sa), (float)(sa + t * ca));
            var e2 = new Vector2((float)(cb + t * sb), (float)(sb - t * cb));
            var e3 = new Vector2((float)cb, (float)sb);
            // The last piece ends exactly on p, so rounding cannot shift the current point.
            var end = n == pieces - 1 ? p : Map(e3);
            CubicTo(Map(e1), Map(e2), end);
            a += step;
        }

        Vector2 Map(Vector2 u)
        {
            var x = u.X * rxd;
            var y = u.Y * ryd;
            return new Vector2((float)(cos * x - sin * y + cx), (float)(sin * x + cos * y + cy));
        }
    }

    static double Angle(double ux, double uy, double vx, double vy)
    {
        var a = Math.Atan2(ux * vy - uy * vx, ux * vx + uy * vy);
        return a;
    }

    public void Close()
    {
        if (!open) return;
        Finish(true);
        last = start;
    }

    /// <summary>
    /// Without this, pieces drawn after a close would stay in current, because Finish returns early
    /// while open is false.
    /// </summary>
    void EnsureOpen()
    {
        if (open) return;
        // A drawing command after a close starts a new contour at the closed one's start.
        open = true;
        start = last;
    }

    /// <summary>Ends the contour being built; call once after the last command.</summary>
    public void Finish(bool closed)
    {
        if (!open) return;
        open = false;
        if (closed)
        {
            // A contour that already came back to its start closes with that curve; otherwise a line closes it.
            if (current.Count > 0 && Vector2.DistanceSquared(last, start) >= 1e-12f)
            {
                var d = start - last;
                current.Add(new BezierPathSegment(last, last + d / 3f, last + d * (2f / 3f)));
            }
            // A move followed directly by a close still yields one point, so no contour has zero
            // segments.
            if (current.Count == 0) current.Add(new BezierPathSegment(start, start, start));
        }
        else
        {
            // An open contour needs this extra segment to hold its last curve's end point.
            current.Add(new BezierPathSegment(last, last, last));
        }
        contours.Add(new BezierContour { segments = current.ToArray(), closed = closed });
        current.Clear();
    }
}
