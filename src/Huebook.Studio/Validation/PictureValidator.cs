using System.Globalization;
using System.Xml;
using Huebook.Imaging.Pictures;
using Huebook.Imaging.Xml;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Vector;
using StbImageSharp;

namespace Huebook.Studio.Validation;

/// <summary>
/// Checks a picture SVG against what the app relies on when it opens one. The file is imported by the app's
/// own importer and its layers and shapes judged by the app's rules (<see cref="PictureLayout"/>), so the
/// regions counted here are the regions the app builds: the view box text, the layer order (bitmap first for
/// special pictures), units whose markers each follow the region they number and sit inside it, regions a
/// finger can hit at the deepest zoom and a user can find, readable labels, resolvable gradients and nothing
/// fetched from outside the file.
/// </summary>
public static class PictureValidator
{
    /// <summary>The deepest zoom shows 4 % of the picture's 512-unit width, full height.</summary>
    public const double VisibleHeightAtMaximumZoom = TapSize.VisibleHeightAtMaximumZoom;

    /// <summary>The smallest circle a region must hold (<see cref="TapSize.MinimumTapDiameter"/>).</summary>
    public const double MinimumTapDiameter = TapSize.MinimumTapDiameter;

    /// <summary>
    /// A label shows once it is wider than 1.2 % of the visible width; on a window twice as wide as high at
    /// the deepest zoom that is about one unit, so a narrower marker's number never appears.
    /// </summary>
    public const double MinimumMarkerWidth = 1.0;

    const string XLink = "http://www.w3.org/1999/xlink";

    /// <summary>Reads and checks one file; an unreadable file is reported as an error, not thrown.</summary>
    public static ValidationReport ValidateFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ValidationReport(path, [new ValidationIssue(IssueSeverity.Error, ValidationRules.Xml, $"cannot read the file: {e.Message}")]);
        }
        return Validate(text, path);
    }

    /// <summary>
    /// Checks SVG text; <paramref name="fileName"/> decides whether it is a special picture (its name contains
    /// "_special", as the app decides).
    /// </summary>
    public static ValidationReport Validate(string text, string fileName)
    {
        var issues = new List<ValidationIssue>();
        void Error(string rule, string message) => issues.Add(new ValidationIssue(IssueSeverity.Error, rule, message));
        void Warn(string rule, string message) => issues.Add(new ValidationIssue(IssueSeverity.Warning, rule, message));

        XmlDocument xml;
        try
        {
            xml = SafeXml.Load(text);
        }
        catch (XmlException e)
        {
            Error(ValidationRules.Xml, $"not well-formed XML: {e.Message}");
            return new ValidationReport(fileName, issues);
        }
        var svg = xml.DocumentElement;
        if (svg is null || svg.LocalName != "svg")
        {
            Error(ValidationRules.Xml, "the root element is not <svg>");
            return new ValidationReport(fileName, issues);
        }
        if (xml.DocumentType is { } doctype && (doctype.SystemId is not null || doctype.PublicId is not null))
            Error(ValidationRules.ExternalReference, "the document type names an outside DTD");

        CheckViewBox(text, Error);
        CheckExternalReferences(svg, Error);

        SceneNode root;
        var importLog = new ImportLog();
        // The importer logs what it reads past (an unreadable colour); the app would open the file all the same.
        try
        {
            using (Debug.Capture(importLog)) root = PictureLayout.Import(text).scene.root;
        }
        catch (SvgImportException e)
        {
            Error(ValidationRules.Xml, $"the app cannot open it: {e.Message}");
            return new ValidationReport(fileName, issues);
        }
        foreach (var line in importLog.Lines) Warn(ValidationRules.Xml, $"the app's importer reports: {line}");

        var special = PictureLayout.IsSpecial(Path.GetFileName(fileName));
        var (colourIndex, lineIndex) = PictureLayout.LayerIndices(special, freestyle: false);
        if (special) CheckSpecialImage(text, root.children, Error);
        else if (root.children.FirstOrDefault()?.element == "image")
            Error(ValidationRules.Layers, "an <image> comes first but the file name has no \"_special\": the app would take the image as its colour layer");

        var colours = root.children.ElementAtOrDefault(colourIndex);
        if (colours is null || colours.element == "image")
        {
            Error(ValidationRules.Layers, $"child {colourIndex} of <svg> must be the colour layer <g>, found {Describe(colours)}");
            return new ValidationReport(fileName, issues);
        }
        CheckLineLayer(root.children.ElementAtOrDefault(lineIndex), lineIndex, Error, Warn);
        if (root.children.Count > lineIndex + 1)
            Warn(ValidationRules.Layers, $"{root.children.Count - lineIndex - 1} more element(s) after the line layer are ignored by the app");

        var regions = new ColourLayerChecker(issues.Add).Check(colours);
        return new ValidationReport(fileName, issues) { Regions = regions };
    }

    /// <summary>The app draws every shape under the line layer, with the transform of a group inside it.</summary>
    static void CheckLineLayer(SceneNode? lines, int index, Action<string, string> error, Action<string, string> warn)
    {
        if (lines is null || lines.element == "image")
            error(ValidationRules.Layers, $"child {index} of <svg> must be the line layer <g>, found {Describe(lines)}; the app would draw no line art");
        else if (!HasShapes(lines))
            error(ValidationRules.Layers, "the line layer is empty; the app needs at least one line");
        else if (lines.children.Count == 0)
            warn(ValidationRules.Layers, "the line layer holds no group; the app draws its lines without one and logs a warning");
    }

    static bool HasShapes(SceneNode node) => node.shapes.Count > 0 || node.children.Any(HasShapes);

    sealed class ImportLog : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) Lines.Add(message);
        }
    }

    static string Describe(SceneNode? node) => node is null ? "nothing" : $"<{node.element}>";

    /// <summary>Reads the view box the way the app does: after "viewBox=", four numbers split at single spaces.</summary>
    static void CheckViewBox(string text, Action<string, string> error)
    {
        const string key = "viewBox=";
        var at = text.IndexOf(key, StringComparison.Ordinal);
        if (at < 0)
        {
            error(ValidationRules.ViewBox, "no viewBox attribute; write viewBox=\"0 0 512 512\"");
            return;
        }
        var pos = at + key.Length + 1;
        var parts = new string[4];
        for (var i = 0; i < 4; i++)
        {
            var end = i < 3 ? text.IndexOf(' ', pos) : text.IndexOf('"', pos);
            if (end < 0) { error(ValidationRules.ViewBox, "the view box text ends early"); return; }
            parts[i] = text[pos..end];
            pos = end + 1;
        }
        var numbers = parts.Select(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray();
        if (numbers.Any(double.IsNaN))
            error(ValidationRules.ViewBox, $"the view box reads as \"{string.Join("|", parts)}\"; separate its numbers by exactly one space");
        else if (numbers is not [0, 0, 512, 512])
            error(ValidationRules.ViewBox, $"the view box is {string.Join(" ", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)))}; the layers are placed for 0 0 512 512");
    }

    static void CheckExternalReferences(XmlElement svg, Action<string, string> error)
    {
        foreach (var element in svg.GetElementsByTagName("*").OfType<XmlElement>().Prepend(svg))
        {
            if (element.LocalName is "script" or "foreignObject")
                error(ValidationRules.ExternalReference, $"<{element.LocalName}> is not allowed in a picture");
            if (element.LocalName == "style" && (element.InnerText.Contains("@import", StringComparison.OrdinalIgnoreCase) || HasOutsideUrl(element.InnerText)))
                error(ValidationRules.ExternalReference, "a <style> sheet loads something from outside the file");
            foreach (XmlAttribute attribute in element.Attributes)
            {
                var value = attribute.Value.Trim();
                if (attribute.LocalName == "href" && (attribute.NamespaceURI is "" or XLink)
                    && !value.StartsWith('#') && !value.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
                    error(ValidationRules.ExternalReference, $"<{element.LocalName}> links to \"{Shorten(value)}\"");
                else if (HasOutsideUrl(value))
                    error(ValidationRules.ExternalReference, $"<{element.LocalName}> {attribute.Name} names \"{Shorten(value)}\"");
            }
        }
    }

    static bool HasOutsideUrl(string value)
    {
        for (var at = value.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = value.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            var inner = value[(at + 4)..].TrimStart(' ', '\'', '"');
            if (!inner.StartsWith('#')) return true;
        }
        return false;
    }

    static string Shorten(string value) => value.Length <= 60 ? value : value[..57] + "...";

    /// <summary>The app takes the special bitmap from line 3: the text after its first comma, up to the next quote.</summary>
    static void CheckSpecialImage(string text, List<SceneNode> children, Action<string, string> error)
    {
        if (children.FirstOrDefault()?.element != "image")
            error(ValidationRules.SpecialImage, $"a special picture starts with its bitmap <image>, found {Describe(children.FirstOrDefault())}");
        var lines = text.Split('\n', 4);
        if (lines.Length < 3 || !lines[2].Contains("<image", StringComparison.Ordinal))
        {
            error(ValidationRules.SpecialImage, "line 3 must hold the <image> with the bitmap as a base64 PNG data address");
            return;
        }
        var third = lines[2];
        var comma = third.IndexOf(',', StringComparison.Ordinal);
        var quote = comma < 0 ? -1 : third.IndexOf('"', comma + 1);
        if (quote < 0)
        {
            error(ValidationRules.SpecialImage, "line 3 holds no data address of the form data:image/png;base64,...\"");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(third[(comma + 1)..quote]);
        }
        catch (FormatException)
        {
            error(ValidationRules.SpecialImage, "the bitmap on line 3 is not valid base64");
            return;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != 512 || image.Height != 512)
                error(ValidationRules.SpecialImage, $"the bitmap is {image.Width} x {image.Height}; it must be 512 x 512");
        }
        #pragma warning disable CA1031 // the decoder reports bad input through several exception types
        catch (Exception e)
        #pragma warning restore CA1031
        {
            // The decoder signals a bad stream with a plain exception.
            error(ValidationRules.SpecialImage, $"the bitmap on line 3 does not decode: {e.Message}");
        }
    }
}
