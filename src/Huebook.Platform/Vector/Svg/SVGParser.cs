using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Svg;

/// <summary>
/// Imports SVG text into a <see cref="VectorScene"/> with a streaming reader. The root element becomes the
/// scene's root node; each group, image and nested svg becomes a child node holding its own transform only;
/// drawing elements become shapes of the node they sit in, with their own transform applied to their
/// coordinates. Shapes written after a child group go into a shape run after that group (see
/// <see cref="SceneNode.isShapeRun"/>), so walking a node's shapes and then its children paints in document
/// order; the root's own shapes stay with it, as its children are the picture's layers. Nothing outside the text is ever read: no DTD, external entity, image or stylesheet.
/// </summary>
public static class SVGParser
{
    /// <summary>The result of an import.</summary>
    public sealed class SceneInfo
    {
        public VectorScene scene { get; init; } = new();
        /// <summary>The root's view box, or its width and height when it has none.</summary>
        public Rect sceneViewport { get; init; }
        /// <summary>Nodes by their element id.</summary>
        public Dictionary<string, SceneNode> nodeIDs { get; init; } = [];
    }

    /// <summary>
    /// Reads an SVG document. <paramref name="dpi"/> 0 means 90 for physical units; <paramref name="pixelsPerUnit"/>
    /// SVG units make one scene unit; the window size stands in for a root without a size; viewport clipping is
    /// not applied (the picture is drawn whole). Throws <see cref="SvgImportException"/> with a message naming
    /// the fault for text that is malformed, exceeds <paramref name="limits"/> or holds unusable numbers.
    /// </summary>
    public static SceneInfo ImportSVG(TextReader textReader, ViewportOptions viewportOptions, float dpi = 0,
        float pixelsPerUnit = 1, int windowWidth = 0, int windowHeight = 0, bool clipViewport = false,
        SvgImportLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(textReader);
        var reader = new SvgReader(limits ?? SvgImportLimits.Default, viewportOptions, dpi,
            pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit) ? 1 : pixelsPerUnit, windowWidth, windowHeight);
        return reader.Read(textReader);
    }

    /// <summary>Imports SVG text held in a string.</summary>
    public static SceneInfo ImportSVG(string text, ViewportOptions viewportOptions = ViewportOptions.OnlyApplyRootViewBox,
        SvgImportLimits? limits = null)
    {
        using var sr = new StringReader(text);
        return ImportSVG(sr, viewportOptions, limits: limits);
    }
}
