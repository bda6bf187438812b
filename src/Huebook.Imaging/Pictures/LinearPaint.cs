using System.Globalization;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Pictures;

/// <summary>A linear gradient in picture coordinates with evenly spaced stops.</summary>
public sealed record LinearPaint(Vec2 From, Vec2 To, IReadOnlyList<Rgb> Stops) : Paint
{
    public override Rgb PaletteColour
    {
        get
        {
            // The app averages the stop components as floats; rounding to 8 bits is what it can show.
            double r = 0, g = 0, b = 0;
            foreach (var s in Stops) { r += s.R; g += s.G; b += s.B; }
            var n = Stops.Count * 255.0;
            return Rgb.FromUnit(r / n, g / n, b / n);
        }
    }

    /// <summary>A key that is equal for gradients that would be written the same.</summary>
    public string Key => string.Create(CultureInfo.InvariantCulture,
        $"{From.X:0.##},{From.Y:0.##},{To.X:0.##},{To.Y:0.##}:{string.Join(",", Stops.Select(s => s.Hex))}");
}
