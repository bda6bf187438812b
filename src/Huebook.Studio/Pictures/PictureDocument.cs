using System.Globalization;
using System.Xml;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;
using Huebook.Platform.Vector;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Xml;

namespace Huebook.Studio.Pictures;

/// <summary>
/// A picture SVG read back in the layout the generator writes: the optional bitmap, the colour layer's
/// units of shapes and markers, the line layer and the gradients. Used for previews, icons and checks.
/// </summary>
public sealed class PictureDocument
{
    public string ViewBox { get; private set; } = "";
    public byte[]? SpecialImagePng { get; private set; }

    /// <summary>Names of the root's element children in order (image, g, g, defs).</summary>
    public List<string> RootChildren { get; } = [];

    public List<List<DocumentShape>> Units { get; } = [];
    public List<DocumentLine> Lines { get; } = [];
    public Dictionary<string, DocumentGradient> Gradients { get; } = new(StringComparer.Ordinal);

    public IEnumerable<DocumentShape> Shapes => Units.SelectMany(u => u);

    /// <summary>The text this document was read from.</summary>
    public string Text { get; private set; } = "";

    /// <summary>True when the file starts with a bitmap (a special picture): the layers come after it.</summary>
    public bool HasImage => RootChildren.FirstOrDefault() == "image";

    /// <summary>The picture as the app imports it (<see cref="PictureLayout.Import"/>), read once.</summary>
    public SVGParser.SceneInfo Scene => scene ??= ImportScene();

    SVGParser.SceneInfo? scene;

    SVGParser.SceneInfo ImportScene()
    {
        try
        {
            return PictureLayout.Import(Text);
        }
        catch (SvgImportException e)
        {
            throw new FormatException($"The app's importer refuses the file: {e.Message}", e);
        }
    }

    public static PictureDocument Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Parses the text; a file not in the picture layout raises a <see cref="FormatException"/> saying where.</summary>
    public static PictureDocument Parse(string text)
    {
        XmlDocument xml;
        try
        {
            xml = SafeXml.Load(text);
        }
        catch (XmlException e)
        {
            throw new FormatException($"Not well-formed XML: {e.Message}", e);
        }
        var svg = xml.DocumentElement;
        if (svg is null || svg.LocalName != "svg") throw new FormatException("The root element is not <svg>.");

        var document = new PictureDocument { ViewBox = svg.GetAttribute("viewBox"), Text = text };
        foreach (var element in svg.ChildNodes.OfType<XmlElement>())
        {
            var name = element.LocalName == "g" ? $"g#{element.GetAttribute("id")}" : element.LocalName;
            document.RootChildren.Add(name);
            switch (name)
            {
                case "image":
                    document.SpecialImagePng = DecodeImage(element);
                    break;
                case "g#colors":
                    foreach (var unit in element.ChildNodes.OfType<XmlElement>())
                    {
                        if (unit.LocalName != "g") throw new FormatException("The colour layer holds something other than unit groups.");
                        document.Units.Add(unit.ChildNodes.OfType<XmlElement>().Select(ReadShape).ToList());
                    }
                    break;
                case "g#lines":
                    // Lines sit in the layer's group (as the app wants them) or, in older files, in the layer itself.
                    foreach (var line in element.ChildNodes.OfType<XmlElement>())
                    {
                        if (line.LocalName != "g") document.Lines.Add(ReadLine(line));
                        else foreach (var inner in line.ChildNodes.OfType<XmlElement>()) document.Lines.Add(ReadLine(inner));
                    }
                    break;
                case "defs":
                    foreach (var gradient in element.ChildNodes.OfType<XmlElement>().Where(e => e.LocalName == "linearGradient"))
                        document.Gradients[gradient.GetAttribute("id")] = ReadGradient(gradient);
                    break;
            }
        }
        return document;
    }

    static byte[] DecodeImage(XmlElement image)
    {
        var href = image.GetAttribute("href", "http://www.w3.org/1999/xlink");
        if (string.IsNullOrEmpty(href)) href = image.GetAttribute("href");
        const string prefix = "data:image/png;base64,";
        if (!href.StartsWith(prefix, StringComparison.Ordinal)) throw new FormatException("The image is not a PNG data address.");
        try
        {
            return Convert.FromBase64String(href[prefix.Length..]);
        }
        catch (FormatException e)
        {
            throw new FormatException("The image's base64 text does not decode.", e);
        }
    }

    static DocumentShape ReadShape(XmlElement path)
    {
        if (path.LocalName != "path") throw new FormatException($"A unit holds a <{path.LocalName}>, not a path.");
        var data = path.GetAttribute("d");
        var rule = path.GetAttribute("fill-rule") == "evenodd" ? FillRule.EvenOdd : FillRule.NonZero;
        var subPaths = Flatten(data);
        return new DocumentShape(path.GetAttribute("fill"), rule, data, subPaths.Select(s => s.Points).ToList(),
            path.HasAttribute("stroke"), path.HasAttribute("transform"));
    }

    static DocumentLine ReadLine(XmlElement path)
    {
        if (path.LocalName != "path") throw new FormatException($"The line layer holds a <{path.LocalName}>, not a path.");
        var width = double.Parse(path.GetAttribute("stroke-width"), NumberStyles.Float, CultureInfo.InvariantCulture);
        return new DocumentLine(Rgb.Parse(path.GetAttribute("stroke")), width,
            Flatten(path.GetAttribute("d")).Select(s => s.Closed ? s.Points.Append(s.Points[0]).ToArray() : s.Points).ToList());
    }

    /// <summary>
    /// Path data read by the app's own path reader, flattened in even steps to 0.1 units: the two regions on either
    /// side of a border then share its points exactly, which the label raster and the tiling checks rely on (the
    /// tessellator's flattening picks its points from one end, so the two sides of a curve would differ a little).
    /// </summary>
    static List<(Vec2[] Points, bool Closed)> Flatten(string data)
    {
        List<BezierContour> contours;
        try
        {
            contours = VectorUtils.ParsePathData(data);
        }
        catch (SvgImportException e)
        {
            throw new FormatException(e.Message, e);
        }
        var result = new List<(Vec2[], bool)>();
        foreach (var contour in contours)
        {
            var segments = contour.segments;
            if (segments.Length == 0) continue;
            static Vec2 V(System.Numerics.Vector2 p) => new(p.X, p.Y);
            var points = new List<Vec2> { V(segments[0].p0) };
            var curves = contour.closed ? segments.Length : segments.Length - 1;
            for (var k = 0; k < curves; k++)
            {
                var s = segments[k];
                Bezier.FlattenCubic(V(s.p0), V(s.p1), V(s.p2), V(segments[(k + 1) % segments.Length].p0), 0.1, points);
            }
            if (contour.closed && points.Count > 1 && points[^1] == points[0]) points.RemoveAt(points.Count - 1);
            if (points.Count > 1) result.Add((points.ToArray(), contour.closed));
        }
        return result;
    }

    static DocumentGradient ReadGradient(XmlElement element)
    {
        double Number(string name) => double.Parse(element.GetAttribute(name), NumberStyles.Float, CultureInfo.InvariantCulture);
        var stops = element.ChildNodes.OfType<XmlElement>().Where(e => e.LocalName == "stop")
            .Select(s => (double.Parse(s.GetAttribute("offset"), NumberStyles.Float, CultureInfo.InvariantCulture),
                Rgb.Parse(s.GetAttribute("stop-color"))))
            .ToList();
        if (stops.Count == 0) throw new FormatException($"Gradient '{element.GetAttribute("id")}' has no stops.");
        return new DocumentGradient(new Vec2(Number("x1"), Number("y1")), new Vec2(Number("x2"), Number("y2")), stops);
    }
}
