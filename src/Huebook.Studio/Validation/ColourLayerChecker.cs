using System.Globalization;
using System.Xml;
using Huebook.Studio.Geometry;

namespace Huebook.Studio.Validation;

/// <summary>
/// Walks the colour layer in the order the app builds it (a group's own shapes, then its child groups) and
/// checks each unit: a marker numbers the colourable shape built just before it, so that shape must be in
/// the same unit (units are shuffled as wholes) and the marker must sit inside it.
/// </summary>
internal sealed class ColourLayerChecker(
    IReadOnlyDictionary<string, XmlElement> gradients,
    Action<string, string> error,
    Action<string, string> warn)
{
    // A broken generator can repeat one fault thousands of times; the first few say enough.
    const int ReportsPerRule = 12;

    readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    readonly List<Vec2> markerCentres = [];
    int shapeCount;
    int colourable;
    Previous? previous;

    sealed record Previous(int ShapeId, XmlElement Unit, Shape? Geometry, bool Coloured, string Fill, bool HasMarker)
    {
        public bool HasMarker { get; set; } = HasMarker;
    }

    /// <summary>Checks the layer and returns the number of colourable regions in it.</summary>
    public int Check(XmlElement layer)
    {
        if (layer.HasAttribute("transform"))
            Report(error, ValidationRules.GroupTransform, "the colour layer has a transform, which the app does not apply");
        Walk(layer, unit: null);
        FinishPrevious();
        // The app takes a picture whose markers mostly repeat the one before as broken and shows no numbers.
        var repeats = Enumerable.Range(1, Math.Max(0, markerCentres.Count - 2)).Count(i => (markerCentres[i] - markerCentres[i - 1]).Length < 1e-3);
        if (markerCentres.Count > 0 && markerCentres.Count / 2.0 < repeats)
            Report(error, ValidationRules.MarkersRepeat, $"{repeats} of {markerCentres.Count} markers sit where the one before does; the app would show no numbers at all");
        if (colourable == 0) Report(error, ValidationRules.Layers, "the colour layer holds no colourable shape");
        foreach (var (rule, count) in counts.Where(c => c.Value > ReportsPerRule))
            Report(rule is ValidationRules.NoNumber or ValidationRules.Unchecked ? warn : error, rule,
                $"... and {count - ReportsPerRule} more of the same", force: true);
        return colourable;
    }

    void Walk(XmlElement group, XmlElement? unit)
    {
        var elements = group.ChildNodes.OfType<XmlElement>().ToList();
        foreach (var element in elements.Where(e => e.LocalName != "g"))
            Visit(element, unit ?? group);
        foreach (var child in elements.Where(e => e.LocalName == "g"))
        {
            if (child.HasAttribute("transform"))
                Report(error, ValidationRules.GroupTransform, $"{Where(child)} has a transform, which the app does not apply to the shapes inside");
            // The layer's children are the units the palette shuffle moves; deeper groups stay with their unit.
            Walk(child, unit ?? child);
        }
    }

    void Visit(XmlElement element, XmlElement unit)
    {
        if (element.LocalName is "title" or "desc" or "metadata") return;
        var fill = FillOf(element);
        if (fill is "none" or "transparent") return;
        var geometry = GeometryOf(element);
        if (IsMagenta(fill))
        {
            CheckMarker(element, unit, geometry);
            return;
        }
        FinishPrevious();
        var coloured = fill.StartsWith("url(", StringComparison.Ordinal) ? CheckGradient(element, fill) : !IsBlackOrWhite(fill);
        var id = shapeCount++;
        if (coloured && OutlinePieces(element) < 2)
        {
            Report(error, ValidationRules.OnePieceOutline, $"region {id} {Where(element)}: its first outline has fewer than two pieces, so the app gives it no colour");
            coloured = false;
        }
        if (coloured)
        {
            colourable++;
            if (geometry is not null)
            {
                var (pole, distance) = Polylabel.Find(geometry.Contours.ToList(), precision: 0.1);
                if (distance * 2 < PictureValidator.MinimumTapDiameter)
                    Report(error, ValidationRules.RegionTooSmall,
                        $"region {id} near {Format(pole)} holds only a {distance * 2:0.00}-unit circle; at the deepest zoom a region needs {PictureValidator.MinimumTapDiameter:0.00}");
            }
        }
        previous = new Previous(id, unit, geometry, coloured, fill, false);
    }

    void CheckMarker(XmlElement marker, XmlElement unit, Shape? geometry)
    {
        if (previous is null)
        {
            Report(error, ValidationRules.MarkerFirst, $"a marker {Where(marker)} comes before the first colourable shape of the layer; the app closes such a picture and deletes its progress");
            return;
        }
        if (previous.Unit != unit)
        {
            Report(error, ValidationRules.MarkerFirst, $"a marker {Where(marker)} starts its unit, so after the palette shuffle it numbers whichever shape lands before it");
            return;
        }
        if (previous.HasMarker) Report(warn, ValidationRules.MarkerFirst, $"region {previous.ShapeId} has a second marker {Where(marker)}; it shows its number twice");
        previous.HasMarker = true;
        if (!previous.Coloured)
            Report(error, ValidationRules.MarkerOnUncoloured, $"the marker {Where(marker)} numbers region {previous.ShapeId} filled {previous.Fill}, which has no palette colour; its label would read 0");
        if (geometry is null) return;
        var (min, max) = geometry.Bounds();
        var centre = (min + max) / 2;
        markerCentres.Add(centre);
        if (previous.Geometry is null) return;
        if (max.X - min.X < PictureValidator.MinimumMarkerWidth)
            Report(error, ValidationRules.MarkerSize, $"the marker of region {previous.ShapeId} at {Format(centre)} is {max.X - min.X:0.00} units wide; its number would never show");
        if (!previous.Geometry.Contains(centre))
            Report(error, ValidationRules.MarkerOutside, $"the marker of region {previous.ShapeId} at {Format(centre)} lies outside that region");
    }

    void FinishPrevious()
    {
        if (previous is { Coloured: true, HasMarker: false })
            Report(warn, ValidationRules.NoNumber, $"region {previous.ShapeId} has no marker, so it shows no number");
    }

    bool CheckGradient(XmlElement element, string fill)
    {
        var id = fill[4..].Trim(' ', '\'', '"', ')');
        if (id.StartsWith('#') && gradients.TryGetValue(id[1..], out var gradient))
        {
            if (gradient.ChildNodes.OfType<XmlElement>().Any(e => e.LocalName == "stop")) return true;
            Report(error, ValidationRules.Gradient, $"gradient {id} used {Where(element)} has no stops");
            return false;
        }
        Report(error, ValidationRules.Gradient, $"{Where(element)} is filled with {fill}, which names no gradient in the file");
        return false;
    }

    void Report(Action<string, string> sink, string rule, string message, bool force = false)
    {
        var count = counts[rule] = counts.GetValueOrDefault(rule) + (force ? 0 : 1);
        if (force || count <= ReportsPerRule) sink(rule, message);
    }

    static string Where(XmlElement element)
    {
        var id = element.GetAttribute("id");
        var line = element is IXmlLineInfo info && info.HasLineInfo() ? $" (line {info.LineNumber})" : "";
        return id.Length > 0 ? $"<{element.LocalName} id=\"{id}\">{line}" : $"<{element.LocalName}>{line}";
    }

    static string Format(Vec2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0})");

    /// <summary>The fill as the app's importer sees it: the element's own, else the nearest group's; unset is black.</summary>
    static string FillOf(XmlElement element)
    {
        for (var e = element; e is not null; e = e.ParentNode as XmlElement)
        {
            var style = e.GetAttribute("style");
            foreach (var declaration in style.Split(';'))
            {
                var colon = declaration.IndexOf(':');
                if (colon > 0 && declaration[..colon].Trim() == "fill") return declaration[(colon + 1)..].Trim().ToLowerInvariant();
            }
            if (e.HasAttribute("fill")) return e.GetAttribute("fill").Trim().ToLowerInvariant();
            if (e.LocalName == "svg") break;
        }
        return "#000000";
    }

    static bool IsMagenta(string fill) => fill is "#ff00ff" or "#f0f" or "magenta" or "fuchsia" or "rgb(255,0,255)" or "rgb(255, 0, 255)";

    static bool IsBlackOrWhite(string fill) => fill is "#000000" or "#000" or "black" or "#ffffff" or "#fff" or "white";

    /// <summary>Segments of the first outline: the app gives a shape with fewer than two no colour.</summary>
    static int OutlinePieces(XmlElement element)
    {
        if (element.LocalName != "path") return int.MaxValue;
        var data = element.GetAttribute("d");
        var pieces = 0;
        var command = ' ';
        var numbers = 0;
        var seenMove = false;
        void Flush()
        {
            var arity = char.ToUpperInvariant(command) switch
            {
                'M' or 'L' or 'T' => 2, 'H' or 'V' => 1, 'C' => 6, 'S' or 'Q' => 4, 'A' => 7, _ => 0,
            };
            if (arity == 0) return;
            var groups = numbers / arity;
            pieces += char.ToUpperInvariant(command) == 'M' ? Math.Max(0, groups - 1) : groups;
        }
        for (var i = 0; i < data.Length; i++)
        {
            var c = data[i];
            if (char.IsAsciiLetter(c) && c is not ('e' or 'E'))
            {
                Flush();
                if (c is 'M' or 'm' && seenMove) return pieces;
                if (c is 'Z' or 'z') return pieces;
                seenMove |= c is 'M' or 'm';
                command = c;
                numbers = 0;
            }
            else if (char.IsAsciiDigit(c) || c == '.')
            {
                var start = i;
                while (i + 1 < data.Length && (char.IsAsciiDigit(data[i + 1]) || data[i + 1] is 'e' or 'E'
                    || (data[i + 1] is '-' or '+' && data[i] is 'e' or 'E') || (data[i + 1] == '.' && !data[start..(i + 1)].Contains('.'))))
                    i++;
                numbers++;
            }
        }
        Flush();
        return pieces;
    }

    /// <summary>The element's outlines, or null (and a warning) where the checks cannot follow it.</summary>
    Shape? GeometryOf(XmlElement element)
    {
        if (element.HasAttribute("transform"))
        {
            Report(warn, ValidationRules.Unchecked, $"{Where(element)} has its own transform; its size and marker are not checked");
            return null;
        }
        double Number(string name) =>
            double.TryParse(element.GetAttribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        try
        {
            switch (element.LocalName)
            {
                case "path":
                {
                    var contours = SvgPathParser.Flatten(element.GetAttribute("d")).Select(s => s.Points).Where(p => p.Length >= 3).ToList();
                    var rule = FillRuleOf(element);
                    return contours.Count == 0 ? null : new Shape(contours, rule);
                }
                case "rect":
                {
                    double x = Number("x"), y = Number("y"), w = Number("width"), h = Number("height");
                    return new Shape([[new Vec2(x, y), new Vec2(x + w, y), new Vec2(x + w, y + h), new Vec2(x, y + h)]]);
                }
                case "circle" or "ellipse":
                {
                    double cx = Number("cx"), cy = Number("cy");
                    double rx = element.LocalName == "circle" ? Number("r") : Number("rx");
                    double ry = element.LocalName == "circle" ? rx : Number("ry");
                    return new Shape([Enumerable.Range(0, 64).Select(i => new Vec2(cx + rx * Math.Cos(i * Math.PI / 32), cy + ry * Math.Sin(i * Math.PI / 32))).ToArray()]);
                }
                case "polygon":
                {
                    var values = element.GetAttribute("points").Split([' ', ',', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries)
                        .Select(v => double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
                    var points = Enumerable.Range(0, values.Length / 2).Select(i => new Vec2(values[2 * i], values[2 * i + 1])).ToArray();
                    return points.Length < 3 ? null : new Shape([points], FillRuleOf(element));
                }
            }
        }
        catch (FormatException e)
        {
            Report(error, ValidationRules.Xml, $"{Where(element)} has geometry that does not read: {e.Message}");
            return null;
        }
        Report(warn, ValidationRules.Unchecked, $"{Where(element)} is not a shape the checks follow");
        return null;
    }

    static FillRule FillRuleOf(XmlElement element) =>
        element.GetAttribute("fill-rule") == "evenodd" || element.GetAttribute("style").Contains("fill-rule:evenodd", StringComparison.Ordinal)
            ? FillRule.EvenOdd
            : FillRule.NonZero;
}
