using Huebook.Imaging.Colour;

namespace Huebook.Imaging.Pictures;

/// <summary>What a region is filled with: a solid colour or a linear gradient.</summary>
public abstract record Paint
{
    /// <summary>The palette colour the app shows for this paint (a gradient's is the average of its stops).</summary>
    public abstract Rgb PaletteColour { get; }

    public static implicit operator Paint(Rgb colour) => new SolidPaint(colour);
}
