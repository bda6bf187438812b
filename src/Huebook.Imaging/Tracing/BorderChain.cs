namespace Huebook.Imaging.Tracing;

/// <summary>
/// One stretch of border between two regions (or a region and the outside, -1), as pixel-corner points
/// from one end node to the other. A closed chain starts and ends at the same corner.
/// </summary>
public sealed class BorderChain
{
    public BorderChain(List<(int X, int Y)> points, int regionA, int regionB)
    {
        Points = points;
        RegionA = Math.Min(regionA, regionB);
        RegionB = Math.Max(regionA, regionB);
    }

    public List<(int X, int Y)> Points { get; }
    public int RegionA { get; }
    public int RegionB { get; }
    public bool Closed => Points[0] == Points[^1];
}
