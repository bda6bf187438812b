/*
 * Collects gradient definitions while the document is read and turns them into fills once it has
 * ended. The wait is needed because a shape may name a gradient, and a gradient may refer to
 * another, that is written further on. ReadGradient and ReadStop record what the elements say;
 * ResolveGradients then walks the shapes queued in pending and pendingStrokes by AddShape, looks
 * up inherited values along the href chain, and writes the paint into each shape.
 */
using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Svg;

internal sealed partial class SvgReader
{
    /// <summary>A gradient element as written; inherited values are looked up through <see cref="href"/> at the end.</summary>
    sealed class GradientDef
    {
        public bool radial;
        public string? href;
        public readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
        public readonly List<GradientStop> stops = [];
    }

    static readonly string[] GradientAttributes =
        ["x1", "y1", "x2", "y2", "cx", "cy", "r", "fx", "fy", "gradientUnits", "gradientTransform", "spreadMethod"];

    readonly Dictionary<string, GradientDef> gradients = new(StringComparer.Ordinal);

    /// <summary>
    /// Stores only attributes that are present, so that a missing one can later be taken from the
    /// gradient named by href instead of being mistaken for a written default.
    /// </summary>
    GradientDef ReadGradient(bool radial)
    {
        var g = new GradientDef { radial = radial };
        foreach (var a in GradientAttributes)
            if (Attr(a) is { } v) g.values[a] = v;
        var href = Attr("href");
        // Only a reference inside the document is followed.
        if (href is not null && href.StartsWith('#')) g.href = href[1..];
        // The first gradient with an id keeps it; a later duplicate is still returned but cannot
        // be found by that id.
        if (Attr("id") is { } id) gradients.TryAdd(id, g);
        return g;
    }

    /// <summary>
    /// Returns the stop without adding it to the gradient. The caller must append each stop before
    /// reading the next, as the ordering rule below compares with the last one in the list.
    /// </summary>
    GradientStop ReadStop(SvgStyle style, GradientDef g)
    {
        var offset = 0f;
        if (Attr("offset") is { } text)
        {
            // "50%" and "0.5" both end as 0.5. Text that is not a number throws.
            SvgNumbers.TryParseLength(text, maxValue, 0, out offset, out var percent);
            if (percent) offset /= 100f;
        }
        offset = Math.Clamp(offset, 0f, 1f);
        // Offsets never go back: a smaller one takes the previous stop's.
        if (g.stops.Count > 0) offset = Math.Max(offset, g.stops[^1].stopPercentage);
        var colour = Color.black;
        if (style.stopColor is { } sc)
        {
            var value = sc.Trim();
            if (value == "currentColor") colour = style.color;
            else if (!SvgPaint.TryParseColor(value, out colour))
            {
                ctx.Ignore("stop-color", sc);
                // A failed parse may have overwritten the colour, so black is set again.
                colour = Color.black;
            }
        }
        return new GradientStop(colour.WithAlpha(colour.a * style.stopOpacity), offset);
    }

    /// <summary>
    /// Returns the nearest written value along the href chain, or null when there is none. The
    /// limit of 16 gradients also ends a chain that loops, such as a to b and back to a.
    /// </summary>
    string? Inherited(GradientDef g, string key)
    {
        for (var (d, n) = (g, 0); d is not null && n < 16; n++)
        {
            if (d.values.TryGetValue(key, out var v)) return v;
            d = d.href is { } h ? gradients.GetValueOrDefault(h) : null;
        }
        return null;
    }

    /// <summary>
    /// Stops are inherited as a whole list from the nearest gradient that has any; lists are never
    /// merged.
    /// </summary>
    List<GradientStop> InheritedStops(GradientDef g)
    {
        for (var (d, n) = (g, 0); d is not null && n < 16; n++)
        {
            if (d.stops.Count > 0) return d.stops;
            d = d.href is { } h ? gradients.GetValueOrDefault(h) : null;
        }
        return [];
    }

    /// <summary>
    /// Must run after the last element is read. A shape whose gradient is unknown or has no stops
    /// keeps its null fill.
    /// </summary>
    void ResolveGradients()
    {
        foreach (var p in pending)
        {
            if (!gradients.TryGetValue(p.reference, out var g)) continue; // an unknown paint server paints nothing
            var stops = InheritedStops(g);
            if (stops.Count == 0) continue;
            if (stops.Count == 1)
            {
                // One stop leaves nothing to blend, so its colour fills the shape evenly.
                p.shape.fill = new SolidFill { color = stops[0].color, opacity = p.opacity, mode = p.mode };
                continue;
            }
            var userSpace = Inherited(g, "gradientUnits") == "userSpaceOnUse";
            var size = p.max - p.min;
            if (!userSpace && (size.X <= 0 || size.Y <= 0))
            {
                // A gradient over a box without area is drawn in its last colour.
                p.shape.fill = new SolidFill { color = stops[^1].color, opacity = p.opacity, mode = p.mode };
                continue;
            }
            // Without userSpaceOnUse, coordinates are fractions of the shape's box. Products apply
            // right to left: with min (10, 20) and size (100, 50), the point (0.5, 0.5) is scaled
            // to (50, 25) and then moved to (60, 45).
            var box = userSpace ? Matrix2D.identity : Matrix2D.Translate(p.min) * Matrix2D.Scale(size);
            var gradientTransform = TransformParser.Parse(Inherited(g, "gradientTransform"), maxValue);
            var toUser = box * gradientTransform;
            var fill = new GradientFill
            {
                type = g.radial ? GradientFillType.Radial : GradientFillType.Linear,
                stops = [.. stops],
                addressing = Inherited(g, "spreadMethod") switch { "repeat" => AddressMode.Wrap, "reflect" => AddressMode.Mirror, _ => AddressMode.Clamp },
                opacity = p.opacity,
                mode = p.mode,
            };
            Matrix2D toGradient;
            if (!g.radial)
            {
                var p1 = new Vector2(Coord(g, "x1", userSpace, viewport.width, 0f), Coord(g, "y1", userSpace, viewport.height, 0f));
                var p2 = new Vector2(Coord(g, "x2", userSpace, viewport.width, userSpace ? viewport.width : 1f), Coord(g, "y2", userSpace, viewport.height, 0f));
                var d = p2 - p1;
                var len2 = d.LengthSquared();
                // The matrix below divides by this squared length, so coinciding end points must
                // leave here. With d = (4, 0) it is 16, and a point 2 along the line lands at 2 *
                // 4 / 16 = 0.5.
                if (len2 <= 0)
                {
                    p.shape.fill = new SolidFill { color = stops[^1].color, opacity = p.opacity, mode = p.mode };
                    continue;
                }
                // Rows: position along p1→p2 (0..1) and across it.
                var l = new Matrix2D(d.X / len2, d.Y / len2, 0, -d.Y / len2, d.X / len2, 0) * Matrix2D.Translate(-p1);
                toGradient = l;
            }
            else
            {
                // Percentages of a radius refer to this averaged diagonal, not to width or height:
                // a 300 by 400 viewport gives about 353.6.
                var diag = MathF.Sqrt((viewport.width * viewport.width + viewport.height * viewport.height) / 2);
                var c = new Vector2(Coord(g, "cx", userSpace, viewport.width, userSpace ? viewport.width / 2 : 0.5f),
                    Coord(g, "cy", userSpace, viewport.height, userSpace ? viewport.height / 2 : 0.5f));
                var r = Coord(g, "r", userSpace, diag, userSpace ? diag / 2 : 0.5f);
                if (r <= 0)
                {
                    p.shape.fill = new SolidFill { color = stops[^1].color, opacity = p.opacity, mode = p.mode };
                    continue;
                }
                // A missing focus falls back to the centre, which makes the offset below zero.
                var f = new Vector2(Coord(g, "fx", userSpace, viewport.width, c.X), Coord(g, "fy", userSpace, viewport.height, c.Y));
                var focus = (f - c) / r;
                // A focus on or outside the circle is moved just inside it, as SVG 1.1 renderers do.
                if (focus.Length() > 0.99f) focus = Vector2.Normalize(focus) * 0.99f;
                fill.radialFocus = focus;
                // Moves the centre to the origin and scales the radius to 1, the same units the
                // focus is stored in.
                toGradient = Matrix2D.Scale(new Vector2(1f / r)) * Matrix2D.Translate(-c);
            }
            // The transform set next is read right to left: a final coordinate goes back through
            // the element's transform, then through toUser, and then into gradient space.
            p.shape.fill = fill;
            // The gradient was placed before the element's transform was applied to the coordinates.
            p.shape.fillTransform = toGradient * toUser.Inverse() * p.elementTransform.Inverse();
        }
        foreach (var (shape, reference) in pendingStrokes)
        {
            if (!gradients.TryGetValue(reference, out var g) || shape.pathProps.stroke is not { } stroke) continue;
            var stops = InheritedStops(g);
            // The stroke's alpha already holds the opacities that AddShape multiplied in, so it is
            // combined with the stop's alpha rather than replaced: 0.5 and 0.5 give 0.25.
            if (stops.Count > 0) stroke.color = stops[0].color.WithAlpha(stops[0].color.a * stroke.color.a);
        }
    }

    /// <summary>
    /// Reads one coordinate, inherited if need be. "50%" is 0.5 in box units, but half of percentOf
    /// in user space, so 100 for a width of 200.
    /// </summary>
    float Coord(GradientDef g, string key, bool userSpace, float percentOf, float fallback)
    {
        var text = Inherited(g, key);
        if (text is null) return fallback;
        SvgNumbers.TryParseLength(text, maxValue, dpi, out var v, out var percent);
        if (percent) return userSpace ? v / 100f * percentOf : v / 100f;
        return v;
    }
}
