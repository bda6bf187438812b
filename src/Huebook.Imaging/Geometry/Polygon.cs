namespace Huebook.Imaging.Geometry;

/// <summary>Plain polygon measures shared by the generators, the tracer and the checks.</summary>
public static class Polygon
{
    /// <summary>Signed area; positive for contours that turn clockwise on a y-down screen.</summary>
    public static double SignedArea(IReadOnlyList<Vec2> contour)
    {
        var sum = 0.0;
        for (int i = 0, n = contour.Count; i < n; i++)
        {
            var a = contour[i];
            var b = contour[(i + 1) % n];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2;
    }

    /// <summary>Winding number of <paramref name="contour"/> around <paramref name="point"/>.</summary>
    public static int Winding(IReadOnlyList<Vec2> contour, Vec2 point)
    {
        var winding = 0;
        for (int i = 0, n = contour.Count; i < n; i++)
        {
            var a = contour[i];
            var b = contour[(i + 1) % n];
            if (a.Y <= point.Y)
            {
                if (b.Y > point.Y && Vec2.Cross(b - a, point - a) > 0) winding++;
            }
            else if (b.Y <= point.Y && Vec2.Cross(b - a, point - a) < 0)
            {
                winding--;
            }
        }
        return winding;
    }

    /// <summary>Even-odd inside test over all contours together.</summary>
    public static bool EvenOddInside(IEnumerable<IReadOnlyList<Vec2>> contours, Vec2 point)
    {
        var inside = false;
        foreach (var contour in contours)
        {
            for (int i = 0, n = contour.Count, j = n - 1; i < n; j = i++)
            {
                var a = contour[i];
                var b = contour[j];
                if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                    inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Distance from <paramref name="point"/> to the nearest edge of any contour.</summary>
    public static double DistanceToEdges(IEnumerable<IReadOnlyList<Vec2>> contours, Vec2 point)
    {
        var best = double.MaxValue;
        foreach (var contour in contours)
            for (int i = 0, n = contour.Count, j = n - 1; i < n; j = i++)
                best = Math.Min(best, SegmentDistanceSquared(point, contour[j], contour[i]));
        return Math.Sqrt(best);
    }

    public static double SegmentDistanceSquared(Vec2 p, Vec2 a, Vec2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared;
        var t = lengthSquared > 0 ? Math.Clamp(Vec2.Dot(p - a, ab) / lengthSquared, 0, 1) : 0;
        return (a + ab * t - p).LengthSquared;
    }
}
