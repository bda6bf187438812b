using Huebook.Imaging.Geometry;

namespace Huebook.Studio.Pictures;

/// <summary>A shape of the colour layer as read from a file: a region or, filled #FF00FF, a marker.</summary>
public sealed record DocumentShape(string Fill, FillRule Rule, string PathData, IReadOnlyList<Vec2[]> Contours,
    bool HasStroke, bool HasTransform)
{
    public bool IsMarker => string.Equals(Fill, "#FF00FF", StringComparison.OrdinalIgnoreCase);

    /// <summary>The gradient id of a fill like url(#g1), or null for a solid fill.</summary>
    public string? GradientId => Fill.StartsWith("url(#", StringComparison.Ordinal) && Fill.EndsWith(')')
        ? Fill[5..^1]
        : null;

    public bool Contains(Vec2 point) => new Shape(Contours, Rule).Contains(point);
}
