/*
 * Turns a transform attribute into one matrix by reading "name(arguments)" items from left to
 * right and multiplying them together. Missing or blank text gives the identity; an unknown name,
 * a wrong argument count or an unreadable number throws, so a partly read list is never returned.
 */
using System.Numerics;

namespace Huebook.Platform.Vector.Svg;

/// <summary>Parses SVG transform lists: matrix, translate, scale, rotate (with a centre), skewX, skewY.</summary>
internal static class TransformParser
{
    public static Matrix2D Parse(string? text, float maxMagnitude)
    {
        var m = Matrix2D.identity;
        if (string.IsNullOrWhiteSpace(text)) return m;
        var s = text.AsSpan();
        var i = 0;
        // Six is the most that any transform takes. The buffer is reused, so entries from n
        // onwards may be left from an earlier item and must not be read.
        Span<float> args = stackalloc float[6];
        while (true)
        {
            SvgNumbers.SkipSeparators(s, ref i);
            if (i >= s.Length) break;
            var nameStart = i;
            while (i < s.Length && char.IsAsciiLetter(s[i])) i++;
            var name = s[nameStart..i];
            SvgNumbers.SkipWhite(s, ref i);
            if (name.Length == 0 || i >= s.Length || s[i] != '(') throw Bad(text);
            i++;
            var n = 0;
            while (true)
            {
                SvgNumbers.SkipSeparators(s, ref i);
                if (i < s.Length && s[i] == ')') { i++; break; }
                // The count is tested first, so a seventh argument is rejected before anything is
                // written past the buffer.
                if (n == 6 || !SvgNumbers.TryRead(s, ref i, maxMagnitude, out args[n])) throw Bad(text);
                n++;
            }
            // Multiplying on the right makes the last item act first: "translate(10,0) scale(2)"
            // takes (1, 0) to (2, 0) and then (12, 0). For "matrix", SVG lists the values by
            // column and the constructor takes them by row, hence the index order 0, 2, 4, 1, 3,
            // 5.
            m *= name switch
            {
                "matrix" when n == 6 => new Matrix2D(args[0], args[2], args[4], args[1], args[3], args[5]),
                "translate" when n is 1 or 2 => Matrix2D.Translate(new Vector2(args[0], n == 2 ? args[1] : 0)),
                "scale" when n is 1 or 2 => Matrix2D.Scale(new Vector2(args[0], n == 2 ? args[1] : args[0])),
                "rotate" when n == 1 => Matrix2D.Rotate(Radians(args[0])),
                "rotate" when n == 3 => Matrix2D.Translate(new Vector2(args[1], args[2])) * Matrix2D.Rotate(Radians(args[0]))
                                        * Matrix2D.Translate(new Vector2(-args[1], -args[2])),
                "skewX" when n == 1 => Matrix2D.SkewX(Radians(args[0])),
                "skewY" when n == 1 => Matrix2D.SkewY(Radians(args[0])),
                _ => throw Bad(text),
            };
        }
        // Arguments within their own limit can still multiply past it: scale(2000) twice gives
        // 4,000,000. The finished product is therefore checked.
        if (!Matrix2DChecks.IsUsable(m, MaxEntry))
            throw new SvgImportException($"The transform \"{SvgNumbers.Shorten(text)}\" is out of range.");
        return m;
    }

    /// <summary>Largest matrix entry a transform list may produce; far past any real picture's scale.</summary>
    const float MaxEntry = 1e6f;

    static float Radians(float degrees) => degrees * MathF.PI / 180f;

    static SvgImportException Bad(string text) => new($"Cannot read the transform \"{SvgNumbers.Shorten(text)}\".");
}
