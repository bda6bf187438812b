using System.Text;
using Clipper2Lib;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Imaging.Import;

/// <summary>
/// Turns a flat-colour SVG illustration into a picture: scaled to fit 512 × 512, paint order resolved into
/// regions that do not overlap (each shape minus everything painted above it), touching regions of one
/// colour joined, regions too small to tap merged into the neighbour they share most border with, colours
/// reduced to the allowed count, outlines along every border, and a marker at each region's pole of
/// inaccessibility.
/// </summary>
public static class SvgImporter
{
    const int Precision = 2;

    sealed class Region(PathsD paths, Rgb colour)
    {
        public PathsD Paths { get; set; } = paths;
        public Rgb Colour { get; set; } = colour;
        public double Area => Math.Abs(Clipper.Area(Paths));
        public List<Vec2[]> Contours => Paths.Select(p => p.Select(q => new Vec2(q.x, q.y)).ToArray()).ToList();
    }

    /// <summary>Imports SVG text; text that is not an SVG raises <see cref="FormatException"/>.</summary>
    public static ImportResult Import(string text, ImportOptions options)
    {
        if (options.MaxColours < 1) throw new ArgumentOutOfRangeException(nameof(options), "At least one colour is needed.");
        var source = FlatShapeReader.Read(text);
        var dropped = new List<string>(source.Dropped);
        var merged = new List<string>();
        if (source.Shapes.Count == 0) throw new FormatException("the file holds no filled shape to import");

        var regions = ResolvePaintOrder(source, dropped);
        if (regions.Count == 0) throw new FormatException("no filled shape lies inside the picture's view box");
        // Specks go first, so a colour that only a speck used does not count against the palette.
        regions = JoinColours(regions);
        MergeSmall(regions, Math.Max(options.MinRegionDiameter, TapSize.MinimumTapDiameter), merged, dropped);
        // Regions that only share a colour after the reduction keep their border: it is part of the drawing.
        ReduceColours(regions, options.MaxColours, merged);
        var svg = Write(regions);
        return new ImportResult(svg, regions.Count, regions.Select(r => r.Colour).Distinct().Count(), dropped, merged);
    }

    /// <summary>Top to bottom: each shape keeps what no later shape covers, clipped to the page.</summary>
    static List<Region> ResolvePaintOrder(FlatShapeReader source, List<string> dropped)
    {
        var (x, y, w, h) = source.ViewBox ?? BoundsOf(source.Shapes);
        var scale = 512 / Math.Max(w, h);
        var offset = new Vec2((512 - w * scale) / 2 - x * scale, (512 - h * scale) / 2 - y * scale);
        var page = new PathsD { Clipper.MakePath(new double[] { 0, 0, 512, 0, 512, 512, 0, 512 }) };

        var covered = new PathsD();
        var regions = new List<Region>();
        for (var i = source.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = source.Shapes[i];
            var paths = new PathsD(shape.Contours.Select(c => new PathD(c.Select(p => new PointD(p.X * scale + offset.X, p.Y * scale + offset.Y)))));
            // Normalised first, so self-crossing outlines and either hole winding read the way the fill rule says.
            var own = Clipper.Union(paths, null!, shape.Rule == Geometry.FillRule.EvenOdd ? Clipper2Lib.FillRule.EvenOdd : Clipper2Lib.FillRule.NonZero, Precision);
            var visible = Clipper.Intersect(Clipper.Difference(own, covered, Clipper2Lib.FillRule.NonZero, Precision), page,
                Clipper2Lib.FillRule.NonZero, Precision);
            covered = Clipper.Union(covered, own, Clipper2Lib.FillRule.NonZero, Precision);
            var parts = Components(visible);
            if (parts.Count == 0) dropped.Add($"{shape.Name}: hidden under later shapes or outside the page");
            regions.AddRange(parts.Select(p => new Region(p, shape.Colour)));
        }
        regions.Reverse();
        return regions;
    }

    static (double, double, double, double) BoundsOf(List<FlatShapeReader.SourceShape> shapes)
    {
        var all = shapes.SelectMany(s => s.Contours).SelectMany(c => c).ToList();
        double x0 = all.Min(p => p.X), y0 = all.Min(p => p.Y), x1 = all.Max(p => p.X), y1 = all.Max(p => p.Y);
        return (x0, y0, Math.Max(x1 - x0, 1e-6), Math.Max(y1 - y0, 1e-6));
    }

    /// <summary>Splits paths into connected pieces, each an outer ring with its holes.</summary>
    static List<PathsD> Components(PathsD paths)
    {
        var tree = new PolyTreeD();
        var clipper = new ClipperD(Precision);
        clipper.AddSubject(paths);
        clipper.Execute(ClipType.Union, Clipper2Lib.FillRule.NonZero, tree);
        var result = new List<PathsD>();
        void Visit(PolyPathD node)
        {
            for (var i = 0; i < node.Count; i++)
            {
                var outer = node[i];
                if (outer.Polygon is null || Math.Abs(Clipper.Area(outer.Polygon)) < 0.01) continue;
                var piece = new PathsD { outer.Polygon };
                for (var j = 0; j < outer.Count; j++)
                {
                    var hole = outer[j];
                    if (hole.Polygon is not null) piece.Add(hole.Polygon);
                    // Islands inside a hole are pieces of their own.
                    Visit(hole);
                }
                result.Add(piece);
            }
        }
        Visit(tree);
        return result;
    }

    /// <summary>Merges the closest pair of colours, the rarer into the commoner, until few enough remain.</summary>
    static void ReduceColours(List<Region> regions, int maxColours, List<string> merged)
    {
        while (true)
        {
            var areas = regions.GroupBy(r => r.Colour).ToDictionary(g => g.Key, g => g.Sum(r => r.Area));
            if (areas.Count <= maxColours) return;
            var colours = areas.Keys.OrderBy(c => c.Hex, StringComparer.Ordinal).ToList();
            (Rgb From, Rgb To, double Distance) best = (default, default, double.MaxValue);
            for (var i = 0; i < colours.Count; i++)
                for (var j = i + 1; j < colours.Count; j++)
                {
                    var d = Palettes.Distance(colours[i], colours[j]);
                    if (d >= best.Distance) continue;
                    best = areas[colours[i]] < areas[colours[j]] ? (colours[i], colours[j], d) : (colours[j], colours[i], d);
                }
            foreach (var region in regions.Where(r => r.Colour == best.From)) region.Colour = best.To;
            merged.Add($"colour {best.From.Hex} became {best.To.Hex} (the palette may hold {maxColours})");
        }
    }

    /// <summary>Regions of one colour that touch become one, so no border is drawn between equal colours.</summary>
    static List<Region> JoinColours(List<Region> regions) =>
        regions.GroupBy(r => r.Colour)
            .SelectMany(g => Components(Clipper.Union(new PathsD(g.SelectMany(r => r.Paths)), null!, Clipper2Lib.FillRule.NonZero, Precision))
                .Select(p => new Region(p, g.Key)))
            .ToList();

    static double Diameter(Region region) => 2 * Polylabel.Find(region.Contours, precision: 0.1).Distance;

    /// <summary>
    /// Smallest first, each region below <paramref name="minimum"/> joins the neighbour most of its border
    /// touches (probed just outside each edge, weighted by edge length); an island touching nothing is dropped.
    /// </summary>
    static void MergeSmall(List<Region> regions, double minimum, List<string> merged, List<string> dropped)
    {
        var diameters = regions.ToDictionary(r => r, Diameter);
        while (true)
        {
            var small = regions.Where(r => diameters[r] < minimum).OrderBy(r => diameters[r]).ThenBy(r => r.Area).FirstOrDefault();
            if (small is null) return;
            var votes = new Dictionary<Region, double>();
            var shapes = regions.ToDictionary(r => r, r => (Shape: new Shape(r.Contours, Geometry.FillRule.EvenOdd), Bounds: new Shape(r.Contours).Bounds()));
            var self = shapes[small].Shape;
            foreach (var contour in small.Contours)
                for (var i = 0; i < contour.Length; i++)
                {
                    var a = contour[i];
                    var b = contour[(i + 1) % contour.Length];
                    var length = (b - a).Length;
                    if (length < 1e-6) continue;
                    var normal = new Vec2(-(b.Y - a.Y) / length, (b.X - a.X) / length) * 0.6;
                    var middle = (a + b) / 2;
                    var probe = self.Contains(middle + normal) ? middle - normal : middle + normal;
                    foreach (var (other, (shape, (min, max))) in shapes)
                    {
                        if (other == small || probe.X < min.X || probe.X > max.X || probe.Y < min.Y || probe.Y > max.Y) continue;
                        if (!shape.Contains(probe)) continue;
                        votes[other] = votes.GetValueOrDefault(other) + length;
                        break;
                    }
                }
            var width = diameters[small];
            regions.Remove(small);
            diameters.Remove(small);
            var where = Polylabel.Find(small.Contours, precision: 0.5).Point;
            var at = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({where.X:0}, {where.Y:0})");
            if (votes.Count == 0)
            {
                dropped.Add($"a {small.Colour.Hex} speck at {at} touches no other region");
                continue;
            }
            var target = votes.OrderByDescending(v => v.Value).ThenBy(v => regions.IndexOf(v.Key)).First().Key;
            target.Paths = Clipper.Union(target.Paths, small.Paths, Clipper2Lib.FillRule.NonZero, Precision);
            diameters[target] = Diameter(target);
            merged.Add($"a {small.Colour.Hex} region at {at}, only {width:0.0} units across, joined its {target.Colour.Hex} neighbour");
        }
    }

    static string Write(List<Region> regions)
    {
        var text = new StringBuilder();
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">\n");
        text.Append("<g id=\"colors\">\n");
        foreach (var region in regions)
        {
            text.Append("  <g><path fill=\"").Append(region.Colour.Hex).Append('"');
            if (region.Paths.Count > 1) text.Append(" fill-rule=\"evenodd\"");
            text.Append(" d=\"");
            AppendPaths(text, region.Paths);
            text.Append("\"/>");
            // Black and white regions are filled by the app itself and carry no number.
            if (region.Colour != Rgb.Black && region.Colour != Rgb.White)
            {
                var (pole, distance) = Polylabel.Find(region.Contours, precision: 0.1);
                // A square of side s centred on the pole stays inside while s / √2 is below the clearance.
                var side = Math.Min(Math.Clamp(0.8 * distance, 4, 40), distance * 1.35);
                var half = side / 2;
                text.Append("<path fill=\"#FF00FF\" d=\"M").Append(SvgNumber.Format(pole.X - half)).Append(' ').Append(SvgNumber.Format(pole.Y - half))
                    .Append('L').Append(SvgNumber.Format(pole.X + half)).Append(' ').Append(SvgNumber.Format(pole.Y - half))
                    .Append('L').Append(SvgNumber.Format(pole.X + half)).Append(' ').Append(SvgNumber.Format(pole.Y + half))
                    .Append('L').Append(SvgNumber.Format(pole.X - half)).Append(' ').Append(SvgNumber.Format(pole.Y + half)).Append("Z\"/>");
            }
            text.Append("</g>\n");
        }
        // The app draws every line with the transform of the layer's group, so the lines sit in one.
        text.Append("</g>\n<g id=\"lines\">\n<g>\n");
        // Each border is outlined from both sides; the strokes coincide, so it reads as one line.
        const int RegionsPerLinePath = 48;
        for (var i = 0; i < regions.Count; i += RegionsPerLinePath)
        {
            text.Append("  <path fill=\"none\" stroke=\"").Append(PictureSvgWriter.LineColour)
                .Append("\" stroke-width=\"2.2\" stroke-linejoin=\"round\" stroke-linecap=\"round\" d=\"");
            foreach (var region in regions.Skip(i).Take(RegionsPerLinePath)) AppendPaths(text, region.Paths);
            text.Append("\"/>\n");
        }
        text.Append("</g>\n</g>\n</svg>\n");
        return text.ToString();
    }

    static void AppendPaths(StringBuilder text, PathsD paths)
    {
        foreach (var path in paths)
        {
            for (var i = 0; i < path.Count; i++)
                text.Append(i == 0 ? 'M' : 'L').Append(SvgNumber.Format(path[i].x)).Append(' ').Append(SvgNumber.Format(path[i].y));
            text.Append('Z');
        }
    }
}
