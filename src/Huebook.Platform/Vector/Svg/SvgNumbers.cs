using System.Runtime.CompilerServices;
using System.Globalization;

namespace Huebook.Platform.Vector.Svg;

/// <summary>Reads SVG numbers from text by hand: the path tokenizer runs over megabytes per picture.</summary>
internal static class SvgNumbers
{
    // The two calls made for every number of a picture: compiled optimised at once rather than run slowly through a
    // process's first picture (the rest of the import is left to the usual tiers and to ahead-of-time builds).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SkipSeparators(ReadOnlySpan<char> s, ref int i)
    {
        while (i < s.Length && (s[i] is ' ' or ',' or '\t' or '\n' or '\r' or '\f')) i++;
    }

    public static void SkipWhite(ReadOnlySpan<char> s, ref int i)
    {
        while (i < s.Length && (s[i] is ' ' or '\t' or '\n' or '\r' or '\f')) i++;
    }

    public static bool StartsNumber(ReadOnlySpan<char> s, int i) =>
        i < s.Length && (char.IsAsciiDigit(s[i]) || s[i] is '-' or '+' or '.');

    /// <summary>
    /// Reads one number at <paramref name="i"/> (after separators). False when none starts there.
    /// Throws on a number that is not finite or larger than <paramref name="maxMagnitude"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryRead(ReadOnlySpan<char> s, ref int i, float maxMagnitude, out float value)
    {
        SkipSeparators(s, ref i);
        value = 0;
        var start = i;
        var j = i;
        if (j < s.Length && s[j] is '-' or '+') j++;
        var digits = 0;
        long mantissa = 0;
        var scale = 0;
        var exact = true;
        while (j < s.Length && char.IsAsciiDigit(s[j]))
        {
            if (mantissa < 100_000_000_000_000L) mantissa = mantissa * 10 + (s[j] - '0');
            else { scale++; exact = false; }
            j++; digits++;
        }
        if (j < s.Length && s[j] == '.')
        {
            j++;
            while (j < s.Length && char.IsAsciiDigit(s[j]))
            {
                if (mantissa < 100_000_000_000_000L) { mantissa = mantissa * 10 + (s[j] - '0'); scale--; }
                else exact = false;
                j++; digits++;
            }
        }
        if (digits == 0) return false;
        var exponent = 0;
        if (j < s.Length && s[j] is 'e' or 'E')
        {
            // "1em" is a number with a unit, not an exponent.
            var k = j + 1;
            if (k < s.Length && s[k] is '-' or '+') k++;
            if (k < s.Length && char.IsAsciiDigit(s[k]))
            {
                var expStart = j + 1;
                j = k;
                while (j < s.Length && char.IsAsciiDigit(s[j]))
                {
                    if (exponent < 100_000) exponent = exponent * 10 + (s[j] - '0');
                    j++;
                }
                if (s[expStart] == '-') exponent = -exponent;
            }
        }
        double v;
        var totalScale = scale + exponent;
        if (exact && totalScale >= -22 && totalScale <= 22)
            v = totalScale >= 0 ? mantissa * Pow10[totalScale] : mantissa / Pow10[-totalScale];
        else
            v = double.Parse(s[start..j], NumberStyles.Float, CultureInfo.InvariantCulture);
        if (s[start] == '-' && v > 0) v = -v;
        if (!double.IsFinite(v) || Math.Abs(v) > maxMagnitude)
            throw new SvgImportException($"The number \"{s[start..j].ToString()}\" is out of range (limit {maxMagnitude:G}).");
        value = (float)v;
        i = j;
        return true;
    }

    static readonly double[] Pow10 = BuildPow10();

    static double[] BuildPow10()
    {
        var p = new double[23];
        p[0] = 1;
        for (var k = 1; k < p.Length; k++) p[k] = p[k - 1] * 10;
        return p;
    }

    /// <summary>A whole attribute that must be one number, with an optional unit; "%" is reported.</summary>
    public static bool TryParseLength(string? text, float maxMagnitude, float dpi, out float value, out bool percent)
    {
        value = 0;
        percent = false;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.AsSpan().Trim();
        var i = 0;
        if (!TryRead(s, ref i, maxMagnitude, out value))
            throw new SvgImportException($"\"{Shorten(text)}\" is not a number.");
        var unit = s[i..].Trim();
        if (unit.Length == 0 || unit.SequenceEqual("px")) return true;
        if (unit.SequenceEqual("%")) { percent = true; return true; }
        var perInch = dpi > 0 ? dpi : 90f;
        value *= unit switch
        {
            "pt" => perInch / 72f,
            "pc" => perInch / 6f,
            "in" => perInch,
            "mm" => perInch / 25.4f,
            "cm" => perInch / 2.54f,
            "em" => 16f,
            "ex" => 8f,
            _ => throw new SvgImportException($"\"{Shorten(text)}\" has an unknown unit."),
        };
        if (!float.IsFinite(value) || Math.Abs(value) > maxMagnitude)
            throw new SvgImportException($"The length \"{Shorten(text)}\" is out of range.");
        return true;
    }

    public static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
