/*
 * Holds a colour as three bytes and converts it to and from hex text and 0..1 channel values.
 * Fractional results pass through ToByte, which does the rounding and clamping, while lightness
 * changes take a detour through OkLch.
 */
using System.Globalization;

namespace Huebook.Imaging.Colour;

/// <summary>An 8-bit sRGB colour, written as #RRGGBB in upper case.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static readonly Rgb Magenta = new(255, 0, 255);
    public static readonly Rgb White = new(255, 255, 255);
    public static readonly Rgb Black = new(0, 0, 0);

    public string Hex => $"#{R:X2}{G:X2}{B:X2}";

    public static Rgb Parse(string hex)
    {
        var text = hex.StartsWith('#') ? hex[1..] : hex;
        if (text.Length != 6 || !int.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"'{hex}' is not a #RRGGBB colour.");
        // Each cast keeps the low eight bits: FF8000 gives 255, then 128 from FF80, then 0.
        return new Rgb((byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public static Rgb FromUnit(double r, double g, double b) => new(ToByte(r), ToByte(g), ToByte(b));

    /// <summary>
    /// Blends the encoded sRGB bytes, not linear light. A t outside 0..1 extrapolates, and each
    /// channel is then clamped.
    /// </summary>
    public static Rgb Lerp(Rgb a, Rgb b, double t) =>
        new(ToByte(Lerp(a.R, b.R, t) / 255), ToByte(Lerp(a.G, b.G, t) / 255), ToByte(Lerp(a.B, b.B, t) / 255));

    /// <summary>This colour with its OKLab lightness moved by <paramref name="delta"/> (about -1..1).</summary>
    public Rgb Lighten(double delta)
    {
        var lch = OkLch.FromRgb(this);
        return (lch with { L = Math.Clamp(lch.L + delta, 0, 1) }).ToRgb();
    }

    public override string ToString() => Hex;

    static double Lerp(double a, double b, double t) => a + (b - a) * t;

    /// <summary>
    /// Halves round away from zero, so 0.5 becomes 127.5 and then 128.
    /// </summary>
    static byte ToByte(double unit) => (byte)Math.Clamp((int)Math.Round(unit * 255, MidpointRounding.AwayFromZero), 0, 255);
}
