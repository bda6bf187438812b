namespace Huebook.Imaging.Colour;

/// <summary>Colour schemes a palette can follow, as hue offsets from its base hue.</summary>
public enum ColourScheme
{
    Analogous,
    Complementary,
    SplitComplementary,
    Triadic,
}

/// <summary>Harmonious palettes: one base hue, a scheme of related hues, lightness spread evenly.</summary>
public static class Palettes
{
    /// <summary>
    /// <paramref name="count"/> distinct colours around <paramref name="baseHue"/> (degrees). Lightness runs
    /// from about 0.45 to 0.93 so numbers stay readable and nothing is pure black or white.
    /// </summary>
    public static Rgb[] Harmonious(SeededRandom rng, int count, double baseHue, ColourScheme scheme,
        double minLightness = 0.5, double maxLightness = 0.92, double chroma = 0.12)
    {
        double[] hues = scheme switch
        {
            ColourScheme.Analogous => [0, -28, 28, -14, 14, 42],
            ColourScheme.Complementary => [0, 180, -20, 160, 20, 200],
            ColourScheme.SplitComplementary => [0, 150, 210, -18, 18],
            _ => [0, 120, 240, 30, 150, 270],
        };
        // Lightness steps are dealt to the hues with a stride coprime to the count, so each hue gets
        // light and dark members and no two colours share a step.
        var stride = Enumerable.Range(2, count).First(k => Gcd(k, count) == 1 && k % hues.Length != 0);
        var result = new List<Rgb>();
        for (var attempt = 0; result.Count < count && attempt < count * 20; attempt++)
        {
            var slot = attempt;
            var hue = Normalize(baseHue + hues[slot % hues.Length] + rng.Range(-6, 6));
            var step = count > 1 ? (double)(slot * stride % count) / (count - 1) : 0.5;
            var lightness = minLightness + (maxLightness - minLightness) * step + rng.Range(-0.025, 0.025);
            // Dark yellows turn olive and muddy; yellows stay light.
            if (hue is > 70 and < 115) lightness = Math.Max(lightness, 0.82);
            var c = chroma * rng.Range(0.75, 1.15) * (lightness > 0.85 ? 0.65 : 1);
            var colour = Safe(new OkLch(Math.Clamp(lightness, 0.2, 0.95), c, hue).ToRgb());
            if (result.All(other => Distance(other, colour) > 0.06))
                result.Add(colour);
        }
        return result.ToArray();
    }

    static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>A colour for a colourable region: never pure black, pure white or the marker magenta.</summary>
    public static Rgb Safe(Rgb colour)
    {
        if (colour == Rgb.White) return new Rgb(250, 249, 246);
        if (colour == Rgb.Black) return new Rgb(24, 22, 28);
        if (colour == Rgb.Magenta) return new Rgb(236, 64, 222);
        return colour;
    }

    public static Rgb FromLch(double lightness, double chroma, double hue) =>
        Safe(new OkLch(lightness, chroma, Normalize(hue)).ToRgb());

    /// <summary>Perceptual distance (OKLab, roughly 0..1).</summary>
    public static double Distance(Rgb a, Rgb b)
    {
        var x = OkLch.FromRgb(a);
        var y = OkLch.FromRgb(b);
        var (ax, ay) = (x.C * Math.Cos(x.H * Math.PI / 180), x.C * Math.Sin(x.H * Math.PI / 180));
        var (bx, by) = (y.C * Math.Cos(y.H * Math.PI / 180), y.C * Math.Sin(y.H * Math.PI / 180));
        return Math.Sqrt((x.L - y.L) * (x.L - y.L) + (ax - bx) * (ax - bx) + (ay - by) * (ay - by));
    }

    static double Normalize(double hue) => ((hue % 360) + 360) % 360;
}
