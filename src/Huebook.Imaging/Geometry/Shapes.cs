namespace Huebook.Imaging.Geometry;

/// <summary>The drawing vocabulary of the generators: primitives built from our own curves.</summary>
public static class Shapes
{
    public static Shape Rect(double x, double y, double width, double height) => new(
    [
        [new Vec2(x, y), new Vec2(x + width, y), new Vec2(x + width, y + height), new Vec2(x, y + height)],
    ]);

    public static Shape Canvas() => Rect(0, 0, 512, 512);

    public static Shape Polygon(IEnumerable<Vec2> points) => new([points.ToArray()]);

    public static Shape Circle(Vec2 centre, double radius) => Ellipse(centre, radius, radius);

    public static Shape Ellipse(Vec2 centre, double rx, double ry, double rotation = 0)
    {
        var steps = Math.Clamp((int)Math.Ceiling(2 * Math.PI * Math.Max(rx, ry) / PathBuilder.MaxStep), 24, 4000);
        var points = new Vec2[steps];
        for (var i = 0; i < steps; i++)
        {
            var a = 2 * Math.PI * i / steps;
            points[i] = (centre + new Vec2(rx * Math.Cos(a), ry * Math.Sin(a))).RotateAbout(centre, rotation);
        }
        return new Shape([points]);
    }

    /// <summary>The band between two circles about one centre.</summary>
    public static Shape Ring(Vec2 centre, double inner, double outer) =>
        Circle(centre, outer).WithHoles(Circle(centre, inner));

    public static Shape RegularPolygon(Vec2 centre, double radius, int sides, double phase = -Math.PI / 2) =>
        Polygon(Enumerable.Range(0, sides).Select(i => centre + Vec2.Polar(radius, phase + i * 2 * Math.PI / sides)));

    /// <summary>A star of <paramref name="points"/> tips alternating between the two radii.</summary>
    public static Shape Star(Vec2 centre, double outer, double inner, int points, double phase = -Math.PI / 2) =>
        Polygon(Enumerable.Range(0, points * 2)
            .Select(i => centre + Vec2.Polar(i % 2 == 0 ? outer : inner, phase + i * Math.PI / points)));

    public static Shape RoundedRect(double x, double y, double width, double height, double radius)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var b = new PathBuilder();
        b.MoveTo(new Vec2(x + radius, y)).LineTo(new Vec2(x + width - radius, y))
            .ArcTo(new Vec2(x + width - radius, y + radius), radius, -Math.PI / 2, 0)
            .LineTo(new Vec2(x + width, y + height - radius))
            .ArcTo(new Vec2(x + width - radius, y + height - radius), radius, 0, Math.PI / 2)
            .LineTo(new Vec2(x + radius, y + height))
            .ArcTo(new Vec2(x + radius, y + height - radius), radius, Math.PI / 2, Math.PI)
            .LineTo(new Vec2(x, y + radius))
            .ArcTo(new Vec2(x + radius, y + radius), radius, Math.PI, 1.5 * Math.PI)
            .Close();
        return b.Build();
    }

    /// <summary>
    /// A petal pointing away from <paramref name="centre"/> at <paramref name="angle"/>, from radius
    /// <paramref name="baseRadius"/> to <paramref name="tipRadius"/>, widest (about <paramref name="halfWidth"/>)
    /// near <paramref name="bulge"/> of its length. <paramref name="roundTip"/> gives a rounded end instead of a point.
    /// </summary>
    public static Shape Petal(Vec2 centre, double angle, double baseRadius, double tipRadius, double halfWidth,
        double bulge = 0.45, bool roundTip = false, double baseHalfWidth = 0)
    {
        var length = tipRadius - baseRadius;
        // Built pointing along +x from the origin, then placed.
        var b = new PathBuilder();
        var baseL = new Vec2(0, -baseHalfWidth);
        var baseR = new Vec2(0, baseHalfWidth);
        var tip = new Vec2(length, 0);
        var wide = length * bulge;
        var w = halfWidth;
        b.MoveTo(baseR);
        if (roundTip)
        {
            b.CubicTo(new Vec2(wide * 0.3, w * 0.9), new Vec2(wide * 0.6, w), new Vec2(wide, w));
            b.CubicTo(new Vec2(wide + (length - wide) * 0.55, w), new Vec2(length, w * 0.55), tip);
            b.CubicTo(new Vec2(length, -w * 0.55), new Vec2(wide + (length - wide) * 0.55, -w), new Vec2(wide, -w));
            b.CubicTo(new Vec2(wide * 0.6, -w), new Vec2(wide * 0.3, -w * 0.9), baseL);
        }
        else
        {
            b.CubicTo(new Vec2(wide * 0.3, w * 0.85), new Vec2(wide * 0.65, w), new Vec2(wide, w));
            b.CubicTo(new Vec2(wide + (length - wide) * 0.45, w), new Vec2(length * 0.9, w * 0.25), tip);
            b.CubicTo(new Vec2(length * 0.9, -w * 0.25), new Vec2(wide + (length - wide) * 0.45, -w), new Vec2(wide, -w));
            b.CubicTo(new Vec2(wide * 0.65, -w), new Vec2(wide * 0.3, -w * 0.85), baseL);
        }
        b.Close();
        var (s, c) = Math.SinCos(angle);
        return b.Build().Transform(p => centre + new Vec2(c * (p.X + baseRadius) - s * p.Y, s * (p.X + baseRadius) + c * p.Y));
    }

    /// <summary>
    /// The area under the smooth curve through <paramref name="points"/>, down to <paramref name="bottom"/>.
    /// Used for hills, waves and water bands.
    /// </summary>
    public static Shape Under(IReadOnlyList<Vec2> points, double bottom)
    {
        var b = new PathBuilder();
        b.MoveTo(new Vec2(points[0].X, bottom)).LineTo(points[0]);
        SplineThrough(b, points);
        b.LineTo(new Vec2(points[^1].X, bottom)).Close();
        return b.Build();
    }

    /// <summary>The band between two curves over the same x range (upper first, both left to right).</summary>
    public static Shape Between(IReadOnlyList<Vec2> upper, IReadOnlyList<Vec2> lower)
    {
        var b = new PathBuilder();
        b.MoveTo(upper[0]);
        SplineThrough(b, upper);
        b.LineTo(lower[^1]);
        SplineThrough(b, lower.Reverse().ToList());
        b.Close();
        return b.Build();
    }

    /// <summary>Appends a Catmull-Rom spline through <paramref name="points"/> (the builder stands at the first one).</summary>
    public static void SplineThrough(PathBuilder b, IReadOnlyList<Vec2> points)
    {
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            b.CubicTo(p1 + (p2 - p0) / 6, p2 - (p3 - p1) / 6, p2);
        }
    }

    /// <summary>A closed smooth blob through <paramref name="points"/> (Catmull-Rom, wrapping round).</summary>
    public static Shape ClosedSpline(IReadOnlyList<Vec2> points)
    {
        var b = new PathBuilder();
        var n = points.Count;
        b.MoveTo(points[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = points[(i - 1 + n) % n];
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            var p3 = points[(i + 2) % n];
            b.CubicTo(p1 + (p2 - p0) / 6, p2 - (p3 - p1) / 6, p2);
        }
        b.Close();
        return b.Build();
    }

    /// <summary>A heart about <paramref name="size"/> units in half-width, centred near <paramref name="centre"/>.</summary>
    public static Shape Heart(Vec2 centre, double size)
    {
        var points = new List<Vec2>();
        const int steps = 900;
        for (var i = 0; i < steps; i++)
        {
            var t = 2 * Math.PI * i / steps;
            var x = 16 * Math.Pow(Math.Sin(t), 3);
            var y = 13 * Math.Cos(t) - 5 * Math.Cos(2 * t) - 2 * Math.Cos(3 * t) - Math.Cos(4 * t);
            points.Add(centre + new Vec2(x, -y - 2) * (size / 16));
        }
        return new Shape([points.ToArray()]);
    }
}
