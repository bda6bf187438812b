/*
 * Turns SVG path text into lists of points by walking the string once with a shared position that
 * the Read helpers move forward. Each turn of the loop in Flatten takes one command letter, or
 * reuses the last one, and reads one set of arguments. Curves become cubics for the Bezier
 * flattener and arcs are sampled here, both adding to the current point list. That list becomes a
 * SubPath at each move, at each Z and at the end of the text.
 */
using System.Globalization;

namespace Huebook.Studio.Geometry;

/// <summary>
/// Reads SVG path data (all commands, absolute and relative, with implicit repeats) into flattened
/// sub-paths. Bad data raises a <see cref="FormatException"/> naming the place it went wrong.
/// </summary>
public static class SvgPathParser
{
    /// <summary>One flattened sub-path; <see cref="Closed"/> when it ended with Z.</summary>
    public sealed record SubPath(Vec2[] Points, bool Closed);

    /// <summary>
    /// Tolerance is handed on to the curve and arc flattening; straight commands ignore it. Empty
    /// or blank text gives an empty list.
    /// </summary>
    public static List<SubPath> Flatten(string data, double tolerance = 0.1)
    {
        var result = new List<SubPath>();
        var points = new List<Vec2>();
        var pos = 0;
        var current = default(Vec2);
        var start = default(Vec2);
        // Absolute position of the last curve's control point. It means something only while
        // lastCommand names a curve of the same family, so S and T check that before using it.
        var lastControl = default(Vec2);
        var lastCommand = ' ';
        var command = ' ';

        // A sub-path of fewer than two points is discarded, so a lone move leaves nothing behind.
        // ToArray copies the points before the shared list is cleared for the next sub-path.
        void Finish(bool closed)
        {
            if (points.Count > 1) result.Add(new SubPath(points.ToArray(), closed));
            points.Clear();
        }

        while (true)
        {
            SkipSeparators(data, ref pos);
            if (pos >= data.Length) break;
            var c = data[pos];
            // Without a letter here, the previous command stays in force and the number starts
            // another set of its arguments.
            if (char.IsLetter(c))
            {
                command = c;
                pos++;
            }
            else if (command == ' ')
            {
                throw new FormatException($"Path data must start with a command, at {pos}.");
            }
            else if (command is 'Z' or 'z')
            {
                throw new FormatException($"Numbers after Z at {pos}.");
            }

            var relative = char.IsLower(command);
            // Absolute commands add their points to 0,0 and relative ones to the current point. It
            // is fixed once per set, so both control points and the end of a relative curve count
            // from the curve's start.
            var origin = relative ? current : default;
            // Drawing on after Z without a move starts a new sub-path at the closed one's start.
            if (points.Count == 0 && command is not ('M' or 'm' or 'Z' or 'z')) points.Add(current);
            switch (char.ToUpperInvariant(command))
            {
                case 'M':
                    // Ends the open sub-path before the new start point goes into the same list.
                    Finish(false);
                    current = origin + ReadPoint(data, ref pos);
                    start = current;
                    points.Add(current);
                    // Further pairs after a move are lines.
                    command = relative ? 'l' : 'L';
                    break;
                case 'L':
                    current = origin + ReadPoint(data, ref pos);
                    points.Add(current);
                    break;
                case 'H':
                    current = new Vec2((relative ? current.X : 0) + ReadNumber(data, ref pos), current.Y);
                    points.Add(current);
                    break;
                case 'V':
                    current = new Vec2(current.X, (relative ? current.Y : 0) + ReadNumber(data, ref pos));
                    points.Add(current);
                    break;
                case 'C':
                {
                    var c1 = origin + ReadPoint(data, ref pos);
                    var c2 = origin + ReadPoint(data, ref pos);
                    var end = origin + ReadPoint(data, ref pos);
                    Bezier.FlattenCubic(current, c1, c2, end, tolerance, points);
                    lastControl = c2;
                    current = end;
                    break;
                }
                case 'S':
                {
                    // Mirrors the previous control point through the current one to keep the join
                    // smooth: current (10,0) with last control (8,4) gives (12,-4). After any
                    // other command the control point is the current point itself.
                    var c1 = lastCommand is 'C' or 'S' ? current * 2 - lastControl : current;
                    var c2 = origin + ReadPoint(data, ref pos);
                    var end = origin + ReadPoint(data, ref pos);
                    Bezier.FlattenCubic(current, c1, c2, end, tolerance, points);
                    lastControl = c2;
                    current = end;
                    break;
                }
                case 'Q':
                {
                    var q = origin + ReadPoint(data, ref pos);
                    var end = origin + ReadPoint(data, ref pos);
                    Quadratic(current, q, end, tolerance, points);
                    lastControl = q;
                    current = end;
                    break;
                }
                case 'T':
                {
                    var q = lastCommand is 'Q' or 'T' ? current * 2 - lastControl : current;
                    var end = origin + ReadPoint(data, ref pos);
                    Quadratic(current, q, end, tolerance, points);
                    // Stores the mirrored point, so a run of T commands keeps reflecting from one
                    // to the next.
                    lastControl = q;
                    current = end;
                    break;
                }
                case 'A':
                {
                    var rx = ReadNumber(data, ref pos);
                    var ry = ReadNumber(data, ref pos);
                    var rotation = ReadNumber(data, ref pos);
                    // Flags are read as single characters because they may be packed together: in
                    // "0 0110 10" the rotation is 0, the flags are 0 and 1, and the end point is
                    // 10,10.
                    var large = ReadFlag(data, ref pos);
                    var sweep = ReadFlag(data, ref pos);
                    var end = origin + ReadPoint(data, ref pos);
                    Arc(current, rx, ry, rotation, large, sweep, end, tolerance, points);
                    current = end;
                    break;
                }
                case 'Z':
                    // Relative commands after Z count from the start of the closed sub-path. The
                    // start point is not added again; the Closed flag records the last edge.
                    current = start;
                    Finish(true);
                    break;
                default:
                    throw new FormatException($"Unknown path command '{command}' at {pos - 1}.");
            }
            // After a move this records L, since command was changed above.
            lastCommand = char.ToUpperInvariant(command);
        }
        Finish(false);
        return result;
    }

    /// <summary>
    /// Raises a quadratic to the equal cubic by placing both controls two thirds of the way to q.
    /// From (0,0) over q (3,3) to (6,0), the controls are (2,2) and (4,2).
    /// </summary>
    static void Quadratic(Vec2 p0, Vec2 q, Vec2 p, double tolerance, List<Vec2> output) =>
        Bezier.FlattenCubic(p0, p0 + (q - p0) * (2.0 / 3), p + (q - p) * (2.0 / 3), p, tolerance, output);

    // Endpoint to centre conversion of an elliptical arc, as the SVG rules describe it.
    static void Arc(Vec2 p0, double rx, double ry, double rotationDegrees, bool large, bool sweep, Vec2 p1,
        double tolerance, List<Vec2> output)
    {
        rx = Math.Abs(rx);
        ry = Math.Abs(ry);
        // A flat ellipse or a zero-length arc becomes a straight step to the end, which also keeps
        // zero out of the divisions below.
        if (rx < 1e-9 || ry < 1e-9 || p0 == p1)
        {
            output.Add(p1);
            return;
        }
        var phi = rotationDegrees * Math.PI / 180;
        var (sin, cos) = Math.SinCos(phi);
        // Half the chord, turned into the ellipse's own axes, so the centre can be found without
        // the rotation.
        var d = (p0 - p1) / 2;
        var x1 = cos * d.X + sin * d.Y;
        var y1 = -sin * d.X + cos * d.Y;
        var lambda = x1 * x1 / (rx * rx) + y1 * y1 / (ry * ry);
        // Above 1 the radii are too small to reach both ends, so they grow just enough. For a
        // chord of 10 with radii 2, lambda is 6.25 and both radii become 5.
        if (lambda > 1)
        {
            var s = Math.Sqrt(lambda);
            rx *= s;
            ry *= s;
        }
        var numerator = rx * rx * ry * ry - rx * rx * y1 * y1 - ry * ry * x1 * x1;
        var denominator = rx * rx * y1 * y1 + ry * ry * x1 * x1;
        // Two centres fit the ends and radii, and the flags choose between them through the sign.
        // Rounding can push the quotient slightly below zero after the radii have grown, hence the
        // Max.
        var factor = Math.Sqrt(Math.Max(0, numerator / denominator)) * (large == sweep ? -1 : 1);
        var cx1 = factor * rx * y1 / ry;
        var cy1 = -factor * ry * x1 / rx;
        var mid = (p0 + p1) / 2;
        var centre = new Vec2(cos * cx1 - sin * cy1 + mid.X, sin * cx1 + cos * cy1 + mid.Y);
        var theta1 = Math.Atan2((y1 - cy1) / ry, (x1 - cx1) / rx);
        var theta2 = Math.Atan2((-y1 - cy1) / ry, (-x1 - cx1) / rx);
        // The difference can point the wrong way round, so a full turn is added or taken off to
        // match sweep. From 170° to -170° it is -340°, which becomes 20° when sweep is set.
        var delta = theta2 - theta1;
        if (sweep && delta < 0) delta += 2 * Math.PI;
        if (!sweep && delta > 0) delta -= 2 * Math.PI;
        // The largest angle whose chord stays within tolerance of a circle with the larger radius.
        // Radius 100 and tolerance 0.1 give about 0.089 radians, so a quarter turn takes 18 steps.
        var step = 2 * Math.Acos(Math.Clamp(1 - tolerance / Math.Max(rx, ry), -1, 1));
        var steps = Math.Clamp((int)Math.Ceiling(Math.Abs(delta) / Math.Max(step, 1e-3)), 1, 1024);
        for (var i = 1; i <= steps; i++)
        {
            var t = theta1 + delta * i / steps;
            var (st, ct) = Math.SinCos(t);
            // The last point is p1 itself, not a computed one, so rounding leaves no gap before
            // the next segment.
            output.Add(i == steps ? p1 : new Vec2(centre.X + rx * ct * cos - ry * st * sin, centre.Y + rx * ct * sin + ry * st * cos));
        }
    }

    static void SkipSeparators(string s, ref int pos)
    {
        while (pos < s.Length && (char.IsWhiteSpace(s[pos]) || s[pos] == ',')) pos++;
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so x is read before y.
    /// </summary>
    static Vec2 ReadPoint(string s, ref int pos) => new(ReadNumber(s, ref pos), ReadNumber(s, ref pos));

    static bool ReadFlag(string s, ref int pos)
    {
        SkipSeparators(s, ref pos);
        if (pos < s.Length && s[pos] is '0' or '1') return s[pos++] == '1';
        throw new FormatException($"Expected an arc flag (0 or 1) at {pos}.");
    }

    /// <summary>
    /// Stops at the first character that cannot continue the number, so "10-5" reads as 10 and -5,
    /// and "1.5.5" as 1.5 and .5.
    /// </summary>
    static double ReadNumber(string s, ref int pos)
    {
        SkipSeparators(s, ref pos);
        var begin = pos;
        if (pos < s.Length && s[pos] is '+' or '-') pos++;
        var digits = false;
        while (pos < s.Length && char.IsAsciiDigit(s[pos])) { pos++; digits = true; }
        if (pos < s.Length && s[pos] == '.')
        {
            pos++;
            while (pos < s.Length && char.IsAsciiDigit(s[pos])) { pos++; digits = true; }
        }
        if (digits && pos < s.Length && s[pos] is 'e' or 'E')
        {
            // An e without digits after it is not an exponent, so the position goes back and the e
            // is left for the caller.
            var save = pos;
            pos++;
            if (pos < s.Length && s[pos] is '+' or '-') pos++;
            if (pos < s.Length && char.IsAsciiDigit(s[pos]))
                while (pos < s.Length && char.IsAsciiDigit(s[pos])) pos++;
            else
                pos = save;
        }
        // A lone sign or dot ends up here, since neither counts as a digit.
        if (!digits) throw new FormatException($"Expected a number at {begin}.");
        return double.Parse(s.AsSpan(begin, pos - begin), NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
