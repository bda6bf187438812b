/*
 * Collects points into one open contour at a time and moves finished contours to a list. MoveTo
 * starts a contour; MoveTo, Close and Build each finish the open one through Flush. After Close,
 * drawing needs a new MoveTo.
 */
namespace Huebook.Imaging.Geometry;

/// <summary>
/// Builds a <see cref="Shape"/> from drawing commands, flattening curves into short straight pieces
/// (at most <see cref="MaxStep"/> units), fine enough for the 4-per-unit label raster.
/// </summary>
public sealed class PathBuilder
{
    public const double MaxStep = 0.75;

    readonly List<Vec2[]> contours = [];
    List<Vec2>? current;

    public Vec2 Current => current is { Count: > 0 } ? current[^1] : default;

    public PathBuilder MoveTo(Vec2 p)
    {
        Flush();
        current = [p];
        return this;
    }

    public PathBuilder LineTo(Vec2 p)
    {
        Require().Add(p);
        return this;
    }

    public PathBuilder QuadTo(Vec2 c, Vec2 p)
    {
        var p0 = Current;
        // Raises the quadratic to an equal cubic by placing both controls two thirds of the way to
        // c. From (0,0) with c (3,3) to (6,0), they are (2,2) and (4,2).
        return CubicTo(p0 + (c - p0) * (2.0 / 3), p + (c - p) * (2.0 / 3), p);
    }

    public PathBuilder CubicTo(Vec2 c1, Vec2 c2, Vec2 p)
    {
        var list = Require();
        var p0 = list[^1];
        // The control polygon is never shorter than the curve, so this errs towards more steps: 30
        // units give 40. The cap of 400 is reached at 300 units.
        var length = Vec2.Distance(p0, c1) + Vec2.Distance(c1, c2) + Vec2.Distance(c2, p);
        var steps = Math.Clamp((int)Math.Ceiling(length / MaxStep), 2, 400);
        for (var i = 1; i <= steps; i++)
            list.Add(Bezier.Cubic(p0, c1, c2, p, (double)i / steps));
        return this;
    }

    /// <summary>A circular arc about <paramref name="centre"/> from the current point's angle to <paramref name="endAngle"/>.</summary>
    public PathBuilder ArcTo(Vec2 centre, double radius, double startAngle, double endAngle)
    {
        var list = Require();
        var sweep = endAngle - startAngle;
        var steps = Math.Clamp((int)Math.Ceiling(Math.Abs(sweep) * radius / MaxStep), 2, 2000);
        // The point at startAngle is not added, so the path should already stand there, or a
        // straight edge joins it to the arc. Angles are in radians, and the sign of the sweep sets
        // the direction.
        for (var i = 1; i <= steps; i++)
            list.Add(centre + Vec2.Polar(radius, startAngle + sweep * i / steps));
        return this;
    }

    public PathBuilder Close()
    {
        Flush();
        return this;
    }

    public Shape Build(FillRule rule = FillRule.NonZero)
    {
        Flush();
        // The list is copied, so later drawing does not alter this shape. The builder keeps its
        // contours, and a second Build returns them again.
        return new Shape(contours.ToList(), rule);
    }

    List<Vec2> Require() => current ?? throw new InvalidOperationException("A path starts with MoveTo.");

    void Flush()
    {
        if (current is null) return;
        var points = current;
        current = null;
        // Contours close implicitly, so a repeated start point would only add a zero-length edge.
        // Those left with fewer than three points enclose no area and are dropped silently.
        if (points.Count > 1 && points[0] == points[^1]) points.RemoveAt(points.Count - 1);
        if (points.Count >= 3) contours.Add(points.ToArray());
    }
}
