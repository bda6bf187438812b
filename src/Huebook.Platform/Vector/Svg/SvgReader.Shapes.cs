/*
 * Turns drawing elements into shapes made of cubic curves. AddShape drives the work: BuildContours
 * reads the element's geometry into the shared builder, the element's own transform is applied to
 * the points, paint is attached, and ShapeTarget picks the node that keeps painting order. Paint
 * that names a gradient is queued for ResolveGradients, with the box and transform it will need.
 * The builder is reused, so its contours must be copied into the shape before it is reset.
 */
using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Svg;

internal sealed partial class SvgReader
{
    /// <summary>
    /// Handle length, as a share of the radius, that makes a cubic curve follow a quarter circle
    /// closely: radius 10 gives handles of about 5.52.
    /// </summary>
    const float Kappa = 0.5522847498f;

    /// <summary>Coordinates past this, once transformed, would lose Clipper's precision; no picture comes near.</summary>
    const float MaxTransformed = 1e9f;

    /// <summary>
    /// A NaN coordinate fails these comparisons too, so it is refused along with values that are
    /// too large.
    /// </summary>
    static bool Small(Vector2 p) => MathF.Abs(p.X) <= MaxTransformed && MathF.Abs(p.Y) <= MaxTransformed;

    /// <summary>A gradient fill waiting for the end of the document, where every gradient is known.</summary>
    sealed record PendingGradient(Shape shape, string reference, float opacity, FillMode mode, Vector2 min, Vector2 max, Matrix2D elementTransform);

    readonly List<PendingGradient> pending = [];

    /// <summary>
    /// Adds the current element to the node as a shape, or adds nothing when it has no geometry or
    /// no paint.
    /// </summary>
    void AddShape(string name, SceneNode node, SvgStyle style)
    {
        var contours = BuildContours(name);
        if (contours is null || contours.Count == 0) return;
        var transform = OwnTransform();
        var shape = new Shape();
        // Only a gradient is placed by the shape's box, taken before its transform.
        var filled = name != "line" && !style.fill.none;
        // The default box is never read, because only a pending gradient uses it and that is
        // queued under the same condition.
        var (min, max) = filled && style.fill.reference is not null ? BoundsOf(contours) : default;
        // Nodes do not carry a drawing element's transform, so it is written into the points. A
        // segment's end is the next segment's p0, so moving three points of each segment covers
        // the whole curve.
        if (!transform.isIdentity)
            foreach (var c in contours)
                for (var k = 0; k < c.segments.Length; k++)
                {
                    var s = c.segments[k];
                    c.segments[k] = new BezierPathSegment(transform.MultiplyPoint(s.p0), transform.MultiplyPoint(s.p1), transform.MultiplyPoint(s.p2));
                }
        // Numbers within the input limit can still grow too large here: 1e7 scaled by 1000 is
        // 1e10, which stops the import.
        if (!transform.isIdentity)
            foreach (var c in contours)
                foreach (var s in c.segments)
                    if (!Small(s.p0) || !Small(s.p1) || !Small(s.p2))
                        throw new SvgImportException($"<{name}> lies out of range after its transform (limit {MaxTransformed:G}).");
        // Copies the list while the builder still holds it; the reset on the next line makes the
        // builder ready for another shape.
        shape.contours = [.. contours];
        builder.Reset();

        // The element's opacity is folded into fill and stroke separately, so opacity 0.5 with
        // fill-opacity 0.5 gives 0.25.
        var fillOpacity = style.fillOpacity * style.opacity;
        var gradient = false;
        // Lines have no inside.
        if (filled)
        {
            if (style.fill.reference is { } reference)
            {
                // The shape's fill stays null until ResolveGradients runs; the flag keeps the
                // shape from being dropped as unpainted below.
                pending.Add(new PendingGradient(shape, reference, fillOpacity, style.fillRule, min, max, transform));
                gradient = true;
            }
            else
                shape.fill = new SolidFill { color = style.fill.color, opacity = fillOpacity, mode = style.fillRule };
        }
        if (!style.stroke.none && style.strokeWidth > 0)
        {
            // A gradient stroke is drawn in its first colour: line art is solid.
            var colour = style.stroke.reference is null ? style.stroke.color : Color.black;
            // The points are already transformed, so the width must be scaled to match. The root
            // of the determinant is an average: scaling by 3 both ways gives 3, scaling by 4 and 1
            // gives 2. The absolute value allows for mirroring.
            var scale = transform.isIdentity ? 1f : MathF.Sqrt(MathF.Abs(transform.determinant));
            shape.pathProps = new PathProperties
            {
                stroke = new Stroke
                {
                    color = colour.WithAlpha(colour.a * style.strokeOpacity * style.opacity),
                    halfThickness = style.strokeWidth * 0.5f * scale,
                    tippedCornerLimit = style.miterLimit,
                },
                head = style.lineCap,
                tail = style.lineCap,
                corners = style.lineJoin,
            };
            if (style.stroke.reference is not null) pendingStrokes.Add((shape, style.stroke.reference));
        }
        if (shape.fill is null && shape.pathProps.stroke is null && !gradient) return;
        ShapeTarget(node).shapes.Add(shape);
        // Paint that names a gradient is settled only at the end of the document; such a shape is not handed out early.
        if (shapeRead is not null && !gradient && style.stroke.reference is null) shapeRead(shape, node, LayerOf());
    }

    /// <summary>Which child of the root holds the element being read; -1 outside every layer.</summary>
    int LayerOf()
    {
        if (stack.Count < 2) return -1;
        var root = stack[0].node;
        var layer = stack[1].node;
        // Searched from the end, as a layer still being read is normally among the last children.
        for (var i = root.children.Count - 1; i >= 0; i--)
            if (ReferenceEquals(root.children[i], layer)) return i;
        return -1;
    }

    /// <summary>
    /// Where a shape of <paramref name="node"/> goes so it paints in document order: the node itself until it has a
    /// child, after that a shape run at the end of its children (one run per stretch of shapes between groups). The
    /// root keeps its shapes: its children are the picture's layers by position, and no layer draws the root's shapes.
    /// </summary>
    SceneNode ShapeTarget(SceneNode node)
    {
        if (node.children.Count == 0 || ReferenceEquals(node, stack[0].node)) return node;
        if (node.children[^1] is { isShapeRun: true } last) return last;
        // For a shape, a group and two more shapes, the first stays in the node and the last two
        // share one run. Another group followed by a shape starts a second run.
        var run = new SceneNode { element = SceneNode.ShapeRun };
        node.children.Add(run);
        return run;
    }

    readonly List<(Shape shape, string reference)> pendingStrokes = [];

    /// <summary>Builds every shape's contours; reused, so a shape costs only the arrays it keeps.</summary>
    readonly ContourBuilder builder = new();

    /// <summary>
    /// Returns null for geometry that draws nothing. Otherwise the list belongs to the builder and
    /// holds only until its next reset, so the caller must copy what it keeps.
    /// </summary>
    List<BezierContour>? BuildContours(string name)
    {
        // Also clears what was left by an element that AddShape gave up on before its own reset.
        builder.Reset();
        var vw = viewport.width;
        var vh = viewport.height;
        switch (name)
        {
            case "path":
            {
                var d = Attr("d");
                if (string.IsNullOrWhiteSpace(d) || d.AsSpan().Trim().SequenceEqual("none")) return null;
                PathDataParser.Parse(d, maxValue, builder);
                return builder.Contours;
            }
            case "rect":
            {
                float x = Length("x", vw), y = Length("y", vh), w = Length("width", vw), h = Length("height", vh);
                if (w <= 0 || h <= 0) return null;
                // Presence is checked apart from the value, because a missing radius copies the
                // other one while a written 0 means square corners.
                var hasRx = Attr("rx") is not null;
                var hasRy = Attr("ry") is not null;
                var rx = Length("rx", vw);
                var ry = Length("ry", vh);
                if (!hasRx) rx = ry;
                if (!hasRy) ry = rx;
                // Clamped only after copying, each against its own side, so opposite corners
                // cannot overlap. In a 10 by 40 box, rx 20 alone gives ry 20, and then rx becomes
                // 5 while ry stays 20.
                rx = Math.Clamp(rx, 0, w / 2);
                ry = Math.Clamp(ry, 0, h / 2);
                var b = builder;
                if (rx <= 0 || ry <= 0)
                {
                    b.MoveTo(new(x, y)); b.LineTo(new(x + w, y)); b.LineTo(new(x + w, y + h)); b.LineTo(new(x, y + h));
                }
                else
                {
                    float kx = rx * Kappa, ky = ry * Kappa;
                    // Starts just after the top left corner and alternates edges with corner
                    // curves; each piece begins where the last ended, and the final curve returns
                    // to this point.
                    b.MoveTo(new(x + rx, y));
                    b.LineTo(new(x + w - rx, y));
                    b.CubicTo(new(x + w - rx + kx, y), new(x + w, y + ry - ky), new(x + w, y + ry));
                    b.LineTo(new(x + w, y + h - ry));
                    b.CubicTo(new(x + w, y + h - ry + ky), new(x + w - rx + kx, y + h), new(x + w - rx, y + h));
                    b.LineTo(new(x + rx, y + h));
                    b.CubicTo(new(x + rx - kx, y + h), new(x, y + h - ry + ky), new(x, y + h - ry));
                    b.LineTo(new(x, y + ry));
                    b.CubicTo(new(x, y + ry - ky), new(x + rx - kx, y), new(x + rx, y));
                }
                b.Close();
                return b.Contours;
            }
            case "circle":
            {
                var r = Length("r", MathF.Sqrt((vw * vw + vh * vh) / 2));
                return r <= 0 ? null : Ellipse(builder, Length("cx", vw), Length("cy", vh), r, r);
            }
            case "ellipse":
            {
                float rx = Length("rx", vw), ry = Length("ry", vh);
                return rx <= 0 || ry <= 0 ? null : Ellipse(builder, Length("cx", vw), Length("cy", vh), rx, ry);
            }
            case "line":
            {
                var b = builder;
                b.MoveTo(new(Length("x1", vw), Length("y1", vh)));
                b.LineTo(new(Length("x2", vw), Length("y2", vh)));
                // Left open, as a line has two ends and AddShape gives it no fill.
                b.Finish(false);
                return b.Contours;
            }
            case "polyline":
            case "polygon":
            {
                var text = Attr("points");
                if (string.IsNullOrWhiteSpace(text)) return null;
                var s = text.AsSpan();
                var i = 0;
                var b = builder;
                var first = true;
                // Takes numbers in pairs: "0,0 10,0 10,10" makes one move and two lines. The loop
                // ends where no number starts, which may be before the end of the text.
                while (SvgNumbers.TryRead(s, ref i, maxValue, out var px))
                {
                    if (!SvgNumbers.TryRead(s, ref i, maxValue, out var py))
                        throw new SvgImportException($"The points \"{SvgNumbers.Shorten(text)}\" hold an odd count of numbers.");
                    if (first) { b.MoveTo(new(px, py)); first = false; }
                    else b.LineTo(new(px, py));
                }
                SvgNumbers.SkipSeparators(s, ref i);
                // Anything left over is an error, so "1,2 x" is refused rather than cut short.
                if (i < s.Length) throw new SvgImportException($"Cannot read the points \"{SvgNumbers.Shorten(text)}\".");
                if (first) return null;
                // Both elements share the point reading; only a polygon gets the edge back to its
                // first point.
                if (name == "polygon") b.Close();
                else b.Finish(false);
                return b.Contours;
            }
        }
        return null;
    }

    /// <summary>
    /// Draws four quarter arcs from the point at cx + rx, going through cy + ry first. The last arc
    /// ends exactly on the start, so closing adds no visible edge.
    /// </summary>
    static List<BezierContour> Ellipse(ContourBuilder b, float cx, float cy, float rx, float ry)
    {
        float kx = rx * Kappa, ky = ry * Kappa;
        b.MoveTo(new(cx + rx, cy));
        b.CubicTo(new(cx + rx, cy + ky), new(cx + kx, cy + ry), new(cx, cy + ry));
        b.CubicTo(new(cx - kx, cy + ry), new(cx - rx, cy + ky), new(cx - rx, cy));
        b.CubicTo(new(cx - rx, cy - ky), new(cx - kx, cy - ry), new(cx, cy - ry));
        b.CubicTo(new(cx + kx, cy - ry), new(cx + rx, cy - ky), new(cx + rx, cy));
        b.Close();
        return b.Contours;
    }

    /// <summary>The bounding box of the curves (sampled, so it hugs arcs rather than their control points).</summary>
    internal static (Vector2 min, Vector2 max) BoundsOf(IReadOnlyList<BezierContour> contours)
    {
        // Starts inverted so that the first point replaces both corners. Without points it stays
        // inverted, which ResolveGradients would treat as a box without area.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in contours)
        {
            var segs = c.segments;
            // The last segment of an open contour supplies only its end point, so there is one
            // curve fewer. In a closed one the last curve runs back to the first point, hence the
            // modulo below.
            var curves = c.closed ? segs.Length : segs.Length - 1;
            for (var k = 0; k < segs.Length; k++)
            {
                min = Vector2.Min(min, segs[k].p0);
                max = Vector2.Max(max, segs[k].p0);
            }
            for (var k = 0; k < curves; k++)
            {
                var s = segs[k];
                var p3 = segs[(k + 1) % segs.Length].p0;
                // Samples the seven inner eighths; the ends were already covered by the loop over
                // p0.
                for (var n = 1; n < 8; n++)
                {
                    var p = VectorMath.Eval(s.p0, s.p1, s.p2, p3, n / 8f);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }
        return (min, max);
    }
}
