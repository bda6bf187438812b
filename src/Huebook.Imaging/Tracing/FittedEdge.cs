using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Tracing;

/// <summary>A border between two regions as smooth path pieces in picture units, shared by both regions and the line layer.</summary>
public sealed class FittedEdge
{
    public FittedEdge(Vec2 start, List<PathSegment> segments, int regionA, int regionB, long startNode, long endNode)
    {
        Start = start;
        Segments = segments;
        RegionA = regionA;
        RegionB = regionB;
        StartNode = startNode;
        EndNode = endNode;
    }

    public Vec2 Start { get; }
    public List<PathSegment> Segments { get; }
    public Vec2 End => Segments[^1].End;
    public int RegionA { get; }
    public int RegionB { get; }

    /// <summary>Ids of the pixel corners the edge starts and ends at; equal for a closed edge.</summary>
    public long StartNode { get; }
    public long EndNode { get; }

    /// <summary>The stroke width the line layer draws this edge with.</summary>
    public double Weight { get; set; }

    /// <summary>The segments walked from <see cref="End"/> back to <see cref="Start"/>.</summary>
    public List<PathSegment> ReversedSegments()
    {
        var result = new List<PathSegment>(Segments.Count);
        for (var i = Segments.Count - 1; i >= 0; i--)
            result.Add(Segments[i].Reversed(i > 0 ? Segments[i - 1].End : Start));
        return result;
    }
}
