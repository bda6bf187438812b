using Huebook.Studio.Colour;

namespace Huebook.Studio.Pictures;

/// <summary>A solid colour fill.</summary>
public sealed record SolidPaint(Rgb Colour) : Paint
{
    public override Rgb PaletteColour => Colour;
}
