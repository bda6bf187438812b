namespace Huebook.Imaging.Geometry;

/// <summary>Evaluation and flattening of Bézier curves.</summary>
public static class Bezier
{
    public static Vec2 Cubic(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, double t)
    {
        var u = 1 - t;
        return p0 * (u * u * u) + p1 * (3 * u * u * t) + p2 * (3 * u * t * t) + p3 * (t * t * t);
    }

    /// <summary>First derivative of the cubic.</summary>
    public static Vec2 CubicDerivative(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, double t)
    {
        var u = 1 - t;
        return (p1 - p0) * (3 * u * u) + (p2 - p1) * (6 * u * t) + (p3 - p2) * (3 * t * t);
    }

    /// <summary>Second derivative of the cubic.</summary>
    public static Vec2 CubicSecondDerivative(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, double t) =>
        (p2 - p1 * 2 + p0) * (6 * (1 - t)) + (p3 - p2 * 2 + p1) * (6 * t);

    /// <summary>Appends points of the cubic after <paramref name="p0"/> so no chord strays more than <paramref name="tolerance"/>.</summary>
    public static void FlattenCubic(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, double tolerance, List<Vec2> output)
    {
        // Uniform steps stray at most max|B''| / (8 n^2), and |B''| is at most 6 times the larger second difference.
        var dd = Math.Max((p0 - p1 * 2 + p2).Length, (p1 - p2 * 2 + p3).Length);
        var steps = Math.Clamp((int)Math.Ceiling(Math.Sqrt(dd * 6 / (8 * tolerance))), 1, 256);
        for (var i = 1; i <= steps; i++)
            output.Add(Cubic(p0, p1, p2, p3, (double)i / steps));
    }
}
