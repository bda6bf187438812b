using Huebook.Imaging.Geometry;

namespace Huebook.Studio.Raster;

/// <summary>
/// A stroke with round joins and caps as polygons to fill non-zero: a quad per segment and a disc at each
/// end and at each bend, all turned the same way so overlaps count once.
/// </summary>
public static class StrokeOutline
{
    public static void Build(IReadOnlyList<Vec2> line, double halfWidth, List<Vec2[]> output)
    {
        if (line.Count == 0) return;
        var discSides = Math.Clamp((int)Math.Ceiling(2 * Math.PI * halfWidth / 0.6), 8, 48);
        AddDisc(line[0], halfWidth, discSides, output);
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var d = b - a;
            if (d.LengthSquared < 1e-12) continue;
            var n = d.Normalized().Perpendicular * halfWidth;
            Add([a + n, b + n, b - n, a - n], output);
            if (i + 2 < line.Count)
            {
                var next = (line[i + 2] - b).Normalized();
                // Gentle bends leave no visible notch; sharp ones get a round join.
                if (Vec2.Dot(next, d.Normalized()) < 0.995) AddDisc(b, halfWidth, discSides, output);
            }
        }
        AddDisc(line[^1], halfWidth, discSides, output);
    }

    static void AddDisc(Vec2 centre, double radius, int sides, List<Vec2[]> output)
    {
        var points = new Vec2[sides];
        for (var i = 0; i < sides; i++) points[i] = centre + Vec2.Polar(radius, 2 * Math.PI * i / sides);
        Add(points, output);
    }

    static void Add(Vec2[] polygon, List<Vec2[]> output)
    {
        if (Polygon.SignedArea(polygon) < 0) Array.Reverse(polygon);
        output.Add(polygon);
    }
}
