namespace Huebook.Imaging.Geometry;

/// <summary>A filled area given as flattened closed contours (polygons in picture units) and a fill rule.</summary>
public sealed class Shape
{
    public Shape(IReadOnlyList<Vec2[]> contours, FillRule rule = FillRule.NonZero)
    {
        Contours = contours;
        Rule = rule;
    }

    public IReadOnlyList<Vec2[]> Contours { get; }
    public FillRule Rule { get; }

    /// <summary>
    /// The union of simple shapes (no holes): every contour is turned the same way and filled non-zero,
    /// so overlaps count once.
    /// </summary>
    public static Shape Union(IEnumerable<Shape> shapes)
    {
        var contours = new List<Vec2[]>();
        foreach (var shape in shapes)
            foreach (var contour in shape.Contours)
                contours.Add(Polygon.SignedArea(contour) < 0 ? contour.Reverse().ToArray() : contour);
        return new Shape(contours);
    }

    public static Shape Union(params Shape[] shapes) => Union((IEnumerable<Shape>)shapes);

    /// <summary>This shape with the contours of <paramref name="holes"/> cut out (even-odd; holes must lie inside and not overlap).</summary>
    public Shape WithHoles(params Shape[] holes) =>
        new(Contours.Concat(holes.SelectMany(h => h.Contours)).ToList(), FillRule.EvenOdd);

    public Shape Transform(Func<Vec2, Vec2> map) =>
        new(Contours.Select(c => c.Select(map).ToArray()).ToList(), Rule);

    public Shape Rotate(Vec2 centre, double angle) => Transform(p => p.RotateAbout(centre, angle));

    public Shape Translate(Vec2 offset) => Transform(p => p + offset);

    public Shape Scale(Vec2 centre, double sx, double sy) =>
        Transform(p => new Vec2(centre.X + (p.X - centre.X) * sx, centre.Y + (p.Y - centre.Y) * sy));

    /// <summary>Copies turned about <paramref name="centre"/> at <paramref name="count"/> even steps, as one shape.</summary>
    public Shape Repeat(Vec2 centre, int count, double phase = 0) =>
        Union(Enumerable.Range(0, count).Select(i => Rotate(centre, phase + i * 2 * Math.PI / count)));

    /// <summary>Whether <paramref name="point"/> is inside, by this shape's fill rule.</summary>
    public bool Contains(Vec2 point) => Rule == FillRule.NonZero
        ? Contours.Sum(c => Polygon.Winding(c, point)) != 0
        : Polygon.EvenOddInside(Contours, point);

    public (Vec2 Min, Vec2 Max) Bounds()
    {
        double x0 = double.MaxValue, y0 = double.MaxValue, x1 = double.MinValue, y1 = double.MinValue;
        foreach (var contour in Contours)
            foreach (var p in contour)
            {
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
        return (new Vec2(x0, y0), new Vec2(x1, y1));
    }
}
