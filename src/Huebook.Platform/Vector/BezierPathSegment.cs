using System.Numerics;

namespace Huebook.Platform.Vector;

/// <summary>
/// One cubic piece of a contour: it starts at <see cref="p0"/> with controls <see cref="p1"/>, <see cref="p2"/>
/// and ends at the next segment's <see cref="p0"/> (the first one's for the closing piece of a closed contour).
/// </summary>
public record struct BezierPathSegment(Vector2 p0, Vector2 p1, Vector2 p2);
