using System.Globalization;

namespace Huebook.Imaging.Pictures;

/// <summary>Number text for the files: invariant culture, at most two decimals, no "-0".</summary>
public static class SvgNumber
{
    public static string Format(double value)
    {
        var rounded = Math.Round(value, 2, MidpointRounding.AwayFromZero);
        if (rounded == 0) return "0";
        return rounded.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
