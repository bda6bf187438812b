namespace Huebook.Platform.Vector;

/// <summary>
/// One group of the picture: its own transform (relative to its parent), its own shapes and its child groups.
/// Drawn in document order: its own shapes, then its children in order. Shapes written after a child group sit
/// in a shape run (<see cref="isShapeRun"/>) among the children, so they are painted over the groups before them.
/// </summary>
public sealed class SceneNode
{
    public Matrix2D transform { get; set; } = Matrix2D.identity;
    public List<Shape> shapes { get; set; } = [];
    public List<SceneNode> children { get; set; } = [];
    /// <summary>The element's id attribute, when it had one.</summary>
    public string? id { get; set; }
    /// <summary>The element this node came from: "svg", "g", "image" or "use"; <see cref="ShapeRun"/> for a shape run.</summary>
    public string element { get; set; } = "g";

    /// <summary>The element of a shape run: no element of its own, identity transform, no id.</summary>
    public const string ShapeRun = "shapes";

    /// <summary>
    /// True for a node that only holds shapes of its parent written after one of the parent's child groups. Code that
    /// takes a shape's transform from the node it sits in takes the parent's for a run, as it did before the run existed.
    /// </summary>
    public bool isShapeRun => element == ShapeRun;
}
