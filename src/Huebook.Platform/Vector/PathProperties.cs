namespace Huebook.Platform.Vector;

/// <summary>How a shape's contours are outlined; no stroke means no outline.</summary>
public sealed class PathProperties
{
    public Stroke? stroke { get; set; }
    public PathEnding head { get; set; } = PathEnding.Chop;
    public PathEnding tail { get; set; } = PathEnding.Chop;
    public PathCorner corners { get; set; } = PathCorner.Tipped;
}
