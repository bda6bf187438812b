/*
 * Reads path data in one pass from left to right and drives a ContourBuilder, whose current point
 * is the base for relative commands. Each turn of the loop consumes one command's worth of
 * arguments and keeps the letter, so further numbers repeat the command. The last control point
 * and curve kind carry over between turns for S and T. Malformed data throws SvgImportException,
 * and contours already finished stay in the builder.
 */
using System.Numerics;

namespace Huebook.Platform.Vector.Svg;

/// <summary>Turns SVG path data into contours; every command, relative or absolute, with implicit repeats.</summary>
internal static class PathDataParser
{
    public static List<BezierContour> Parse(string d, float maxMagnitude)
    {
        var b = new ContourBuilder();
        Parse(d, maxMagnitude, b);
        return b.Contours;
    }

    /// <summary>Adds the contours of <paramref name="d"/> to <paramref name="b"/>.</summary>
    public static void Parse(string d, float maxMagnitude, ContourBuilder b)
    {
        var s = d.AsSpan();
        var i = 0;
        var cmd = '\0';
        Vector2 lastControl = default;
        var lastKind = '\0'; // 'C' after a cubic, 'Q' after a quadratic: what S and T reflect
        SvgNumbers.SkipSeparators(s, ref i);
        // Empty or separator-only text passes this test and adds nothing to a fresh builder.
        if (i < s.Length && s[i] is not ('M' or 'm'))
            throw new SvgImportException($"Path data must begin with a move: \"{SvgNumbers.Shorten(d)}\".");
        while (true)
        {
            SvgNumbers.SkipSeparators(s, ref i);
            if (i >= s.Length) break;
            var c = s[i];
            if (char.IsAsciiLetter(c))
            {
                cmd = c;
                i++;
            }
            else if (!SvgNumbers.StartsNumber(s, i) || cmd == '\0' || cmd is 'Z' or 'z')
            {
                // A close takes no arguments, so it cannot repeat: "M0 0Z5" stops here at the 5.
                throw new SvgImportException($"Unexpected \"{c}\" at {i} in path data \"{SvgNumbers.Shorten(d)}\".");
            }
            var rel = char.IsAsciiLetterLower(cmd);
            // The base is fixed before any argument is read, so all pairs of one curve are
            // relative to its start. From (10,0), "c1 0 2 0 3 0" has controls at x 11 and 12 and
            // ends at 13.
            var o = rel ? b.Last : Vector2.Zero;
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M':
                {
                    // On a fresh builder the current point is (0,0), so a leading "m" acts like
                    // "M".
                    var p = o + Pair(s, ref i, maxMagnitude, d);
                    b.MoveTo(p);
                    // Further pairs after a move are lines.
                    cmd = rel ? 'l' : 'L';
                    // Anything but a curve clears the kind, so a following S or T has no control
                    // to reflect.
                    lastKind = '\0';
                    break;
                }
                case 'L':
                    b.LineTo(o + Pair(s, ref i, maxMagnitude, d));
                    lastKind = '\0';
                    break;
                case 'H':
                {
                    var x = Num(s, ref i, maxMagnitude, d);
                    // The current y is kept, whether or not the command is relative.
                    b.LineTo(new Vector2(rel ? b.Last.X + x : x, b.Last.Y));
                    lastKind = '\0';
                    break;
                }
                case 'V':
                {
                    var y = Num(s, ref i, maxMagnitude, d);
                    b.LineTo(new Vector2(b.Last.X, rel ? b.Last.Y + y : y));
                    lastKind = '\0';
                    break;
                }
                case 'C':
                {
                    var c1 = o + Pair(s, ref i, maxMagnitude, d);
                    var c2 = o + Pair(s, ref i, maxMagnitude, d);
                    var p = o + Pair(s, ref i, maxMagnitude, d);
                    b.CubicTo(c1, c2, p);
                    lastControl = c2; lastKind = 'C';
                    break;
                }
                case 'S':
                {
                    // Mirrors the previous second control through the current point: control (8,3)
                    // at point (10,0) gives (12,-3). Without a cubic just before, the current
                    // point itself is used.
                    var c1 = lastKind == 'C' ? 2 * b.Last - lastControl : b.Last;
                    var c2 = o + Pair(s, ref i, maxMagnitude, d);
                    var p = o + Pair(s, ref i, maxMagnitude, d);
                    b.CubicTo(c1, c2, p);
                    lastControl = c2; lastKind = 'C';
                    break;
                }
                case 'Q':
                {
                    var q = o + Pair(s, ref i, maxMagnitude, d);
                    var p = o + Pair(s, ref i, maxMagnitude, d);
                    b.QuadTo(q, p);
                    lastControl = q; lastKind = 'Q';
                    break;
                }
                case 'T':
                {
                    var q = lastKind == 'Q' ? 2 * b.Last - lastControl : b.Last;
                    var p = o + Pair(s, ref i, maxMagnitude, d);
                    b.QuadTo(q, p);
                    // The mirrored control is stored too, so a chain of T commands keeps
                    // reflecting from one to the next.
                    lastControl = q; lastKind = 'Q';
                    break;
                }
                case 'A':
                {
                    // Each read advances i, so these must stay in the order the path data lists
                    // them.
                    var rx = Num(s, ref i, maxMagnitude, d);
                    var ry = Num(s, ref i, maxMagnitude, d);
                    var angle = Num(s, ref i, maxMagnitude, d);
                    // Flags have their own reader because "00" must give two flags, not one
                    // number.
                    var large = Flag(s, ref i, d);
                    var sweep = Flag(s, ref i, d);
                    var p = o + Pair(s, ref i, maxMagnitude, d);
                    b.ArcTo(rx, ry, angle, large, sweep, p);
                    lastKind = '\0';
                    break;
                }
                case 'Z':
                    // The builder returns to the contour's start, so "M1 1l2 0zl0 3" draws its
                    // last line from (1,1). A second close in a row does nothing.
                    b.Close();
                    lastKind = '\0';
                    break;
                default:
                    throw new SvgImportException($"Unknown path command \"{cmd}\" in \"{SvgNumbers.Shorten(d)}\".");
            }
        }
        // Adds a contour left open at the end of the data; after a close there is nothing to add.
        b.Finish(false);
    }

    static float Num(ReadOnlySpan<char> s, ref int i, float max, string d)
    {
        // A failed read stops the import instead of passing a default coordinate on to the
        // builder.
        if (!SvgNumbers.TryRead(s, ref i, max, out var v))
            throw new SvgImportException($"A number is missing at {i} in path data \"{SvgNumbers.Shorten(d)}\".");
        return v;
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so x is read before y.
    /// </summary>
    static Vector2 Pair(ReadOnlySpan<char> s, ref int i, float max, string d) =>
        new(Num(s, ref i, max, d), Num(s, ref i, max, d));

    // Arc flags are single digits and may touch the next number ("a1 1 0 00 1 1").
    static bool Flag(ReadOnlySpan<char> s, ref int i, string d)
    {
        SvgNumbers.SkipSeparators(s, ref i);
        // Exactly one character is consumed, which leaves i on whatever touches the flag.
        if (i < s.Length && s[i] is '0' or '1') return s[i++] == '1';
        throw new SvgImportException($"An arc flag is missing at {i} in path data \"{SvgNumbers.Shorten(d)}\".");
    }
}
