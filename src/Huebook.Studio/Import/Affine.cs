/*
 * Holds a 2D transform and reads SVG transform lists into one. Parse cuts the text into functions,
 * turns each into a matrix and folds them together with Then, starting from Identity; Apply maps a
 * point through the result.
 */
using System.Globalization;
using Huebook.Studio.Geometry;

namespace Huebook.Studio.Import;

/// <summary>A 2 × 3 SVG transform matrix (a b c d e f), applied as x' = a x + c y + e, y' = b x + d y + f.</summary>
internal readonly record struct Affine(double A, double B, double C, double D, double E, double F)
{
    /// <summary>
    /// Needed as the starting value because default(Affine) is all zeros and would send every point
    /// to 0,0.
    /// </summary>
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public Vec2 Apply(Vec2 p) => new(A * p.X + C * p.Y + E, B * p.X + D * p.Y + F);

    /// <summary>This transform after <paramref name="inner"/>: the inner one applies first.</summary>
    public Affine Then(Affine inner) => new(
        A * inner.A + C * inner.B, B * inner.A + D * inner.B,
        A * inner.C + C * inner.D, B * inner.C + D * inner.D,
        A * inner.E + C * inner.F + E, B * inner.E + D * inner.F + F);

    /// <summary>Reads a transform list; an unknown function raises <see cref="FormatException"/>.</summary>
    public static Affine Parse(string text)
    {
        var result = Identity;
        var rest = text.Trim();
        while (rest.Length > 0)
        {
            var open = rest.IndexOf('(', StringComparison.Ordinal);
            var close = rest.IndexOf(')', StringComparison.Ordinal);
            // Also catches a missing closing bracket, where close is -1.
            if (open < 0 || close < open) throw new FormatException($"transform \"{text}\" does not read");
            var name = rest[..open].Trim(' ', ',', '\t', '\n', '\r');
            var values = rest[(open + 1)..close].Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
                .Select(v => double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
            // Gives a fallback for arguments left out, such as the y of translate or the centre of
            // rotate.
            double V(int i, double fallback = 0) => i < values.Length ? values[i] : fallback;
            // One scale argument serves both axes, so scale(2) doubles x and y. A matrix without
            // exactly six values falls through to the exception.
            var step = name switch
            {
                "matrix" when values.Length == 6 => new Affine(values[0], values[1], values[2], values[3], values[4], values[5]),
                "translate" => new Affine(1, 0, 0, 1, V(0), V(1)),
                "scale" => new Affine(V(0, 1), 0, 0, V(1, V(0, 1)), 0, 0),
                "rotate" => Rotation(V(0) * Math.PI / 180, V(1), V(2)),
                "skewX" => new Affine(1, 0, Math.Tan(V(0) * Math.PI / 180), 1, 0, 0),
                "skewY" => new Affine(1, Math.Tan(V(0) * Math.PI / 180), 0, 1, 0, 0),
                _ => throw new FormatException($"transform function \"{name}\" is not known"),
            };
            // The function written last acts first: "translate(10,0) scale(2)" takes (1,1) to
            // (2,2) and then to (12,2).
            result = result.Then(step);
            rest = rest[(close + 1)..].Trim();
        }
        return result;
    }

    /// <summary>
    /// Read from the right: moves the centre to 0,0, turns, and moves back. A turn of 90° about
    /// (10,10) takes (20,10) to (10,20).
    /// </summary>
    static Affine Rotation(double angle, double cx, double cy)
    {
        var (s, c) = Math.SinCos(angle);
        return new Affine(1, 0, 0, 1, cx, cy).Then(new Affine(c, s, -s, c, 0, 0)).Then(new Affine(1, 0, 0, 1, -cx, -cy));
    }
}
