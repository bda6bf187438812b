namespace Huebook.Platform.Vector;

/// <summary>A filled and/or stroked set of contours in the coordinates of the node that holds it.</summary>
public sealed class Shape
{
    public BezierContour[] contours { get; set; } = [];
    /// <summary>The inside's paint; null when the shape is not filled.</summary>
    public IFill? fill { get; set; }
    /// <summary>Maps the shape's coordinates to the gradient space of a <see cref="GradientFill"/>.</summary>
    public Matrix2D fillTransform { get; set; } = Matrix2D.identity;
    public PathProperties pathProps { get; set; } = new();
}
