using System.Xml;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;
using Huebook.Platform.Vector;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Xml;
using PlatformColor = Huebook.Platform.Graphics.Color;
using Shape = Huebook.Platform.Vector.Shape;

namespace Huebook.Imaging.Import;

/// <summary>
/// The filled shapes of a flat-colour SVG in paint order, read by the app's own importer (styles, class rules,
/// group transforms, gradients and shapes as the app reads them) and flattened by its tessellator; a gradient
/// counts as the average of its stops, as the app numbers a gradient region. What cannot become a flat region
/// (text, images, references, strokes, faint fills, magenta) is listed in <see cref="Dropped"/>.
/// </summary>
internal sealed class FlatShapeReader
{
    public sealed record SourceShape(IReadOnlyList<Vec2[]> Contours, FillRule Rule, Rgb Colour, string Name);

    public List<SourceShape> Shapes { get; } = [];
    public List<string> Dropped { get; } = [];

    /// <summary>The source's view box (x, y, width, height), or null when it gives none.</summary>
    public (double X, double Y, double Width, double Height)? ViewBox { get; private set; }

    /// <summary>Import outlines are fitted to 512 units from sources of any size, so curves are flattened finely.</summary>
    static readonly VectorUtils.TessellationOptions outlineOptions = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.02f };

    /// <summary>Elements the app's importer does not draw: each is reported, since its picture part is lost.</summary>
    static readonly HashSet<string> undrawn = new(StringComparer.Ordinal)
    {
        "text", "use", "image", "foreignObject", "switch", "video", "audio", "canvas", "iframe",
    };

    static readonly HashSet<string> hidden = new(StringComparer.Ordinal)
    {
        "defs", "clipPath", "mask", "symbol", "pattern", "marker",
    };

    int strokes;
    int magenta;
    int count;

    static readonly HashSet<string> drawn = new(StringComparer.Ordinal)
    {
        "path", "rect", "circle", "ellipse", "line", "polyline", "polygon",
    };

    public static FlatShapeReader Read(string text)
    {
        var result = new FlatShapeReader();
        XmlDocument? xml = null;
        try
        {
            xml = SafeXml.Load(text);
        }
        catch (XmlException)
        {
            // The app's importer below names the fault.
        }
        if (xml?.DocumentElement is { } svg)
        {
            result.ListUndrawn(svg);
            // The importer keeps a group's own shapes ahead of its child groups; one group per shape keeps the
            // source's paint order, which decides what covers what.
            WrapShapes(svg);
            text = xml.OuterXml;
        }
        var log = new ImportLog();
        SVGParser.SceneInfo info;
        try
        {
            using (Debug.Capture(log)) info = SVGParser.ImportSVG(text, ViewportOptions.DontPreserve);
        }
        catch (SvgImportException e)
        {
            throw new FormatException(e.Message, e);
        }
        result.Dropped.AddRange(log.Lines);
        var viewport = info.sceneViewport;
        if (viewport.width > 0 && viewport.height > 0) result.ViewBox = (viewport.x, viewport.y, viewport.width, viewport.height);
        result.Walk(info.scene.root, Matrix2D.identity);
        if (result.magenta > 0) result.Dropped.Add($"{result.magenta} magenta shape(s): magenta is kept for the markers that place the numbers");
        if (result.strokes > 0) result.Dropped.Add($"{result.strokes} stroke(s): outlines are drawn along the new region borders instead");
        return result;
    }

    static void WrapShapes(XmlElement parent)
    {
        foreach (var child in parent.ChildNodes.OfType<XmlElement>().ToList())
        {
            if (hidden.Contains(child.LocalName)) continue;
            if (drawn.Contains(child.LocalName))
            {
                var group = parent.OwnerDocument!.CreateElement("g", child.NamespaceURI);
                parent.ReplaceChild(group, child);
                group.AppendChild(child);
            }
            else
            {
                WrapShapes(child);
            }
        }
    }

    /// <summary>Names the drawn-looking elements the importer passes over (it reads past them without a word).</summary>
    void ListUndrawn(XmlElement root)
    {
        void Visit(XmlElement element)
        {
            foreach (var child in element.ChildNodes.OfType<XmlElement>())
            {
                if (hidden.Contains(child.LocalName)) continue;
                if (undrawn.Contains(child.LocalName)) Dropped.Add($"{Name(child)}: only filled shapes become regions");
                else Visit(child);
            }
        }
        Visit(root);
    }

    void Walk(SceneNode node, Matrix2D parent)
    {
        var world = parent * node.transform;
        foreach (var shape in node.shapes) Add(shape, world, node);
        foreach (var child in node.children) Walk(child, world);
    }

    void Add(Shape shape, Matrix2D world, SceneNode node)
    {
        var name = $"shape {++count}" + (node.id is { Length: > 0 } id ? $" in \"{id}\"" : "");
        if (shape.pathProps.stroke is { halfThickness: > 0 }) strokes++;
        if (shape.fill is null) return;
        var (colour, opacity) = shape.fill switch
        {
            SolidFill s => (s.color, s.color.a * s.opacity),
            GradientFill gradient => (PictureLayout.AverageOf(gradient), PictureLayout.AverageOf(gradient).a * gradient.opacity),
            _ => (PlatformColor.clear, 0f),
        };
        if (opacity < 0.5f)
        {
            Dropped.Add($"{name}: fill opacity {opacity:0.##} is too faint for a flat region");
            return;
        }
        if (PictureLayout.IsMarker(shape))
        {
            // Magenta places numbers in the app; in a picture of ours these are its old markers.
            magenta++;
            return;
        }
        List<Vec2[]> contours;
        try
        {
            contours = VectorUtils.FlattenShape(shape, world, outlineOptions)
                .Where(o => o.points.Length >= 3)
                .Select(o => o.points.Select(p => new Vec2(p.X, p.Y)).ToArray())
                .ToList();
        }
        catch (ArgumentException e)
        {
            Dropped.Add($"{name}: {e.Message}");
            return;
        }
        if (contours.Count == 0)
        {
            Dropped.Add($"{name}: it encloses no area");
            return;
        }
        var (r, g, b, _) = colour.ToBytes();
        Shapes.Add(new SourceShape(contours, shape.fill.mode == FillMode.OddEven ? FillRule.EvenOdd : FillRule.NonZero, new Rgb(r, g, b), name));
    }

    static string Name(XmlElement element)
    {
        var id = element.GetAttribute("id");
        var line = element is IXmlLineInfo info && info.HasLineInfo() ? $" (line {info.LineNumber})" : "";
        return (id.Length > 0 ? $"<{element.LocalName} id=\"{id}\">" : $"<{element.LocalName}>") + line;
    }

    sealed class ImportLog : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) Lines.Add(message);
        }
    }
}
