/*
 * Converts between 8-bit sRGB and OKLCH. FromRgb decodes the channels to linear light, goes
 * through OKLab and turns its a and b axes into chroma and hue. ToRgb runs the reverse through
 * ToLinear and Encode, and has to search for a chroma that fits, since many OKLCH values have no
 * sRGB equivalent.
 */
namespace Huebook.Imaging.Colour;

/// <summary>
/// A colour in OKLCH (perceptual lightness 0..1, chroma, hue in degrees). Palettes are chosen here
/// so that even steps of lightness and hue look even.
/// </summary>
public readonly record struct OkLch(double L, double C, double H)
{
    /// <summary>The nearest sRGB colour, lowering chroma until the colour fits the gamut.</summary>
    public Rgb ToRgb()
    {
        // Lightness and hue stay fixed while chroma shrinks by 8% a try: 0.2, 0.184, 0.169 and so
        // on. The small tolerance lets rounding error at the gamut's edge pass, and Encode clamps
        // it away.
        var chroma = C;
        for (var i = 0; i < 40; i++)
        {
            var (r, g, b) = ToLinear(L, chroma, H);
            if (r >= -0.0005 && r <= 1.0005 && g >= -0.0005 && g <= 1.0005 && b >= -0.0005 && b <= 1.0005)
                return Rgb.FromUnit(Encode(r), Encode(g), Encode(b));
            chroma *= 0.92;
        }
        // After 40 misses chroma is down to about 4% of its start, so the colour becomes a grey of
        // the same lightness. A lightness outside 0..1 also ends here and is clamped.
        var (lr, lg, lb) = ToLinear(L, 0, H);
        return Rgb.FromUnit(Encode(lr), Encode(lg), Encode(lb));
    }

    public static OkLch FromRgb(Rgb colour)
    {
        var r = Decode(colour.R / 255.0);
        var g = Decode(colour.G / 255.0);
        var b = Decode(colour.B / 255.0);
        var l = Math.Cbrt(0.4122214708 * r + 0.5363325363 * g + 0.0514459929 * b);
        var m = Math.Cbrt(0.2119034982 * r + 0.6806995451 * g + 0.1073969566 * b);
        var s = Math.Cbrt(0.0883024619 * r + 0.2817188376 * g + 0.6299787005 * b);
        var okL = 0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s;
        var okA = 1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s;
        var okB = 0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s;
        var hue = Math.Atan2(okB, okA) * 180 / Math.PI;
        // Atan2 gives -180..180, so negative hues move up a turn: -90 becomes 270. Greys have
        // almost no chroma, and their hue is only rounding noise.
        return new OkLch(okL, Math.Sqrt(okA * okA + okB * okB), hue < 0 ? hue + 360 : hue);
    }

    static (double R, double G, double B) ToLinear(double lightness, double chroma, double hue)
    {
        var h = hue * Math.PI / 180;
        var a = chroma * Math.Cos(h);
        var b = chroma * Math.Sin(h);
        var l = lightness + 0.3963377774 * a + 0.2158037573 * b;
        var m = lightness - 0.1055613458 * a - 0.0638541728 * b;
        var s = lightness - 0.0894841775 * a - 1.2914855480 * b;
        // Cubing undoes the cube roots taken in FromRgb. The result is left unclamped because
        // ToRgb detects out-of-gamut colours by it.
        l = l * l * l; m = m * m * m; s = s * s * s;
        return (4.0767416621 * l - 3.3077115913 * m + 0.2309699292 * s,
            -1.2684380046 * l + 2.6097574011 * m - 0.3413193965 * s,
            -0.0041960863 * l - 0.7034186147 * m + 1.7076147010 * s);
    }

    static double Encode(double linear)
    {
        linear = Math.Clamp(linear, 0, 1);
        return linear <= 0.0031308 ? 12.92 * linear : 1.055 * Math.Pow(linear, 1 / 2.4) - 0.055;
    }

    static double Decode(double encoded) =>
        encoded <= 0.04045 ? encoded / 12.92 : Math.Pow((encoded + 0.055) / 1.055, 2.4);
}
