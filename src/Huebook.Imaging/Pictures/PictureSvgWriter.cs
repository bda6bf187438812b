/*
 * Serialises a built picture to SVG text in one forward pass over a single StringBuilder that the
 * private helpers append to. Regions go first, and resolving their fills collects the distinct
 * gradients in a list and an id table as a side effect. That is why the gradient definitions can
 * only be written once the colour layer is done. The line layer is drawn from the shared edges,
 * not from the region outlines, so a border between two regions is stroked once. The collections
 * live inside one call to Write, so calls share no state.
 */
using System.Text;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Tracing;

namespace Huebook.Imaging.Pictures;

/// <summary>
/// Writes a built picture in the layout the app's importer reads: XML declaration, the svg element with the
/// exact view box, for special pictures the bitmap on line 3, then the colour layer (units of regions, each
/// region followed by its magenta marker), the line layer, and the gradient definitions last.
/// </summary>
public static class PictureSvgWriter
{
    public const string LineColour = "#2B2430";

    // Long line paths are split so no single drawn line object grows huge.
    const int EdgesPerLinePath = 48;

    public static string Write(BuiltPicture picture, byte[]? specialPng = null)
    {
        var text = new StringBuilder();
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">\n");
        if (specialPng is not null)
            text.Append("<image width=\"512\" height=\"512\" xlink:href=\"data:image/png;base64,")
                .Append(Convert.ToBase64String(specialPng)).Append("\"/>\n");

        var gradients = new List<LinearPaint>();
        var gradientIds = new Dictionary<string, string>(StringComparer.Ordinal);
        text.Append("<g id=\"colors\">\n");
        // GroupBy keeps groups in order of first appearance and regions in list order, so the
        // sorting done by PictureBuilder decides the order written.
        foreach (var unit in picture.Regions.GroupBy(r => r.Group))
        {
            text.Append("  <g>");
            foreach (var region in unit)
            {
                text.Append("<path fill=\"").Append(FillOf(region.Paint, gradients, gradientIds)).Append('"');
                // AssembleLoops does not orient its loops, so under SVG's default nonzero rule a
                // hole could be filled; even-odd ignores direction.
                if (region.Loops.Count > 1) text.Append(" fill-rule=\"evenodd\"");
                text.Append(" d=\"");
                foreach (var loop in region.Loops) AppendLoop(text, loop.Start, loop.Segments);
                text.Append("\"/>");
                AppendMarker(text, region);
            }
            text.Append("</g>\n");
        }
        text.Append("</g>\n");

        // The app draws every line with the transform of the layer's group, so the lines sit in one.
        text.Append("<g id=\"lines\">\n<g>\n");
        // Widest strokes come first, so finer lines are painted over them where they meet.
        foreach (var weight in picture.Edges.Select(e => e.Weight).Distinct().OrderByDescending(w => w))
        {
            var edges = picture.Edges.Where(e => e.Weight == weight).ToList();
            // Each edge starts its own subpath, so a split loses nothing: 100 edges of one weight
            // give paths of 48, 48 and 4.
            for (var i = 0; i < edges.Count; i += EdgesPerLinePath)
            {
                text.Append("  <path fill=\"none\" stroke=\"").Append(LineColour).Append("\" stroke-width=\"")
                    .Append(SvgNumber.Format(weight)).Append("\" stroke-linejoin=\"round\" stroke-linecap=\"round\" d=\"");
                foreach (var edge in edges.Skip(i).Take(EdgesPerLinePath))
                    AppendOpen(text, edge);
                text.Append("\"/>\n");
            }
        }
        text.Append("</g>\n</g>\n");

        if (gradients.Count > 0)
        {
            text.Append("<defs>\n");
            for (var i = 0; i < gradients.Count; i++)
            {
                var g = gradients[i];
                text.Append("  <linearGradient id=\"g").Append(i + 1).Append("\" x1=\"").Append(SvgNumber.Format(g.From.X))
                    .Append("\" y1=\"").Append(SvgNumber.Format(g.From.Y)).Append("\" x2=\"").Append(SvgNumber.Format(g.To.X))
                    .Append("\" y2=\"").Append(SvgNumber.Format(g.To.Y)).Append("\" gradientUnits=\"userSpaceOnUse\">");
                for (var s = 0; s < g.Stops.Count; s++)
                {
                    // Four stops give 0, 0.33, 0.67 and 1 once formatted; a single stop would
                    // divide zero by zero, hence the special case.
                    var offset = g.Stops.Count == 1 ? 0 : (double)s / (g.Stops.Count - 1);
                    text.Append("<stop offset=\"").Append(SvgNumber.Format(offset)).Append("\" stop-color=\"")
                        .Append(g.Stops[s].Hex).Append("\"/>");
                }
                text.Append("</linearGradient>\n");
            }
            text.Append("</defs>\n");
        }
        text.Append("</svg>\n");
        return text.ToString();
    }

    /// <summary>
    /// Gradients with equal keys share one definition, and the first one met supplies its
    /// coordinates.
    /// </summary>
    static string FillOf(Paint paint, List<LinearPaint> gradients, Dictionary<string, string> ids)
    {
        if (paint is not LinearPaint gradient) return paint.PaletteColour.Hex;
        if (!ids.TryGetValue(gradient.Key, out var id))
        {
            gradients.Add(gradient);
            // The count is read after adding, so the first gradient is g1, matching the i + 1 used
            // when the definitions are written.
            id = $"url(#g{gradients.Count})";
            ids.Add(gradient.Key, id);
        }
        return id;
    }

    static void AppendMarker(StringBuilder text, PictureRegion region)
    {
        // An inscribed radius of 10 gives a side of 8, so the square reaches 4 units each way from
        // the pole.
        var half = region.MarkerSize / 2;
        var x0 = SvgNumber.Format(region.Pole.X - half);
        var y0 = SvgNumber.Format(region.Pole.Y - half);
        var x1 = SvgNumber.Format(region.Pole.X + half);
        var y1 = SvgNumber.Format(region.Pole.Y + half);
        text.Append("<path fill=\"").Append(Rgb.Magenta.Hex).Append("\" d=\"M").Append(x0).Append(' ').Append(y0)
            .Append('L').Append(x1).Append(' ').Append(y0).Append('L').Append(x1).Append(' ').Append(y1)
            .Append('L').Append(x0).Append(' ').Append(y1).Append("Z\"/>");
    }

    static void AppendLoop(StringBuilder text, Vec2 start, IReadOnlyList<PathSegment> segments)
    {
        text.Append('M');
        AppendPoint(text, start);
        foreach (var s in segments) AppendSegment(text, s);
        text.Append('Z');
    }

    /// <summary>
    /// The path stays open, since closing an edge that ends at another node would draw a straight
    /// line back to its start.
    /// </summary>
    static void AppendOpen(StringBuilder text, FittedEdge edge)
    {
        text.Append('M');
        AppendPoint(text, edge.Start);
        foreach (var s in edge.Segments) AppendSegment(text, s);
    }

    /// <summary>
    /// A segment holds no start point; it continues from the last point written, so segments must
    /// be appended in path order.
    /// </summary>
    static void AppendSegment(StringBuilder text, PathSegment s)
    {
        if (s.IsCubic)
        {
            text.Append('C');
            AppendPoint(text, s.C1);
            text.Append(' ');
            AppendPoint(text, s.C2);
            text.Append(' ');
        }
        else
        {
            text.Append('L');
        }
        AppendPoint(text, s.End);
    }

    /// <summary>
    /// Fills and lines share this rounding, so the same point gets the same text in both layers.
    /// </summary>
    static void AppendPoint(StringBuilder text, Vec2 p) =>
        text.Append(SvgNumber.Format(p.X)).Append(' ').Append(SvgNumber.Format(p.Y));
}
