/*
 * Turns SVG text into coloured contours in root coordinates. Read loads the XML, collects ids and
 * class rules from the whole document, and only then walks the tree, because a shape may use a
 * style or gradient that stands after it. Walk goes depth first, which keeps paint order, and
 * combines transforms on the way down; AddShape resolves the paint, rejects what cannot be a flat
 * region and takes the outline. Unusable elements are noted in Dropped and the walk goes on, while
 * a document that cannot be read as SVG raises a FormatException.
 */
using System.Globalization;
using System.Xml;
using Huebook.Studio.Xml;
using Huebook.Studio.Colour;
using Huebook.Studio.Geometry;

namespace Huebook.Studio.Import;

/// <summary>
/// Reads the filled shapes of a flat-colour SVG in paint order, with their group transforms applied and
/// their fill resolved (own attribute or style, else the nearest group's; a gradient counts as the average of
/// its stops). What cannot become a flat region (text, images, references, strokes, transparent fills) is
/// listed in <see cref="Dropped"/>.
/// </summary>
internal sealed class FlatShapeReader
{
    /// <summary>
    /// Contours are already transformed and have at least three points each.
    /// </summary>
    public sealed record SourceShape(IReadOnlyList<Vec2[]> Contours, FillRule Rule, Rgb Colour, string Name);

    public List<SourceShape> Shapes { get; } = [];
    public List<string> Dropped { get; } = [];

    /// <summary>The source's view box (x, y, width, height), or null when it gives none.</summary>
    public (double X, double Y, double Width, double Height)? ViewBox { get; private set; }

    /// <summary>
    /// Filled before the walk so that gradients can be found by id. When an id occurs twice, the
    /// first element keeps it.
    /// </summary>
    readonly Dictionary<string, XmlElement> byId = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, string>> classRules = new(StringComparer.Ordinal);
    /// <summary>
    /// Strokes and magenta shapes are only counted during the walk, and Read reports each count as
    /// one line at the end.
    /// </summary>
    int strokes;
    int magenta;

    public static FlatShapeReader Read(string text)
    {
        XmlDocument xml;
        try
        {
            xml = SafeXml.Load(text);
        }
        catch (XmlException e)
        {
            // Rethrown as FormatException, so callers have one exception type for text that is not
            // a usable SVG.
            throw new FormatException($"not well-formed XML: {e.Message}", e);
        }
        var svg = xml.DocumentElement;
        if (svg is null || svg.LocalName != "svg") throw new FormatException("the root element is not <svg>");

        var result = new FlatShapeReader();
        // Visits the descendants of the root at any depth, so a style element inside defs is read
        // too.
        foreach (var element in svg.GetElementsByTagName("*").OfType<XmlElement>())
        {
            if (element.GetAttribute("id") is { Length: > 0 } id) result.byId.TryAdd(id, element);
            if (element.LocalName == "style") result.ReadClassRules(element.InnerText);
        }
        result.ViewBox = ReadViewBox(svg);
        result.Walk(svg, Affine.Identity);
        if (result.magenta > 0) result.Dropped.Add($"{result.magenta} magenta shape(s): magenta is kept for the markers that place the numbers");
        if (result.strokes > 0) result.Dropped.Add($"{result.strokes} stroke(s): outlines are drawn along the new region borders instead");
        return result;
    }

    /// <summary>
    /// A viewBox counts only with four numbers and a positive size. Otherwise a positive width and
    /// height give a box at 0,0, and failing that the result is null. The box is reported, not
    /// applied to the shapes.
    /// </summary>
    static (double, double, double, double)? ReadViewBox(XmlElement svg)
    {
        var parts = svg.GetAttribute("viewBox").Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 4 && parts.All(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
        {
            var v = parts.Select(p => double.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
            if (v[2] > 0 && v[3] > 0) return (v[0], v[1], v[2], v[3]);
        }
        if (Length(svg.GetAttribute("width")) is { } w && Length(svg.GetAttribute("height")) is { } h && w > 0 && h > 0)
            return (0, 0, w, h);
        return null;
    }

    static double? Length(string text)
    {
        // Cuts unit letters off the end without converting, so "10mm" gives 10. What is left must
        // be a plain number, so "50%" gives null.
        var digits = text.Trim().TrimEnd('x', 'p', 't', 'm', 'c', 'i', 'n');
        return double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    void Walk(XmlElement parent, Affine transform)
    {
        foreach (var element in parent.ChildNodes.OfType<XmlElement>())
        {
            // These paint nothing where they stand. Gradients are reached through byId, and style
            // text has been read by now.
            if (element.LocalName is "defs" or "clipPath" or "mask" or "symbol" or "pattern" or "marker" or "linearGradient"
                or "radialGradient" or "style" or "title" or "desc" or "metadata")
                continue;
            // Skipped without a line in Dropped, together with everything inside the element.
            if (Style(element, "display") == "none" || Style(element, "visibility") == "hidden") continue;
            var local = transform;
            if (element.GetAttribute("transform") is { Length: > 0 } text)
            {
                try
                {
                    // The element's own transform acts first, then those of the groups around it.
                    local = transform.Then(Affine.Parse(text));
                }
                catch (FormatException e)
                {
                    Dropped.Add($"{Name(element)}: {e.Message}");
                    // An unreadable transform drops the element and, for a group, all its
                    // children, as their place is unknown.
                    continue;
                }
            }
            switch (element.LocalName)
            {
                case "g" or "svg" or "a":
                    Walk(element, local);
                    break;
                case "path" or "rect" or "circle" or "ellipse" or "polygon" or "polyline":
                    AddShape(element, local);
                    break;
                default:
                    Dropped.Add($"{Name(element)}: only filled shapes become regions");
                    break;
            }
        }
    }

    void AddShape(XmlElement element, Affine transform)
    {
        // Counted before the fill is looked at, so a line drawing with fill "none" still shows up
        // in the stroke total.
        var stroke = Inherited(element, "stroke");
        if (stroke is not null && stroke != "none") strokes++;
        // A shape with no fill set anywhere is black, the SVG default.
        var fill = Inherited(element, "fill") ?? "#000000";
        if (fill == "none") return;
        // fill-opacity is looked up through the groups, opacity on the element alone. The two
        // multiply: 0.8 and 0.6 give 0.48, which falls below the limit of 0.5.
        var opacity = Number(Inherited(element, "fill-opacity"), 1) * Number(Style(element, "opacity"), 1);
        if (opacity < 0.5)
        {
            Dropped.Add($"{Name(element)}: fill opacity {opacity:0.##} is too faint for a flat region");
            return;
        }
        if (ColourOf(fill) is not { } colour)
        {
            Dropped.Add($"{Name(element)}: fill \"{fill}\" is not a colour this import reads");
            return;
        }
        // Compared after the colour is resolved, so "fuchsia", "#f0f" and a gradient that averages
        // to magenta count as well.
        if (colour == Rgb.Magenta)
        {
            // Magenta places numbers in the app; in a picture of ours these are its old markers.
            magenta++;
            return;
        }
        List<Vec2[]> contours;
        try
        {
            // Path data or a points list that does not parse costs only this shape.
            contours = Outline(element);
        }
        catch (FormatException e)
        {
            Dropped.Add($"{Name(element)}: {e.Message}");
            return;
        }
        // Contours under three points are removed one by one, so a path keeps its good sub-paths
        // and is dropped only when none is left.
        contours = contours.Where(c => c.Length >= 3).Select(c => c.Select(transform.Apply).ToArray()).ToList();
        if (contours.Count == 0)
        {
            Dropped.Add($"{Name(element)}: it encloses no area");
            return;
        }
        var rule = Inherited(element, "fill-rule") == "evenodd" ? FillRule.EvenOdd : FillRule.NonZero;
        Shapes.Add(new SourceShape(contours, rule, colour, Name(element)));
    }

    /// <summary>
    /// Returns contours in the element's own coordinates; AddShape transforms them afterwards.
    /// </summary>
    static List<Vec2[]> Outline(XmlElement element)
    {
        // A missing or unreadable attribute counts as 0, so a circle without cx is centred on x 0.
        double N(string name) => double.TryParse(element.GetAttribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        switch (element.LocalName)
        {
            case "path":
                // The Closed flag is dropped, because filling treats an open sub-path as closed.
                return SvgPathParser.Flatten(element.GetAttribute("d"), 0.05).Select(s => s.Points).ToList();
            case "rect":
            {
                double x = N("x"), y = N("y"), w = N("width"), h = N("height");
                // One radius serves both directions, the larger of the two: rx 4 with ry 10 rounds
                // by 10.
                var r = Math.Max(N("rx"), N("ry"));
                var shape = r > 0 ? Geometry.Shapes.RoundedRect(x, y, w, h, r) : Geometry.Shapes.Rect(x, y, w, h);
                return shape.Contours.ToList();
            }
            case "circle":
                return Geometry.Shapes.Circle(new Vec2(N("cx"), N("cy")), N("r")).Contours.ToList();
            case "ellipse":
                return Geometry.Shapes.Ellipse(new Vec2(N("cx"), N("cy")), N("rx"), N("ry")).Contours.ToList();
            default:
            {
                // Serves polygon and polyline alike. Numbers are taken in pairs and an odd one at
                // the end is ignored, so seven values make three points.
                var values = element.GetAttribute("points").Split([' ', ',', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries)
                    .Select(v => double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
                return [Enumerable.Range(0, values.Length / 2).Select(i => new Vec2(values[2 * i], values[2 * i + 1])).ToArray()];
            }
        }
    }

    /// <summary>A presentation property from the element's style or attribute, else from the nearest group that sets it.</summary>
    string? Inherited(XmlElement element, string name)
    {
        for (var e = element; e is not null && e.LocalName != "#document"; e = e.ParentNode as XmlElement)
        {
            if (Style(e, name) is { } value) return value;
            // Leaves after the nearest svg element has been asked, so that element's own fill
            // still counts but nothing above it does.
            if (e.LocalName == "svg") break;
        }
        return null;
    }

    /// <summary>A property as the cascade gives it: inline style, then class rules, then the presentation attribute.</summary>
    string? Style(XmlElement element, string name)
    {
        foreach (var declaration in element.GetAttribute("style").Split(';'))
        {
            var colon = declaration.IndexOf(':', StringComparison.Ordinal);
            // Values come back trimmed and in lower case, so callers can compare them directly
            // with words such as "none".
            if (colon > 0 && declaration[..colon].Trim() == name) return declaration[(colon + 1)..].Trim().ToLowerInvariant();
        }
        // When several classes set the property, the last one named in the attribute wins: with
        // class "a b" the value from b is used.
        string? fromClass = null;
        foreach (var name2 in element.GetAttribute("class").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (classRules.TryGetValue(name2, out var rules) && rules.TryGetValue(name, out var value)) fromClass = value;
        if (fromClass is not null) return fromClass;
        // Null means not set here, which tells Inherited to go on to the parent.
        return element.HasAttribute(name) ? element.GetAttribute(name).Trim().ToLowerInvariant() : null;
    }

    /// <summary>
    /// Reads rules of plain class selectors (".a, .b { fill: #123; }"), the form drawing programs export;
    /// other selectors are ignored.
    /// </summary>
    void ReadClassRules(string css)
    {
        var rest = css;
        while (true)
        {
            var open = rest.IndexOf('{', StringComparison.Ordinal);
            var close = open < 0 ? -1 : rest.IndexOf('}', open);
            // Stops at the end of the text or at a block that is never closed; rules read before
            // that stay.
            if (close < 0) return;
            // Splits at the first colon only, so a value may contain colons itself. Pieces without
            // one, such as the empty piece after the last semicolon, are skipped.
            var declarations = rest[(open + 1)..close].Split(';')
                .Select(d => d.Split(':', 2))
                .Where(d => d.Length == 2)
                .ToDictionary(d => d[0].Trim(), d => d[1].Trim().ToLowerInvariant(), StringComparer.Ordinal);
            foreach (var selector in rest[..open].Split(',', StringSplitOptions.TrimEntries))
            {
                // Accepts a dot followed by letters, digits, hyphens or underscores. Selectors
                // such as ".a.b" or ".a rect" contain other characters and are passed over.
                if (selector.Length < 2 || selector[0] != '.' || selector[1..].Any(c => !(char.IsLetterOrDigit(c) || c is '-' or '_'))) continue;
                if (!classRules.TryGetValue(selector[1..], out var rules)) classRules[selector[1..]] = rules = new(StringComparer.Ordinal);
                // Rules for the same class add up: a later block replaces the properties it
                // repeats and leaves the others as they were.
                foreach (var (key, value) in declarations) rules[key] = value;
            }
            rest = rest[(close + 1)..];
        }
    }

    /// <summary>
    /// Null text fails to parse, so an unset property gives the fallback.
    /// </summary>
    static double Number(string? text, double fallback) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Null means the fill cannot be read, and AddShape reports it.
    /// </summary>
    Rgb? ColourOf(string fill)
    {
        if (fill.StartsWith("url(", StringComparison.Ordinal))
        {
            // Strips the wrapping from the reference, so "url(#sky)" becomes "sky".
            var id = fill[4..].Trim(' ', '\'', '"', ')', '#');
            var hash = id.IndexOf(' ', StringComparison.Ordinal);
            if (hash > 0) id = id[..hash];
            return GradientAverage(id, depth: 0);
        }
        return ParseColour(fill);
    }

    /// <summary>A gradient stands for the average of its stops, as the app colours a gradient region.</summary>
    Rgb? GradientAverage(string id, int depth)
    {
        // The depth limit ends circular references: two gradients that point to each other give
        // null at depth 5.
        if (depth > 4 || !byId.TryGetValue(id, out var gradient)) return null;
        // A stop without a colour counts as black, while one whose colour cannot be read is left
        // out by OfType.
        var stops = gradient.ChildNodes.OfType<XmlElement>().Where(e => e.LocalName == "stop")
            .Select(s => ParseColour(Style(s, "stop-color") ?? "#000000")).OfType<Rgb>().ToList();
        if (stops.Count == 0)
        {
            // With no usable stops of its own, a gradient borrows those of the one it refers to.
            // The xlink form of href is tried first, then the plain one.
            var href = gradient.GetAttribute("href", "http://www.w3.org/1999/xlink");
            if (href.Length == 0) href = gradient.GetAttribute("href");
            return href.StartsWith('#') ? GradientAverage(href[1..], depth + 1) : null;
        }
        // Stops weigh the same whatever their offsets: black and white average 127.5 per channel,
        // which rounds to 128.
        return new Rgb((byte)Math.Round(stops.Average(s => s.R)), (byte)Math.Round(stops.Average(s => s.G)), (byte)Math.Round(stops.Average(s => s.B)));
    }

    /// <summary>
    /// The colour words this reader accepts; any other word gives null, and the shape that uses it
    /// as a fill is dropped.
    /// </summary>
    static readonly Dictionary<string, string> named = new(StringComparer.Ordinal)
    {
        ["black"] = "#000000", ["white"] = "#FFFFFF", ["red"] = "#FF0000", ["green"] = "#008000", ["blue"] = "#0000FF",
        ["yellow"] = "#FFFF00", ["orange"] = "#FFA500", ["purple"] = "#800080", ["gray"] = "#808080", ["grey"] = "#808080",
        ["pink"] = "#FFC0CB", ["brown"] = "#A52A2A", ["navy"] = "#000080", ["teal"] = "#008080", ["olive"] = "#808000",
        ["maroon"] = "#800000", ["lime"] = "#00FF00", ["aqua"] = "#00FFFF", ["cyan"] = "#00FFFF", ["silver"] = "#C0C0C0",
        ["gold"] = "#FFD700", ["magenta"] = "#FF00FF", ["fuchsia"] = "#FF00FF", ["skyblue"] = "#87CEEB", ["tan"] = "#D2B48C",
    };

    static Rgb? ParseColour(string text)
    {
        text = text.Trim().ToLowerInvariant();
        // A known name is swapped for its hex text and then parsed by the branch below.
        if (named.TryGetValue(text, out var hex)) text = hex.ToLowerInvariant();
        if (text.StartsWith('#'))
        {
            var digits = text[1..];
            // Doubles each digit of the short form, so "#1af" becomes "11aaff".
            if (digits.Length == 3) digits = string.Concat(digits.Select(c => $"{c}{c}"));
            // Any other digit count fails. The byte casts keep the low eight bits after each
            // shift, which separates red, green and blue.
            if (digits.Length == 6 && int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return new Rgb((byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return null;
        }
        if (text.StartsWith("rgb(", StringComparison.Ordinal) && text.EndsWith(')'))
        {
            var parts = text[4..^1].Split(',', StringSplitOptions.TrimEntries);
            // Only the comma form has three parts here, so "rgb(1 2 3)" gives null.
            if (parts.Length != 3) return null;
            var values = new byte[3];
            for (var i = 0; i < 3; i++)
            {
                var percent = parts[i].EndsWith('%');
                if (!double.TryParse(parts[i].TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return null;
                // 100% becomes 255 and 20% becomes 51. Clamping before the cast keeps a value such
                // as 300 at 255 instead of wrapping round.
                values[i] = (byte)Math.Clamp(Math.Round(percent ? v * 2.55 : v), 0, 255);
            }
            return new Rgb(values[0], values[1], values[2]);
        }
        return null;
    }

    static string Name(XmlElement element)
    {
        var id = element.GetAttribute("id");
        // The line number is added only when the loaded element carries line information.
        var line = element is IXmlLineInfo info && info.HasLineInfo() ? $" (line {info.LineNumber})" : "";
        return (id.Length > 0 ? $"<{element.LocalName} id=\"{id}\">" : $"<{element.LocalName}>") + line;
    }
}
