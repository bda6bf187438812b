using Huebook.Imaging.Colour;

namespace Huebook.Imaging.Pictures;

/// <summary>A solid colour fill.</summary>
public sealed record SolidPaint(Rgb Colour) : Paint
{
    public override Rgb PaletteColour => Colour;
}
