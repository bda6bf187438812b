namespace Huebook.Platform.Vector;

/// <summary>
/// A chain of cubic segments. An open contour of n segments has n − 1 curves (the last segment only holds
/// the end point); a closed one has n curves, the last returning to the start. A single segment is a point.
/// </summary>
public sealed class BezierContour
{
    public BezierPathSegment[] segments { get; set; } = [];
    public bool closed { get; set; }
}
