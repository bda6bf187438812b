namespace Huebook.Platform.Vector;

/// <summary>A vector picture: a tree of nodes under one root.</summary>
public sealed class VectorScene
{
    public SceneNode root { get; set; } = new() { element = "svg" };
}
