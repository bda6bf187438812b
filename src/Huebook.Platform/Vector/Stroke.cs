using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector;

/// <summary>An outline's paint and thickness.</summary>
public sealed class Stroke
{
    public Color color { get; set; } = Color.black;
    /// <summary>Half the stroke width, in the shape's units.</summary>
    public float halfThickness { get; set; } = 0.5f;
    /// <summary>Miter limit as a ratio of miter length to stroke width; sharper corners are bevelled.</summary>
    public float tippedCornerLimit { get; set; } = 4f;
}
