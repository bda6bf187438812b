using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Pictures;

/// <summary>One closed outline of a region: a start point and the pieces that lead back to it.</summary>
public sealed record RegionLoop(Vec2 Start, IReadOnlyList<PathSegment> Segments)
{
    /// <summary>The outline as a polygon, curves flattened to within <paramref name="tolerance"/>.</summary>
    public Vec2[] Flatten(double tolerance = 0.1)
    {
        var points = new List<Vec2> { Start };
        var from = Start;
        foreach (var s in Segments)
        {
            if (s.IsCubic) Bezier.FlattenCubic(from, s.C1, s.C2, s.End, tolerance, points);
            else points.Add(s.End);
            from = s.End;
        }
        if (points.Count > 1 && points[^1] == points[0]) points.RemoveAt(points.Count - 1);
        return points.ToArray();
    }
}
