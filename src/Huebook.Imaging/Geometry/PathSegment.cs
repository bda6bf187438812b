namespace Huebook.Imaging.Geometry;

/// <summary>One piece of a path after its start point: a straight line or a cubic Bézier to <see cref="End"/>.</summary>
public readonly record struct PathSegment(bool IsCubic, Vec2 C1, Vec2 C2, Vec2 End)
{
    public static PathSegment Line(Vec2 end) => new(false, default, default, end);
    public static PathSegment Cubic(Vec2 c1, Vec2 c2, Vec2 end) => new(true, c1, c2, end);

    /// <summary>The same piece run backwards, ending at <paramref name="start"/> (the old start point).</summary>
    public PathSegment Reversed(Vec2 start) => IsCubic ? Cubic(C2, C1, start) : Line(start);
}
