namespace Huebook.Platform.Vector;

/// <summary>
/// One group of the picture: its own transform (relative to its parent), its own shapes and its child groups.
/// </summary>
public sealed class SceneNode
{
    public Matrix2D transform { get; set; } = Matrix2D.identity;
    public List<Shape> shapes { get; set; } = [];
    public List<SceneNode> children { get; set; } = [];
    /// <summary>The element's id attribute, when it had one.</summary>
    public string? id { get; set; }
    /// <summary>The element this node came from: "svg", "g", "image" or "use".</summary>
    public string element { get; set; } = "g";
}
