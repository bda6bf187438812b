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
    /// Told of a shape as soon as it is read, while the rest of the document is still being read: the group it takes
    /// its transform from (<paramref name="node"/>, never a shape run) and the index of the root child (layer) that
    /// holds it, -1 for none. Only shapes whose paint is settled as read are told (not those naming a gradient, which
    /// is known only at the end). The shape is complete and the import does not change it later, so it may be handed
    /// to another thread; the node's transform is final too.
    /// </summary>
    public delegate void ShapeRead(Shape shape, SceneNode node, int layer);

    /// <summary>
    /// Reads an SVG document. <paramref name="dpi"/> 0 means 90 for physical units; <paramref name="pixelsPerUnit"/>
    /// SVG units make one scene unit; the window size stands in for a root without a size; viewport clipping is
    /// not applied (the picture is drawn whole). Throws <see cref="SvgImportException"/> with a message naming
    /// the fault for text that is malformed, exceeds <paramref name="limits"/> or holds unusable numbers.
    /// <paramref name="shapeRead"/>, when given, is called on the reading thread for each shape as it is read.
    /// </summary>
    public static SceneInfo ImportSVG(TextReader textReader, ViewportOptions viewportOptions, float dpi = 0,
        float pixelsPerUnit = 1, int windowWidth = 0, int windowHeight = 0, bool clipViewport = false,
        SvgImportLimits? limits = null, ShapeRead? shapeRead = null)
    {
        ArgumentNullException.ThrowIfNull(textReader);
        var reader = new SvgReader(limits ?? SvgImportLimits.Default, viewportOptions, dpi,
            pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit) ? 1 : pixelsPerUnit, windowWidth, windowHeight, shapeRead);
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
