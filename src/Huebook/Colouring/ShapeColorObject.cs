using System.Numerics;

namespace Huebook.Colouring;

/// <summary>The colouring state of one numbered shape, at index = shape id.</summary>
public sealed class ShapeColorObject
{
    public int shapeID;
    public int colorID = -1;
    /// <summary>Width of the shape's bounds in world units; a hint zooms to it when the label is gone.</summary>
    public float width;
    /// <summary>Centre of the shape's drawn bounds in world coordinates.</summary>
    public Vector3 center;
    public bool highlighted;
    public bool done;
}
