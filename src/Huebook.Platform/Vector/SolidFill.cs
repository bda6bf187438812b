/*
 * Paints a shape's inside one colour, which PictureLayout also reads to tell markers from regions.
 */
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector;

/// <summary>One colour.</summary>
public sealed class SolidFill : IFill
{
    public Color color { get; set; } = Color.black;
    public float opacity { get; set; } = 1f;
    public FillMode mode { get; set; } = FillMode.NonZero;
}
